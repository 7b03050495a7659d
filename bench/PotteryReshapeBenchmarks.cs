using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ky.App.Pottery;
using Platform.Devices;
using Platform.Physics;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using PotteryMesh = Ky.App.Pottery.Pottery;

namespace Ky.Bench;

/// <summary>
/// The reshape tool on the default pot (12,002 vertices, 24,000 triangles) under its mesh collider, seen by an
/// orthographic camera. <see cref="ShapingStep"/> is one frame's shaping of a profile drag (the band moved, the
/// degree-49 curve sampled, every ring rewritten, the copy rings and seams brought along);
/// <see cref="DragFrame"/> is the tool's whole frame of a held profile drag, with the pointer ray that meets
/// the changed mesh first (so the ray-cast hierarchy follows the mesh). <see cref="CurveOnly"/> is the curve
/// sampling alone; <see cref="ExportCopy"/> builds and shapes the fine copy that a save prints.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class PotteryReshapeBenchmarks
{
    private HeadlessRunner? _runner;
    private PotteryReshape _tool = null!;
    private PotteryData _layout;
    private SceneObject _pot = null!;
    private Camera _camera = null!;
    private float _step = 0.01f;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        Screen.SetSize(1080, 1920);
        var input = new ScriptedInputSource();
        Input.Source = input;
        var eye = new SceneObject("ModelCamera");
        eye.Transform.Position = new Vector3(0f, 10f, -50f);
        _camera = eye.AddComponent<Camera>();
        _camera.Orthographic = true;
        _camera.OrthographicSize = 16f;
        _layout = new PotteryData(true);
        Mesh mesh = new PotteryMesh(_layout).Creat();
        _pot = new SceneObject("PotteryModel") { Layer = 29 };
        _pot.AddComponent<MeshFilter>().SharedMesh = mesh;
        _pot.AddComponent<MeshCollider>().SharedMesh = mesh;
        _tool = NewTool();

        // A profile drag held to the right of its start, as a finger does.
        _runner.Step();
        _tool.Update();
        input.MoveTo(720, 801).Press();
        _runner.Step();
        _tool.Update();
        input.MoveTo(740, 801);
        _runner.Step();
        _tool.Update();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark]
    public void ShapingStep()
    {
        // Out and back, so the radii stay clear of the limits.
        _step = -_step;
        _tool.ReShapeBelizeRound(new Vector2(0.7f, 0.5f), _step, -1);
    }

    private readonly Vector3[] _controls = [.. Enumerable.Range(0, 50).Select(i => new Vector3(7f + MathF.Sin(i), i * 0.3f, 0f))];

    [Benchmark]
    public Vector3[] CurveOnly() => PotteryReshape.Belize(50, _controls);

    [Benchmark]
    public void DragFrame() => _tool.Update();

    [Benchmark]
    public Mesh ExportCopy()
    {
        PotteryReshape tool = NewTool();
        Mesh fine = tool.BelizePotteryData(4, 4);
        fine.Clear();
        return fine;
    }

    private PotteryReshape NewTool()
    {
        var tool = new PotteryReshape(_layout, _pot, _camera, Vector3.Zero, 0.5f, 2f, 10f, 3f);
        tool.Init();
        PotteryUntilityBase.RestRecordList();
        tool.enable = true;
        return tool;
    }
}
