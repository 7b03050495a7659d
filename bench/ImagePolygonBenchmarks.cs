using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Ky.Engine.Geometry;

namespace Ky.Bench;

/// <summary>
/// Tracing a picture into outline polygons and triangulating them, beside the bitmap tracer's own
/// command-line tool on the same bitmap (the baseline: the Ratio column is ours over the tool's).
/// The tool (Debian's potrace) is only for this comparison; without it the baseline measures nothing.
/// Min is the best iteration, the figure to compare on a shared machine.
/// </summary>
[ShortRunJob]
[MinColumn]
public class ImagePolygonBenchmarks
{
    private byte[] _rgba = [];
    private string _pbm = "";
    private string? _potrace;

    [Params(256, 1024, 4096)]
    public int Size { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        byte[] mask = TestPictures.Mask(Size);
        _rgba = TestPictures.Rgba32(mask);
        _pbm = Path.Combine(Path.GetTempPath(), $"ky-bench-{Size}.pbm");
        TestPictures.WritePbm(mask, Size, _pbm);
        _potrace = FindTool("potrace");
        if (_potrace == null)
        {
            Console.WriteLine("// potrace (Debian package potrace) is not installed: the command-line baseline is skipped");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_pbm);

    [Benchmark(Baseline = true, Description = "potrace command line")]
    public int PotraceCommandLine()
    {
        if (_potrace == null)
        {
            return 0;
        }
        // The same settings: turd size 2, minority turns, alpha max 1, curve optimisation at 0.2.
        var start = new ProcessStartInfo(_potrace, ["-t", "2", "-z", "minority", "-a", "1", "-O", "0.2", "-b", "geojson", "-o", "/dev/null", _pbm])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start)!;
        process.WaitForExit();
        return process.ExitCode;
    }

    [Benchmark(Description = "trace")]
    public int Trace() => TracePicture().pathList.Count;

    [Benchmark(Description = "trace + triangulate")]
    public int TraceAndTriangulate()
    {
        var points = new List<Vector2>();
        var faces = new List<int>();
        TracePicture().Triangulation(1, points, faces);
        return faces.Count;
    }

    private KyImagePolygon TracePicture()
    {
        var polygon = new KyImagePolygon();
        polygon.Init(Size, Size, _rgba, c => c.W != 0, 1, null, null);
        return polygon;
    }

    private static string? FindTool(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Select(dir => Path.Combine(dir, name)).FirstOrDefault(File.Exists);
}
