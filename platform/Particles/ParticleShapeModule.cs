using System.Numerics;

namespace Platform.Particles;

/// <summary>Where particles start and which way they move; disabled, they start at the emitter moving up.</summary>
public sealed class ParticleShapeModule
{
    public bool Enabled = true;

    public ParticleShapeType ShapeType;

    /// <summary>Degrees from the axis at the cone's rim, 0 to 90.</summary>
    public float Angle = 25f;

    public float Radius = 1f;

    /// <summary>The box's size.</summary>
    public Vector3 BoxSize = Vector3.One;
}
