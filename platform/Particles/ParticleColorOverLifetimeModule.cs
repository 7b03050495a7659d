using Platform.Rendering;

namespace Platform.Particles;

/// <summary>A colour that multiplies each particle's start colour over its life, straight between the keys.</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Keys by time; before the first and after the last the end keys hold.</summary>
    public ColorKey[] Keys = [new(0f, Color.White), new(1f, Color.White)];

    public Color Evaluate(float life)
    {
        if (!Enabled || Keys.Length == 0)
        {
            return Color.White;
        }

        if (life <= Keys[0].Time)
        {
            return Keys[0].Color;
        }

        for (int i = 1; i < Keys.Length; i++)
        {
            if (life <= Keys[i].Time)
            {
                float span = Keys[i].Time - Keys[i - 1].Time;
                return Color.Lerp(Keys[i - 1].Color, Keys[i].Color, span > 0f ? (life - Keys[i - 1].Time) / span : 1f);
            }
        }

        return Keys[^1].Color;
    }
}
