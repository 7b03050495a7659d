namespace Platform.Particles;

/// <summary>How <see cref="ParticleSystem.Stop"/> treats the particles already out.</summary>
public enum ParticleStopBehavior
{
    /// <summary>No new particles; those out live to the end of their lifetimes.</summary>
    StopEmitting,

    /// <summary>No new particles, and those out are removed at once.</summary>
    StopEmittingAndClear,
}
