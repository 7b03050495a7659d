using System.Numerics;
using Ky.App.Pottery;
using Platform.Devices;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using PotteryMesh = Ky.App.Pottery.Pottery;

namespace Ky.App.Tests.Pottery;

/// <summary>
/// A default pot on layer 29 with its mesh collider, seen by an orthographic camera looking along +z on a
/// 1080 x 1920 screen (so the tools' pointer rays run straight through the camera's view), and scripted input.
/// Each <see cref="Frame"/> steps the engine and then runs the given tools' per-frame work, as the view does.
/// </summary>
internal sealed class PotteryRun : IDisposable
{
    /// <summary>World units from the screen's middle to its top or bottom edge.</summary>
    public const float HalfHeight = 16f;

    /// <summary>The world height at the screen's middle.</summary>
    public const float MiddleY = 10f;

    private readonly HeadlessRunner _runner = new();

    public PotteryRun()
    {
        Screen.SetSize(1080, 1920);
        Input.Source = Pointer;
        var eye = new SceneObject("ModelCamera");
        eye.Transform.Position = new Vector3(0f, MiddleY, -50f);
        Camera = eye.AddComponent<Camera>();
        Camera.Orthographic = true;
        Camera.OrthographicSize = HalfHeight;
        Layout = new PotteryData(true);
        Mesh = new PotteryMesh(Layout).Creat();
        Pot = new SceneObject("PotteryModel") { Layer = 29 };
        Pot.AddComponent<MeshFilter>().SharedMesh = Mesh;
        Pot.AddComponent<MeshCollider>().SharedMesh = Mesh;
        _runner.Step();
    }

    public ScriptedInputSource Pointer { get; } = new();

    public Camera Camera { get; }

    public PotteryData Layout { get; }

    public Mesh Mesh { get; }

    public SceneObject Pot { get; }

    public List<PotteryUntilityBase> Tools { get; } = [];

    /// <summary>The screen pixel of world point (x, y) in front of the camera.</summary>
    public static Vector2 Pixel(float x, float y) => new(
        (x / (HalfHeight * 1080f / 1920f) + 1f) / 2f * 1080f,
        ((y - MiddleY) / HalfHeight + 1f) / 2f * 1920f);

    /// <summary>A reshape tool as the view makes it, initialised and enabled, after the two base records.</summary>
    public PotteryReshape Reshape()
    {
        var tool = new PotteryReshape(Layout, Pot, Camera, Vector3.Zero, 0.5f, 2f, 10f, 3f);
        tool.Init();
        PotteryUntilityBase.Record(new PotteryRecord(Ky.App.Shell.Constant.PotteryRecordType.Bake, Color.White));
        PotteryUntilityBase.RestRecordList();
        tool.enable = true;
        Tools.Add(tool);
        return tool;
    }

    /// <summary>Applies <paramref name="input"/> (if any), steps a frame and runs the tools' per-frame work.</summary>
    public void Frame(Action<ScriptedInputSource>? input = null)
    {
        input?.Invoke(Pointer);
        _runner.Step();
        foreach (PotteryUntilityBase tool in Tools)
        {
            tool.Update();
        }
    }

    /// <summary>A touch from <paramref name="from"/> along the given pointer positions, one frame each, then a release frame.</summary>
    public void Drag(Vector2 from, IEnumerable<Vector2> path, bool release = true)
    {
        Frame();
        Frame(i => i.MoveTo(from).Press());
        foreach (Vector2 p in path)
        {
            Frame(i => i.MoveTo(p));
        }

        if (release)
        {
            Frame(i => i.Release());
        }
    }

    /// <summary>The radius of outer-kind ring <paramref name="ring"/> at its point 0.</summary>
    public float Radius(int ring) => Radius(Mesh, Layout, ring);

    public static float Radius(Mesh mesh, PotteryData layout, int ring)
    {
        Vector3 p = mesh.Vertices[ring * layout.circleCount];
        return new Vector2(p.X, p.Z).Length();
    }

    public void Dispose() => _runner.Dispose();
}
