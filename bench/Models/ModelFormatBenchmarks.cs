using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ky.Engine.Loading;
using Ky.Engine.Models;

namespace Ky.Bench.Models;

/// <summary>
/// Loading one format's file of a grid model through the loader pipeline (synchronously), beside the
/// physical floor, reading the same bytes as a plain file (the Ratio column is the time over the floor's),
/// and beside "assimp info FILE -r", which imports the file without post-processing (its time includes
/// starting the process, some milliseconds).
/// </summary>
[ShortRunQuickJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public abstract class ModelFormatBenchmarks
{
    private string _folder = "";
    private string _plainPath = "";

    [Params(10_000, 100_000, 1_000_000)]
    public int Triangles { get; set; }

    protected ModelLoader FormatLoader { get; private set; } = null!;

    protected KyModel Model { get; private set; } = new();

    /// <summary>The file the loads read.</summary>
    protected string FilePath { get; private set; } = "";

    /// <summary>Where saves and plain writes go.</summary>
    protected string OutputPath { get; private set; } = "";

    protected byte[] Bytes { get; private set; } = [];

    protected abstract Loader.Format Format { get; }

    /// <summary>What the file holds, for the run's notes.</summary>
    protected virtual string Kind => Format.ToString();

    [GlobalSetup]
    public void Setup()
    {
        Loader.Init();
        FormatLoader = (ModelLoader)Loader.GetLoader(Format)!;
        Model = BenchModels.Grid(Triangles);
        _folder = Path.Combine(Path.GetTempPath(), $"ky-bench-{GetType().Name}-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        string extension = "." + Format.ToString().ToLowerInvariant();
        FilePath = Path.Combine(_folder, "model" + extension);
        OutputPath = Path.Combine(_folder, "saved" + extension);
        _plainPath = Path.Combine(_folder, "plain.bin");
        Bytes = BenchFiles.GetOrMake($"{Kind}-{Triangles}", () => MakeFile(Model));
        File.WriteAllBytes(FilePath, Bytes);
        File.WriteAllBytes(_plainPath, Bytes);
        Console.WriteLine($"// {Triangles} triangles: {Bytes.Length} bytes of {Kind}");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [BenchmarkCategory("load"), Benchmark(Baseline = true, Description = "plain file read")]
    public int ReadPlain() => File.ReadAllBytes(_plainPath).Length;

    [BenchmarkCategory("load"), Benchmark(Description = "load")]
    public int Load()
    {
        using FileStream stream = File.OpenRead(FilePath);
        ModelLoader.Context load = FormatLoader.Load(stream, null, true);
        return load.isError ? throw new InvalidOperationException(load.error) : load.model!.geometry!.verts!.Length;
    }

    [BenchmarkCategory("load"), Benchmark(Description = "assimp info -r")]
    public void Assimp() => ExternalTools.Run("assimp", "info", FilePath, "-r");

    /// <summary>
    /// A whole load in a fresh process, as the desktop's first open meets it: the shipped bench executable's
    /// "model-info" (start, pipeline, read, report), beside assimp's process. Left out unless ./benchmark
    /// names the executable.
    /// </summary>
    [BenchmarkCategory("load"), Benchmark(Description = "model-info, new process")]
    public void ModelInfo() => ExternalTools.Run("dotnet", ExternalTools.ShippedCli!, "model-info", FilePath);

    /// <summary>The bytes of the file the loads read.</summary>
    protected virtual byte[] MakeFile(KyModel model) => Save(model);

    /// <summary>The model saved through the pipeline, as the app saves it; the bytes written.</summary>
    protected byte[] Save(KyModel model)
    {
        SaveFile(model);
        return File.ReadAllBytes(OutputPath);
    }

    /// <summary>The model saved through the pipeline, as the app saves it (synchronously), and nothing else.</summary>
    protected void SaveFile(KyModel model)
    {
        ModelLoader.Context save = FormatLoader.Save(OutputPath, model, true);
        if (save.isError)
        {
            throw new InvalidOperationException(save.error);
        }
    }

    /// <summary>The floor of a save: the same bytes written as a plain file, flushed to disk as the save's are.</summary>
    protected void WritePlainFile()
    {
        using var file = new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(Bytes);
        file.Flush(flushToDisk: true);
    }
}
