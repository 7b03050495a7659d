using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Samples;

/// <summary>
/// A small scene of the platform's own that shows drawing works: a lit sphere and cube, a textured quad
/// whose picture marks its bottom row, and a coloured line strip, under one camera and one light.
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

        var textured = new Material(BuiltinShaders.Unlit) { Name = "Check Texture", MainTexture = CheckerTexture() };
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
