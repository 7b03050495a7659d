using System.Numerics;

namespace Platform.Physics;

/// <summary>Ray tests against the solid shapes in world space; a ray that starts inside a shape does not hit it.</summary>
internal static class ShapeMath
{
    /// <summary>The distance to where a ray with unit direction <paramref name="d"/> enters the sphere.</summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 center, float radius, out float t)
    {
        t = 0f;
        Vector3 oc = o - center;
        float c = oc.LengthSquared() - radius * radius;
        if (c <= 0f || radius <= 0f)
        {
            return false;
        }

        float b = Vector3.Dot(oc, d);
        float h = b * b - c;
        if (b > 0f || h < 0f)
        {
            return false;
        }

        t = -b - MathF.Sqrt(h);
        return t >= 0f;
    }

    /// <summary>The distance to where the ray enters the capsule around segment a-b.</summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float radius, out float t)
    {
        t = 0f;
        if (radius <= 0f || Vector3.DistanceSquared(o, ClosestOnSegment(o, a, b)) <= radius * radius)
        {
            return false;
        }

        float best = float.PositiveInfinity;
        Vector3 ba = b - a, oa = o - a;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float qa = baba - bard * bard;
        if (baba > 0f && qa > 1e-12f * baba)
        {
            // The side of the cylinder: points within the segment's span along the axis.
            float qb = baba * rdoa - baoa * bard, qc = baba * oaoa - baoa * baoa - radius * radius * baba;
            float h = qb * qb - qa * qc;
            if (h >= 0f)
            {
                float side = (-qb - MathF.Sqrt(h)) / qa;
                float y = baoa + side * bard;
                if (side >= 0f && y >= 0f && y <= baba)
                {
                    best = side;
                }
            }
        }

        if (RaySphere(o, d, a, radius, out float ta))
        {
            best = MathF.Min(best, ta);
        }

        if (RaySphere(o, d, b, radius, out float tb))
        {
            best = MathF.Min(best, tb);
        }

        t = best;
        return float.IsFinite(best);
    }

    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float length = ab.LengthSquared();
        if (length <= 0f)
        {
            return a;
        }

        return a + ab * Math.Clamp(Vector3.Dot(p - a, ab) / length, 0f, 1f);
    }
}
