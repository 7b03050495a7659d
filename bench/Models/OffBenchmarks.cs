using Ky.Engine.Loading;

namespace Ky.Bench.Models;

/// <summary>OFF of positions and triangles.</summary>
public class OffBenchmarks : SavableFormatBenchmarks
{
    protected override Loader.Format Format => Loader.Format.OFF;
}
