using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Ky.Engine.Geometry;
using Ky.Engine.Packing;

namespace Ky.Bench;

/// <summary>
/// Nests the packer's padded footprints with pynest2d through the system Python, for comparison only:
/// nothing in the module depends on it. Without the package the comparison reports that once and is skipped.
/// </summary>
internal static class Pynest2d
{
    private const string Python = "/usr/bin/python3";

    // Integer units per plate unit handed to pynest2d (micrometres for millimetres).
    private const double Units = 1000;

    private static readonly Lazy<string?> s_missing = new(Probe);

    /// <summary>Why the comparison cannot run, or null when it can.</summary>
    public static string? Missing => s_missing.Value;

    /// <summary>Plates used and the fastest of <paramref name="repeat"/> nesting runs, or null when pynest2d is missing.</summary>
    public static (int Plates, double Seconds)? Nest(KyMeshAtlas packer, Vector3 panel, float pad, int repeat)
    {
        if (Missing != null)
        {
            return null;
        }

        var items = packer.meshObjectList.Select(m => Outline(m, packer.scaleValue, pad)).ToList();
        string job = JsonSerializer.Serialize(new
        {
            bin = new[] { (long)(panel.X * Units), (long)(panel.Z * Units) },
            items,
            repeat,
        });
        (int code, string? output, string? error) = Run([Script], job);
        if (code != 0)
        {
            throw new InvalidOperationException($"pynest2d failed: {error}");
        }

        using var result = JsonDocument.Parse(output);
        return (result.RootElement.GetProperty("bins").GetInt32(), result.RootElement.GetProperty("seconds").GetDouble());
    }

    /// <summary>
    /// The outer outline of a model's padded footprint, built as the packer builds it (silhouette
    /// scaled, grown by the margin), in integer units. pynest2d takes no holes.
    /// </summary>
    private static long[][] Outline(KyMeshAtlas.MeshObject meshObject, float scale, float pad)
    {
        var polygon = new KyImagePolygon(meshObject.shapePathList, KyImagePolygon.ClipMode.Not);
        polygon.Zoom(meshObject.pixelSize * scale);
        polygon.Expand(pad);
        List<Vector2> outer = polygon.pathList.OrderByDescending(p => Math.Abs(SignedArea(p))).First();
        if (SignedArea(outer) < 0)
        {
            outer.Reverse();
        }

        return [.. outer.Select(p => new[] { (long)Math.Round(p.X * Units), (long)Math.Round(p.Y * Units) })];
    }

    private static double SignedArea(List<Vector2> path)
    {
        double twice = 0;
        for (int i = 0, j = path.Count - 1; i < path.Count; j = i++)
        {
            twice += (double)path[j].X * path[i].Y - (double)path[i].X * path[j].Y;
        }

        return twice / 2;
    }

    private static string Script => Path.Combine(AppContext.BaseDirectory, "pynest2d_pack.py");

    private static string? Probe()
    {
        if (!File.Exists(Python))
        {
            return $"{Python} is missing";
        }

        (int code, string _, string _) = Run(["-c", "import pynest2d"], "");
        return code == 0 ? null : $"{Python} cannot import pynest2d (Debian package python3-pynest2d)";
    }

    private static (int Code, string Output, string Error) Run(string[] arguments, string input)
    {
        var start = new ProcessStartInfo(Python, arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using Process process = Process.Start(start) ?? throw new InvalidOperationException($"{Python} did not start");
        process.StandardInput.Write(input);
        process.StandardInput.Close();
        Task<string> error = process.StandardError.ReadToEndAsync();
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, output, error.Result.Trim());
    }
}
