/*
 * Casts a ray against a turned and scaled box by moving the ray into the object's space, where the
 * box is axis-aligned, and intersecting the entry and exit distances of its three slabs. The local
 * direction is not normalised, so those distances also hold along the world ray and go straight
 * into the hit. Collider.Raycast turns away zero directions and negative ranges before CastShape
 * runs.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>A box in the object's own space (centre and size), turned and scaled with the object.</summary>
public sealed class BoxCollider : Collider
{
    [SceneData]
    private Vector3 _center;

    [SceneData]
    private Vector3 _size = Vector3.One;

    public Vector3 Center
    {
        get => _center;
        set => _center = value;
    }

    public Vector3 Size
    {
        get => _size;
        set => _size = value;
    }

    public override Bounds Bounds => new Bounds(_center, _size).Transformed(Transform.LocalToWorldMatrix);

    private protected override bool CastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!LocalRay.TryCreate(Transform, ray, out LocalRay local))
        {
            return false;
        }

        // Abs keeps min at or below max, so a negative size gives the same box as its positive.
        Vector3 min = _center - Vector3.Abs(_size) * 0.5f, max = _center + Vector3.Abs(_size) * 0.5f;
        float near = float.NegativeInfinity, far = float.PositiveInfinity;
        int nearAxis = -1;
        float nearSign = 0f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = local.Origin[axis], d = local.Direction[axis];
            // Parallel to this slab, where dividing could give NaN: the origin must already lie
            // between the faces, and the axis sets no distance.
            if (d == 0f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            // Faces at -0.5 and 0.5, origin -3, direction 1: enters at 2.5, leaves at 3.5.
            float t1 = (min[axis] - o) / d, t2 = (max[axis] - o) / d;
            float enter = MathF.Min(t1, t2);
            if (enter > near)
            {
                near = enter;
                nearAxis = axis;
                // The face entered looks back against the ray's direction on this axis.
                nearSign = d > 0f ? -1f : 1f;
            }

            far = MathF.Min(far, MathF.Max(t1, t2));
        }

        // A ray that starts inside the box does not hit it, as with the other solid shapes.
        if (nearAxis < 0 || far < near || near < 0f || near > maxDistance)
        {
            return false;
        }

        Vector3 localNormal = Vector3.Zero;
        localNormal[nearAxis] = nearSign;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(near),
            Normal = local.WorldNormal(localNormal),
            Distance = near,
            Collider = this,
            TriangleIndex = -1,
        };
        return true;
    }
}
