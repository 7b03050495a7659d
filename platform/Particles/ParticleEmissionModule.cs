namespace Platform.Particles;

/// <summary>How many particles come out: a steady rate over time, and bursts at set times of each cycle.</summary>
public sealed class ParticleEmissionModule
{
    public bool Enabled = true;

    /// <summary>Particles per second, picked once per cycle when a range.</summary>
    public FloatRange RateOverTime = FloatRange.Constant(10f);

    public ParticleBurst[] Bursts = [];
}
