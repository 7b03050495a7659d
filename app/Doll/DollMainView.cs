/*
 * Brings the avatar package into the scene as a doll and governs the view's life. Awake collects
 * the controls; Start builds the lists, wires the handlers, picks the model and calls LoadDat. The
 * bytes then pass through UnpackThenLoad, which unpacks them on a worker, to LoadDoll, which
 * requests each file and calls Assemble when the last one is in. The click handlers are steered by
 * curState, while model and dollData hold the parts and choices that editing and saving also use.
 * OnClearData ends it all, whether reached from a button, the back dialog or OnDestroy.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Models;
using Ky.Engine.Support;
using Ky.Engine.Values;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Storage;
using Platform.UI;
using Platform.UI.Widgets;

namespace Ky.App.Doll;

/// <summary>
/// The doll scene's view: the avatar package the host names is unpacked off the main thread, its head
/// and hair are set on the configured body with the base and its name plate, and the view answers the
/// back button and the host's back request and cleans up when the scene goes. Editing is in the other
/// half of the class.
/// </summary>
public partial class DollMainView : NativeViewScript
{
    /// <summary>
    /// Edit is the resting state; Rename, Emoji and Body stand for the open panel. Handle and Error
    /// make IsBusy true, which turns most click handlers into no-ops, but Error still lets the back
    /// button leave.
    /// </summary>
    public enum State
    {
        Default = 0,
        Edit = 1,
        Rename = 2,
        Emoji = 3,
        Body = 4,
        Handle = 5,
        Error = 6,
    }

    /// <summary>The render layer of the doll.</summary>
    public const string DollLayerName = "Hall.Render1";

    /// <summary>The base template, below the scene's resource root.</summary>
    public const string BasePath = "resdb/scene/doll/data/base.prefab.ab";

    private const int DollLayerNumber = 9;
    private const string LogName = "KyClient -> DollMainView -> ";

    public string TEMPPATH = Path.Join(AppFolders.Storage, "vexa", "Doll_UnZip");
    /// <summary>
    /// Animator state names by button position: child 3 of "emojiContent" plays "smile". Reordering
    /// either side changes what a button plays, and BuildEmojiButtons makes no button beyond the
    /// end of this array.
    /// </summary>
    public string[] ICONSCLIPS = ["kiss", "puff", "fear", "smile", "yawning", "blink"];
    /// <summary>
    /// White at 40 per cent opacity, for the icon of a switch's side that is not chosen.
    /// </summary>
    public Color UN_COLOR = new(1f, 1f, 1f, 0.4f);
    /// <summary>
    /// Put on the doll root by the save just before the merge, so it fixes the exported size.
    /// </summary>
    public Vector3 DOLLSCALE = new(100f, 100f, 100f);
    public Quaternion ROTATION = Quaternion.Identity;

    public ModelInfo model = new();
    public State curState = State.Edit;
    /// <summary>
    /// The expression last chosen. It starts at 0, matching the entry that ButtonInfo highlights at
    /// first.
    /// </summary>
    public int curEmoji;
    public string? projPath;
    public string? datPath;
    public DollData dollData = new();
    /// <summary>
    /// Arrived resources by table key. LoadDoll compares its count with the table's to see that all
    /// are in, and OnClearData disposes them.
    /// </summary>
    public Dictionary<string, ResObject.Context> contexts = [];
    public List<ButtonInfo> emojiBtns = [];
    public List<ButtonInfo> bodyBtns = [];
    public List<ResObject.Context> modelIconList = [];
    /// <summary>
    /// One body instance for each configuration index shown so far. LoadItemModel hides and shows
    /// these again instead of loading twice; OnClearData destroys them.
    /// </summary>
    public Dictionary<int, SceneObject> itemDic = [];
    /// <summary>
    /// False until Assemble has run and while a chosen body loads; OnClickBodyItem ignores clicks
    /// meanwhile, so two body changes cannot overlap.
    /// </summary>
    public bool isLoadItemFinish;
    /// <summary>
    /// Set by Edited on a change to body, hair or base. It decides whether leaving asks for
    /// confirmation first.
    /// </summary>
    public bool isEditor;
    public SceneItemVo? sceneVo;
    /// <summary>
    /// True once the body icons have loaded; until then OnClickBody loads them instead of opening
    /// the panel.
    /// </summary>
    public bool isFinish;
    /// <summary>
    /// Start of the step being timed for the log. Start, LoadDat, LoadDoll and OnClickBody each
    /// overwrite it.
    /// </summary>
    public float time;
    public byte[]? datInfo;

    /// <summary>The head's shader; set by the scene's data, the unlit one when unset.</summary>
    public Shader? avatarUnlitShader;

    /// <summary>The shader of both hairs; set by the scene's data, the unlit one when unset.</summary>
    public Shader? avatarUnlitHairShader;

    public Button? backBtn;
    public Button? saveBtn;
    public Button? editBtn;
    public Button? shareBtn;
    public Button? moreBtn;
    public Button? printBtn;
    public Button? deleteBtn;
    public Button? renameBtn;
    public Button? confirmBtn;
    public Button? closeBtn;
    public Button? hairBtn;
    public Button? baseBtn;
    public Button? bodyBtn;
    public Button? quitBodyBtn;
    public Button? emojiBtn;
    public Button? quitEmojiBtn;
    public SceneObject? infoNode;
    public SceneObject? editNode;
    public SceneObject? renameNode;
    public SceneObject? optionNode;
    public SceneObject? bodyNode;
    public SceneObject? emojiNode;
    public InputField? input;
    public Text? nameValue;
    public Image? hairIcon;
    public Image? noHairIcon;
    public Image? baseIcon;
    public Image? noBaseIcon;
    public Transform? bgHairIcon;
    public Transform? bgBaseIcon;
    public Transform? bodyContent;
    public Transform? emojiContent;
    public Transform? doll;
    public SceneObject? bodyItem;
    public CameraCtrl? cameraCtrl;
    public GuiEvent? dollEvent;
    public Camera? dollCamera;
    public ScrollRect? bodyScroll;

    /// <summary>
    /// Kept in a field so that OnClearData hands back the very delegate that AddEvent registered.
    /// </summary>
    private readonly FacadeLib.Func _returnHandler;

    // The package's byte request, held until the unpack has ended or the scene goes.
    private ResObject.Context? _datRequest;

    public DollMainView() => _returnHandler = ReturnCallBack;

    public string identifier => nameof(DollMainView);

    public Notifier[] notification => [];

    /// <summary>The platform's name as the package's animation bundles carry it.</summary>
    public static string DevicePlat => OperatingSystem.IsAndroid() ? "android"
        : OperatingSystem.IsIOS() ? "ios"
        : OperatingSystem.IsWindows() ? "windows"
        : OperatingSystem.IsLinux() ? KyLib.platform
        : "unknown";

    /// <summary>
    /// Fetches each control under its field's own name, so renaming an entry in the scene means
    /// changing the string here too. It runs before Start, which already uses the lists' templates
    /// and wires the buttons.
    /// </summary>
    private void Awake()
    {
        backBtn = GetRef<Button>("backBtn");
        saveBtn = GetRef<Button>("saveBtn");
        editBtn = GetRef<Button>("editBtn");
        shareBtn = GetRef<Button>("shareBtn");
        moreBtn = GetRef<Button>("moreBtn");
        printBtn = GetRef<Button>("printBtn");
        deleteBtn = GetRef<Button>("deleteBtn");
        renameBtn = GetRef<Button>("renameBtn");
        confirmBtn = GetRef<Button>("confirmBtn");
        closeBtn = GetRef<Button>("closeBtn");
        hairBtn = GetRef<Button>("hairBtn");
        baseBtn = GetRef<Button>("baseBtn");
        bodyBtn = GetRef<Button>("bodyBtn");
        quitBodyBtn = GetRef<Button>("quitBodyBtn");
        emojiBtn = GetRef<Button>("emojiBtn");
        quitEmojiBtn = GetRef<Button>("quitEmojiBtn");
        infoNode = GetRefGo("infoNode");
        editNode = GetRefGo("editNode");
        renameNode = GetRefGo("renameNode");
        optionNode = GetRefGo("optionNode");
        bodyNode = GetRefGo("bodyNode");
        emojiNode = GetRefGo("emojiNode");
        input = GetRef<InputField>("input");
        nameValue = GetRef<Text>("nameValue");
        hairIcon = GetRef<Image>("hairIcon");
        noHairIcon = GetRef<Image>("noHairIcon");
        baseIcon = GetRef<Image>("baseIcon");
        noBaseIcon = GetRef<Image>("noBaseIcon");
        bgHairIcon = GetRefTs("bgHairIcon");
        bgBaseIcon = GetRefTs("bgBaseIcon");
        bodyContent = GetRefTs("bodyContent");
        emojiContent = GetRefTs("emojiContent");
        doll = GetRefTs("doll");
        bodyItem = GetRefGo("bodyItem");
        cameraCtrl = GetRef<CameraCtrl>("cameraCtrl");
        dollEvent = GetRef<GuiEvent>("dollEvent");
        dollCamera = GetRef<Camera>("dollCamera");
        bodyScroll = GetRef<ScrollRect>("bodyScroll");
    }

    private void Start()
    {
        Directory.CreateDirectory(TEMPPATH);
        isEditor = false;
        isFinish = false;
        time = KyTime.realtimeSinceStartup;
        if (cameraCtrl is not null)
        {
            cameraCtrl.Enabled = false;
        }

        // Without an entry sceneVo is null, and Replace then returns the bare lower-case path with
        // no resource root.
        DataModel.data.scene.sceneDict.TryGetValue(Constant.SCENE_DOLL, out sceneVo);
        List<ConfDollItemVo> items = DataModel.conf.confDoll.itemList;
        for (int i = 0; i < items.Count; i++)
        {
            if (bodyItem is null || bodyContent is null)
            {
                break;
            }

            // Copies are added in configuration order, so bodyBtns[i], items[i] and a bodyIndex of
            // i all mean the same body.
            SceneObject copy = EngineObject.Instantiate(bodyItem, bodyContent);
            copy.Name = string.Format(CultureInfo.InvariantCulture, "Body_{0}", i);
            copy.SetActive(true);
            bodyBtns.Add(new ButtonInfo(i, copy.Transform, items[i].icon));
        }

        BuildEmojiButtons();
        // Comes after both lists are filled, because it walks them, and before the early return
        // below, so that the back button works even when there is no doll.
        AddEvent();

        Dictionary<int, ModelItemVo> models = DataModel.data.model.modelDict;
        // Prefers the entry under key 0, else takes the first one the dictionary yields; with keys
        // 3 and 5 alone, one of those is used.
        ModelItemVo? item = models.Count == 0 ? null : models.TryGetValue(0, out ModelItemVo? zero) ? zero : models.Values.First();
        if (item is null || string.IsNullOrWhiteSpace(item.meshPath))
        {
            curState = State.Error;
            return;
        }

        projPath = item.projPath;
        datPath = item.meshPath;
        KyDbg.Log("人偶人头文件地址------------->" + datPath);
        KyDbg.Log("人偶工程文件地址------------->" + projPath);
        // The project file is optional. Without it the default record stands: body 0, with hair
        // and base shown.
        if (!string.IsNullOrWhiteSpace(projPath) && File.Exists(projPath))
        {
            dollData = DollData.Read(projPath);
            // A record may name a body the configuration lacks: index 4 with three items falls
            // back to 0.
            if (dollData.bodyIndex < 0 || dollData.bodyIndex >= items.Count)
            {
                dollData.bodyIndex = 0;
            }

            if (saveBtn is not null)
            {
                // A project just opened has nothing new to save; Edited enables the button at the
                // first change.
                saveBtn.Interactable = false;
            }
        }

        curState = State.Edit;
        LoadDat();
    }

    /// <summary>
    /// Covers a scene that goes without the back button. After an earlier clean-up the collections
    /// are already empty, so nothing is released twice.
    /// </summary>
    private void OnDestroy() => OnClearData();

    /// <summary>A configured resource path of the scene: its resource root and the path in lower case.</summary>
    public string Replace(string? oldValue) => (sceneVo?.resRootPath ?? string.Empty) + (oldValue ?? string.Empty).ToLowerInvariant();

    /// <summary>Where head and hair sit on a body.</summary>
    public static Transform? GetFLAG(SceneObject? obj) => obj?.Transform.Find("head_flag");

    /// <summary>Puts the head, then the hair, on <paramref name="parent"/>.</summary>
    public void SetHeadInfo(Transform? parent)
    {
        // Hair may be missing from the package, so an absent or destroyed part is passed over.
        // ItemModelCallBack calls this too, to move the same head and hair to the new body.
        foreach (SceneObject? part in (ReadOnlySpan<SceneObject?>)[model.headGo, model.hairGo])
        {
            if (part.IsAlive())
            {
                Attach(part!, parent, ROTATION, Vector3.One);
            }
        }
    }

    /// <summary>Wires the controls to their handlers and takes the host's back request.</summary>
    public void AddEvent()
    {
        (Button? Button, Action Click)[] bindings =
        [
            (backBtn, OnClickBack), (saveBtn, OnClickSave), (editBtn, OnClickEdit), (shareBtn, OnClickShare),
            (moreBtn, OnClickMore), (printBtn, OnClickPrint), (deleteBtn, OnClickDelete), (renameBtn, OnClickRename),
            (confirmBtn, OnClickConfirmNameEdit), (closeBtn, OnClickCloseNameEdit), (hairBtn, OnClickHair),
            (baseBtn, OnClickBase), (bodyBtn, OnClickBody), (quitBodyBtn, OnClickQuitBody), (emojiBtn, OnClickEmoji),
            (quitEmojiBtn, OnClickQuitEmoji),
        ];
        foreach ((Button? button, Action click) in bindings)
        {
            // A control missing from the scene is skipped, and the others still get their
            // handlers.
            button?.OnClick.AddListener(click);
        }

        input?.OnValueChanged.AddListener(OnValueChangeName);
        foreach (ButtonInfo info in bodyBtns)
        {
            int index = info.index;
            info.btn?.OnClick.AddListener(() => OnClickBodyItem(index));
        }

        foreach (ButtonInfo info in emojiBtns)
        {
            int index = info.index;
            info.btn?.OnClick.AddListener(() => OnClickEmojiItem(index));
        }

        if (dollEvent is not null)
        {
            dollEvent.onDown += OnMouseDown;
            dollEvent.onUp += OnMouseUp;
        }

        // From here the host's back request arrives in ReturnCallBack, until OnClearData withdraws
        // the handler.
        FacadeLib.instance?.ReturnOperateCallback(_returnHandler);
    }

    /// <summary>Loads the package's bytes under the loading overlay, then unpacks and loads it.</summary>
    public void LoadDat()
    {
        time = KyTime.realtimeSinceStartup;
        PopupsFacede.ShowLoading(true);
        _datRequest = ResObject.Load(datPath, ResConst.Type.Byte, true, false, true, false, null, OnDatLoaded, _ => FacadeLib.instance?.OnEngineInitFailed());
    }

    private void OnDatLoaded(ResObject.Context ctx)
    {
        datInfo = ctx.toBytes;
        KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶dat文件哈希------------->{0}", datInfo?.GetHashCode()));
        KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶dat文件加载耗时:{0}", KyTime.realtimeSinceStartup - time));
        StartRoutine(UnpackThenLoad(ctx));
    }

    private IEnumerator UnpackThenLoad(ResObject.Context request)
    {
        // Everything the worker needs is read into locals here, before the task starts, so Unpack
        // can be static and work without the view's fields.
        byte[] bytes = datInfo ?? [];
        string folder = TEMPPATH;
        string platform = DevicePlat;
        string basePath = Replace(BasePath);
        List<ConfDollItemVo> items = DataModel.conf.confDoll.itemList;
        int index = dollData.bodyIndex;
        // An index outside the list, as with an empty configuration, gives an empty path instead
        // of an exception.
        string itemPath = index >= 0 && index < items.Count ? Replace(items[index].resModelShows + ResConst.BundleExt) : string.Empty;
        OrderedDictionary<string, (string Path, ResConst.Type Kind)>? table = null;
        // The table is assigned only if Unpack returns. When it throws, the variable stays null,
        // and that is how the failure is noticed below.
        Task unpack = DollUnpacks.Current.Track(Task.Run(() => table = Unpack(bytes, folder, platform, basePath, itemPath)));
        yield return unpack;
        datInfo = null;
        // The bytes came from this request, so it is disposed only after the worker has finished
        // reading them.
        request.Dispose();
        _datRequest = null;
        if (table is null)
        {
            // The task wraps its failure in an aggregate; the base exception carries the message
            // worth logging.
            Exception? error = unpack.Exception?.GetBaseException();
            KyDbg.Error(LogName, "LoadDat -> the avatar package cannot be unpacked: ", error?.Message);
            yield break;
        }

        LoadDoll(table);
    }

    /// <summary>The unpack step, on a worker: the package into <paramref name="folder"/>, then its table with the base and the body.</summary>
    public static OrderedDictionary<string, (string Path, ResConst.Type Kind)> Unpack(byte[] bytes, string folder, string platform, string basePath, string itemPath)
    {
        DateTimeOffset start = Platform.Timing.Time.Clock.WallTime;
        List<string> names = DollPackage.Extract(bytes, folder);
        OrderedDictionary<string, (string Path, ResConst.Type Kind)> table = DollPackage.Classify(names, folder, platform);
        // Add throws on a key already present, so Classify must not produce the base or item key
        // itself.
        table.Add(DollPackage.BaseKey, (basePath, ResConst.Type.Prefab));
        table.Add(DollPackage.ItemKey, (itemPath, ResConst.Type.Prefab));
        KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶解压dat加载耗时:{0}", (Platform.Timing.Time.Clock.WallTime - start).TotalSeconds));
        return table;
    }

    /// <summary>Loads every entry of <paramref name="infos"/>; when all have arrived the doll is put together.</summary>
    public void LoadDoll(OrderedDictionary<string, (string Path, ResConst.Type Kind)> infos)
    {
        ArgumentNullException.ThrowIfNull(infos);
        time = KyTime.realtimeSinceStartup;
        foreach ((string key, (string path, ResConst.Type kind)) in infos)
        {
            // The key travels as user data and comes back in the context, so files may arrive in
            // any order.
            ResObject.Load(path, kind, true, false, true, false, key, ctx =>
            {
                contexts[(string)ctx.userData!] = ctx;
                // Keys are unique, so the count equals the table's size exactly when the last file
                // has arrived. A failed file adds nothing: the host is told and Assemble is not
                // reached.
                if (contexts.Count == infos.Count)
                {
                    Assemble();
                }
            }, _ => FacadeLib.instance?.OnEngineInitFailed());
        }
    }

    private void Assemble()
    {
        KyModel? headModel = Entry("head.mdl")?.toModel;
        Texture2D? headTexture = Entry("head.jpg")?.toTexture;
        // The animation bundle serves only as a carrier: the controller is taken from its
        // Animator, even an inactive one, and given to the head built below.
        AnimatorController? controller = Entry(DollPackage.AnimatorKey)?.toSceneObject?.GetComponentInChildren<Animator>(includeInactive: true)?.Controller;
        // Head mesh, head picture and controller are required, and the message names the first one
        // missing in that order. Hair, base and body may be absent.
        if (headModel?.geometry is null || headTexture is null || controller is null)
        {
            KyDbg.Error(LogName, "LoadDoll -> the avatar package lacks ",
                headModel?.geometry is null ? "head.mdl" : headTexture is null ? "head.jpg" : "the animation bundle for " + DevicePlat);
            return;
        }

        var head = new SceneObject("Head");
        SkinnedMeshRenderer skin = head.AddComponent<SkinnedMeshRenderer>();
        skin.SharedMesh = headModel.geometry.mesh;
        skin.SharedMaterial = new Material(ShaderName(avatarUnlitShader)) { MainTexture = headTexture };
        model.headGo = head;
        // The Animator sits on the same object as the skinned mesh. PlayHeadClip reaches it
        // through model.headAnimator.
        model.headAnimator = head.AddComponent<Animator>();
        model.headAnimator.Controller = controller;

        Texture2D? hairTexture = Entry("hair.png")?.toTexture;
        // Both hairs share one picture, so without "hair.png" there is neither. The print hair
        // gets no parent here; the save attaches it when it is needed.
        model.hairGo = hairTexture is null ? null : MeshObject("Hair", Entry("hair.mdl")?.toModel, hairTexture);
        model.hairPGo = hairTexture is null ? null : MeshObject("HairP", Entry("hair_print.mdl")?.toModel, hairTexture);

        model.baseGo = Entry(DollPackage.BaseKey)?.toSceneObject;
        isLoadItemFinish = true;
        model.body = Entry(DollPackage.ItemKey)?.toSceneObject;
        // The first body is entered like a later one, so coming back to it reuses this instance.
        if (model.body is not null)
        {
            itemDic[dollData.bodyIndex] = model.body;
        }

        foreach (ButtonInfo info in bodyBtns)
        {
            // ButtonInfo highlights entry 0 at first. With a recorded body of 2, this turns entry
            // 0 off and entry 2 on.
            info.selected?.SetActive(info.index == dollData.bodyIndex);
        }

        // Without a body GetFLAG gives null, and head and hair are then left with no parent.
        SetHeadInfo(GetFLAG(model.body));
        // A package without hair forces the switch off. A record with isHair true then becomes
        // false, so the icons and the next save match what is shown.
        SetHairState(model.hairGo is not null && dollData.isHair);
        if (model.baseGo is { } baseGo)
        {
            Attach(baseGo, doll, ROTATION, new Vector3(800f));
            // Must follow Attach, which sets the local position to zero.
            baseGo.Transform.LocalPosition = new Vector3(0f, -3f, 0f);
        }

        // Also sets the root's height: -72 with the base shown, -88 without it.
        SetBaseState(dollData.isBase);
        if (model.body is { } body)
        {
            Attach(body, doll, ROTATION, Vector3.One);
        }

        if (doll is not null)
        {
            // Done once the parts hang under the root, so that they are covered. A body chosen
            // later gets the root's layer in ItemModelCallBack.
            ViewUtil.SetLayer(doll, Layers.Ensure(DollLayerName, DollLayerNumber));
        }

        PlayHeadClip("Idle");
        RestoreCameraInfo();
        PopupsFacede.ShowLoading(false);
        KyDbg.Log(string.Format(CultureInfo.InvariantCulture, "人偶合并模型加载耗时:{0}", KyTime.realtimeSinceStartup - time));
    }

    private ResObject.Context? Entry(string key) => contexts.GetValueOrDefault(key);

    private SceneObject? MeshObject(string name, KyModel? source, Texture2D texture)
    {
        // A model missing from the package gives null, which the hair switch and SetHeadInfo both
        // accept.
        if (source?.geometry is null)
        {
            return null;
        }

        var o = new SceneObject(name);
        o.AddComponent<MeshFilter>().SharedMesh = source.geometry.mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = new Material(ShaderName(avatarUnlitHairShader)) { MainTexture = texture };
        return o;
    }

    private static string ShaderName(Shader? shader) => shader?.Name ?? BuiltinShaders.Unlit;

    /// <summary>Leaves the scene: every request and body goes, and the scene manager is asked to close it.</summary>
    public void OnClearData()
    {
        // Marks the view busy while its parts are taken down; Default follows at the end.
        curState = State.Handle;
        // Withdrawn first, so that a host request does not reach a view being emptied.
        FacadeLib.instance?.UnReturnOperateCallback(_returnHandler);
        foreach (ResObject.Context request in contexts.Values)
        {
            request.Dispose();
        }

        contexts.Clear();
        _datRequest?.Dispose();
        _datRequest = null;
        modelIconList.ForEach(r => r.Dispose());
        modelIconList.Clear();
        foreach (SceneObject body in itemDic.Values)
        {
            if (body.IsAlive())
            {
                // Head and hair are children of the body shown last, so they go with it.
                EngineObject.DestroyImmediate(body);
            }
        }

        itemDic.Clear();
        // Before a save the print hair hangs under no body and has to be destroyed by itself.
        // After a save that attached it to a body it is already gone, which the check allows for.
        if (model.hairPGo.IsAlive())
        {
            EngineObject.DestroyImmediate(model.hairPGo);
        }

        model.hairPGo = null;
        // Comes after the releases above, so that the assets they held no longer count as used.
        Resources.UnloadUnusedAssets();
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", sceneVo));
        curState = State.Default;
    }

    /// <summary>The back button, by state.</summary>
    public void OnClickBack()
    {
        // States without a case, namely Default, Rename and Handle, ignore the button.
        switch (curState)
        {
            case State.Edit when isEditor:
                // Handle blocks the other controls while the dialog is open. Confirming cleans up
                // and leaves; declining goes back to Edit with the changes kept.
                curState = State.Handle;
                PopupsFacede.ShowMsgPopups("放弃编辑", "放弃编辑后将不保存所修改内容,确定放弃?", true, true, false,
                    (_, _) => OnClearData(), (_, _) => curState = State.Edit);
                break;
            case State.Edit:
            case State.Error:
                OnClearData();
                break;
            case State.Emoji:
                OnClickQuitEmoji();
                break;
            case State.Body:
                OnClickQuitBody();
                break;
        }
    }

    /// <summary>The host's back request: leave at once with nothing to lose, else handled as the back button.</summary>
    public void ReturnCallBack(string? json, JsonNode? args)
    {
        // The two answers follow the state. Edit without changes tells the host to leave; Edit
        // after a hair switch answers stay and opens the dialog; an open body panel answers stay
        // and slides out.
        if (curState == State.Error || (curState == State.Edit && !isEditor))
        {
            FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnLeave);
            return;
        }

        FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnStay);
        OnClickBack();
    }

    /// <summary>
    /// Resets the whole local pose after parenting, so a caller that wants an offset must set it
    /// afterwards, as Assemble does for the base.
    /// </summary>
    private static void Attach(SceneObject part, Transform? parent, Quaternion rotation, Vector3 scale)
    {
        part.Transform.SetParent(parent, worldPositionStays: false);
        part.Transform.LocalPosition = Vector3.Zero;
        part.Transform.LocalRotation = rotation;
        part.Transform.LocalScale = scale;
    }

    /// <summary>The doll's project record.</summary>
    public sealed class DollData
    {
        public int bodyIndex;
        public bool isHair = true;
        public bool isBase = true;

        /// <summary>The record in <paramref name="path"/>; the default one when the file cannot be read as one.</summary>
        public static DollData Read(string path)
        {
            try
            {
                // A file holding just a JSON null also gives the default record. Exceptions
                // outside the list below are passed on to Start.
                return JsonText.Read<DollData>(File.ReadAllText(path)) ?? new DollData();
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or FormatException or InvalidDataException or InvalidCastException)
            {
                KyDbg.Warning(LogName, "DollData -> ", path, " is not a doll record: ", ex.Message);
                return new DollData();
            }
        }
    }

    /// <summary>The assembled doll's parts.</summary>
    public sealed class ModelInfo
    {
        public string? name;
        public SceneObject? headGo;
        public SceneObject? hairGo;
        /// <summary>
        /// The hair merged into the saved model in place of hairGo, which is the one shown while
        /// editing.
        /// </summary>
        public SceneObject? hairPGo;
        public SceneObject? body;
        public SceneObject? baseGo;
        public Animator? headAnimator;
    }

    /// <summary>One button of a list panel: its "Selected" highlight and "Icon" image.</summary>
    public sealed class ButtonInfo
    {
        public ButtonInfo(int index_, Transform button_, string? path_)
        {
            ArgumentNullException.ThrowIfNull(button_);
            index = index_;
            path = path_;
            btn = button_.SceneObject.GetComponent<Button>();
            // An entry without this child keeps null here, and the callers' null checks then skip
            // its highlight.
            selected = button_.Find("Selected")?.SceneObject;
            icon = button_.Find("Icon")?.SceneObject.GetComponent<Image>();
            // Entry 0 starts highlighted; for bodies, Assemble sets it again from the record.
            selected?.SetActive(index_ == 0);
        }

        public int index;
        public SceneObject? selected;
        public Button? btn;
        public Image? icon;
        /// <summary>
        /// The icon's configured path, loaded when the body panel is first opened; null for
        /// expressions, whose buttons load no icon.
        /// </summary>
        public string? path;
    }
}
