using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Ky.Engine.Loading;
using Ky.Engine.Models;

namespace Ky.Bench.Models;

/// <summary>
/// MDL save and load through the loader pipeline (synchronously, as the app saves), each beside the
/// physical floor: writing or reading the same number of bytes as a plain file. The Ratio column is the
/// MDL time over the floor's. The floor's write is flushed to disk, as the save's is.
/// </summary>
[ShortRunJob]
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class MdlBenchmarks
{
    private KyModel _model = new();
    private ModelLoader _loader = null!;
    private string _folder = "";
    private string _mdlPath = "";
    private string _plainPath = "";
    private byte[] _bytes = [];

    [Params(10_000, 100_000, 1_000_000)]
    public int Triangles { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Loader.Init();
        _loader = (ModelLoader)Loader.GetLoader(Loader.Format.MDL)!;
        _model = BenchModels.Grid(Triangles);
        _folder = Path.Combine(Path.GetTempPath(), $"ky-bench-mdl-{Environment.ProcessId}");
        Directory.CreateDirectory(_folder);
        _mdlPath = Path.Combine(_folder, "model.mdl");
        _plainPath = Path.Combine(_folder, "plain.bin");
        SaveMdl();
        _bytes = File.ReadAllBytes(_mdlPath);
        File.WriteAllBytes(_plainPath, _bytes);
        Console.WriteLine($"// {Triangles} triangles: {_bytes.Length} bytes of MDL");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [BenchmarkCategory("save"), Benchmark(Baseline = true, Description = "plain file write")]
    public void WritePlain()
    {
        using var file = new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.None);
        file.Write(_bytes);
        file.Flush(flushToDisk: true);
    }

    [BenchmarkCategory("save"), Benchmark(Description = "MDL save")]
    public void SaveMdl()
    {
        ModelLoader.Context save = _loader.Save(_mdlPath, _model, true);
        if (save.isError)
        {
            throw new InvalidOperationException(save.error);
        }
    }

    [BenchmarkCategory("load"), Benchmark(Baseline = true, Description = "plain file read")]
    public int ReadPlain() => File.ReadAllBytes(_plainPath).Length;

    [BenchmarkCategory("load"), Benchmark(Description = "MDL load")]
    public int LoadMdl()
    {
        using FileStream stream = File.OpenRead(_mdlPath);
        ModelLoader.Context load = _loader.Load(stream, null, true);
        return load.isError ? throw new InvalidOperationException(load.error) : load.model!.geometry!.verts!.Length;
    }
}
