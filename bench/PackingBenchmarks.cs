using BenchmarkDotNet.Attributes;
using Ky.Engine.Packing;

namespace Ky.Bench;

/// <summary>
/// Packing time by number of models, model set and plate, at the print preview's settings (grid step
/// 40, margin 9). Beside the time: the time per model, the plates used and, where Debian's
/// python3-pynest2d is installed, the same footprints nested by pynest2d (see <see cref="PackingColumns"/>).
/// The footprints are built in the set-up: this measures <see cref="KyMeshAtlas.Generate(float)"/> alone.
/// </summary>
[Config(typeof(PackingColumns))]
public class PackingBenchmarks
{
    private KyMeshAtlas _packer = null!;

    [Params(1, 10, 50, 200)]
    public int Models { get; set; }

    [Params(ModelSet.Boxes, ModelSet.Concave, ModelSet.Mixed)]
    public ModelSet Set { get; set; }

    [Params(PlateSize.Small, PlateSize.Large)]
    public PlateSize Plate { get; set; }

    [GlobalSetup]
    public void Setup() => _packer = PackingScenario.Packer(PackingScenario.Models(Set, Models), Plate);

    [Benchmark(Description = "pack")]
    public int Pack() => _packer.Generate(PackingScenario.Theta).layerInfoList.Count;
}
