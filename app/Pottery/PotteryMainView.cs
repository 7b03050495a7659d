using System.Numerics;
using Ky.App.Shell;
using Platform.Devices;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using Platform.Timing;
using Platform.UI;
using Platform.UI.Widgets;
using PotteryMesh = Ky.App.Pottery.Pottery;

namespace Ky.App.Pottery;

/// <summary>
/// The pottery scene's view: it builds the pot on the turning wheel, drives the reshape and colour tools every
/// frame, shows the drag hint of a profile drag, and handles the wheel switch, the base colours, undo, redo,
/// reset, the reload of a saved project and leaving the scene. The control handlers are in the other half.
/// </summary>
public partial class PotteryMainView : NativeViewScript
{
    private const string LogName = "Vexa------------------->Pottery-------------------->";

    /// <summary>The palette, in its order.</summary>
    public static readonly Color[] PaletteColours =
        [.. new[] { (43, 43, 43), (253, 255, 252), (238, 83, 78), (240, 190, 43), (162, 218, 83), (75, 163, 253), (139, 116, 255), (249, 109, 156) }
            .Select(c => new Color(c.Item1 / 255f, c.Item2 / 255f, c.Item3 / 255f, 1f))];

    public Camera? uiCam;
    public Camera? modelCam;

    /// <summary>The UI image over the model camera's picture; the touches on it map into the model camera's space.</summary>
    public RawImage? rtImage;

    public Material? mat;
    public Button? stopButton;
    public Button? rotateButton;
    public Text? stopButtonText;
    public SceneObject? constButton;
    public SceneObject? toolSpace;
    public SceneObject? planeSpace;
    public SceneObject? colorPlate;
    public SceneObject? emptyPlate;
    public Transform? arrayLeft;
    public Transform? arrayRight;
    public SceneObject? potteryRoot;

    /// <summary>The pot's place under <see cref="potteryRoot"/>: its foot below the picture's middle.</summary>
    public Vector3 potteryOffset = new(0f, -9f, 0f);

    public float rotateSpeed = 45f;
    public bool rotate = true;
    public bool rotateByHand;
    public bool firstFrame = true;
    public float lastX;
    public float lastY;
    public SceneObject? potteryGo;
    public MeshCollider? meshCollider;
    public List<PotteryUntilityBase> unitily = [];
    public PotteryReshape? pReshape;
    public PotteryRecolor? pRecolor;
    public Constant.PotteryMode mode = Constant.PotteryMode.Reshape;
    public List<Color> brushColorList = [];
    public bool isSecondEdit;
    public bool isChange;
    public bool buttonCompete;
    public Text? saveText;
    public Color c1 = new(1f, 1f, 1f, 0.5f);
    public Color c2 = new(1f, 1f, 1f, 1f);
    public CameraCtrl? camCtrl;
    public bool observe;
    public Quaternion modelCamQ = Quaternion.Identity;
    public Vector3 modelCamP;
    public bool[] observeBuffer = new bool[4];

    /// <summary>The arrows' children: 0 up, 1 down, 2 left line, 3 right line.</summary>
    private readonly Transform?[] _left = new Transform?[4];
    private readonly Transform?[] _right = new Transform?[4];
    private readonly FacadeLib.Func _backHandler;
    private Mesh? _potMesh;

    public PotteryMainView() => _backHandler = BackHomeAndroid;

    /// <summary>The pot's layout (the default one).</summary>
    public PotteryData Layout { get; private set; }

    /// <summary>The open scene's record.</summary>
    public static SceneItemVo? SceneRecord => DataModel.data.scene.sceneDict.GetValueOrDefault(Constant.SCENE_POTTERY);

    private void Awake()
    {
        uiCam = GetRef<Camera>(nameof(uiCam));
        modelCam = GetRef<Camera>(nameof(modelCam));
        rtImage = GetRef<RawImage>(nameof(rtImage));
        stopButton = GetRef<Button>(nameof(stopButton));
        rotateButton = GetRef<Button>(nameof(rotateButton));
        stopButtonText = GetRef<Text>(nameof(stopButtonText));
        constButton = GetRefGo(nameof(constButton));
        toolSpace = GetRefGo(nameof(toolSpace));
        planeSpace = GetRefGo(nameof(planeSpace));
        colorPlate = GetRefGo(nameof(colorPlate));
        emptyPlate = GetRefGo(nameof(emptyPlate));
        arrayLeft = GetRefTs(nameof(arrayLeft));
        arrayRight = GetRefTs(nameof(arrayRight));
        potteryRoot = GetRefGo(nameof(potteryRoot));
        saveText = GetRef<Text>(nameof(saveText));
    }

    private void Start()
    {
        FacadeLib.instance?.ReturnOperateCallback(_backHandler);
        if (saveText is not null)
        {
            saveText.Color = c1;
        }

        // A new opening starts its own history: no records or handlers of an earlier opening are kept.
        PotteryUntilityBase.recordList = [];
        PotteryUntilityBase.dataDelegateDic.Clear();
        BuildPot();
        stopButton?.OnClick.AddListener(StopButton);
        rotateButton?.OnClick.AddListener(StopButton);
        Vector3 delta = DeltaOfImage();
        pReshape = new PotteryReshape(Layout, potteryGo, uiCam, delta, 0.5f, 2f, 10f, 3f);
        pRecolor = new PotteryRecolor(Layout, potteryGo, uiCam, delta);
        unitily.Add(pReshape);
        unitily.Add(pRecolor);
        foreach (PotteryUntilityBase tool in unitily)
        {
            tool.Init();
        }

        PotteryUntilityBase.RestRecordList();
        pReshape.enable = true;
        rotateSpeed = 200f;
        InitColorTable();
        ApplyProjData();
        FindArrows(arrayLeft, _left);
        FindArrows(arrayRight, _right);
        camCtrl = potteryRoot?.GetComponent<CameraCtrl>();
        if (camCtrl is not null)
        {
            camCtrl.enabledRot = false;
            camCtrl.enabledMov = false;
            camCtrl.enabledScl = false;
        }

        buttonCompete = false;
    }

    private void Update()
    {
        isChange = (isChange || PotteryUntilityBase.recordList.Count > 2) && PotteryUntilityBase.needSaveProj;
        if (saveText is not null)
        {
            saveText.Color = isChange ? c2 : c1;
        }

        if (potteryGo is not { IsDestroyed: false } pot)
        {
            return;
        }

        if (!observe)
        {
            foreach (PotteryUntilityBase tool in unitily)
            {
                tool.Update();
            }

            if (pReshape is not null)
            {
                CtrlArray(pReshape.arrayPosition, pReshape.arrayStrength);
            }

            float dt = Time.DeltaTime;
            if (rotate)
            {
                pot.Transform.Rotate(Vector3.UnitY, rotateSpeed * dt);
            }

            if (meshCollider is not null)
            {
                meshCollider.SharedMesh = pot.GetComponent<MeshFilter>()?.SharedMesh;
            }

            if (rotateByHand && unitily.TrueForAll(t => t.pause) && Input.GetMouseButton(Input.LeftButton))
            {
                float dx = MouseDeltaInput().X;
                if (dx < -0.03f)
                {
                    pot.Transform.Rotate(Vector3.UnitY, -90f * dt);
                }
                else if (dx > 0.03f)
                {
                    pot.Transform.Rotate(Vector3.UnitY, 90f * dt);
                }
            }
        }

        if (Input.GetMouseButtonUp(Input.LeftButton))
        {
            lastX = 0f;
            lastY = 0f;
            firstFrame = true;
        }
    }

    /// <summary>The pointer's movement since the previous call of the drag (previous minus current); zero on its first call.</summary>
    public Vector2 MouseDeltaInput()
    {
        Vector2 pointer = Input.MousePosition;
        Vector2 delta = firstFrame ? Vector2.Zero : new Vector2(lastX - pointer.X, lastY - pointer.Y);
        firstFrame = false;
        lastX = pointer.X;
        lastY = pointer.Y;
        return delta;
    }

    /// <summary>The default pot "PotteryModel" on layer 29 under <see cref="potteryRoot"/>, which stands 500 in front of the model camera.</summary>
    private void BuildPot()
    {
        Layout = new PotteryData(true);
        _potMesh = new PotteryMesh(Layout).Creat();
        potteryGo = new SceneObject("PotteryModel") { Layer = PotteryUntilityBase.potteryLayer };
        potteryGo.AddComponent<MeshFilter>().SharedMesh = _potMesh;

        // The pot gets its own copy of the material, so that its colours leave the scene's asset as it was.
        var own = new Material(mat ?? new Material(BuiltinShaders.Lit)) { Name = "PotteryModel" };
        potteryGo.AddComponent<MeshRenderer>().SharedMaterial = own;
        meshCollider = potteryGo.AddComponent<MeshCollider>();
        meshCollider.SharedMesh = _potMesh;
        if (potteryRoot is not null)
        {
            potteryGo.Transform.SetParent(potteryRoot.Transform, worldPositionStays: false);
            potteryGo.Transform.LocalPosition = potteryOffset;
            if (modelCam is not null)
            {
                potteryRoot.Transform.Position = modelCam.Transform.Position + new Vector3(0f, 0f, 500f);
            }
        }
    }

    /// <summary>The model camera's position minus the UI camera's world point of the picture's place.</summary>
    private Vector3 DeltaOfImage()
    {
        if (modelCam is null || uiCam is null || rtImage?.RectTransform is not { } place)
        {
            return Vector3.Zero;
        }

        return modelCam.Transform.Position - uiCam.ScreenToWorldPoint(place.Position);
    }

    private static void FindArrows(Transform? arrow, Transform?[] children)
    {
        for (int i = 0; i < children.Length; i++)
        {
            children[i] = arrow is not null && i < arrow.ChildCount ? arrow.GetChild(i) : null;
        }
    }

    /// <summary>The eight palette colours.</summary>
    public void InitColorTable()
    {
        brushColorList.Clear();
        brushColorList.AddRange(PaletteColours);
    }

    /// <summary>
    /// The drag hint: two arrows at the drag's height whose heads turn with the drag's strength and whose lines
    /// grow past half strength on the side the wall moves to; hidden at strength 0.
    /// </summary>
    public void CtrlArray(Vector3 position, float strength)
    {
        if (strength == 0f)
        {
            arrayLeft?.SceneObject.SetActive(false);
            arrayRight?.SceneObject.SetActive(false);
            return;
        }

        arrayLeft?.SceneObject.SetActive(true);
        arrayRight?.SceneObject.SetActive(true);
        if (arrayRight is not null)
        {
            arrayRight.Position = new Vector3(Screen.Width * 0.8f, position.Y, 0f);
        }

        if (arrayLeft is not null)
        {
            arrayLeft.Position = new Vector3(Screen.Width * 0.2f, position.Y, 0f);
        }

        float s = Math.Clamp(strength, -1f, 1f);
        float a = Math.Clamp((-90f * s) - 90f, -135f, -45f);
        Turn(_right[0], -a);
        Turn(_right[1], a);
        Turn(_left[0], 180f - a);
        Turn(_left[1], a + 180f);

        // Lines shorter than nothing are not drawn: their width stays 0 below half strength.
        float w = Math.Max(0f, (Math.Abs(s) - 0.5f) * 400f);
        bool outward = s > 0f;
        Line(_left[2], outward, w);
        Line(_right[3], outward, w);
        Line(_left[3], !outward, w);
        Line(_right[2], !outward, w);
    }

    private static void Turn(Transform? t, float degrees)
    {
        if (t is not null)
        {
            t.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        }
    }

    private static void Line(Transform? t, bool shown, float width)
    {
        if (t is null)
        {
            return;
        }

        t.SceneObject.SetActive(shown);
        if (shown && t is RectTransform rect)
        {
            rect.SizeDelta = new Vector2(width, rect.SizeDelta.Y);
        }
    }
}
