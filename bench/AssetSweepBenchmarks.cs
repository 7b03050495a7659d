using System.Numerics;
using BenchmarkDotNet.Attributes;
using Platform.Rendering;
using Platform.Runtime;
using Platform.Scenes;

namespace Ky.Bench;

/// <summary>
/// One headless frame with a sweep of unused assets over a scene of <see cref="Objects"/> shown models
/// (a mesh of 2,500 vertices, its own material and texture each), and the same frame without the sweep.
/// Nothing is left to free after set-up, so the sweep's cost is the walk.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class AssetSweepBenchmarks
{
    private HeadlessRunner? _runner;

    [Params(100, 1000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _runner = new HeadlessRunner();
        for (int i = 0; i < Objects; i++)
        {
            var o = new SceneObject($"Model {i}");
            o.Transform.Position = new Vector3(i, 0f, 0f);
            o.AddComponent<MeshFilter>().SharedMesh = PrimitiveMeshes.Sphere(1f, 50, 50);
            o.AddComponent<MeshRenderer>().SharedMaterial = new Material(BuiltinShaders.Lit) { MainTexture = new Texture2D(64, 64) };
        }

        Resources.UnloadUnusedAssets();
        _runner.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runner?.Dispose();

    [Benchmark(Baseline = true)]
    public void Frame() => _runner!.Step();

    [Benchmark]
    public int FrameWithSweep()
    {
        UnloadAssetsOperation operation = Resources.UnloadUnusedAssets();
        _runner!.Step();
        return operation.FreedCount;
    }
}
