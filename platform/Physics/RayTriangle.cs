using System.Numerics;

namespace Platform.Physics;

/// <summary>The ray-triangle test that mesh ray casts use, for callers that test triangles themselves.</summary>
public static class RayTriangle
{
    /// <summary>
    /// Where the ray meets the triangle with first corner <paramref name="a"/> and edges <paramref name="e1"/>
    /// (to the second corner) and <paramref name="e2"/> (to the third): the distance in units of
    /// <paramref name="direction"/> and the weights of the second and third corner. A triangle is seen from
    /// the front when its corners run clockwise; back faces count only with <paramref name="backfaces"/>.
    /// </summary>
    public static bool Intersect(Vector3 origin, Vector3 direction, Vector3 a, Vector3 e1, Vector3 e2, bool backfaces, out float distance, out float u, out float v)
    {
        distance = u = v = 0f;
        var p = Vector3.Cross(direction, e2);
        float det = Vector3.Dot(e1, p);

        // det is positive for a front face (the clockwise normal points back along the ray).
        if (backfaces ? det == 0f : det <= 0f)
        {
            return false;
        }

        float inverse = 1f / det;
        Vector3 s = origin - a;
        u = Vector3.Dot(s, p) * inverse;
        if (u < 0f || u > 1f)
        {
            return false;
        }

        var q = Vector3.Cross(s, e1);
        v = Vector3.Dot(direction, q) * inverse;
        if (v < 0f || u + v > 1f)
        {
            return false;
        }

        distance = Vector3.Dot(e2, q) * inverse;
        return distance >= 0f && float.IsFinite(distance);
    }
}
