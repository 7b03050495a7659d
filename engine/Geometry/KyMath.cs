using System.Numerics;

namespace Ky.Engine.Geometry;

/// <summary>Small geometric helpers of the engine library.</summary>
public static class KyMath
{
    /// <summary>Tests on 2D triangles.</summary>
    public static class Tri2d
    {
        /// <summary>True when the two triangles share any point, borders included (<see cref="_Intersections.TriangleTriangle_Val"/>).</summary>
        public static bool TriIntersect(Vector2 t1v1, Vector2 t1v2, Vector2 t1v3, Vector2 t2v1, Vector2 t2v2, Vector2 t2v3) =>
            _Intersections.TriangleTriangle_Val(t1v1, t1v2, t1v3, t2v1, t2v2, t2v3);
    }
}
