using Platform.Rendering;

namespace Platform.Particles;

/// <summary>A colour picked at random between two colours for each particle; equal colours give a constant.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static ColorRange Constant(Color color) => new(color, color);

    public Color Pick(Random random) => Min == Max ? Min : Color.Lerp(Min, Max, random.NextSingle());
}
