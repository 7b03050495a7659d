using System.Numerics;
using Ky.App.Preview;
using Ky.App.Shell;
using Ky.Client.Framework;
using Ky.Engine.Loading;
using Ky.Engine.Models;
using Platform.EventSystems;
using Platform.Physics;
using Platform.Rendering;
using Platform.Samples;
using Platform.Scenes;
using Platform.UI;
using static Ky.Content.Scenes.SceneParts;

namespace Ky.Content.Preview;

/// <summary>
/// The model preview: its scene (the 3D view with its camera, display box, model template, lighting parent and
/// show anchor, all on the preview's layer, and the developer panel, hidden at start), a material bundle of
/// the knead mode (a holder whose sprite renderer carries a lit material with the knead texture slots), and
/// the host's sample model with a picture.
/// </summary>
public static class ModPreviewContent
{
    /// <summary>The material bundle's path as a model entry names it (without ".ab"), and the bundle's file.</summary>
    public const string KneadMatPath = "ResDB/Material/Knead/KneadClay";

    public static readonly string KneadBundlePath = KneadMatPath.ToLowerInvariant() + ".ab";

    /// <summary>The bundle's holder template.</summary>
    public const string KneadTemplate = "kneadclay.prefab";

    /// <summary>The display box's edge.</summary>
    public const float BoxSize = 3f;

    public static readonly Color Background = new(0.16f, 0.18f, 0.22f);

    public static void AddMaterialBundle(Package package)
    {
        ArgumentNullException.ThrowIfNull(package);
        PackageBundle bundle = package.AddBundle(KneadBundlePath);
        var material = new Material(BuiltinShaders.Lit) { Name = "Knead Clay", Color = new Color(1f, 1f, 1f) };
        Texture2D icon = Picture(16, 16, (_, _) => new Color32(230, 170, 140, 255), "Knead Clay Icon");
        var holder = new SceneObject("KneadClay", scene: null);
        SpriteRenderer sprite = holder.AddComponent<SpriteRenderer>();
        sprite.Sprite = Sprite.Create(icon);
        sprite.SharedMaterial = material;
        bundle.Reserve(icon, "kneadclay/icon.png");
        bundle.Reserve(material, "kneadclay/kneadclay.mat");
        bundle.AddTemplate(KneadTemplate, holder);
        bundle.AddTexture("kneadclay/icon.png", icon);
        bundle.AddMaterial("kneadclay/kneadclay.mat", material);
    }

    /// <summary>Builds the "ModPreview" scene into the scene being loaded.</summary>
    public static void BuildScene()
    {
        int layer = ModPreviewMeshView.PortraitLayer();

        // The 3D view: its host object carries the named references of its children.
        var root = new SceneObject("ModPreviewMeshView");
        root.SetActive(false);
        BaseView meshView = root.AddComponent<BaseView>();
        meshView.scriptName = nameof(ModPreviewMeshView);

        SceneObject cameraObject = Child(root, "modCamera", layer);
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, -11f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        camera.CullingMask = 1 << layer;
        camera.FieldOfView = 30f;
        camera.Depth = 10f;
        Reference(cameraObject, camera);

        // Models without a light of their own material are lit by the scene's key light.
        SceneObject key = Child(root, "KeyLight", layer);
        key.Transform.EulerAngles = new Vector3(35f, 30f, 0f);
        key.AddComponent<Light>().CullingMask = 1 << layer;

        SceneObject lighting = Child(root, "LightingObj", layer);
        Reference(lighting, lighting.Transform);
        SceneObject anchor = Child(root, "ShowMeshObj", layer);
        Reference(anchor, anchor.Transform);

        SceneObject box = Child(root, "ModelBox", layer);
        box.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
        box.AddComponent<ModelTouchCtrl>();
        Reference(box, box.Transform);

        SceneObject template = Child(root, "MeshTemp", layer);
        template.SetActive(false);
        template.AddComponent<MeshFilter>();
        template.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { Name = "Model Default", Color = new Color(0.85f, 0.85f, 0.88f) };
        template.AddComponent<BoxCollider>();
        Reference(template, template.Transform);
        root.SetActive(true);

        // The developer panel, hidden by its view at start.
        var canvasObject = new SceneObject("Canvas") { Layer = Layers.UI };
        canvasObject.SetActive(false);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        BaseView mainView = canvasObject.AddComponent<BaseView>();
        mainView.scriptName = nameof(ModPreviewMainView);
        RectTransform panel = PlatformCheckScene.UINode(canvasObject.Transform, "UnitTest", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Reference(panel.SceneObject, panel);
        RectTransform back = PlatformCheckScene.UINode(panel, "Back", new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(240f, 100f));
        back.SceneObject.AddComponent<Image>().Color = new Color(0.2f, 0.45f, 0.8f);
        ClickTrigger click = back.SceneObject.AddComponent<ClickTrigger>();
        click.onClick.trigger!.entryList.Add(new GuiTrigger.Entry { script = mainView, uuid = NativeObject.MethodUuid(nameof(ModPreviewMainView.UnitTestBack), []) });
        canvasObject.SetActive(true);

        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>The host's sample model: a rounded pot whose picture wraps around it, as an MDL file without a material of its own.</summary>
    public static byte[] SampleModel()
    {
        Loader.Init();
        Mesh mesh = PrimitiveMeshes.Sphere(20f, 48, 24);
        var scaled = new Vector3[mesh.Vertices.Length];
        for (int i = 0; i < scaled.Length; i++)
        {
            Vector3 v = mesh.Vertices[i];
            scaled[i] = new Vector3(v.X, v.Y * 1.3f, v.Z);
        }

        mesh.Vertices = scaled;
        mesh.RecalculateBounds();
        var geometry = new KyGeometry();
        geometry.Init(mesh);
        Texture2D picture = Picture(128, 64, (x, y) => ((x / 16) + (y / 16)) % 2 == 0 ? new Color32(200, 80, 60, 255) : new Color32(240, 220, 170, 255), "Sample Picture");
        var model = new KyModel { geometry = geometry, imageList = [new KyImage(picture)] };
        var save = new ModelLoader.Context(new MemoryStream(), model, true, null, null, null, null, null);
        ((ModelLoader)Loader.GetLoader(Loader.Format.MDL)!).SaveImp(save);
        return save.taskError is { } error
            ? throw new InvalidOperationException($"the sample model cannot be written: {error}")
            : ((MemoryStream)save.data!).ToArray();
    }

    private static SceneObject Child(SceneObject parent, string name, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return o;
    }

    private static Texture2D Picture(int width, int height, Func<int, int, Color32> colour, string name)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                pixels[(y * width) + x] = colour(x, y);
            }
        }

        var picture = new Texture2D(width, height) { Name = name };
        picture.SetPixels32(pixels);
        picture.Apply();
        return picture;
    }
}
