using BenchmarkDotNet.Attributes;

namespace Ky.Bench.Models;

/// <summary>A format the module also writes: saving the grid model, beside writing the same bytes as a plain file.</summary>
public abstract class SavableFormatBenchmarks : ModelFormatBenchmarks
{
    [BenchmarkCategory("save"), Benchmark(Baseline = true, Description = "plain file write")]
    public void WritePlain() => WritePlainFile();

    [BenchmarkCategory("save"), Benchmark(Description = "save")]
    public int SaveModel() => Save(Model).Length;
}
