using Platform.Rendering;

namespace Platform.Particles;

/// <summary>
/// The main settings: how long a cycle lasts and whether it repeats, and what each particle starts with.
/// Sizes are world units, speeds units per second, rotations degrees about the view axis.
/// </summary>
public sealed class ParticleMainModule
{
    /// <summary>Seconds of one emission cycle.</summary>
    public float Duration = 5f;

    public bool Loop = true;

    /// <summary>A looping system starts as if it had run one whole cycle already.</summary>
    public bool Prewarm;

    /// <summary>Seconds from a play until emission starts (not with prewarm).</summary>
    public FloatRange StartDelay;

    public FloatRange StartLifetime = FloatRange.Constant(5f);

    public FloatRange StartSpeed = FloatRange.Constant(5f);

    public FloatRange StartSize = FloatRange.Constant(1f);

    public FloatRange StartRotation;

    public ColorRange StartColor = ColorRange.Constant(Color.White);

    /// <summary>How much of the world's gravity (9.81 units per second squared, down) pulls on particles.</summary>
    public float GravityModifier;

    public ParticleSimulationSpace SimulationSpace;

    /// <summary>Particles alive at most; emission beyond this is dropped.</summary>
    public int MaxParticles = 1000;

    /// <summary>Plays when its component is enabled.</summary>
    public bool PlayOnAwake = true;

    public ParticleStopAction StopAction;
}
