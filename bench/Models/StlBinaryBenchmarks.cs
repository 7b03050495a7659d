using BenchmarkDotNet.Attributes;
using Ky.Engine.Loading;

namespace Ky.Bench.Models;

/// <summary>Binary STL, also beside "admesh -c", which reads the file and checks its edges for exact matches.</summary>
public class StlBinaryBenchmarks : SavableFormatBenchmarks
{
    protected override Loader.Format Format => Loader.Format.STL;

    protected override string Kind => "binary STL";

    [BenchmarkCategory("load"), Benchmark(Description = "admesh -c")]
    public void Admesh() => ExternalTools.Run("admesh", "-c", FilePath);
}
