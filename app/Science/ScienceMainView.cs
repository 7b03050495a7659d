/*
 * Drives the kit browser from creation to teardown. Awake resolves the widgets, Start wires the
 * listeners and calls RefreshPanel, which builds the list entries and requests their icons. When
 * the last entry's icon arrives, the chosen kit's model is fetched through GetModelOssPath, and
 * both its cached and its loaded path end in RefreshModelObj. The shared modelIndex ties the list,
 * the model cache and the information panel together, while isLoadItemFinish blocks a new choice
 * until the current model is ready. OnReture ends the view once, whether the back button or
 * destruction comes first.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Support;
using Platform.Animation;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;
using Platform.UI.Layout;
using Platform.UI.Widgets;

namespace Ky.App.Science;

/// <summary>
/// The science scene's main view: the list of six kits, their models (each loaded once and kept), the
/// information panel, the print and buy requests through the host, the hand-over to the photo-frame view
/// and back, and leaving the scene. The assembly course is in the other half of the class.
/// </summary>
public partial class ScienceMainView : NativeViewScript
{
    /// <summary>
    /// The configuration's item type number is cast straight to this enum in OnModelPrint, so the
    /// values must stay equal to the numbers in the configuration. A number without a member
    /// matches no case there and the press does nothing.
    /// </summary>
    public enum ScienceModelType
    {
        Puzzle = 1,
        Photo = 2,
    }

    /// <summary>
    /// Compared with the configuration's printSuggest number and used as the position in
    /// SUGGESTTEXT, so the values must follow that array's order.
    /// </summary>
    public enum SuggestType
    {
        None = 0,
        FDM = 1,
        SLA = 2,
    }

    public enum ViewState
    {
        VIEW_MODEL_COMB = 0,
        VIEW_MODEL_DISPE = 1,
    }

    /// <summary>The kits shown, as one-based positions in the configuration's item list.</summary>
    public static readonly int[] REALINDEXS = [1, 2, 3, 7, 8, 11];

    /// <summary>
    /// Indexed by printSuggest: 1 gives the FDM text and 2 the SLA text. Position 0 is only a
    /// filler, because RefreshModelInfo hides the hint and returns before reading it. A new entry
    /// also needs the "&lt; 3" bound there raised.
    /// </summary>
    public static readonly string?[] SUGGESTTEXT = [null, "推荐使用 FDM 3D打印机", "推荐使用 光固化 3D打印机"];

    public const string ANINAME_DEFAULT = "idle";
    public const int ANISPEED = 1;
    public const float FIELDOFVIEW_DEFAULT = 40f;
    public const float FIELDOFVIEW_ONE = 82f;
    public const float FIELDOFVIEW_OTHER = 40f;

    /// <summary>The render layer of the kit models.</summary>
    public const string ModelLayerName = "Hall.Render1";

    private const int ModelLayerNumber = 9;

    public Vector3 MODELIMAGEPOS_COMB;
    public Vector3 MODELIMAGEPOS_DISPE;

    /// <summary>
    /// Decides how the host's back request is answered: ReturnCallBack leaves in any state but
    /// VIEW_MODEL_DISPE.
    /// </summary>
    public ViewState curState = ViewState.VIEW_MODEL_COMB;
    /// <summary>
    /// Zero-based position in modelList, not in the configuration: position 3 stands for
    /// REALINDEXS[3] = 7, which is configuration item 6 counted from zero.
    /// </summary>
    public int modelIndex;
    /// <summary>
    /// Gate for choosing another kit: GetModelOssPath clears it and RefreshModelObj sets it. While
    /// it is false, list clicks and both arrows are ignored, so modelIndex cannot be moved by them
    /// during a load.
    /// </summary>
    public bool isLoadItemFinish;
    public bool isPlayAnim;
    public Animator? modelAni;
    public int modelAniIndex;
    public List<string> modelAniNameList = [];
    public List<Item> modelList = [];
    public List<ResObject.Context> modelIconList = [];
    /// <summary>
    /// Model instances keyed by modelIndex. They are hidden rather than destroyed when another kit
    /// is chosen, survive RefreshPanel, and are destroyed in OnClearData. An entry may be dead, so
    /// test IsAlive before using it.
    /// </summary>
    public Dictionary<int, SceneObject> modelDic = [];
    /// <summary>
    /// Taken in local space, while cameraDefRot below is taken in world space. Code that puts the
    /// camera back must write each value to the matching property.
    /// </summary>
    public Vector3 cameraDefPos;
    public Quaternion cameraDefRot = Quaternion.Identity;
    public SceneItemVo? sceneVo;
    /// <summary>
    /// Start stamp for the logged load durations: RefreshPanel sets it for the icons, then
    /// GetModelOssPath overwrites it for a model load.
    /// </summary>
    public float time;
    public ButtonInfo? upBtn;
    public ButtonInfo? retryBtn;
    public ButtonInfo? nextBtn;

    public Image? bg1;
    public Image? bg2;
    public SceneObject? detailsInfo;
    public SceneObject? modelInfo;
    public SceneObject? itemTemp;
    public SceneObject? model3D;
    public Transform? modelMesh;
    public Transform? parentNode;
    public Camera? exhibitionCamera;
    public CameraCtrl? cameraCtrl;
    public Button? combBtn;
    public Button? upBtn_;
    public Button? retryBtn_;
    public Button? nextBtn_;
    public Button? printBtn;
    public Button? otherPrintBtn;
    public Button? buyBtn;
    public Button? leftBtn;
    public Button? rightBtn;
    public Button? backBtn;
    public Button? courseBtn;
    public Text? modelName;
    public Text? modelDesc;
    public Text? animCurNum;
    public Text? animTotleNum;
    public GuiEvent? modeleventTrigger;
    public GuiSlider? slider;
    public SceneObject? suggest;
    public Text? suggestLabel;
    public SceneObject? buyLabel;
    public VerticalLayoutGroup? group;
    public ScrollRect? scroll;

    private const string LogName = "KyClient -> ScienceMainView -> ";

    /// <summary>
    /// One stored delegate, so that registering and unregistering with the host pass the same
    /// instance.
    /// </summary>
    private readonly FacadeLib.Func _returnHandler;
    /// <summary>
    /// Set on the first OnReture, so the clean-up and the CloseScene notice happen once although
    /// two paths lead there.
    /// </summary>
    private bool _left;

    public ScienceMainView()
    {
        MODELIMAGEPOS_COMB = Vector3.Zero;
        MODELIMAGEPOS_DISPE = Vector3.Zero;
        _returnHandler = ReturnCallBack;
    }

    public string identifier => nameof(ScienceMainView);

    public Notifier[] notification => [new Notifier(Notify.UnitTest.View.OpenScienceView, OnOpenScienceView)];

    /// <summary>The chosen kit's configuration item, or none while the list is empty.</summary>
    public ConfScienceItemVo? CurrentItem => modelIndex >= 0 && modelIndex < modelList.Count ? modelList[modelIndex].itemVo : null;

    /// <summary>
    /// Fills the fields by their reference keys. A lookup can give null, which is why the later
    /// code tests nearly every widget before using it.
    /// </summary>
    private void Awake()
    {
        bg1 = GetRef<Image>("bg1");
        bg2 = GetRef<Image>("bg2");
        detailsInfo = GetRefGo("detailsInfo");
        modelInfo = GetRefGo("modelInfo");
        itemTemp = GetRefGo("itemTemp");
        model3D = GetRefGo("model3D");
        modelMesh = GetRefTs("modelMesh");
        parentNode = GetRefTs("parentNode");
        exhibitionCamera = GetRef<Camera>("exhibitionCamera");
        cameraCtrl = GetRef<CameraCtrl>("cameraCtrl");
        combBtn = GetRef<Button>("combBtn");
        upBtn_ = GetRef<Button>("upBtn_");
        retryBtn_ = GetRef<Button>("retryBtn_");
        nextBtn_ = GetRef<Button>("nextBtn_");
        printBtn = GetRef<Button>("printBtn");
        otherPrintBtn = GetRef<Button>("otherPrintBtn");
        buyBtn = GetRef<Button>("buyBtn");
        leftBtn = GetRef<Button>("leftBtn");
        rightBtn = GetRef<Button>("rightBtn");
        backBtn = GetRef<Button>("backBtn");
        // The key here is "course", unlike the field's name, so renaming the field must not change
        // the key.
        courseBtn = GetRef<Button>("course");
        modelName = GetRef<Text>("modelName");
        modelDesc = GetRef<Text>("modelDesc");
        animCurNum = GetRef<Text>("animCurNum");
        animTotleNum = GetRef<Text>("animTotleNum");
        modeleventTrigger = GetRef<GuiEvent>("modeleventTrigger");
        slider = GetRef<GuiSlider>("slider");
        suggest = GetRefGo("suggest");
        // The search includes inactive objects, so the label is found even when the hint is hidden
        // at this point.
        suggestLabel = suggest?.GetComponentInChildren<Text>(includeInactive: true);
        buyLabel = GetRefGo("buyLabel");
        group = GetRef<VerticalLayoutGroup>("group");
        scroll = GetRef<ScrollRect>("scroll");
    }

    private void Start()
    {
        // The two sprites belong to the ButtonInfo type, not to an instance, and are filled before
        // the three step buttons are wrapped below.
        ButtonInfo.Bg1 = bg1?.Sprite;
        ButtonInfo.Bg2 = bg2?.Sprite;
        upBtn = new ButtonInfo(upBtn_);
        retryBtn = new ButtonInfo(retryBtn_);
        nextBtn = new ButtonInfo(nextBtn_);

        if (exhibitionCamera is { } camera)
        {
            camera.FieldOfView = FIELDOFVIEW_DEFAULT;
            cameraDefPos = camera.Transform.LocalPosition;
            cameraDefRot = camera.Transform.Rotation;
        }

        // When the scene has no entry, sceneVo becomes null. Replace then uses an empty resource
        // root, and CloseScene is posted with a null "sceneInfo".
        DataModel.data.scene.sceneDict.TryGetValue(Constant.SCENE_SCIENCE, out sceneVo);
        if (cameraCtrl is { } ctrl)
        {
            ctrl.FcType = CameraCtrl.FuncType.SCIENCE;
            if (exhibitionCamera is { } cam && modelMesh is { } mesh)
            {
                // The zoom limits come from the starting distance between camera and model node: a
                // distance of 3 gives limits of 3 and 6. Measure it before anything moves the
                // camera, or the limits shift with it.
                float d = Vector3.Distance(cam.Transform.Position, mesh.Position);
                ctrl.SetZoomLimit(d, 2 * d);
            }
        }

        // These listeners are added here and not in RefreshPanel, because RefreshPanel can run
        // again and would then add each of them a second time.
        backBtn?.OnClick.AddListener(OnReture);
        combBtn?.OnClick.AddListener(OnModelComb);
        courseBtn?.OnClick.AddListener(OnModelSpread);
        upBtn.AddListener(OnModelUpInstall);
        retryBtn.AddListener(OnModelInstRetry);
        nextBtn.AddListener(OnModelNextInstall);
        printBtn?.OnClick.AddListener(OnModelPrint);
        otherPrintBtn?.OnClick.AddListener(OnModelPrint);
        buyBtn?.OnClick.AddListener(OnBuyParts);
        leftBtn?.OnClick.AddListener(OnListLeftCut);
        rightBtn?.OnClick.AddListener(OnListRightCut);
        if (modeleventTrigger is { } trigger)
        {
            trigger.onDown += OnMouseDown;
            trigger.onUp += OnMouseUp;
        }

        FacadeLib.instance?.ReturnOperateCallback(_returnHandler);
        RefreshPanel();
    }

    /// <summary>
    /// Covers a view destroyed without the back button. If OnReture has already run, the _left flag
    /// makes this call do nothing.
    /// </summary>
    private void OnDestroy() => OnReture();

    /// <summary>Builds the list of six kits from the configuration, starts their icons and shows the chosen kit's information.</summary>
    public void RefreshPanel()
    {
        curState = ViewState.VIEW_MODEL_COMB;
        OnMouseUp();
        // Old requests and entries go before the list is rebuilt, so a repeated call does not
        // double the entries. The models in modelDic are left alone and can be reused.
        DisposeIcons();
        DisposeItems();

        List<ConfScienceItemVo> items = DataModel.conf.confScience.itemList;
        for (int p = 0; p < REALINDEXS.Length; p++)
        {
            // Turns the one-based position into a list index: 11 becomes 10, so the configuration
            // needs at least 11 items for the last kit. A position beyond the list is logged and
            // skipped.
            int at = REALINDEXS[p] - 1;
            if (at >= items.Count || itemTemp is null || parentNode is null)
            {
                KyDbg.Error(LogName, "RefreshPanel -> the configuration has no item ", REALINDEXS[p], " (", items.Count, " items)");
                continue;
            }

            SceneObject entry = EngineObject.Instantiate(itemTemp, parentNode);
            entry.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "Item_{0}", p);
            entry.SetActive(true);
            modelList.Add(new Item(entry, p, items[at]));
        }

        time = KyTime.realtimeSinceStartup;
        // A second loop, run after all entries exist, because OnIconLoaded compares an entry's
        // index with modelList.Count. If an icon finished while the list was still growing, entry
        // 0 would match a count of 1 and start the model load too early.
        foreach (Item entry in modelList)
        {
            entry.selected?.SetActive(entry.index == modelIndex);
            RefreshModelIcon(entry);
            int index = entry.index;
            entry.eventTrigger?.OnClick.AddListener(() => OnSelModel(index));
        }

        if (CurrentItem is { } current)
        {
            RefreshModelInfo(current);
        }

        ModelInfoPanelAnim(modelInfo, true, false, null);
        ModelInfoPanelAnim(detailsInfo, false, false, null);
    }

    /// <summary>Shows the panels' information of <paramref name="itemVo"/>.</summary>
    public void RefreshModelInfo(ConfScienceItemVo itemVo)
    {
        ArgumentNullException.ThrowIfNull(itemVo);
        modelAniNameList = StepNames(itemVo.animClips);
        string name = (itemVo.name ?? string.Empty).Replace("@", string.Empty, StringComparison.Ordinal);
        if (modelName is not null)
        {
            modelName.text = name;
        }

        string desc = (itemVo.desc ?? string.Empty).Replace("@", string.Empty, StringComparison.Ordinal).Replace("\"", string.Empty, StringComparison.Ordinal);
        if (modelDesc is not null)
        {
            modelDesc.text = desc;
            modelDesc.SceneObject.SetActive(!string.IsNullOrWhiteSpace(desc));
        }

        // Kits with electronic parts show the buy label, the buy button and the second print
        // button; the others show the plain print button. Both print buttons lead to OnModelPrint,
        // so just the layout differs.
        bool parts = itemVo.electParts is not null;
        buyLabel?.SetActive(parts);
        buyBtn?.SceneObject.SetActive(parts);
        otherPrintBtn?.SceneObject.SetActive(parts);
        printBtn?.SceneObject.SetActive(!parts);

        // The layout is rebuilt at once, after the texts and active flags above have changed.
        // Moving this before them would measure the previous kit's content.
        if (group?.RectTransform is { } rect)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(rect);
        }

        if (scroll is not null)
        {
            // Scrolls the list in proportion to the choice: position 0 gives 1/6, about 0.17, and
            // position 5 gives 1. The 6 is the length of REALINDEXS and must change with it; the
            // float keeps the division from being cut to zero.
            scroll.HorizontalNormalizedPosition = (modelIndex + 1) / 6f;
        }

        if (itemVo.printSuggest == (int)SuggestType.None)
        {
            suggest?.SetActive(false);
            return;
        }

        suggest?.SetActive(true);
        if (suggestLabel is not null)
        {
            // The range test keeps the array access inside SUGGESTTEXT. A value such as 5 gives an
            // empty label while the hint object stays shown.
            suggestLabel.text = itemVo.printSuggest is > 0 and < 3 ? SUGGESTTEXT[itemVo.printSuggest] ?? string.Empty : string.Empty;
        }

        if (suggest?.Transform is RectTransform place)
        {
            // Moves the hint right by 130 units per character of the cleaned name: 4 characters
            // give x = -40, 5 give 90. The '@' marks are already removed from name, so they do not
            // count.
            place.AnchoredPosition = new Vector2((name.Length * 130) - 560, -8);
        }
    }

    /// <summary>A kit resource path: the scene's resource root and the path in lower case.</summary>
    public string Replace(string? path) => (sceneVo?.resRootPath ?? string.Empty) + (path ?? string.Empty).ToLowerInvariant();

    /// <summary>
    /// The entry travels with the request as its user data, which is how OnIconLoaded knows whose
    /// icon arrived. The request is kept in modelIconList so that DisposeIcons can release it.
    /// </summary>
    public void RefreshModelIcon(Item entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ResObject.Context request = ResObject.Load(Replace(entry.itemVo.icon), ResConst.Type.Image, true, false, true, false, entry, OnIconLoaded, _ => FacadeLib.instance?.OnEngineInitFailed());
        modelIconList.Add(request);
    }

    private void OnIconLoaded(ResObject.Context ctx)
    {
        // Item.Dispose sets obj to null, so an icon that arrives after its entry was disposed is
        // dropped here.
        if (ctx.userData is not Item entry || entry.obj is null)
        {
            return;
        }

        if (ctx.toTexture is { } texture && entry.icon is { } icon)
        {
            if (icon.RectTransform is { } rect)
            {
                ViewUtil.SetImgSize(rect, texture.Width, texture.Height, false);
            }

            icon.Sprite = Sprite.Create(texture);
        }

        // The first model load is started by the entry at the end of the list: with six entries,
        // index 5. The test stands outside the texture check above, so a result without a texture
        // still starts it.
        if (entry.index + 1 == modelList.Count)
        {
            KyDbg.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "科创--->加载图片总耗时:{0}", KyTime.realtimeSinceStartup - time));
            if (CurrentItem is { } current)
            {
                GetModelOssPath(current.resModelShows);
            }
        }
    }

    /// <summary>Shows the chosen kit's model: its kept instance, or a new one loaded from <paramref name="path"/>.</summary>
    public void GetModelOssPath(string? path)
    {
        PopupsFacede.ShowLoading(true);
        isLoadItemFinish = false;
        model3D?.SetActive(true);
        KyDbg.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "科创--->开始加载模型,索引:{0},加载状态:{1}", modelIndex, false));
        // A kept instance that is still alive skips the load. A dead one falls through to a new
        // load, and OnModelLoaded then replaces its entry under the same key.
        if (modelDic.TryGetValue(modelIndex, out SceneObject? kept) && kept.IsAlive())
        {
            kept.SetActive(true);
            RefreshModelObj(kept);
            return;
        }

        time = KyTime.realtimeSinceStartup;
        ResObject.Load(Replace(path), ResConst.Type.Prefab, true, true, true, false, modelIndex, OnModelLoaded, _ => FacadeLib.instance?.OnEngineInitFailed());
    }

    private void OnModelLoaded(ResObject.Context ctx)
    {
        // The index sent with the request names the cache slot, so the instance is stored under
        // the kit it was requested for; modelIndex is the fallback when no integer came back.
        int k = ctx.userData is int index ? index : modelIndex;
        if (ctx.toSceneObject is not { } instance)
        {
            FacadeLib.instance?.OnEngineInitFailed();
            return;
        }

        instance.Name = "Shows";
        // The parent is set without keeping the world position, and the local values are then
        // reset, so the model takes its placement from modelMesh alone.
        instance.Transform.SetParent(modelMesh, worldPositionStays: false);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.Transform.LocalScale = Vector3.One;
        ViewUtil.SetLayer(instance.Transform, Layers.Ensure(ModelLayerName, ModelLayerNumber));
        instance.SetActive(true);
        modelDic[k] = instance;
        RefreshModelObj(instance);
        KyDbg.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "科创--->加载模型,索引:{0},耗时:{1},加载状态:{2}", k, KyTime.realtimeSinceStartup - time, isLoadItemFinish));
    }

    /// <summary>
    /// Common last step for cached and newly loaded models. It finds the model's Animator, which is
    /// null without an "Obj/Anim" child, goes back to the first step, restores the camera and plays
    /// the idle state. Only then does it open the selection gate and hide the loading popup.
    /// </summary>
    public void RefreshModelObj(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        modelAni = obj.Transform.Find("Obj/Anim")?.SceneObject.GetComponent<Animator>();
        modelAniIndex = 0;
        RestoreCameraPosition();
        PlayModelAnim(modelAni, ANINAME_DEFAULT, ANISPEED, null, FIELDOFVIEW_DEFAULT);
        isLoadItemFinish = true;
        KyDbg.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "科创--->操作模型,索引:{0},加载状态:{1}", modelIndex, true));
        PopupsFacede.ShowLoading(false);
    }

    /// <summary>Chooses the kit at list position <paramref name="index"/>.</summary>
    public void OnSelModel(int index)
    {
        KyDbg.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "科创--->当前点击item索引:{0},modelIndex:{1},加载状态:{2}", index, modelIndex, isLoadItemFinish));
        // Choosing the current kit again would hide and reshow the same model, so it is ignored,
        // as is a click while a model is loading.
        if (index == modelIndex || !isLoadItemFinish)
        {
            return;
        }

        KyDbg.Log("科创--->执行点击");
        Choose(index);
    }

    public void OnListLeftCut()
    {
        if (isLoadItemFinish)
        {
            // Wraps around: from position 0 the left arrow goes to 5, as REALINDEXS has six
            // entries. Choose checks the result against the entries really built.
            Choose(modelIndex - 1 < 0 ? REALINDEXS.Length - 1 : modelIndex - 1);
        }
    }

    public void OnListRightCut()
    {
        if (isLoadItemFinish)
        {
            // Wraps the other way: from position 5 the next one is 0.
            Choose(modelIndex + 1 >= REALINDEXS.Length ? 0 : modelIndex + 1);
        }
    }

    /// <summary>
    /// Shared by list clicks and arrows, which check isLoadItemFinish before calling. The old kit's
    /// mark and model are hidden while modelIndex still points at it. The index must then change
    /// before GetModelOssPath and RefreshModelInfo, since both read it, for the cache key and the
    /// scroll position.
    /// </summary>
    private void Choose(int index)
    {
        if (index < 0 || index >= modelList.Count)
        {
            return;
        }

        modelList[modelIndex].selected?.SetActive(false);
        if (modelDic.TryGetValue(modelIndex, out SceneObject? old) && old.IsAlive())
        {
            old.SetActive(false);
        }

        modelIndex = index;
        Item chosen = modelList[index];
        chosen.selected?.SetActive(true);
        GetModelOssPath(chosen.itemVo.resModelShows);
        RefreshModelInfo(chosen.itemVo);
    }

    /// <summary>Prints the chosen kit, or opens the photo frame for a photo kit.</summary>
    public void OnModelPrint()
    {
        if (CurrentItem is not { } item)
        {
            return;
        }

        switch ((ScienceModelType)item.type)
        {
            case ScienceModelType.Puzzle:
                PrintModelWorks();
                break;
            case ScienceModelType.Photo:
                model3D?.SetActive(false);
                Hide();
                // The back handler is withdrawn while the photo frame is open, so this view no
                // longer answers the host's back request. OnOpenScienceView registers it again;
                // keep the two in balance.
                FacadeLib.instance?.UnReturnOperateCallback(_returnHandler);
                Post(Notify.UnitTest.View.OpenPhotoView, new NotifierParam("Info", item));
                break;
        }
    }

    /// <summary>Asks the host to print the chosen kit's components.</summary>
    public void PrintModelWorks()
    {
        if (CurrentItem is not { } item)
        {
            return;
        }

        PopupsFacede.ShowLoading(true);
        // A kit with missing or damaged print data gives an empty list, and the request still goes
        // to the host with the other details.
        List<PrintModelCompVo> components = PrintComponents(item.resModelPrint);
        string info = FacadeArgs.CreatorPrintModelInfo("Science", Replace(item.icon), true, components, item.printSuggest, item.uuid,
            (item.name ?? string.Empty).Replace("@", string.Empty, StringComparison.Ordinal));
        FacadeLib.instance?.OnPrintModelWorks(info);
        PopupsFacede.ShowLoading(false);
    }

    public void OnBuyParts()
    {
        if (CurrentItem is { } item)
        {
            FacadeLib.instance?.OnBuyElectronics(Engine.Values.JsonText.Write(new BuyElectronicsVo { shopID = item.uuid }));
        }
    }

    /// <summary>The host's back request: leave in the assembled view, back to it from the step view.</summary>
    public void ReturnCallBack(string? text_, JsonNode? json_)
    {
        // The host gets an answer in both cases. Leaving is only reported here; the clean-up
        // itself belongs to OnReture.
        if (curState != ViewState.VIEW_MODEL_DISPE)
        {
            FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnLeave);
            return;
        }

        FacadeLib.instance?.OnReturnOperate(FacadeLib.ReturnStay);
        OnModelComb();
    }

    /// <summary>The photo frame closed: this view comes back as it was left.</summary>
    public void OnOpenScienceView(NotifierParam? param_)
    {
        Show();
        FacadeLib.instance?.ReturnOperateCallback(_returnHandler);
        model3D?.SetActive(true);
    }

    /// <summary>Leaves the scene: everything the view made goes, and the scene is closed.</summary>
    public void OnReture()
    {
        if (_left)
        {
            return;
        }

        _left = true;
        OnClearData();
        FacadeLib.instance?.UnReturnOperateCallback(_returnHandler);
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", sceneVo));
    }

    /// <summary>
    /// Routines stop before the models they may be using are destroyed. The cache, requests and
    /// entries are emptied next, and unused assets are unloaded last, once those references are
    /// gone.
    /// </summary>
    public void OnClearData()
    {
        mono?.StopAllRoutines();
        foreach (SceneObject model in modelDic.Values)
        {
            if (model.IsAlive())
            {
                EngineObject.DestroyImmediate(model);
            }
        }

        modelDic.Clear();
        DisposeIcons();
        DisposeItems();
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Nothing in the system calls it.</summary>
    public void LoadModel() => RefreshPanel();

    /// <summary>Nothing in the system calls it.</summary>
    public void SetBtnInteract(bool actv)
    {
        if (combBtn is not null)
        {
            combBtn.Interactable = actv;
        }
    }

    /// <summary>Turning the model by the pointer: faster, rotation and zoom on, panning off.</summary>
    public void OnMouseDown() => GripCamera(cameraCtrl);

    public void OnMouseUp() => ReleaseCamera(cameraCtrl);

    /// <summary>A press on a science view's model area: the camera turns faster, rotation and zoom on, panning off.</summary>
    internal static void GripCamera(CameraCtrl? ctrl)
    {
        if (ctrl is not null)
        {
            ctrl.RotaSpeed = 300f;
            ctrl.EnabledRot = true;
            ctrl.EnabledMov = false;
            ctrl.EnabledScl = true;
        }
    }

    /// <summary>The release: the normal turning speed, and the camera control off until the next press.</summary>
    internal static void ReleaseCamera(CameraCtrl? ctrl)
    {
        if (ctrl is not null)
        {
            ctrl.RotaSpeed = 150f;
            ctrl.Enabled = false;
        }
    }

    /// <summary>The step state names of a kit's "animClips" text, in order; none when it is missing or damaged.</summary>
    public static List<string> StepNames(string? animClips)
    {
        var names = new List<string>();
        if (string.IsNullOrWhiteSpace(animClips))
        {
            return names;
        }

        try
        {
            // Entries without a text "animName" are skipped, so later names move up:
            // [{"animName":"a"},{"x":1},{"animName":"b"}] gives "a", "b". Valid JSON that is not
            // an array gives an empty list without a log line.
            if (JsonNode.Parse(animClips) is JsonArray steps)
            {
                foreach (JsonNode? step in steps)
                {
                    if (step?["animName"] is JsonValue value && value.TryGetValue(out string? name))
                    {
                        names.Add(name);
                    }
                }
            }
        }
        catch (System.Text.Json.JsonException ex)
        {
            KyDbg.Error(LogName, "StepNames -> animClips is not JSON: ", ex.Message);
        }

        return names;
    }

    /// <summary>The print components of a kit's "resModelPrint" text: one per "iconList" entry, with the parallel STL and MDL entries.</summary>
    public static List<PrintModelCompVo> PrintComponents(string? resModelPrint)
    {
        var components = new List<PrintModelCompVo>();
        JsonObject? print;
        try
        {
            print = string.IsNullOrWhiteSpace(resModelPrint) ? null : JsonNode.Parse(resModelPrint) as JsonObject;
        }
        catch (System.Text.Json.JsonException ex)
        {
            KyDbg.Error(LogName, "PrintModelWorks -> resModelPrint is not JSON: ", ex.Message);
            return components;
        }

        // The icon list sets the number of components, so without it there are none, even if STL
        // or MDL entries exist.
        if (print?["iconList"] is not JsonArray icons)
        {
            return components;
        }

        var stls = print["stlList"] as JsonArray;
        var mdls = print["mdlList"] as JsonArray;
        for (int i = 0; i < icons.Count; i++)
        {
            // The lists are matched by position, and a shorter one is padded with null. With three
            // icons and two STL entries, the third component has no STL path and a size of (0, 0,
            // 0).
            JsonNode? stl = stls is not null && i < stls.Count ? stls[i] : null;
            JsonNode? size = stl?["size"];
            components.Add(new PrintModelCompVo
            {
                isCreate = false,
                iconPath = Text(icons[i]?["path"]),
                stlMeshPath = Text(stl?["path"]),
                mdlMeshPath = Text(mdls is not null && i < mdls.Count ? mdls[i]?["path"] : null),
                stlMeshlSize = new Vector3(Number(size?["x"]), Number(size?["y"]), Number(size?["z"])),
            });
        }

        return components;
    }

    /// <summary>
    /// Gives null for a missing node and for a value that is not text, such as a number, instead of
    /// throwing.
    /// </summary>
    private static string? Text(JsonNode? node) => node is JsonValue v && v.TryGetValue(out string? s) ? s : null;

    /// <summary>
    /// Gives 0 for a missing node or a non-number: 1.5 is read as 1.5, but the text "1.5" as 0.
    /// </summary>
    private static float Number(JsonNode? node) => node is JsonValue v && v.TryGetValue(out double d) ? (float)d : 0f;

    /// <summary>
    /// The list is cleared after disposing, so a second call has nothing left to dispose.
    /// RefreshPanel and OnClearData both rely on this.
    /// </summary>
    private void DisposeIcons()
    {
        modelIconList.ForEach(r => r.Dispose());
        modelIconList.Clear();
    }

    private void DisposeItems()
    {
        modelList.ForEach(i => i.Dispose());
        modelList.Clear();
    }

    /// <summary>One list entry: its configuration item, position and widgets.</summary>
    public sealed class Item
    {
        /// <summary>
        /// Widgets are found by the template's child names "Icon" and "Selected", and the button on
        /// the entry object itself. A missing one stays null, and the callers skip it.
        /// </summary>
        public Item(SceneObject obj_, int index_, ConfScienceItemVo itemVo_)
        {
            obj = obj_;
            index = index_;
            itemVo = itemVo_;
            icon = obj_.Transform.Find("Icon")?.SceneObject.GetComponent<Image>();
            eventTrigger = obj_.GetComponent<Button>();
            selected = obj_.Transform.Find("Selected")?.SceneObject;
        }

        public ConfScienceItemVo itemVo { get; }

        public int index { get; }

        public Image? icon { get; private set; }

        public Button? eventTrigger { get; private set; }

        public SceneObject? selected { get; private set; }

        public SceneObject? obj { get; private set; }

        /// <summary>
        /// The references are dropped before the object is destroyed, and the null obj is the sign
        /// OnIconLoaded checks. A second call finds obj null and destroys nothing.
        /// </summary>
        public void Dispose()
        {
            SceneObject? o = obj;
            icon = null;
            eventTrigger = null;
            selected = null;
            obj = null;
            if (o.IsAlive())
            {
                EngineObject.Destroy(o);
            }
        }
    }
}
