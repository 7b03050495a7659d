using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Support;
using Platform.Rendering;
using Platform.Routines;
using Platform.Runtime;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Science;

/// <summary>
/// The science photo frame: a photo-frame kit printed with a photo of the user's choice. The photo comes
/// from the host's album, gets a white border and becomes a relief on the frame's photo face, shown on the
/// display model and built into the printable model; "next" saves the relief as MDL and STL with a PNG
/// preview and asks the host to print it with the kit's own parts. The slots are <see cref="Photo"/>.
/// </summary>
public partial class SciencePhotoView : NativeViewScript
{
    public enum FaceType
    {
        None = 0,
        Front = 1,
        Back = 2,
        Left = 3,
        Right = 4,
        Up = 5,
    }

    /// <summary>The render layer of the display reliefs: the face type's name.</summary>
    public const int FrontLayerNumber = 10;

    /// <summary>The printable model's render layer.</summary>
    public const string PrintLayerName = "Default";

    /// <summary>The display relief's depth, and the print relief's, as the relief builder takes them (tenths).</summary>
    public const float ShowPrecision = 0.1f;
    public const float PrintPrecision = 15f;

    private const string LogName = "KyClient -> SciencePhotoView -> ";

    public FaceType curFace = FaceType.None;
    public int curPhotoNum;
    public ConfScienceItemVo? userData;
    public Dictionary<FaceType, Photo> photos = [];
    public SceneObject? showModelObj;
    public SceneObject? pintModelObj;
    public SceneItemVo? sceneVo;

    public Transform? modelMesh;
    public Text? modelName;
    public Text? modelDesc;
    public SceneObject? model3D;
    public Button? nextBtn;
    public Button? backBtn;
    public MeshRenderer? hgMeshMaterial;
    public CameraCtrl? cameraMoveCtrl;
    public GuiEvent? modeleventTrigger;
    public Camera? exhibitionCamera;
    public Transform? photoCameraNode;

    private readonly FacadeLib.Func _returnHandler;
    private readonly List<ResObject.Context> _modelRequests = [];
    private bool _printing;

    public SciencePhotoView() => _returnHandler = ReturnCallBack;

    /// <summary>The view, from its wake on; the slots reach it through this.</summary>
    public static SciencePhotoView? Instance
    {
        get => PlatformRuntime.State.Slot<PhotoViewState>().Instance;
        private set => PlatformRuntime.State.Slot<PhotoViewState>().Instance = value;
    }

    /// <summary>The folder of the saved relief files: the storage folder's "vexa/Science".</summary>
    public static string SAVE_PATH => Path.Combine(KyIO.storagePath, "vexa", "Science");

    /// <summary>The album request, built once a run from the screen width (the key is spelled "clipWidht" on the wire).</summary>
    public static string ALBUMS_PARAM => PlatformRuntime.State.Slot<PhotoViewState>().AlbumsParam ??= string.Format(CultureInfo.InvariantCulture,
        "{{\"isOpenCamera\":true, \"photoCount\":1, \"clipWidht\":{0:#}, \"clipHeight\":{1:#}}}", Screen.Width * 0.704f, Screen.Width * 0.92f);

    public string identifier => nameof(SciencePhotoView);

    public Notifier[] notification => [new Notifier(Notify.UnitTest.View.OpenPhotoView, OnOpenPhotoView)];

    /// <summary>Whether the print request is being made (the overlay is up).</summary>
    public bool isPrinting => _printing;

    private void Awake()
    {
        Instance = this;
        modelMesh = GetRefTs("modelMesh");
        modelName = GetRef<Text>("modelName");
        modelDesc = GetRef<Text>("modelDesc");
        model3D = GetRefGo("model3D");
        nextBtn = GetRef<Button>("nextBtn");
        backBtn = GetRef<Button>("backBtn");
        hgMeshMaterial = GetRef<MeshRenderer>("hgMeshMaterial");
        cameraMoveCtrl = GetRef<CameraCtrl>("cameraMoveCtrl");
        modeleventTrigger = GetRef<GuiEvent>("modeleventTrigger");
        exhibitionCamera = GetRef<Camera>("exhibitionCamera");
        photoCameraNode = GetRefTs("photoCameraNode");
        photos = new Dictionary<FaceType, Photo>
        {
            [FaceType.Front] = new Photo(this, FaceType.Front, "frontFace", "photoCameraNode", new Vector3(-250f, 0f, 0f), new Vector3(0f, 90f, 0f)),
        };
        DataModel.data.scene.sceneDict.TryGetValue(Constant.SCENE_SCIENCE, out sceneVo);
        try
        {
            Directory.CreateDirectory(SAVE_PATH);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            KyDbg.Error(LogName, "Awake -> the save folder cannot be made: ", SAVE_PATH, ", error = ", ex.Message);
        }
    }

    private void Start()
    {
        curPhotoNum = 0;
        if (cameraMoveCtrl is { } ctrl)
        {
            ctrl.FcType = CameraCtrl.FuncType.SCIENCE;
            if (exhibitionCamera is { } cam && modelMesh is { } mesh)
            {
                float d = Vector3.Distance(cam.Transform.Position, mesh.Position);
                ctrl.SetZoomLimit(d, 2 * d);
            }
        }

        nextBtn?.OnClick.AddListener(OnNext);
        backBtn?.OnClick.AddListener(OnReture);
        if (modeleventTrigger is { } trigger)
        {
            trigger.onDown += OnMouseDown;
            trigger.onUp += OnMouseUp;
        }
    }

    private void OnDestroy()
    {
        ClearData();
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }

    /// <summary>Nothing calls it; it does nothing.</summary>
    public void Open(Action? action)
    {
    }

    /// <summary>A kit resource path: the scene's resource root and the path in lower case.</summary>
    public string Replace(string? path) => (sceneVo?.resRootPath ?? string.Empty) + (path ?? string.Empty).ToLowerInvariant();

    /// <summary>The kit browser hands a photo-frame kit over ("Info"): the view shows with the kit's two models.</summary>
    public void OnOpenPhotoView(NotifierParam? param_)
    {
        Show();
        if (gameObject?.GetComponentInChildren<GraphicRaycaster>(includeInactive: true) is { } caster)
        {
            caster.Enabled = true;
        }

        userData = param_?["Info"].As<ConfScienceItemVo>();
        FacadeLib.instance?.ReturnOperateCallback(_returnHandler);
        RefreshPanel();
    }

    public void RefreshPanel()
    {
        model3D?.SetActive(true);
        SetCameraPosRot(FaceType.Front);
        ClearObj();
        RefreshModelObj(userData?.resModelShows);
        RefreshModelObj(userData?.resModelParts);
        OnMouseUp();
        RefreshBtns();
    }

    /// <summary>The exhibition camera takes the face's slot pose.</summary>
    public void SetCameraPosRot(FaceType type_)
    {
        if (exhibitionCamera is { } camera && photos.TryGetValue(type_, out Photo? slot))
        {
            camera.Transform.LocalPosition = slot.camPos;
            camera.Transform.LocalEulerAngles = slot.camRot;
        }
    }

    /// <summary>Loads one of the kit's models: the display model when <paramref name="path"/> is the kit's "resModelShows", else the printable one.</summary>
    public void RefreshModelObj(string? path)
    {
        bool display = string.Equals(path, userData?.resModelShows, StringComparison.Ordinal);
        ResObject.Context request = ResObject.Load(Replace(path), ResConst.Type.Prefab, true, false, true, false, display, OnModelLoaded, _ => FacadeLib.instance?.OnEngineInitFailed());
        _modelRequests.Add(request);
    }

    private void OnModelLoaded(ResObject.Context ctx)
    {
        if (ctx.toSceneObject is not { } instance)
        {
            FacadeLib.instance?.OnEngineInitFailed();
            return;
        }

        bool display = ctx.userData is true;
        instance.Transform.SetParent(modelMesh, worldPositionStays: false);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalScale = Vector3.One;
        instance.SetActive(true);
        if (display)
        {
            instance.Name = "Shows";
            instance.Transform.LocalEulerAngles = new Vector3(336f, 48f, 18f);
            ViewUtil.SetLayer(instance.Transform, Layers.Ensure(ScienceMainView.ModelLayerName, 9));
            showModelObj = instance;
        }
        else
        {
            instance.Name = "Print";
            instance.Transform.LocalRotation = Quaternion.Identity;
            ViewUtil.SetLayer(instance.Transform, Layers.NameToLayer(PrintLayerName));
            pintModelObj = instance;
        }
    }

    /// <summary>Destroys the two model instances and gives their requests back.</summary>
    public void ClearObj()
    {
        if (showModelObj.IsAlive())
        {
            EngineObject.DestroyImmediate(showModelObj);
        }

        if (pintModelObj.IsAlive())
        {
            EngineObject.DestroyImmediate(pintModelObj);
        }

        showModelObj = null;
        pintModelObj = null;
        _modelRequests.ForEach(r => r.Dispose());
        _modelRequests.Clear();
    }

    /// <summary>"nextBtn" is on exactly when every slot holds a photo.</summary>
    public void RefreshBtns()
    {
        if (nextBtn is not null)
        {
            nextBtn.Interactable = curPhotoNum == photos.Count;
        }
    }

    /// <summary>Asks the host's album for the photo of <paramref name="type_"/>'s slot.</summary>
    public void OpenAlbum(FaceType type_)
    {
        curFace = type_;
        FacadeLib.instance?.OnPhotoAlbums(ALBUMS_PARAM, AlbumCallBck);
    }

    /// <summary>
    /// The album's answer: the first photo's "photoPath", when it names a picture file by its full path, is
    /// loaded into the slot being picked; an answer without one is ignored.
    /// </summary>
    public void AlbumCallBck(string? json_, JsonNode? args_)
    {
        string? path = args_ is JsonArray { Count: > 0 } answer && answer[0] is JsonObject first && first["photoPath"] is JsonValue value && value.TryGetValue(out string? text) ? text : null;
        if (path is null || !photos.TryGetValue(curFace, out Photo? slot))
        {
            return;
        }

        if (!DevTestActions.IsPicturePath(path))
        {
            KyDbg.Warning(LogName, "AlbumCallBck -> refused photo path = ", path);
            curFace = FaceType.None;
            return;
        }

        // The load is synchronous: its callbacks have run when it returns.
        bool failed = false;
        slot.ctx?.Dispose();
        slot.ctx = null;
        ResObject.Context request = ResObject.Load(path, true, true, true, false, null, c => OnPhotoLoaded(slot, c, path), _ => failed = true);
        if (failed)
        {
            KyDbg.Warning(LogName, "AlbumCallBck -> the photo cannot be loaded: ", path);
            request.Dispose();
            slot.path = null;
            curFace = FaceType.None;
            return;
        }

        slot.ctx = request;
    }

    private void OnPhotoLoaded(Photo slot, ResObject.Context ctx, string path)
    {
        slot.path = path;
        curPhotoNum++;
        KyDbg.Log("科创相框------------->开始生成相册资源");
        if (ctx.toTexture is not { } loaded)
        {
            KyDbg.Error(LogName, "OnPhotoLoaded -> the photo is no picture: ", path);
            curFace = FaceType.None;
            return;
        }

        Texture2D copy = TextureUtil.TextureToTexture2D(loaded);
        if (pintModelObj?.Transform.Find("Obj/" + slot.name) is null)
        {
            EngineObject.DestroyImmediate(copy);
            curFace = FaceType.None;
            return;
        }

        PopupsFacede.ShowLoading(true);
        slot.ShowPhoto(copy);
        KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "科创相框------------->宽度:{0} 高度:{1}", copy.Width, copy.Height));
        KyDbg.Log("科创相框------------->切割相片");
        (int fillWidth, int fillHeight) = BorderOf(copy.Width, copy.Height);
        slot.showImg = Preview.ModuleLib.FillSquareTexture(copy, Color.White, fillWidth, fillHeight);
        slot.SetActive(true);
        foreach (Photo other in photos.Values)
        {
            if (other.node is { ActiveSelf: false } node)
            {
                node.SetActive(true);
                node.Transform.SetAsLastSibling();
                break;
            }
        }

        Material? material = hgMeshMaterial?.SharedMaterial;
        slot.CreatePrintMesh(pintModelObj, material);
        slot.CreateShowMesh(showModelObj, material);
        curFace = FaceType.None;
        PopupsFacede.ShowLoading(false);
    }

    /// <summary>
    /// The white border of a photo: columns left and right, rows at the bottom and top, so that the photo fills
    /// 88 % of the bordered width and 92 % of its height (single-precision, halves to even).
    /// </summary>
    public static (int FillWidth, int FillHeight) BorderOf(int width_, int height_)
    {
        float fillWidth = (float)((float)width_ / 0.88f) * 0.06f;
        float fillHeight = (float)((float)height_ / 0.92f) * 0.04f;
        return ((int)MathF.Round(fillWidth, MidpointRounding.ToEven), (int)MathF.Round(fillHeight, MidpointRounding.ToEven));
    }

    /// <summary>"nextBtn": saves every slot's relief and asks the host to print it with the kit's parts.</summary>
    public void OnNext()
    {
        if (_printing || userData is null)
        {
            return;
        }

        _printing = true;
        PopupsFacede.ShowLoading(true);
        if (StartRoutine(PrintModelWorks()) is null)
        {
            _printing = false;
            PopupsFacede.ShowLoading(false);
        }
    }

    private IEnumerator PrintModelWorks()
    {
        try
        {
            yield return new WaitForSecondsRealtime(0.5f);
            var components = new List<PrintModelCompVo>();
            foreach (Photo slot in photos.Values)
            {
                slot.SaveMDL(null);
                components.Add(new PrintModelCompVo
                {
                    isCreate = true,
                    mdlMeshPath = slot.pathSave + ".mdl",
                    stlMeshPath = slot.pathSave + ".stl",
                    iconPath = slot.pathSave + ".png",
                });
            }

            ConfScienceItemVo? kit = userData;
            components.AddRange(ScienceMainView.PrintComponents(kit?.resModelPrint));
            string info = FacadeArgs.CreatorPrintModelInfo("Science", Replace(kit?.icon), false, components, kit?.printSuggest ?? 0, kit?.uuid,
                (kit?.name ?? string.Empty).Replace("@", string.Empty, StringComparison.Ordinal));
            FacadeLib.instance?.OnPrintModelWorks(info);
        }
        finally
        {
            _printing = false;
            PopupsFacede.ShowLoading(false);
        }
    }

    /// <summary>"backBtn": everything the view made goes and the kit browser shows again.</summary>
    public void OnReture()
    {
        ClearData();
        model3D?.SetActive(false);
        Hide();
        Post(Notify.UnitTest.View.OpenScienceView, null);
    }

    /// <summary>The host's back request: back to the kit browser, and the host stays.</summary>
    public void ReturnCallBack(string? text_, JsonNode? json_)
    {
        OnReture();
        FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnStay);
    }

    public void ClearData()
    {
        if (_printing)
        {
            mono?.StopAllRoutines();
            _printing = false;
            PopupsFacede.ShowLoading(false);
        }

        foreach (Photo slot in photos.Values)
        {
            slot.Remove();
        }

        RefreshBtns();
        curPhotoNum = 0;
        curFace = FaceType.None;
        ClearObj();
        Resources.UnloadUnusedAssets();
        FacadeLib.instance?.UnReturnOperateCallback(_returnHandler);
    }

    /// <summary>Turning the model by the pointer: faster, rotation and zoom on, panning off.</summary>
    public void OnMouseDown() => ScienceMainView.GripCamera(cameraMoveCtrl);

    public void OnMouseUp() => ScienceMainView.ReleaseCamera(cameraMoveCtrl);

    /// <summary>The view of one run.</summary>
    private sealed class PhotoViewState
    {
        public SciencePhotoView? Instance { get; set; }

        public string? AlbumsParam { get; set; }
    }
}
