using System.Numerics;

namespace Platform.Physics;

/// <summary>A 3D contact record, as the contact hooks carry it.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public Vector3 RelativeVelocity { get; init; }
}
