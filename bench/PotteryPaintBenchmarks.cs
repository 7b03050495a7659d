using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ky.App.Pottery;
using Ky.Content.Shaders;
using Platform.Devices;
using Platform.Geometry;
using Platform.Physics;
using Platform.Raylib;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;
using PotteryMesh = Ky.App.Pottery.Pottery;

namespace Ky.Bench;

/// <summary>
/// The colour tool on the default pot with the scene's full-size paint layer (1024 x 1024) in a hidden window.
/// <see cref="StrokeStep"/> is the tool's frame of a held brush stroke: the pointer ray against the pot, the
/// segment from the previous frame's point (a quick stroke: 8 stamps) and its stamps drawn into the layer, then a
/// one-pixel read of the layer, so the GPU has finished the drawing when the step ends
/// (<see cref="StrokeStepSubmitted"/> leaves that wait out). <see cref="Rebuild"/> is the
/// rebuild of the layer on undo over a history of 20 such strokes of 40 stamps each.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class PotteryPaintBenchmarks
{
    private HeadlessRunner? _runner;
    private RaylibWindow? _window;
    private PotteryRecolor _tool = null!;
    private Texture2D _pixel = null!;
    private Vector2 _from;

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        _window = RaylibWindow.Open(new WindowOptions(540, 960, "paint bench", Hidden: true));
        ContentShaders.Register();
        Screen.SetSize(1080, 1920);
        var input = new ScriptedInputSource();
        Input.Source = input;
        var eye = new SceneObject("ModelCamera");
        eye.Transform.Position = new Vector3(0f, 10f, -50f);
        Camera camera = eye.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 16f;
        var layout = new PotteryData(true);
        Mesh mesh = new PotteryMesh(layout).Creat();
        var pot = new SceneObject("PotteryModel") { Layer = 29 };
        pot.AddComponent<MeshFilter>().SharedMesh = mesh;
        pot.AddComponent<MeshCollider>().SharedMesh = mesh;
        pot.AddComponent<MeshRenderer>().SharedMaterial = new Material(ContentShaders.PotteryPot) { Color = Color.White };
        new PotteryReshape(layout, pot, camera, Vector3.Zero, 0.5f, 2f, 10f, 3f).Init();
        var brush = new Texture2D(64, 64);
        brush.SetPixels32([.. Enumerable.Repeat(new Color32(255, 255, 255, 255), 64 * 64)]);
        brush.Apply();
        _tool = new PotteryRecolor(layout, pot, camera, Vector3.Zero, new Texture2D(1024, 1024), brush,
            new Material(ContentShaders.PotteryDecal), new Material(ContentShaders.PotteryBrush), new Material(ContentShaders.PotteryEraser));
        _tool.Init();
        PotteryUntilityBase.RestRecordList();
        _tool.enable = true;
        _tool.brushSize = 21f;
        _pixel = new Texture2D(1, 1);

        // A touch held on the front of the wall; each step draws from a point four brush widths to its left.
        _runner.Step();
        _tool.Update();
        input.MoveTo(540, 801).Press();
        _runner.Step();
        _tool.Update();
        _from = PotteryUntilityBase.lastUV - new Vector2(4f * 21f / 1024f, 0f);
        _tool.painPoint.Clear();
        for (int s = 0; s < 20; s++)
        {
            Vector2[] stamps = [.. Enumerable.Range(0, 40).Select(i => new Vector2((s * 0.04f) + (i * 0.001f), 0.5f))];
            PotteryUntilityBase.Record(new PotteryRecord(Ky.App.Shell.Constant.PotteryRecordType.Paint, stamps, Color.White, new Vector2(0.02f)));
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _tool.OnClear();
        _window?.Dispose();
        _runner?.Dispose();
    }

    [Benchmark]
    public void StrokeStep()
    {
        _tool.lastFrameUV = _from;
        _tool.Update();
        _tool.painPoint.Clear();
        Finish();
    }

    /// <summary>The same step without waiting for the GPU: what the frame spends on the main thread.</summary>
    [Benchmark]
    public void StrokeStepSubmitted()
    {
        _tool.lastFrameUV = _from;
        _tool.Update();
        _tool.painPoint.Clear();
    }

    [Benchmark]
    public void Rebuild()
    {
        _tool.RePaint(PotteryUntilityBase.recordList[^1]);
        Finish();
    }

    private void Finish()
    {
        RenderTexture.PushActive(_tool.texture);
        _pixel.ReadPixels(new Rect(0, 0, 1, 1), 0, 0);
        RenderTexture.PopActive();
    }
}
