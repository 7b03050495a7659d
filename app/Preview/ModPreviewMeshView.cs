using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Materials;
using Ky.Engine.Models;
using Ky.Engine.Packing;
using Platform.Geometry;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Preview;

/// <summary>
/// The model preview's 3D view: it shows the scene's default model with its material (its own, library
/// entry 0, or a material bundle whose textures are bound by the model's source mode), fits it into the
/// display box and hands it to the box's <see cref="ModelTouchCtrl"/>. It tells the host itself when the
/// model is shown or its loading has failed. At most one model, with its records, is alive: each show
/// first frees the one before, and a load still running then is dropped.
/// </summary>
public partial class ModPreviewMeshView : NativeViewScript
{
    /// <summary>The layer the preview's model and lights share.</summary>
    public const string LayerName = "ModPortrait";

    /// <summary>Its number, named in the run's layer table when the view first needs it.</summary>
    public const int LayerNumber = 8;

    private const string LogName = "KyClient -> ModPreviewMeshView -> ";

    public SceneItemVo? scene;
    public string? curModelId;
    public int curModelIndex;
    public Dictionary<string, ModelParam> modelParamDict = new(StringComparer.Ordinal);
    public List<SceneObject> objList = [];
    public List<ResObject.Context> resContextList = [];

    // Each show has a number; a callback of an older show releases its request and changes nothing. The
    // request still loading is released when the show goes. The materials made for shown models go with them.
    private int _show;
    private ResObject.Context? _pending;
    private readonly List<KyMaterial> _madeMaterials = [];

    public string identifier => nameof(ModPreviewMeshView);

    public Notifier[] notification =>
    [
        new Notifier(Notify.Scene.View.UpdateScene, UpdateScene),
        new Notifier(Notify.Model.View.Switch, SwitchModelShow),
        new Notifier(Notify.Model.View.Pick, PickModelShow),
        new Notifier(Notify.Material.View.initFinish, InitMaterialFinish),
    ];

    /// <summary>The layer mask of <see cref="LayerName"/>, naming the layer first when the run has not.</summary>
    public static int PortraitLayer() => Layers.Ensure(LayerName, LayerNumber);

    public void InitMaterialFinish(NotifierParam? param_)
    {
        if (ViewData.isInitMaterial)
        {
            InitModelShow(param_);
        }
    }

    public void UpdateScene(NotifierParam? param_)
    {
        SceneItemVo? info = param_?["sceneInfo"].As<SceneItemVo>();
        if (info?.name == Constant.SCENE_MODPREVIEW && ViewData.isInitMaterial)
        {
            InitModelShow(param_);
        }
    }

    /// <summary>Frees what is shown and shows the default model of the "ModPreview" record.</summary>
    public void InitModelShow(NotifierParam? param_)
    {
        KyDbg.DbgTickEnd("初始显示模型耗时:", false);
        OnDisposeObj(param_);
        DataModel.data.scene.sceneDict.TryGetValue(Constant.SCENE_MODPREVIEW, out scene);
        curModelId = scene?.defModelId;
        curModelIndex = scene?.defModIndex ?? 0;
        LoadModel();
    }

    /// <summary>Shows another model of the table; the shown one (same id and index) is left alone.</summary>
    public void SwitchModelShow(NotifierParam? param_)
    {
        string? sceneName = param_?["sceneName"].As<string>();
        string? modelId = param_?["modelId"].As<string>();
        int modelIndex = param_?["modelIndex"].As<int>() ?? 0;
        if (sceneName != Constant.SCENE_MODPREVIEW || (modelId == curModelId && modelIndex == curModelIndex))
        {
            return;
        }

        OnDisposeObj(param_);
        curModelId = modelId;
        curModelIndex = modelIndex;
        LoadModel();
    }

    /// <summary>Reads the pick and changes nothing.</summary>
    public void PickModelShow(NotifierParam? param_)
    {
        _ = param_?["sceneName"].As<string>();
        _ = param_?["modelId"].As<string>();
        _ = param_?["modelIndex"].As<int>();
    }

    /// <summary>Starts loading the model of <see cref="curModelIndex"/>; a missing entry ends as a failed load.</summary>
    public void LoadModel()
    {
        if (!DataModel.data.model.modelDict.TryGetValue(curModelIndex, out ModelItemVo? item) || string.IsNullOrEmpty(item.modelId))
        {
            KyDbg.Log(LogName, "LoadModel -> the model table has no model ", curModelIndex);
            EndFailed("资源加载", "资源加载失败,请联系管理员");
            return;
        }

        if (!modelParamDict.ContainsKey(item.modelId))
        {
            modelParamDict[item.modelId] = new ModelParam { source = item.source, modelId = item.modelId };
        }

        int show = _show;
        ResObject.Context request = ResObject.Load(item.meshPath, false, false, true, false, item,
            ctx => OnModelLoaded(ctx, item, show),
            ctx => OnModelFailed(ctx, item, show),
            ctx =>
            {
                if (show == _show)
                {
                    PopupsFacede.ShowLodingPopups(true, ctx.progress, -1, true);
                }
            });
        Pend(request, show);
    }

    /// <summary>
    /// Shows the record's mesh: a copy of "MeshTemp" under "ModelBox" with the record's material, fitted to the
    /// display box (the lighting's "Bounds" when it has one, else "ModelBox") and bound to the touch control.
    /// </summary>
    public void InstanceModelShow(ModelParam param_, SceneObject? lighting_)
    {
        ArgumentNullException.ThrowIfNull(param_);
        SceneObject modelBox = GetRefGo("ModelBox") ?? throw new InvalidOperationException("the scene has no \"ModelBox\"");
        SceneObject template = GetRefGo("MeshTemp") ?? throw new InvalidOperationException("the scene has no \"MeshTemp\"");
        SceneObject displayBox = modelBox;
        if (lighting_ is not null)
        {
            if (lighting_.Transform.Find("Bounds")?.SceneObject is { } bounds && bounds.GetComponent<BoxCollider>() is not null)
            {
                displayBox = bounds;
            }

            lighting_.Transform.Find("Background")?.SceneObject.SetActive(false);
        }

        SceneObject obj = EngineObject.Instantiate(template);
        obj.Transform.SetParent(modelBox.Transform, worldPositionStays: false);
        obj.Transform.LocalScale = Vector3.One;
        obj.SetActive(true);
        obj.GetComponent<MeshFilter>()!.SharedMesh = param_.mesh;
        MeshRenderer renderer = obj.GetComponent<MeshRenderer>()!;
        if (param_.mat is not null)
        {
            renderer.SharedMaterial = param_.mat;
        }
        else
        {
            // Android draws the template nearer; this module runs on the desktop only.
            renderer.Material?.SetFloat("_offsetZ", 0.1f);
        }

        // The mesh is centred on its own origin, so the collider is too (the record's centre is a world position).
        BoxCollider collider = obj.GetComponent<BoxCollider>()!;
        collider.Center = Vector3.Zero;
        collider.Size = param_.bounds.Size;
        objList.Add(obj);
        SetModelSize(displayBox, obj);
        if (modelBox.GetComponent<ModelTouchCtrl>() is { } touch && GetRef<Camera>("modCamera") is { } camera)
        {
            touch.Init(camera, obj.Transform.LocalScale, obj);
        }

        obj.Transform.LocalPosition = Vector3.Zero;
        PopupsFacede.ShowLoading(false);
        FacadeLib.instance?.OnSceneLoadFinish();
    }

    /// <summary>
    /// Fits the model to the box along the model's largest world axis (ties to the later axis): a larger model
    /// shrinks by (m − b) / m, ending at the box's size; a smaller one grows by (b − m) / b, staying below it.
    /// </summary>
    public static void SetModelSize(SceneObject boxObj_, SceneObject meshObj_)
    {
        ArgumentNullException.ThrowIfNull(boxObj_);
        ArgumentNullException.ThrowIfNull(meshObj_);
        Vector3 box = boxObj_.GetComponent<BoxCollider>()!.Bounds.Size;
        Vector3 model = meshObj_.GetComponent<BoxCollider>()!.Bounds.Size;
        int axis = 0;
        if (model.Y >= model.X && model.Y >= model.Z)
        {
            axis = 1;
        }

        if (model.Z >= model.X && model.Z >= model.Y)
        {
            axis = 2;
        }

        float b = box[axis], m = model[axis];
        float change = b > m ? (b - m) / b : -(m - b) / m;
        meshObj_.Transform.LocalScale += new Vector3(change);
    }

    /// <summary>
    /// Frees everything shown: the requests (a pending one too), the records' meshes, materials and pictures,
    /// the model objects, and then the assets nothing uses any more.
    /// </summary>
    public void OnDisposeObj(NotifierParam? param_)
    {
        _show++;
        _pending?.Dispose();
        _pending = null;
        foreach (ResObject.Context request in resContextList)
        {
            if (request.toModel is { } model)
            {
                // The pictures are cleared before the list goes, so that nothing keeps their textures.
                model.imageList?.ForEach(image => image.Clear());
                model.imageList?.Clear();
                model.geometry?.Clear();
            }

            request.Dispose();
        }

        foreach (ModelParam record in modelParamDict.Values)
        {
            EngineObject.DestroyImmediate(record.mesh);
            record.mesh = null;
            EngineObject.DestroyImmediate(record.mat);
            record.mat = null;
            record.textures?.ForEach(image => image.Clear());
        }

        foreach (KyMaterial material in _madeMaterials)
        {
            material.Clear();
        }

        foreach (SceneObject obj in objList)
        {
            EngineObject.DestroyImmediate(obj);
        }

        _madeMaterials.Clear();
        resContextList.Clear();
        modelParamDict.Clear();
        objList.Clear();
        GC.Collect();
        Resources.UnloadUnusedAssets();
    }

    public void ResetCamera()
    {
    }

    /// <summary>Keeps a request of the current show while it loads (one that ended inside its call is not kept).</summary>
    private void Pend(ResObject.Context request_, int show_)
    {
        if (show_ == _show && !request_.isDone)
        {
            _pending = request_;
        }
    }

    /// <summary>Whether a callback belongs to the current show; one of an older show releases its request.</summary>
    private bool Current(ResObject.Context request_, int show_)
    {
        if (show_ != _show)
        {
            request_.Dispose();
            return false;
        }

        if (ReferenceEquals(request_, _pending))
        {
            _pending = null;
        }

        return true;
    }

    private void OnModelLoaded(ResObject.Context request_, ModelItemVo item_, int show_)
    {
        if (!Current(request_, show_) || !modelParamDict.TryGetValue(item_.modelId!, out ModelParam? record))
        {
            return;
        }

        try
        {
            KyModel model = request_.toModel ?? throw new InvalidDataException("the resource is no model");
            Mesh mesh = model.geometry?.mesh ?? throw new InvalidDataException("the model has no geometry");
            ExtMesh.Aligning(mesh, Vector3.Zero);
            ExtMesh.Weld(mesh, false);
            mesh.RecalculateNormals();
            record.mesh = mesh;
            record.textures = model.imageList;
            Vector3 anchor = GetRefTs("ShowMeshObj")?.Position ?? Vector3.Zero;
            record.bounds = new Bounds(anchor, mesh.Bounds.Size);
            resContextList.Add(request_);
            ChooseMaterial(record, model, item_);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            KyDbg.Log(LogName, "OnModelLoaded -> ", item_.meshPath, " cannot be shown: ", ex.Message);
            if (!resContextList.Contains(request_))
            {
                resContextList.Add(request_);
            }

            EndFailed("模型解析", "模型解析失败");
        }
    }

    private void ChooseMaterial(ModelParam record_, KyModel model_, ModelItemVo item_)
    {
        if (model_.material is { } own)
        {
            record_.mat = own.material;
            if (record_.mat is not null && model_.imageList is [{ } first, ..])
            {
                record_.mat.MainTexture = first.texture;
            }

            _madeMaterials.Add(own);
            InstanceModelShow(record_, PlaceLighting(own.lighting));
        }
        else if (string.IsNullOrEmpty(item_.matPath))
        {
            string uuid = KyMaterialAsset.assetObject?.infoList is [{ } entry, ..] ? entry.uuid! : throw new InvalidDataException("the material library has no material");
            var library = new KyMaterial(uuid);
            _madeMaterials.Add(library);
            record_.mat = library.material;
            InstanceModelShow(record_, PlaceLighting(library.lighting));
        }
        else
        {
            string path = item_.matPath + ".ab";
            int show = _show;
            ResObject.Context request = ResObject.Load(path, ResConst.Type.Prefab, false, false, true, false, null,
                ctx => OnBundleLoaded(ctx, record_, show),
                ctx => OnBundleFailed(ctx, path, show),
                null);
            Pend(request, show);
        }
    }

    private void OnBundleLoaded(ResObject.Context request_, ModelParam record_, int show_)
    {
        if (!Current(request_, show_))
        {
            return;
        }

        resContextList.Add(request_);
        try
        {
            SceneObject holder = request_.toSceneObject ?? throw new InvalidDataException("the material bundle holds no object");
            holder.SetActive(false);
            Material material = holder.GetComponentInChildren<SpriteRenderer>(true)?.SharedMaterial
                ?? throw new InvalidDataException("the material bundle's object has no sprite renderer with a material");
            record_.mat = material;
            if (record_.textures is { Count: > 0 } images)
            {
                foreach ((string slot, int index) in TextureSlots(record_.source))
                {
                    if (index < images.Count)
                    {
                        material.SetTexture(slot, images[index].texture);
                    }
                }
            }

            InstanceModelShow(record_, null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            KyDbg.Log(LogName, "OnBundleLoaded -> ", ex.Message);
            EndFailed("模型解析", "模型解析失败");
        }
    }

    // A material bundle that cannot be loaded ends as a failed model load: otherwise the overlay would stay
    // and the host would never hear that the scene is ready.
    private void OnBundleFailed(ResObject.Context request_, string path_, int show_)
    {
        if (!Current(request_, show_))
        {
            return;
        }

        KyDbg.Log("KyClient->ResObject.Load->加载失败->", path_);
        EndFailed("资源加载", "资源加载失败,请联系管理员");
    }

    private void OnModelFailed(ResObject.Context request_, ModelItemVo item_, int show_)
    {
        if (!Current(request_, show_))
        {
            return;
        }

        OnDisposeObj(null);
        KyDbg.Log("ModPortaitMeshView------------------------加载文件失败------------------------", item_.meshPath);
        KyDbg.Log("ModPortaitMeshView------------------------加载文件失败错误信息------------------------", request_.error);
        EndFailed("资源加载", "资源加载失败,请联系管理员");
    }

    /// <summary>The overlay goes, the host shows a dialog whose answer closes the scene, and the scene counts as loaded.</summary>
    private void EndFailed(string title_, string text_)
    {
        PopupsFacede.ShowLoading(false);
        PopupsFacede.ShowMsgPopups(title_, text_, false, true, false, CloseThisScene, CloseThisScene);
        FacadeLib.instance?.OnSceneLoadFinish();
    }

    private void CloseThisScene(string? json_, System.Text.Json.Nodes.JsonNode? args_) =>
        Post(Notify.Scene.View.CloseScene, new NotifierParam("sceneInfo", scene));

    /// <summary>Puts a material's lighting under "LightingObj" and lets its lights light the preview's layer only.</summary>
    private SceneObject? PlaceLighting(SceneObject? lighting_)
    {
        if (lighting_ is null)
        {
            return null;
        }

        lighting_.Transform.SetParent(GetRefTs("LightingObj"), worldPositionStays: false);
        lighting_.Transform.LocalScale = Vector3.One;
        lighting_.Transform.LocalPosition = Vector3.Zero;
        int layer = PortraitLayer();
        foreach (Light light in lighting_.GetComponentsInChildren<Light>(true))
        {
            light.CullingMask = 1 << layer;
        }

        return lighting_;
    }

    /// <summary>The texture slots a material bundle's textures fill, by the model's source mode, with the image each takes.</summary>
    public static IReadOnlyList<(string Slot, int Image)> TextureSlots(string? source_) => source_ switch
    {
        "Pottery" => [("_MainTex", 0), ("_NormalTex", 1), ("_ColorTex", 2)],
        "Knead" => [("_MainTex", 0), ("_BumpMap", 1), ("_MetallicGlossMap", 2)],
        "Doll" => [("_MainTex", 0), ("_HairTex", 1)],
        _ => [],
    };

    private void Start()
    {
        if (ViewData.isInitMaterial)
        {
            InitModelShow(null);
        }
    }

    private void OnDestroy() => OnDisposeObj(null);
}
