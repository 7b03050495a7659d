using System.Numerics;

namespace Ky.Engine.Geometry;

/// <summary>
/// Single-precision 2D tests on segments, points and triangles, with a tolerance of 0.00001 on the
/// parameters. Borders and end points can be counted in or out; nearly parallel segments never cross.
/// </summary>
public static class _Intersections
{
    private const float Epsilon = 0.00001f;

    /// <summary>
    /// True when the triangles share any point: one of the nine edge pairs crosses (end points
    /// included), or one triangle's first point lies in the other (border included). Collinear
    /// overlapping edges alone do not count, but containment is caught by the point tests.
    /// </summary>
    public static bool TriangleTriangle_Val(Vector2 t1p1, Vector2 t1p2, Vector2 t1p3, Vector2 t2p1, Vector2 t2p2, Vector2 t2p3)
    {
        return EdgeCrosses(t1p1, t1p2, t2p1, t2p2, t2p3)
            || EdgeCrosses(t1p2, t1p3, t2p1, t2p2, t2p3)
            || EdgeCrosses(t1p3, t1p1, t2p1, t2p2, t2p3)
            || PointTriangle_Val(t2p1, t2p2, t2p3, t1p1, true)
            || PointTriangle_Val(t1p1, t1p2, t1p3, t2p1, true);
    }

    /// <summary>
    /// True when segment e11–e12 crosses segment e21–e22. Segments whose direction cross product is at
    /// most 0.00001 count as parallel and never cross, even when they overlap.
    /// </summary>
    public static bool LineLine_Val(Vector2 e11, Vector2 e12, Vector2 e21, Vector2 e22, bool includeEndPoints)
    {
        float d = (e12.X - e11.X) * (e22.Y - e21.Y) - (e12.Y - e11.Y) * (e22.X - e21.X);
        if (MathF.Abs(d) <= Epsilon)
        {
            return false;
        }

        float ub = ((e12.X - e11.X) * (e11.Y - e21.Y) - (e12.Y - e11.Y) * (e11.X - e21.X)) / d;
        float ua = ((e11.Y - e21.Y) * (e22.X - e21.X) - (e11.X - e21.X) * (e22.Y - e21.Y)) / d;
        return includeEndPoints
            ? ua >= -Epsilon && ua <= 1 + Epsilon && ub >= -Epsilon && ub <= 1 + Epsilon
            : ua > Epsilon && ua < 1 - Epsilon && ub > Epsilon && ub < 1 - Epsilon;
    }

    /// <summary>True when <paramref name="p"/> lies in the triangle; a degenerate triangle holds no point.</summary>
    public static bool PointTriangle_Val(Vector2 tp1, Vector2 tp2, Vector2 tp3, Vector2 p, bool includeBorder)
    {
        float d = (tp2.Y - tp3.Y) * (tp1.X - tp3.X) + (tp3.X - tp2.X) * (tp1.Y - tp3.Y);
        if (d == 0)
        {
            return false;
        }

        float a = ((tp2.Y - tp3.Y) * (p.X - tp3.X) + (tp3.X - tp2.X) * (p.Y - tp3.Y)) / d;
        float b = ((tp3.Y - tp1.Y) * (p.X - tp3.X) + (tp1.X - tp3.X) * (p.Y - tp3.Y)) / d;
        float c = 1 - a - b;
        return includeBorder
            ? Within(a, -Epsilon, 1 + Epsilon) && Within(b, -Epsilon, 1 + Epsilon) && Within(c, -Epsilon, 1 + Epsilon)
            : a > Epsilon && a < 1 - Epsilon && b > Epsilon && b < 1 - Epsilon && c > Epsilon && c < 1 - Epsilon;
    }

    // One edge of the first triangle against the three edges of the second, in their order.
    private static bool EdgeCrosses(Vector2 p, Vector2 q, Vector2 q1, Vector2 q2, Vector2 q3) =>
        LineLine_Val(p, q, q1, q2, true) || LineLine_Val(p, q, q2, q3, true) || LineLine_Val(p, q, q3, q1, true);

    private static bool Within(float v, float low, float high) => v >= low && v <= high;
}
