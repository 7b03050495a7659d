using BenchmarkDotNet.Attributes;
using Ky.Engine.Models;

namespace Ky.Bench.Models;

/// <summary>
/// A format the module also writes: saving the grid model, beside writing the same bytes as a plain file,
/// and saving the same grid once its geometry has moved into its engine mesh, as a model on show has it
/// (its normals are the mesh's, recalculated, so its text is a little longer: see the run's notes).
/// </summary>
public abstract class SavableFormatBenchmarks : ModelFormatBenchmarks
{
    private KyModel _meshHeld = new();

    [GlobalSetup(Targets = [nameof(SaveMeshHeld)])]
    public void SetupMeshHeld()
    {
        Setup();
        _meshHeld = BenchModels.Grid(Triangles);
        _ = _meshHeld.geometry!.mesh;
        Console.WriteLine($"// {Triangles} triangles held by the mesh: {Save(_meshHeld).Length} bytes of {Kind}");
    }

    [BenchmarkCategory("save"), Benchmark(Baseline = true, Description = "plain file write")]
    public void WritePlain() => WritePlainFile();

    [BenchmarkCategory("save"), Benchmark(Description = "save")]
    public void SaveModel() => SaveFile(Model);

    [BenchmarkCategory("save"), Benchmark(Description = "save, mesh-held")]
    public void SaveMeshHeld() => SaveFile(_meshHeld);
}
