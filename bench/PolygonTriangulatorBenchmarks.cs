using BenchmarkDotNet.Attributes;
using Clipper2Lib;
using Ky.Engine.Geometry;

namespace Ky.Bench;

/// <summary>
/// The constrained Delaunay triangulator on a wavy outline with two holes, by outline size. The
/// fastest run is shown beside the mean: on a shared machine it moves least with the load.
/// </summary>
[ShortRunJob]
[MinColumn]
public class PolygonTriangulatorBenchmarks
{
    private Paths64 _paths = [];

    [Params(100, 1000, 10000, 100000)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // Units as KyImagePolygon holds them: a 1000-pixel shape at 10000 steps per pixel.
        var outline = new Path64(Points);
        for (int i = 0; i < Points; i++)
        {
            double a = 2 * Math.PI * i / Points, r = 4000 + 1200 * Math.Sin(9 * a) + 300 * Math.Sin(37 * a);
            outline.Add(new Point64(r * Math.Cos(a) * 1000, r * Math.Sin(a) * 1000));
        }
        _paths = [outline, Circle(-1500, 0, 800, Math.Max(8, Points / 20)), Circle(1500, 300, 600, Math.Max(8, Points / 20))];
    }

    [Benchmark(Description = "triangulate")]
    public int Triangulate() => PolygonTriangulator.Triangulate(_paths).TriangleCount;

    private static Path64 Circle(double cx, double cy, double r, int n)
    {
        var path = new Path64(n);
        for (int i = 0; i < n; i++)
        {
            double a = -2 * Math.PI * i / n;
            path.Add(new Point64((cx + r * Math.Cos(a)) * 1000, (cy + r * Math.Sin(a)) * 1000));
        }
        return path;
    }
}
