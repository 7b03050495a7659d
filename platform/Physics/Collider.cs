using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Base of 3D colliders: a shape in its object's world placement that ray casts hit while the collider is
/// enabled and its object is live. The object's layer decides which layer masks see it; a trigger is hit
/// only when the query asks for triggers.
/// </summary>
public abstract class Collider : Behaviour
{
    [SceneData]
    private bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>The world-space box around the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>The nearest hit of <paramref name="ray"/> with this shape within <paramref name="maxDistance"/>, whatever the layer.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        return ray.Direction != System.Numerics.Vector3.Zero && maxDistance >= 0f && CastShape(ray, maxDistance, out hit);
    }

    /// <summary>A quick test that lets a query pass over colliders far from the ray: the world box by default.</summary>
    internal virtual bool MayHit(Ray ray, float maxDistance) => Bounds.IntersectRay(ray, out float enter) && enter <= maxDistance;

    /// <summary>The shape's own test: the nearest hit in front of the origin, at most <paramref name="maxDistance"/> away.</summary>
    private protected abstract bool CastShape(Ray ray, float maxDistance, out RaycastHit hit);

    protected internal override void OnEnable() => PhysicsState.Current.Colliders.Add(this);

    protected internal override void OnDisable() => PhysicsState.Current.Colliders.Remove(this);
}
