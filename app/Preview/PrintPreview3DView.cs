using System.Numerics;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Client.Services;
using Ky.Engine.Packing;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.App.Preview;

/// <summary>
/// The script of the "PrintPreview" scene: it loads the models of the scene's record, bakes the host's
/// rotation and scale into their meshes, packs them onto print plates off the main thread, reports the
/// plates to the host ("sendModelBatch"), draws them and reports a tapped model ("selectUpdateModel").
/// Its concerns live in partial files: lifecycle, loading, packing, plates and selection.
/// </summary>
public partial class PrintPreview3DView : NativeScript
{
    /// <summary>The layer the packer's models and the model clones stand on.</summary>
    public const string AtlasLayerName = "Print.Atlas";

    // The layer "Print.Atlas" gets when the run has not named one.
    private const int DefaultAtlasLayer = 8;
    private const string LogName = "KyClient -> PrintPreview3DView -> ";

    public SceneItemVo? scene;
    public KyMeshAtlas? meshAtlas;
    public List<ModelParam> paramList = [];
    public List<SceneSupportVo> supportArgsList = [];
    public UpdateBatchVo? batchArgs;
    public List<Mesh> meshList = [];
    public List<SceneObject> batchList = [];
    public List<SceneObject> boundsList = [];
    public List<SceneObject> boundsGridList = [];
    public Dictionary<int, SceneObject> meshObjDict = [];
    public Dictionary<int, Dictionary<int, string?>> meshBatchInfoDict = [];
    public List<ResObject.Context> resContextList = [];
    public Vector3 panelSize;
    public float limitSize = 0.01f;
    public float renderSize = 256f;
    public float atlasSpritePad = 9f;
    public float atlasWraps = 1f;
    public float atlasScale = 1f;
    public float atlasTheta = 40f;
    public float atlasRaise = 10f;
    public LayerMask renderMask;
    public float progSpeed = 3f;
    public float progTime;
    public Camera? suppCamera;
    public Camera? modelCamera;
    public CameraCtrl? cameraCtrl;
    public Transform? toolTipRot;
    public Transform? supportObj;
    public string? previewType;
    public string? printOperateType;
    public string? supportType;
    public string? defModelScale;
    public Vector3 mouseStartPos;
    public string? curModelId;
    public int curModelIndex;
    public bool beltSupport;
    public int curBatchIndex;
    public Dictionary<int, Vector3> curModDefAngDict = [];
    public float modelOrigSize = 0.99f;
    public bool isInitClip;
    public bool isScaleTips;

    public PrintPreview3DView()
    {
        int layer = Layers.NameToLayer(AtlasLayerName);
        if (layer < 0)
        {
            Layers.SetName(DefaultAtlasLayer, AtlasLayerName);
            layer = DefaultAtlasLayer;
        }

        renderMask = new LayerMask(1 << layer);
        AtlasLayer = layer;
    }

    public string identifier => nameof(PrintPreview3DView);

    public Notifier[] notification =>
    [
        new Notifier(Notify.Scene.View.UpdateScene, UpdateScene),
        new Notifier(Notify.Material.View.initFinish, InitMaterialFinish),
    ];

    /// <summary>The layer number of "Print.Atlas".</summary>
    public int AtlasLayer { get; }
}
