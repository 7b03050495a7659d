using System.Numerics;
using System.Text.Json;
using Ky.Bench.Models;
using Ky.Engine.Models;
using Platform.Geometry;

namespace Ky.Bench.Cli;

/// <summary>
/// Checks of model and clip files from the command line, through the real loader pipeline:
/// "model-info FILE" prints one JSON line about the model; "convert IN OUT" loads IN and saves OUT in the
/// format of its extension; "clips-info FILE" prints one JSON line about a clip container; "grid N OUT"
/// saves the benchmarks' grid model of about N triangles to OUT ("grid N OUT ascii": an STL as ASCII
/// text), for timing whole-process loads. Failures print their text on the error output and exit with 1.
/// </summary>
internal static class ModelCommands
{
    /// <summary>The exit code of the command <paramref name="args"/> name; null when they name none.</summary>
    public static int? Run(string[] args)
    {
        if (args.Length == 0)
        {
            return null;
        }

        return args[0] switch
        {
            "model-info" => args.Length == 2 ? Info(args[1]) : Usage(),
            "convert" => args.Length == 3 ? Convert(args[1], args[2]) : Usage(),
            "clips-info" => args.Length == 2 ? ClipsInfo(args[1]) : Usage(),
            "grid" => args.Length is 3 or 4 && int.TryParse(args[1], out int triangles) && triangles > 0 && (args.Length == 3 || args[3] == "ascii")
                ? Grid(triangles, args[2], args.Length == 4)
                : Usage(),
            _ => null,
        };
    }

    private static int Info(string path)
    {
        using var pipeline = new HeadlessPipeline();
        (KyModel? model, string? error) = pipeline.Load(path);
        if (model is null)
        {
            return Fail(error);
        }

        Console.WriteLine(Describe(model));
        return 0;
    }

    private static int Convert(string source, string target)
    {
        using var pipeline = new HeadlessPipeline();
        (KyModel? model, string? error) = pipeline.Load(source);
        if (model is null)
        {
            return Fail(error);
        }

        return pipeline.Save(target, model) is { } saveError ? Fail(saveError) : 0;
    }

    private static int Grid(int triangles, string path, bool ascii)
    {
        using var pipeline = new HeadlessPipeline();
        if (pipeline.Save(path, BenchModels.Grid(triangles)) is { } error)
        {
            return Fail(error);
        }

        if (ascii)
        {
            File.WriteAllBytes(path, AsciiStl.Of(File.ReadAllBytes(path)));
        }

        return 0;
    }

    private static int ClipsInfo(string path)
    {
        using var pipeline = new HeadlessPipeline();
        (KyClips? clips, string? error) = pipeline.LoadClips(path);
        return clips is null ? Fail(error) : Print(DescribeClips(clips));
    }

    /// <summary>cols, rows and the number of cells that hold a picture, on one line.</summary>
    internal static string DescribeClips(KyClips clips)
    {
        int columns = (int)clips.imageNum.X, rows = (int)clips.imageNum.Y, cells = 0;
        for (long cell = 0; cell < (long)columns * rows; cell++)
        {
            cells += clips.Get((int)(cell / rows), (int)(cell % rows)) is null ? 0 : 1;
        }

        return $"{{\"cols\":{columns},\"rows\":{rows},\"cells\":{cells}}}";
    }

    /// <summary>vertices, triangles, submeshes, bounds (min and max as [x,y,z]), blendshapes and images, on one line.</summary>
    internal static string Describe(KyModel model)
    {
        Vector3[] verts = model.geometry?.verts ?? [];
        int[][] meshes = model.geometry?.meshes ?? [];
        var bounds = Bounds.Around(verts);
        using var text = new MemoryStream();
        using (var json = new Utf8JsonWriter(text))
        {
            json.WriteStartObject();
            json.WriteNumber("vertices", verts.Length);
            json.WriteNumber("triangles", meshes.Sum(list => (long)list.Length / 3));
            json.WriteNumber("submeshes", meshes.Length);
            json.WriteStartObject("bounds");
            WriteVector(json, "min", bounds.Min);
            WriteVector(json, "max", bounds.Max);
            json.WriteEndObject();
            json.WriteNumber("blendshapes", model.geometry?.blend?.Length ?? 0);
            json.WriteNumber("images", model.imageList?.Count ?? 0);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(text.ToArray());
    }

    private static void WriteVector(Utf8JsonWriter json, string name, Vector3 v)
    {
        json.WriteStartArray(name);
        foreach (float value in (ReadOnlySpan<float>)[v.X, v.Y, v.Z])
        {
            // JSON has no NaN or infinity; a file may still hold them.
            if (float.IsFinite(value))
            {
                json.WriteNumberValue(value);
            }
            else
            {
                json.WriteNullValue();
            }
        }

        json.WriteEndArray();
    }

    private static int Print(string line)
    {
        Console.WriteLine(line);
        return 0;
    }

    private static int Fail(string? error)
    {
        Console.Error.WriteLine(error);
        return 1;
    }

    private static int Usage()
    {
        Console.Error.WriteLine("usage: model-info FILE | convert IN OUT | clips-info FILE | grid TRIANGLES OUT [ascii]");
        return 2;
    }
}
