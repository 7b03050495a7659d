using BenchmarkDotNet.Attributes;
using Platform.Rendering;

namespace Ky.Bench;

/// <summary>
/// Building one model's footprint by mesh size: the silhouette rasterised into a 256-pixel mask, and
/// the whole construction (rasterise, trace, pad, triangulate). The mesh is a round tube bent into a
/// ring, so the footprint has curved outlines and a hole.
/// </summary>
[Config(typeof(InProcessShortRun))]
public class FootprintBenchmarks
{
    private Mesh _mesh = null!;
    private SilhouetteMask _mask = null!;

    [Params(10_000, 100_000, 1_000_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        const int across = 16;
        _mesh = Solids.Torus(60, 30, 20, Triangles / (2 * across), across);
        _mask = new SilhouetteMask(256, 256);
    }

    [Benchmark(Description = "rasterise")]
    public void Rasterise()
    {
        _mask.Clear();
        SilhouetteRasterizer.FillTopView(_mask, _mesh, _mesh.Bounds);
    }

    [Benchmark(Description = "rasterise + trace + footprint")]
    public int Construct() => PackingScenario.Packer([_mesh], PlateSize.Large).meshObjectList[0].shapeObject.faceList.Count;
}
