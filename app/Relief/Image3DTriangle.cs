using System.Numerics;
using Clipper2Lib;
using Ky.Engine.Geometry;

namespace Ky.App.Relief;

/// <summary>The relief builder's triangulation: every region to be built filled with triangles, its built children cut out.</summary>
public static class Image3DTriangle
{
    /// <summary>
    /// Walks the region tree (a region before its children). Each region to be built gets the
    /// constrained Delaunay triangulation of its step list with the step lists of its built children as
    /// holes: three corners per triangle in <see cref="Polygon.vertList"/> (clockwise, no corner shared),
    /// <see cref="Polygon.faceList"/> 0, 1, 2, ...; its walls in <see cref="Polygon.edgeList"/> (its step
    /// list, then a reversed copy of each built child's); its contour is dropped. Rings the triangulator
    /// cannot cover exactly give the region no triangles, so it is not built.
    /// </summary>
    public static bool Triangulation(Context ctx)
    {
        ArgumentNullException.ThrowIfNull(ctx);
        Polygon root = ctx.polygon ?? throw new InvalidOperationException("the relief builder has no region tree: Init first");
        foreach (Polygon region in root.TreeOrder())
        {
            if (region.isMake)
            {
                Triangulate(region);
            }
        }
        return true;
    }

    private static void Triangulate(Polygon region)
    {
        List<Polygon> holes = region.childList.FindAll(c => c.isMake);
        // The triangulator works on integers: each of its points is taken back to the exact step point.
        var exact = new Dictionary<Point64, Vector2>();
        Path64 outer = ToPath(region.stepList, exact);
        List<Path64> holePaths = holes.ConvertAll(h => ToPath(h.stepList, exact));

        region.vertList = [];
        region.faceList = [];
        Triangulation triangles = PolygonTriangulator.Triangulate(outer, holePaths);
        if (triangles.IsComplete)
        {
            IReadOnlyList<Point64> v = triangles.Vertices;
            IReadOnlyList<int> idx = triangles.Indices;
            region.vertList.Capacity = idx.Count;
            region.faceList.Capacity = idx.Count;
            for (int t = 0; t < idx.Count; t += 3)
            {
                // The triangulator's triangles are counter-clockwise; the relief's run the other way.
                foreach (int k in (ReadOnlySpan<int>)[idx[t], idx[t + 2], idx[t + 1]])
                {
                    region.faceList.Add(region.faceList.Count);
                    region.vertList.Add(exact.TryGetValue(v[k], out Vector2 p) ? p : ToVector(v[k]));
                }
            }
        }

        // Walls stand only where the top is cut: around the region and around the holes triangulated.
        region.edgeList = [region.stepList];
        foreach (Polygon hole in holes)
        {
            List<Vector2> reversed = [.. hole.stepList];
            reversed.Reverse();
            region.edgeList.Add(reversed);
        }

        region.dataList.Clear();
        region.dataHash.Clear();
    }

    private static Path64 ToPath(List<Vector2> points, Dictionary<Point64, Vector2> exact)
    {
        var path = new Path64(points.Count);
        foreach (Vector2 p in points)
        {
            var q = new Point64(Math.Round(p.X * KyImagePolygon.Scale), Math.Round(p.Y * KyImagePolygon.Scale));
            exact.TryAdd(q, p);
            path.Add(q);
        }
        return path;
    }

    private static Vector2 ToVector(Point64 p) => new((float)(p.X / KyImagePolygon.Scale), (float)(p.Y / KyImagePolygon.Scale));
}
