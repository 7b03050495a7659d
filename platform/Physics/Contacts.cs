using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>Base of 3D colliders.</summary>
public abstract class Collider : Component
{
}

/// <summary>Base of 2D colliders (declared for the contact hooks; no 2D physics runs).</summary>
public abstract class Collider2D : Component
{
}

/// <summary>A 3D contact record, as the contact hooks carry it.</summary>
public sealed class Collision
{
    public Collider? Collider { get; init; }

    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public Vector3 RelativeVelocity { get; init; }
}

/// <summary>A 2D contact record, as the 2D contact hooks carry it.</summary>
public sealed class Collision2D
{
    public Collider2D? Collider { get; init; }

    public Vector2 Point { get; init; }

    public Vector2 Normal { get; init; }

    public Vector2 RelativeVelocity { get; init; }
}
