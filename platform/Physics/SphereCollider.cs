/*
 * Answers bounds and ray queries for a sphere by taking its local centre and radius to world space
 * on each call, so changes to the transform need no cache update.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>A sphere around a point of the object's own space; its world radius grows with the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    [SceneData]
    private Vector3 _center;

    [SceneData]
    private float _radius = 0.5f;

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

    public override Bounds Bounds => new(Transform.TransformPoint(_center), new Vector3(WorldRadius * 2f));

    private float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            // Absolute values keep a mirrored scale or negative radius usable: radius 0.5 under
            // scale (1, -3, 2) gives 1.5.
            return MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    private protected override bool CastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        Vector3 center = Transform.TransformPoint(_center);
        float radius = WorldRadius;
        // A zero radius or a start inside the sphere is a miss; a hit exactly at maxDistance
        // counts.
        if (!ShapeMath.RaySphere(ray.Origin, ray.Direction, center, radius, out float t) || t > maxDistance)
        {
            return false;
        }

        Vector3 point = ray.GetPoint(t);
        // TriangleIndex is set because its default, 0, would name a real triangle.
        hit = new RaycastHit
        {
            Point = point,
            Normal = Vector3.Normalize(point - center),
            Distance = t,
            Collider = this,
            TriangleIndex = -1,
        };
        return true;
    }
}
