using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// A capsule in the object's own space: a segment along one axis, rounded by a radius, of the given total
/// height (never less than the diameter). The axis scales with the object; the radius grows with the larger
/// of the two other scale axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SceneData]
    private Vector3 _center;

    [SceneData]
    private float _radius = 0.5f;

    [SceneData]
    private float _height = 2f;

    [SceneData]
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public float Radius
    {
        get => _radius;
        set => _radius = value;
    }

    public float Height
    {
        get => _height;
        set => _height = value;
    }

    public CapsuleDirection Direction
    {
        get => _direction;
        set => _direction = value;
    }

    public override Bounds Bounds
    {
        get
        {
            (Vector3 a, Vector3 b, float r) = WorldShape();
            return Bounds.FromMinMax(Vector3.Min(a, b) - new Vector3(r), Vector3.Max(a, b) + new Vector3(r));
        }
    }

    private protected override bool CastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        (Vector3 a, Vector3 b, float r) = WorldShape();
        if (!ShapeMath.RayCapsule(ray.Origin, ray.Direction, a, b, r, out float t) || t > maxDistance)
        {
            return false;
        }

        Vector3 point = ray.GetPoint(t);
        hit = new RaycastHit
        {
            Point = point,
            Normal = Vector3.Normalize(point - ShapeMath.ClosestOnSegment(point, a, b)),
            Distance = t,
            Collider = this,
            TriangleIndex = -1,
        };
        return true;
    }

    /// <summary>The segment's ends and the radius in world space.</summary>
    private (Vector3 A, Vector3 B, float Radius) WorldShape()
    {
        int axis = (int)_direction;
        var scale = Vector3.Abs(Transform.LossyScale);
        float radius = MathF.Abs(_radius) * MathF.Max(scale[(axis + 1) % 3], scale[(axis + 2) % 3]);
        float axisScale = scale[axis];
        float half = MathF.Max(MathF.Abs(_height) * axisScale * 0.5f - radius, 0f);
        Vector3 unit = Vector3.Zero;
        unit[axis] = 1f;
        Vector3 center = Transform.TransformPoint(_center);
        Vector3 along = Transform.TransformDirection(unit) * half;
        return (center - along, center + along, radius);
    }
}
