using Clipper2Lib;
using Ky.Engine.Geometry;

namespace Ky.Engine.Tests.Geometry;

/// <summary>Checks that a triangulation tiles a region: exact area, no overlap, no gap, Delaunay off the rings.</summary>
internal static class TriangulationAssert
{
    /// <summary>
    /// The region's rings as a Clipper union resolves them (even-odd), turned by nesting: outlines
    /// positive, holes negative. Clipper's rounding can leave a sliver outline running the wrong way.
    /// </summary>
    public static Paths64 Region(Paths64 paths)
    {
        var tree = new PolyTree64();
        var clipper = new Clipper64();
        clipper.AddSubject(paths);
        clipper.Execute(ClipType.Union, FillRule.EvenOdd, tree);
        var rings = new Paths64();
        void Walk(PolyPath64 node)
        {
            for (int i = 0; i < node.Count; i++)
            {
                var ring = new Path64(node[i].Polygon!);
                if (Clipper.Area(ring) > 0 == node[i].IsHole)
                {
                    ring.Reverse();
                }

                rings.Add(ring);
                Walk(node[i]);
            }
        }
        Walk(tree);
        return rings;
    }

    /// <summary>
    /// The triangles cover the region exactly. Clipper's rounding can leave its rings inconsistent
    /// (crossing by a unit, or a sliver hole running along an outline edge the same way, outside it);
    /// the triangulator snaps crossings to the grid, and there the triangles must still be positive,
    /// may overlap only by slivers, and must stay within the rings' total area.
    /// </summary>
    public static void TilesRegion(Triangulation t, Paths64 region)
    {
        Paths64 triangles = Triangles(t);
        Int128 sum = 0;
        foreach (Path64 tri in triangles)
        {
            Int128 a2 = ExactPredicates.Area2(tri[0], tri[1], tri[2]);
            Assert.True(a2 > 0, $"triangle {tri} has area {a2}/2");
            sum += a2;
        }
        if (Consistent(region))
        {
            Assert.True(t.IsComplete);
            Assert.Equal(RingsArea2(region), sum);
            // Positive triangles whose edges add up, as chains, to the region's rings cover every point
            // of the region exactly once and nothing else: the cover count is the rings' winding number.
            Assert.Equal(0, EdgeCounts(triangles, region).Values.Count(c => c != 0));
            return;
        }
        if (t.IsComplete)
        {
            // A wrong-way sliver is inside under the even-odd rule, so the bound is every ring's area.
            Int128 rings = 0;
            foreach (Path64 ring in region)
            {
                rings += Int128.Abs(RingsArea2([ring]));
            }

            Assert.True(sum <= rings + rings / 1000 + 10_000, $"triangles cover {sum}/2, the rings only {rings}/2");
        }
        else
        {
            // Rings whose winding is not 0 or 1 everywhere (a ring looping back the wrong way through
            // one of its points) have no exact tiling, and the result says so; the triangles must
            // still stay within what the rings enclose.
            double outside = Clipper.Area(Clipper.Difference(triangles, region, FillRule.NonZero));
            Assert.True(outside <= MaxSliverOverlap, $"triangles cover {outside} square units outside the rings");
        }
        // Where Clipper's rings disagree with each other by a rounding unit, slivers of a few square
        // units may be covered twice; anything larger is a fault.
        double overlap = 0;
        for (int i = 0; i < triangles.Count; i++)
        {
            for (int j = i + 1; j < triangles.Count; j++)
            {
                if (Overlap(triangles[i], triangles[j]))
                {
                    overlap += Clipper.Area(Clipper.Intersect([triangles[i]], [triangles[j]], FillRule.NonZero));
                }
            }
        }
        Assert.True(overlap <= MaxSliverOverlap, $"triangles overlap by {overlap} square units");
    }

    /// <summary>Total overlap allowed where Clipper's own rings are inconsistent, in square integer units.</summary>
    public const double MaxSliverOverlap = 10_000;

    /// <summary>
    /// No two ring edges cross, no stretch of line is run twice the same way, and the winding number
    /// is 0 or 1 everywhere. The last is not implied by the others: a ring can pass through a vertex of
    /// its own that lies on one of its edges from one side to the other, a crossing at a point, and
    /// close a lobe that runs the wrong way.
    /// </summary>
    public static bool Consistent(Paths64 rings) =>
        !RingsCross(rings) && EdgeCounts([], rings).Values.All(c => Math.Abs(c) <= 1) && WindsZeroOrOne(rings);

    // Without proper crossings, every point Clipper meets is already a ring vertex, so both unions are exact:
    // nothing winds below 0, and the area that winds above 0 is the rings' signed area, so nothing winds above 1.
    private static bool WindsZeroOrOne(Paths64 rings) =>
        Clipper.Union(rings, FillRule.Negative).Count == 0
        && RingsArea2(Clipper.Union(rings, FillRule.Positive)) == RingsArea2(rings);

    /// <summary>Two counter-clockwise triangles share interior unless an edge line of one separates them.</summary>
    public static bool Overlap(Path64 s, Path64 t)
    {
        static bool Separates(Path64 a, Path64 b)
        {
            for (int i = 0; i < 3; i++)
            {
                Point64 p = a[i], q = a[(i + 1) % 3];
                if (b.All(v => ExactPredicates.Orient(p, q, v) <= 0))
                {
                    return true;
                }
            }
            return false;
        }
        return !Separates(s, t) && !Separates(t, s);
    }

    private static bool RingsCross(Paths64 rings)
    {
        var edges = rings.SelectMany(r => r.Select((p, i) => (A: p, B: r[(i + 1) % r.Count]))).ToList();
        for (int i = 0; i < edges.Count; i++)
        {
            for (int j = i + 1; j < edges.Count; j++)
            {
                if (ExactPredicates.CrossProperly(edges[i].A, edges[i].B, edges[j].A, edges[j].B))
                {
                    return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Elementary edges (segments between neighbouring vertices on a line), counted +1 for every
    /// triangle edge run along them forward and -1 for every ring edge, keyed by their lesser end.
    /// </summary>
    public static Dictionary<(Point64, Point64), int> EdgeCounts(Paths64 triangles, Paths64 region)
    {
        var points = new HashSet<Point64>();
        foreach (Path64? path in triangles.Concat(region))
        {
            points.UnionWith(path);
        }

        var all = points.ToList();
        var count = new Dictionary<(Point64, Point64), int>();
        void Add(Paths64 paths, int sign)
        {
            foreach (Path64 path in paths)
            {
                for (int i = 0; i < path.Count; i++)
                {
                    Point64 a = path[i], b = path[(i + 1) % path.Count];
                    if (a == b)
                    {
                        continue;
                    }

                    var cuts = all.Where(p => p != a && p != b && OnSegment(a, b, p))
                        .OrderBy(p => Math.Abs(p.X - a.X) + Math.Abs(p.Y - a.Y)).Prepend(a).Append(b).ToList();
                    for (int k = 0; k + 1 < cuts.Count; k++)
                    {
                        (Point64 u, Point64 v) = (cuts[k], cuts[k + 1]);
                        bool forward = u.X < v.X || (u.X == v.X && u.Y < v.Y);
                        (Point64, Point64) key = forward ? (u, v) : (v, u);
                        count[key] = count.GetValueOrDefault(key) + (forward ? sign : -sign);
                    }
                }
            }
        }
        Add(triangles, 1);
        Add(region, -1);
        return count;
    }

    /// <summary>Every edge shared by two triangles and not lying on a ring edge is locally Delaunay.</summary>
    public static void IsConstrainedDelaunay(Triangulation t, Paths64 region)
    {
        var opposite = new Dictionary<(int, int), int>();
        IReadOnlyList<int> idx = t.Indices;
        for (int i = 0; i < idx.Count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                opposite[(idx[i + k], idx[i + (k + 1) % 3])] = idx[i + (k + 2) % 3];
            }
        }
        IReadOnlyList<Point64> v = t.Vertices;
        foreach (((int a, int b), int c) in opposite)
        {
            if (!opposite.TryGetValue((b, a), out int d) || OnRing(v[a], v[b], region))
            {
                continue;
            }

            Assert.True(ExactPredicates.InCircle(v[a], v[b], v[c], v[d]) <= 0,
                $"edge {v[a]}-{v[b]} is not Delaunay: {v[d]} lies inside the circle through {v[a]}, {v[b]}, {v[c]}");
        }
    }

    public static Paths64 Triangles(Triangulation t)
    {
        var result = new Paths64();
        for (int i = 0; i < t.Indices.Count; i += 3)
        {
            result.Add([t.Vertices[t.Indices[i]], t.Vertices[t.Indices[i + 1]], t.Vertices[t.Indices[i + 2]]]);
        }
        return result;
    }

    public static Int128 RingsArea2(Paths64 rings)
    {
        Int128 sum = 0;
        foreach (Path64 ring in rings)
        {
            for (int i = 0, j = ring.Count - 1; i < ring.Count; j = i++)
            {
                sum += (Int128)ring[j].X * ring[i].Y - (Int128)ring[i].X * ring[j].Y;
            }
        }
        return sum;
    }

    private static bool OnRing(Point64 a, Point64 b, Paths64 region)
    {
        foreach (Path64 ring in region)
        {
            for (int i = 0; i < ring.Count; i++)
            {
                Point64 p = ring[i], q = ring[(i + 1) % ring.Count];
                if (OnSegment(p, q, a) && OnSegment(p, q, b))
                {
                    return true;
                }
            }
        }
        return false;
    }

    private static bool OnSegment(Point64 p, Point64 q, Point64 x) =>
        ExactPredicates.Orient(p, q, x) == 0
        && x.X >= Math.Min(p.X, q.X) && x.X <= Math.Max(p.X, q.X)
        && x.Y >= Math.Min(p.Y, q.Y) && x.Y <= Math.Max(p.Y, q.Y);
}
