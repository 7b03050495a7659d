namespace Platform.Particles;

/// <summary>A factor on each particle's start size over its life, straight between the keys.</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool Enabled;

    /// <summary>Keys by time; before the first and after the last the end keys hold.</summary>
    public CurveKey[] Keys = [new(0f, 1f), new(1f, 1f)];

    public float Evaluate(float life)
    {
        if (!Enabled || Keys.Length == 0)
        {
            return 1f;
        }

        if (life <= Keys[0].Time)
        {
            return Keys[0].Value;
        }

        for (int i = 1; i < Keys.Length; i++)
        {
            if (life <= Keys[i].Time)
            {
                float span = Keys[i].Time - Keys[i - 1].Time;
                float t = span > 0f ? (life - Keys[i - 1].Time) / span : 1f;
                return Keys[i - 1].Value + (Keys[i].Value - Keys[i - 1].Value) * t;
            }
        }

        return Keys[^1].Value;
    }
}
