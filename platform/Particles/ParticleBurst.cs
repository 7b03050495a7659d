namespace Platform.Particles;

/// <summary>
/// A number of particles (between <paramref name="MinCount"/> and <paramref name="MaxCount"/>) emitted at once,
/// <paramref name="Time"/> seconds into each cycle, repeated <paramref name="Cycles"/> times
/// <paramref name="Interval"/> seconds apart.
/// </summary>
public readonly record struct ParticleBurst(float Time, int MinCount, int MaxCount, int Cycles = 1, float Interval = 0.01f)
{
    public static ParticleBurst Of(float time, int count) => new(time, count, count);
}
