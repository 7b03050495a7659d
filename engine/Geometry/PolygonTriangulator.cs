using Clipper2Lib;
using static Ky.Engine.Geometry.ExactPredicates;

namespace Ky.Engine.Geometry;

/// <summary>
/// Constrained Delaunay triangulation of polygons with holes, on integer coordinates: the Delaunay
/// triangulation of the ring points (divide and conquer, O(n log n)), the ring edges forced in by
/// flips, and the triangles kept where the rings wind once. The triangles cover exactly the region,
/// none has a zero or negative area, and every loop is bounded, so no input hangs or throws.
/// </summary>
public static class PolygonTriangulator
{
    /// <summary>
    /// Triangulates the region that the closed paths enclose under the even-odd rule. The paths are
    /// first resolved by a Clipper union, so they may cross, touch, repeat points or run either way.
    /// </summary>
    public static Triangulation Triangulate(Paths64 paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        PolyTree64 tree = Union(paths, FillRule.EvenOdd);
        // Usually Clipper's rings are sound: then one mesh of all of them, whose winding numbers tell
        // outlines, holes and islands apart, is the result. A ring edge that crosses another, or any
        // other flaw, makes it incomplete, and the rings are repaired outline by outline instead.
        var whole = new Builder();
        whole.AddRings(CleanRings(tree));
        if (whole.IsComplete)
        {
            return whole.Finish();
        }

        var builder = new Builder();
        // Separate outlines of one Clipper result may overlap by a rounding unit too: snap the
        // crossings between all rings and resolve again before triangulating outline by outline.
        int repairs = 0;
        for (int round = 0; round < MaxRepairs; round++)
        {
            List<Point64[]> rings = OrientedRings(tree);
            if (!CrossingRepair.HasCrossing(rings))
            {
                // No ring crosses another, so none of one outline's do: the outlines need no check of their own.
                repairs = MaxRepairs;
                break;
            }

            CrossingRepair.Repair(rings);
            tree = Resolve(rings, builder);
        }
        AddOutlines(tree, builder, repairs);
        return builder.Finish();
    }

    /// <summary>
    /// Triangulates one outline with its holes. The rings must not cross each other or themselves (as
    /// in a Clipper result); they may touch at points and run either way round.
    /// </summary>
    public static Triangulation Triangulate(Path64 outer, IReadOnlyList<Path64> holes)
    {
        ArgumentNullException.ThrowIfNull(outer);
        ArgumentNullException.ThrowIfNull(holes);
        var builder = new Builder();
        builder.AddPolygon(outer, holes, 0);
        return builder.Finish();
    }

    private static PolyTree64 Union(Paths64 paths, FillRule rule)
    {
        var tree = new PolyTree64();
        var clipper = new Clipper64();
        clipper.AddSubject(paths);
        clipper.Execute(ClipType.Union, rule, tree);
        return tree;
    }

    /// <summary>
    /// Resolves repaired rings that run outlines counter-clockwise and holes clockwise. Their winding
    /// numbers, not their parity, say what is inside: a Clipper ring can loop back the wrong way
    /// through a point of its own, and even-odd would fill that lobe, which its ring subtracts. Where
    /// the winding is not 0 or 1 everywhere, no set of triangles has the rings' area: that shows as a
    /// resolved area other than the rings', and the result is marked incomplete.
    /// </summary>
    private static PolyTree64 Resolve(List<Point64[]> rings, Builder builder)
    {
        PolyTree64 tree = Union(new Paths64(rings.Select(r => new Path64(r))), FillRule.Positive);
        Int128 before = 0, after = 0;
        foreach (Point64[] ring in rings)
        {
            before += RingArea2(ring);
        }

        foreach (Point64[] ring in OrientedRings(tree))
        {
            after += RingArea2(ring);
        }

        if (before != after)
        {
            builder.MarkIncomplete();
        }

        return tree;
    }

    /// <summary>The tree's rings, each turned by its nesting: outlines positive, holes negative.</summary>
    private static List<Point64[]> OrientedRings(PolyPath64 node)
    {
        var rings = new List<Point64[]>();
        void Walk(PolyPath64 parent)
        {
            for (int i = 0; i < parent.Count; i++)
            {
                Point64[] ring = parent[i].Polygon!.ToArray();
                if (RingArea2(ring) > 0 == parent[i].IsHole)
                {
                    Array.Reverse(ring);
                }

                rings.Add(ring);
                Walk(parent[i]);
            }
        }
        Walk(node);
        return rings;
    }

    /// <summary>The tree's rings cleaned, outlines positive and holes negative.</summary>
    private static List<Point64[]> CleanRings(PolyPath64 node)
    {
        var rings = new List<Point64[]>();
        void Walk(PolyPath64 parent)
        {
            for (int i = 0; i < parent.Count; i++)
            {
                if (Clean(parent[i].Polygon!, positive: !parent[i].IsHole) is Point64[] ring)
                {
                    rings.Add(ring);
                }

                Walk(parent[i]);
            }
        }
        Walk(node);
        return rings;
    }

    private static void AddOutlines(PolyPath64 node, Builder builder, int repairs)
    {
        for (int i = 0; i < node.Count; i++)
        {
            PolyPath64 outer = node[i];
            var holes = new List<Path64>(outer.Count);
            for (int k = 0; k < outer.Count; k++)
            {
                holes.Add(outer[k].Polygon!);
            }

            builder.AddPolygon(outer.Polygon!, holes, repairs);
            // Outlines inside the holes come next.
            for (int k = 0; k < outer.Count; k++)
            {
                AddOutlines(outer[k], builder, repairs);
            }
        }
    }

    // Rounds of crossing repair and re-resolution allowed to one polygon.
    private const int MaxRepairs = 2;

    private sealed class Builder
    {
        private PointTable _vertices = new();
        private readonly List<int> _triangles = [];
        private bool _complete = true;

        public bool IsComplete => _complete;

        public void AddPolygon(Path64 outer, IReadOnlyList<Path64> holes, int repairs)
        {
            var rings = new List<Point64[]>();
            Point64[]? outerRing = Clean(outer, positive: true);
            if (outerRing == null)
            {
                return;
            }

            rings.Add(outerRing);
            foreach (Path64 hole in holes)
            {
                Point64[]? ring = Clean(hole, positive: false);
                if (ring != null)
                {
                    rings.Add(ring);
                }
            }
            if (repairs < MaxRepairs && CrossingRepair.HasCrossing(rings))
            {
                // Snap the crossings to the grid, then let Clipper resolve rings that now only touch.
                _complete &= CrossingRepair.Repair(rings);
                AddOutlines(Resolve(rings, this), this, repairs + 1);
                return;
            }

            AddRings(rings);
        }

        /// <summary>
        /// Triangulates cleaned rings in one mesh: the Delaunay triangulation of their points, the ring
        /// edges forced in (split where points lie on them), and the triangles kept where the rings wind.
        /// </summary>
        public void AddRings(List<Point64[]> rings)
        {
            // The rings' points, each once, numbered in the mesh as in the result.
            int total = 0;
            foreach (Point64[] ring in rings)
            {
                total += ring.Length;
            }

            int[] local = new int[total];
            var points = new PointTable(total);
            int k = 0;
            foreach (Point64[] ring in rings)
            {
                foreach (Point64 p in ring)
                {
                    local[k++] = points.Add(p);
                }
            }

            int[] ids = new int[points.Count];
            if (_vertices.Count == 0)
            {
                // The first mesh numbers the result's points.
                _vertices = points;
                for (int i = 0; i < ids.Length; i++)
                {
                    ids[i] = i;
                }
            }
            else
            {
                for (int i = 0; i < ids.Length; i++)
                {
                    ids[i] = _vertices.Add(points.Points[i]);
                }
            }

            TriangleMesh mesh = DelaunayBuilder.Triangulate([.. points.Points]);
            k = 0;
            foreach (Point64[] ring in rings)
            {
                for (int i = 0; i < ring.Length; i++)
                {
                    _complete &= mesh.Insert(local[k + i], local[k + (i + 1) % ring.Length]);
                }

                k += ring.Length;
            }

            mesh.Legalize();
            int firstTriangle = _triangles.Count;
            _complete &= mesh.AppendInside(ids, _triangles);
            _complete &= CoversExactly(rings, firstTriangle);
        }

        public void MarkIncomplete() => _complete = false;

        public Triangulation Finish() => new([.. _vertices.Points], [.. _triangles], _complete);

        private bool CoversExactly(List<Point64[]> rings, int first)
        {
            Int128 region = 0;
            foreach (Point64[] ring in rings)
            {
                region += RingArea2(ring);
            }

            List<Point64> vertices = _vertices.Points;
            Int128 covered = 0;
            for (int t = first; t < _triangles.Count; t += 3)
            {
                covered += Area2(vertices[_triangles[t]], vertices[_triangles[t + 1]], vertices[_triangles[t + 2]]);
            }
            return covered == region;
        }
    }

    /// <summary>
    /// The ring without repeated neighbours, turned so that its signed area has the wanted sign;
    /// null when nothing with an area is left.
    /// </summary>
    private static Point64[]? Clean(Path64 path, bool positive)
    {
        var ring = new List<Point64>(path.Count);
        foreach (Point64 p in path)
        {
            if (ring.Count == 0 || ring[^1] != p)
            {
                ring.Add(p);
            }
        }
        while (ring.Count > 1 && ring[^1] == ring[0])
        {
            ring.RemoveAt(ring.Count - 1);
        }

        if (ring.Count < 3)
        {
            return null;
        }

        Int128 area = RingArea2(ring);
        if (area == 0)
        {
            return null;
        }

        if (area > 0 != positive)
        {
            ring.Reverse();
        }

        return [.. ring];
    }

    private static Int128 RingArea2(IReadOnlyList<Point64> ring)
    {
        Int128 sum = 0;
        for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
        {
            sum += (Int128)ring[j].X * ring[i].Y - (Int128)ring[i].X * ring[j].Y;
        }
        return sum;
    }
}
