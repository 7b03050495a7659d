using System.Numerics;
using Platform.Rendering;

namespace Platform.Particles;

/// <summary>One live particle: where it is (in the system's simulation space), how it moves, and how old it is.</summary>
public struct Particle
{
    public Vector3 Position;

    public Vector3 Velocity;

    public float StartSize;

    /// <summary>Degrees about the view axis.</summary>
    public float Rotation;

    public Color StartColor;

    public float Age;

    public float Lifetime;

    /// <summary>How far through its life, 0 at birth and 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}
