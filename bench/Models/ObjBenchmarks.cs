using Ky.Engine.Loading;

namespace Ky.Bench.Models;

/// <summary>OBJ of positions, texture coordinates, normals and colours, every corner naming all three.</summary>
public class ObjBenchmarks : SavableFormatBenchmarks
{
    protected override Loader.Format Format => Loader.Format.OBJ;
}
