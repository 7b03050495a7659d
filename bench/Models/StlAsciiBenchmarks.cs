using Ky.Engine.Loading;
using Ky.Engine.Models;

namespace Ky.Bench.Models;

/// <summary>ASCII STL as other tools write it; the module reads it and writes only binary STL.</summary>
public class StlAsciiBenchmarks : ModelFormatBenchmarks
{
    protected override Loader.Format Format => Loader.Format.STL;

    protected override string Kind => "ASCII STL";

    protected override byte[] MakeFile(KyModel model) => AsciiStl.Of(Save(model));
}
