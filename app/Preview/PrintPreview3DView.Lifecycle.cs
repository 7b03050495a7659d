using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Preview;

public partial class PrintPreview3DView
{
    /// <summary>Finds the scene's references by name.</summary>
    private void Awake()
    {
        cameraCtrl = GetRef<CameraCtrl>("Camera3DCtrl");
        toolTipRot = GetRefTs("TooltipRot");
        imageClip = GetRef<GuiImage>("ImageClip");
        supportObj = GetRefTs("supportObj");
        suppCamera = GetRef<Camera>("supportCamera");
        modelCamera = cameraCtrl?.SceneObject.GetComponent<Camera>();
    }

    private void Start()
    {
        if (FacadeLib.instance is { } facade)
        {
            facade.OperateModelCallback(OnOperateModelCallback);
            facade.PrintOperateCallback(OnPrintOperateCallback);
        }

        if (cameraCtrl is not null)
        {
            cameraCtrl.RotHandels = OnCamearRotHandle;
            cameraCtrl.ZoomHandels = OnCamearSclHandle;
        }

        if (ViewData.isInitMaterial)
        {
            InitPrintPreview();
        }
    }

    private void OnDestroy()
    {
        ObjDispose();
        SupportDispose();
        ResDispose();
        isInitClip = false;
        isScaleTips = false;
        if (FacadeLib.instance is { } facade)
        {
            facade.UnOperateModelCallback(OnOperateModelCallback);
            facade.UnPrintOperateCallback(OnPrintOperateCallback);
        }
    }

    /// <summary>The material library is ready.</summary>
    public void InitMaterialFinish(NotifierParam? param_)
    {
        if (ViewData.isInitMaterial)
        {
            InitPrintPreview();
        }
    }

    /// <summary>The host changed the scene's models: everything shown and loaded goes, and the models load anew.</summary>
    public void UpdateScene(NotifierParam? param_)
    {
        SceneItemVo? record = param_?["sceneInfo"].As<SceneItemVo>();
        if (record?.name != Constant.SCENE_PRINTPREVIEW || !ViewData.isInitMaterial)
        {
            return;
        }

        KyDbg.Log("PrintPreview3DView->更新场景-------------->InitPrintPreview");
        ObjDispose();
        SupportDispose();
        ResDispose();
        InitPrintPreview();
    }

    public void InitPrintPreview()
    {
        if (!InitData())
        {
            return;
        }

        supportObj?.SceneObject.SetActive(true);
        GetRefGo("BatchObj")?.SetActive(true);
        previewType = supportArgsList.Count > 0 ? nameof(Constant.PreviewType.support) : nameof(Constant.PreviewType.model);
        if (supportArgsList.Count == 0)
        {
            ResLoadMesh();
            return;
        }

        SupportShow();
        FacadeLib.instance?.OnSceneLoadFinish();
    }

    /// <summary>
    /// Reads the scene's record and the plate size (printer width, height, depth, each rounded to 2
    /// decimals). A record that is missing, or a printer without a positive size, is reported and closes the
    /// scene: false then.
    /// </summary>
    public bool InitData()
    {
        DataModel.data.scene.sceneDict.TryGetValue(Constant.SCENE_PRINTPREVIEW, out scene);
        curBatchIndex = 0;
        printOperateType = null;
        if (scene is null)
        {
            KyDbg.Error(LogName, "InitData -> the scene has no record");
            return false;
        }

        supportType = scene.supportType;
        supportArgsList = scene.supportList;
        System.Numerics.Vector3 size = scene.printer?.size ?? default;
        panelSize = new System.Numerics.Vector3(Round2(size.X), Round2(size.Z), Round2(size.Y));
        if (!(panelSize.X > 0 && panelSize.Y > 0 && panelSize.Z > 0) || !float.IsFinite(panelSize.X + panelSize.Y + panelSize.Z))
        {
            KyDbg.Error(LogName, "InitData -> the printer size is missing or not positive: ", size);
            FailAndClose("加载模型", "加载模型失败");
            return false;
        }

        return true;
    }

    /// <summary>Destroys every plate and model object the view made.</summary>
    public void ObjDispose()
    {
        StopBatchSlide();
        ParkRotCtrlAxle();
        foreach (SceneObject o in meshObjDict.Values.Concat(batchList).Concat(boundsList).Concat(boundsGridList))
        {
            EngineObject.DestroyImmediate(o);
        }

        meshObjDict.Clear();
        batchList.Clear();
        boundsList.Clear();
        boundsGridList.Clear();
        meshBatchInfoDict.Clear();
        GC.Collect();
        Resources.UnloadUnusedAssets();
        KyDbg.Log("PrintPreview3DView--------->ObjDispose--------->关闭场景完成/清除模型预览资源/清除显存资源");
    }

    /// <summary>
    /// Lets go of the loaded models, their meshes, their load contexts and the packer; a running load or
    /// packing is left behind (its result is dropped). Each item is released on its own, so a failure is
    /// logged and the rest is still released.
    /// </summary>
    public void ResDispose()
    {
        _generation++;
        _packingCancel?.Cancel();
        _packingCancel = null;
        _loadFailureShown = false;
        paramList.Clear();
        foreach (Mesh mesh in meshList)
        {
            Release(() => EngineObject.DestroyImmediate(mesh));
        }

        meshList.Clear();
        foreach (ResObject.Context context in resContextList)
        {
            Release(() =>
            {
                context.toModel?.geometry?.Clear();
                context.Dispose();
            });
        }

        resContextList.Clear();
        meshAtlas?.Dispose();
        meshAtlas = null;
        GC.Collect();
        Resources.UnloadUnusedAssets();
    }

    public void OnCamearRotHandle() => SetPrintSpaceAlpha();

    public void OnCamearSclHandle() => RefreshRotCtrlAxle();

    private static float Round2(float v) => float.Parse(v.ToString("F2", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);

    private static void Release(Action release)
    {
        try
        {
            release();
        }
        catch (Exception e)
        {
            KyDbg.Error(LogName, "ResDispose -> error = ", e.Message);
        }
    }

    /// <summary>show: the loading overlay on; else off.</summary>
    private static void ShowLoading(bool show) =>
        PopupsFacede.ShowLodingPopups(show, -1, show ? -1 : 1, true);

    /// <summary>Hides the overlay, asks for a confirm-only dialog whose answers close the scene, and tells the host the load has ended.</summary>
    private void FailAndClose(string title, string text)
    {
        AskAndClose(title, text);
        FacadeLib.instance?.OnSceneLoadFinish();
    }

    /// <summary>Hides the overlay and asks for a confirm-only dialog whose answers (either) close the scene.</summary>
    private void AskAndClose(string title, string text)
    {
        ShowLoading(false);
        SceneItemVo? record = scene;
        FacadeLib.Func close = (_, _) => Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", record));
        PopupsFacede.ShowMsgPopups(title, text, false, true, false, close, close);
    }
}
