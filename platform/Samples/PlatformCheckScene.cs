using System.Numerics;
using Platform.EventSystems;
using Platform.Rendering;
using Platform.Scenes;
using Platform.UI;

namespace Platform.Samples;

/// <summary>
/// A small scene of the platform's own that shows drawing works: a lit sphere and cube, a textured quad
/// whose picture marks its bottom row, a coloured line strip, under one camera and one light, and a small canvas over them: a title in English
/// and Chinese and a framed picture.
/// </summary>
public static class PlatformCheckScene
{
    /// <summary>The name under which <see cref="Register"/> makes the scene from this code.</summary>
    public const string Name = "PlatformCheck";

    /// <summary>The name of the same scene as the content build packs it into a bundle.</summary>
    public const string BundledName = "Check";

    public static void Register() => SceneManager.Register(Name, Build);

    public static void Build(Scene scene)
    {
        AddCameraAndLight(new Vector3(0f, 1.4f, -9.5f), new Vector3(0f, 0.8f, 0f));

        var lit = new Material(BuiltinShaders.Lit) { Name = "Check Lit", Color = new Color(0.9f, 0.45f, 0.2f) };
        AddMesh("Sphere", PrimitiveMeshes.Sphere(0.8f, 48, 24), lit, new Vector3(-1f, 1.6f, 0f));

        var cubeMaterial = new Material(BuiltinShaders.Lit) { Name = "Check Cube", Color = new Color(0.3f, 0.6f, 0.95f) };
        SceneObject cube = AddMesh("Cube", PrimitiveMeshes.Cube(1.1f), cubeMaterial, new Vector3(1.1f, 1.6f, 0.3f));
        cube.Transform.EulerAngles = new Vector3(20f, 30f, 0f);
        cube.AddComponent<Spin>().Axis = new Vector3(0.3f, 1f, 0f);

        Texture2D checker = CheckerTexture();
        var textured = new Material(BuiltinShaders.Unlit) { Name = "Check Texture", MainTexture = checker };
        AddMesh("Quad", PrimitiveMeshes.Quad(2.4f, 1.6f), textured, new Vector3(0f, -0.9f, 0.5f));

        LineRenderer line = new SceneObject("Line").AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(BuiltinShaders.Line) { Name = "Check Line" };
        line.StartColor = Color.Yellow;
        line.EndColor = new Color(0.2f, 1f, 0.5f);
        line.SetWidth(0.06f);
        var points = new Vector3[40];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (points.Length - 1f);
            points[i] = new Vector3(-2f + 4f * t, 2.9f + 0.25f * MathF.Sin(t * MathF.PI * 4f), -0.5f);
        }

        line.SetPositions(points);
        AddCanvas(checker);
    }

    private static void AddCanvas(Texture2D picture)
    {
        var canvasObject = new SceneObject("Canvas") { Layer = 5 };
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();

        Text title = UINode(canvasObject.Transform, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -40f), new Vector2(-80f, 140f))
            .SceneObject.AddComponent<Text>();
        title.text = "Platform check <color=#ffcc33>平台检查</color>";
        title.FontSize = 64;
        title.Alignment = TextAnchor.MiddleCenter;

        // A frame: a light border image with the checker picture inset in it.
        RectTransform frame = UINode(canvasObject.Transform, "Frame", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-30f, 440f), new Vector2(220f, 220f));
        frame.SceneObject.AddComponent<Image>().Color = new Color(0.85f, 0.8f, 0.6f);
        RectTransform inner = UINode(frame, "Picture", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-20f, -20f));
        inner.Pivot = new Vector2(0.5f, 0.5f);
        inner.SceneObject.AddComponent<Image>().Sprite = Sprite.Create(picture);

        // A button the pointer can press; its label counts the clicks.
        RectTransform button = UINode(canvasObject.Transform, "Button", Vector2.Zero, Vector2.Zero, new Vector2(40f, 1560f), new Vector2(360f, 120f));
        Image background = button.SceneObject.AddComponent<Image>();
        Text label = UINode(button, "Label", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero).SceneObject.AddComponent<Text>();
        label.RectTransform!.Pivot = new Vector2(0.5f, 0.5f);
        label.text = "Tap me";
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        CheckButton check = button.SceneObject.AddComponent<CheckButton>();
        check.background = background;
        check.label = label;
        background.Color = check.normal;
        new SceneObject("EventSystem").AddComponent<EventSystem>();
    }

    /// <summary>A UI object (layer 5) under <paramref name="parent"/>: its rect anchored, placed and sized; pivot at its anchor, or top centre when stretched.</summary>
    public static RectTransform UINode(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name) { Layer = 5 };
        RectTransform rect = o.AddComponent<RectTransform>();
        rect.SetParent(parent, worldPositionStays: false);
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = anchorMin == anchorMax ? anchorMin : new Vector2(0.5f, 1f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    /// <summary>The check scene's camera ("Camera", at <paramref name="position"/> looking at <paramref name="target"/>) and its warm light ("Light"), for sample scenes.</summary>
    public static void AddCameraAndLight(Vector3 position, Vector3 target)
    {
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = position;
        cameraObject.Transform.LookAt(target);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = new Color(0.12f, 0.14f, 0.18f);

        var lightObject = new SceneObject("Light");
        lightObject.Transform.EulerAngles = new Vector3(40f, 60f, 0f);
        Light light = lightObject.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.9f);
        light.Intensity = 1.1f;
    }

    private static SceneObject AddMesh(string name, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    // An 8 x 8 checker whose bottom row is red, so the picture's orientation shows at a glance.
    private static Texture2D CheckerTexture()
    {
        var texture = new Texture2D(8, 8) { Name = "Checker", FilterMode = FilterMode.Point };
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                Color32 c = y == 0 ? new Color32(220, 40, 40) : (x + y) % 2 == 0 ? new Color32(235, 235, 235) : new Color32(60, 60, 70);
                texture.SetPixel32(x, y, c);
            }
        }

        texture.Apply();
        return texture;
    }
}
