using System.Numerics;

namespace Platform.Physics;

/// <summary>A 2D contact record, as the 2D contact hooks carry it.</summary>
public sealed class Collision2D
{
    public Collider2D? Collider { get; init; }

    public Vector2 Point { get; init; }

    public Vector2 Normal { get; init; }

    public Vector2 RelativeVelocity { get; init; }
}
