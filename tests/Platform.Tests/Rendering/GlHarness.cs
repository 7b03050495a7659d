using System.Numerics;
using Platform.Geometry;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>
/// A fresh runtime, a hidden window and a camera at (0, 0, -10) looking along +z into a small render
/// texture cleared to black; <see cref="RenderAndRead"/> runs a frame and reads the texture back.
/// </summary>
internal sealed class GlHarness : IDisposable
{
    public static readonly Color32 Background = new(0, 0, 0, 255);

    private readonly HeadlessRunner _runner;

    public GlHarness(int size = 64)
    {
        _runner = new HeadlessRunner();
        Window = RaylibWindow.Open(new WindowOptions(160, 120, "gl test", Hidden: true));
        Size = size;
        Target = new RenderTexture(size, size) { Name = "Test Target" };
        var cameraObject = new SceneObject("Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.BackgroundColor = Background.ToColor();
        Camera.TargetTexture = Target;
    }

    public RaylibWindow Window { get; }

    public RenderTexture Target { get; }

    public Camera Camera { get; }

    public int Size { get; }

    public static Material Unlit(Color color) => new(BuiltinShaders.Unlit) { Color = color };

    public static SceneObject AddMesh(Mesh mesh, Material material, Vector3 position, int layer = 0)
    {
        var o = new SceneObject(mesh.Name) { Layer = layer };
        o.Transform.Position = position;
        o.AddComponent<MeshFilter>().SharedMesh = mesh;
        o.AddComponent<MeshRenderer>().SharedMaterial = material;
        return o;
    }

    /// <summary>One frame, then the target's pixels (row 0 at the bottom) through the public read-back.</summary>
    public Texture2D RenderAndRead()
    {
        Window.RunFrame();
        var picture = new Texture2D(Size, Size);
        RenderTexture.Active = Target;
        try
        {
            picture.ReadPixels(new Rect(0, 0, Size, Size), 0, 0);
        }
        finally
        {
            RenderTexture.Active = null;
        }

        return picture;
    }

    public void Dispose()
    {
        Window.Dispose();
        _runner.Dispose();
    }
}
