using System.Numerics;
using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>
/// Fills a <see cref="SilhouetteMask"/> with the pixels that projected triangles cover, on the CPU.
/// Pixel (i, j) is covered when its centre (i + 0.5, j + 0.5) lies inside a triangle of either winding.
/// Edges are half-open (left and bottom edges in, right and top edges out), so triangles that share an
/// edge leave no gap and no pixel is counted twice.
/// </summary>
public static class SilhouetteRasterizer
{
    /// <summary>Fills triangles given in pixel coordinates (x right, y up), three indices each.</summary>
    public static void Fill(SilhouetteMask mask, ReadOnlySpan<Vector2> points, ReadOnlySpan<int> triangles)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException("a triangle list has three indices per triangle", nameof(triangles));
        }

        for (int i = 0; i < triangles.Length; i += 3)
        {
            FillTriangle(mask, points[triangles[i]], points[triangles[i + 1]], points[triangles[i + 2]]);
        }
    }

    /// <summary>
    /// Fills every sub-mesh of <paramref name="mesh"/>, each vertex moved into pixel space by the
    /// row-vector matrix <paramref name="meshToPixels"/> (its x and y are kept, its z dropped).
    /// </summary>
    public static void FillMesh(SilhouetteMask mask, Mesh mesh, Matrix4x4 meshToPixels)
    {
        ArgumentNullException.ThrowIfNull(mask);
        ArgumentNullException.ThrowIfNull(mesh);
        ReadOnlySpan<Vector3> vertices = mesh.VertexSpan;
        var projected = new Vector2[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            var p = Vector3.Transform(vertices[i], meshToPixels);
            projected[i] = new Vector2(p.X, p.Y);
        }

        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            Fill(mask, projected, mesh.IndexSpan(s));
        }
    }

    /// <summary>
    /// The mesh seen straight down the y axis, orthographically: <paramref name="area"/>'s x range spans
    /// the mask's width and its z range the mask's height (row 0 at the smallest z).
    /// </summary>
    public static void FillTopView(SilhouetteMask mask, Mesh mesh, Bounds area)
    {
        ArgumentNullException.ThrowIfNull(mask);
        Vector3 min = area.Min, size = area.Size;
        float sx = size.X > 0f ? mask.Width / size.X : 0f;
        float sz = size.Z > 0f ? mask.Height / size.Z : 0f;
        var toPixels = new Matrix4x4(
            sx, 0, 0, 0,
            0, 0, 0, 0,
            0, sz, 0, 0,
            -min.X * sx, -min.Z * sz, 0, 1);
        FillMesh(mask, mesh, toPixels);
    }

    private static void FillTriangle(SilhouetteMask mask, Vector2 a, Vector2 b, Vector2 c)
    {
        double minY = Math.Min(a.Y, Math.Min(b.Y, c.Y));
        double maxY = Math.Max(a.Y, Math.Max(b.Y, c.Y));
        if (!double.IsFinite(minY) || !double.IsFinite(maxY))
        {
            return;
        }

        // Rows whose centre y lies in [minY, maxY).
        int row0 = Math.Max(0, (int)Math.Ceiling(minY - 0.5));
        int row1 = Math.Min(mask.Height, (int)Math.Ceiling(maxY - 0.5));
        for (int row = row0; row < row1; row++)
        {
            double y = row + 0.5;
            double left = double.PositiveInfinity, right = double.NegativeInfinity;
            Cross(a, b, y, ref left, ref right);
            Cross(b, c, y, ref left, ref right);
            Cross(c, a, y, ref left, ref right);
            if (left >= right)
            {
                continue;
            }

            // Columns whose centre x lies in [left, right).
            int x0 = (int)Math.Max(0, Math.Ceiling(left - 0.5));
            int x1 = (int)Math.Min(mask.Width, Math.Ceiling(right - 0.5));
            if (x1 > x0)
            {
                mask.FillSpan(row, x0, x1);
            }
        }
    }

    // Where the edge p-q crosses the row at y, for edges whose half-open y range [low, high) holds y.
    private static void Cross(Vector2 p, Vector2 q, double y, ref double left, ref double right)
    {
        double py = p.Y, qy = q.Y;
        if (py == qy || y < Math.Min(py, qy) || y >= Math.Max(py, qy))
        {
            return;
        }

        double x = p.X + (y - py) / (qy - py) * (q.X - p.X);
        left = Math.Min(left, x);
        right = Math.Max(right, x);
    }
}
