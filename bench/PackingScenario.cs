using System.Numerics;
using Ky.Engine.Packing;
using Platform.Rendering;

namespace Ky.Bench;

/// <summary>The kinds of model sets the packing benchmarks lay out.</summary>
public enum ModelSet
{
    /// <summary>Boxes of 10 to 80 across.</summary>
    Boxes,

    /// <summary>L shapes and rings of 20 to 90 across, in turn.</summary>
    Concave,

    /// <summary>Boxes, L shapes and rings from 5 to 100 across.</summary>
    Mixed,
}

/// <summary>The two plates the print preview packs onto.</summary>
public enum PlateSize
{
    /// <summary>The small test printer: 97.34 wide, 160 high, 129.79 deep.</summary>
    Small,

    /// <summary>A 220 × 250 × 220 printer.</summary>
    Large,
}

/// <summary>Deterministic model sets and the packer built on them with the print preview's settings.</summary>
internal static class PackingScenario
{
    /// <summary>The print preview's grid step.</summary>
    public const float Theta = 40;

    public const float Pad = 9;

    public static Vector3 Panel(PlateSize plate) => plate == PlateSize.Small ? new Vector3(97.34f, 160, 129.79f) : new Vector3(220, 250, 220);

    /// <summary>A packer with the print preview's settings: limit 0.01, 256 pixels, width slack 1, every outline point, margin 9, raise 11.</summary>
    public static KyMeshAtlas Packer(IReadOnlyList<Mesh> meshes, PlateSize plate) => new(meshes, Panel(plate), 0.01f, 256, 1, 1, Pad, 11);

    public static Mesh[] Models(ModelSet set, int count)
    {
        // The same seed for every count, so that a larger set starts with the smaller one.
        var random = new Random(12);
        float Between(float low, float high) => low + (float)random.NextDouble() * (high - low);
        var meshes = new Mesh[count];
        for (int i = 0; i < count; i++)
        {
            meshes[i] = set switch
            {
                ModelSet.Boxes => Solids.Box(Between(10, 80), Between(10, 60), Between(10, 80)),
                ModelSet.Concave => i % 2 == 0 ? Concave(random, Between(20, 90), 0) : Concave(random, Between(20, 90), 1),
                _ => (i % 3) switch
                {
                    0 => Solids.Box(Between(5, 100), Between(5, 60), Between(5, 100)),
                    1 => Concave(random, Between(5, 100), 0),
                    _ => Concave(random, Between(5, 100), 1),
                },
            };
        }
        return meshes;
    }

    private static Mesh Concave(Random random, float size, int kind)
    {
        float thickness = 0.25f + 0.2f * (float)random.NextDouble();
        return kind == 0
            ? Solids.L(size, size * thickness, 10 + 30 * (float)random.NextDouble())
            : Solids.Ring(size / 2, size / 2 * (1 - thickness), 10 + 20 * (float)random.NextDouble());
    }
}
