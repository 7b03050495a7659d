using System.Numerics;

namespace Platform.Geometry;

/// <summary>An axis-aligned box given by its centre and size. Immutable: the operations return new boxes.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);

    /// <summary>The smallest box around <paramref name="points"/>; a zero box at the origin when there are none.</summary>
    public static Bounds Around(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty)
        {
            return default;
        }

        Vector3 min = points[0];
        Vector3 max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }

        return FromMinMax(min, max);
    }

    /// <summary>This box grown to hold <paramref name="point"/>.</summary>
    public Bounds Including(Vector3 point) => FromMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>This box grown to hold <paramref name="other"/>.</summary>
    public Bounds Union(Bounds other) => FromMinMax(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    /// <summary>This box grown by <paramref name="amount"/> in total along each axis.</summary>
    public Bounds Expanded(float amount) => this with { Size = Size + new Vector3(amount) };

    /// <summary>True when the point is inside or on the surface.</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 min = Min;
        Vector3 max = Max;
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;
    }

    public bool Intersects(Bounds other)
    {
        Vector3 aMin = Min, aMax = Max, bMin = other.Min, bMax = other.Max;
        return aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;
    }

    /// <summary>The axis-aligned box around this box's eight corners moved by a row-vector matrix.</summary>
    public Bounds Transformed(Matrix4x4 matrix)
    {
        // Centre and extents suffice: the new extents are the absolute rows of the linear part applied to the old ones.
        var center = Vector3.Transform(Center, matrix);
        Vector3 e = Extents;
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(center, extents * 2f);
    }

    /// <summary>The distance along the ray to where it enters the box (0 when it starts inside); false when it misses.</summary>
    public bool IntersectRay(Ray ray, out float distance)
    {
        distance = 0f;
        float near = float.NegativeInfinity;
        float far = float.PositiveInfinity;
        Vector3 min = Min, max = Max;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = ray.Origin[axis], d = ray.Direction[axis];
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < min[axis] || o > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t1 = (min[axis] - o) / d;
            float t2 = (max[axis] - o) / d;
            near = MathF.Max(near, MathF.Min(t1, t2));
            far = MathF.Min(far, MathF.Max(t1, t2));
        }

        if (far < near || far < 0f)
        {
            return false;
        }

        distance = MathF.Max(near, 0f);
        return true;
    }
}
