using System.Runtime.InteropServices;
using Clipper2Lib;
using static Ky.Engine.Geometry.ExactPredicates;

namespace Ky.Engine.Geometry;

/// <summary>
/// Finds and removes proper crossings between ring edges. Clipper rounds the intersection points it
/// creates to integers, so its own results can cross themselves by a unit here and there; such a
/// crossing is removed by splitting both edges at the crossing point rounded to the grid (a change of
/// at most about one unit), repeated while the rounding makes new crossings.
/// </summary>
internal static class CrossingRepair
{
    private const int MaxRounds = 8;

    public static bool HasCrossing(IReadOnlyList<Point64[]> rings) => FindCrossings(rings, firstOnly: true).Count > 0;

    /// <summary>Splits crossing edges in place; true when no crossing is left.</summary>
    public static bool Repair(List<Point64[]> rings)
    {
        for (int round = 0; round < MaxRounds; round++)
        {
            List<((int, int), (int, int))> crossings = FindCrossings(rings, firstOnly: false);
            if (crossings.Count == 0)
            {
                return true;
            }

            var cuts = new Dictionary<(int Ring, int Edge), List<Point64>>();
            foreach (((int, int) e1, (int, int) e2) in crossings)
            {
                Point64 x = RoundedCrossing(Edge(rings, e1), Edge(rings, e2));
                AddCut(cuts, rings, e1, x);
                AddCut(cuts, rings, e2, x);
            }
            for (int r = 0; r < rings.Count; r++)
            {
                Point64[] ring = rings[r];
                var split = new List<Point64>(ring.Length + 4);
                for (int i = 0; i < ring.Length; i++)
                {
                    split.Add(ring[i]);
                    if (!cuts.TryGetValue((r, i), out List<Point64>? points))
                    {
                        continue;
                    }

                    Point64 a = ring[i];
                    points.Sort((p, q) => Distance2(a, p).CompareTo(Distance2(a, q)));
                    foreach (Point64 p in points)
                    {
                        if (split[^1] != p)
                        {
                            split.Add(p);
                        }
                    }
                }
                rings[r] = [.. split];
            }
        }
        return FindCrossings(rings, firstOnly: true).Count == 0;
    }

    private static void AddCut(Dictionary<(int, int), List<Point64>> cuts, List<Point64[]> rings, (int Ring, int Edge) e, Point64 x)
    {
        (Point64 a, Point64 b) = Edge(rings, e);
        if (x == a || x == b)
        {
            return;
        }

        if (!cuts.TryGetValue(e, out List<Point64>? list))
        {
            cuts[e] = list = [];
        }

        if (!list.Contains(x))
        {
            list.Add(x);
        }
    }

    private static (Point64 A, Point64 B) Edge(IReadOnlyList<Point64[]> rings, (int Ring, int Edge) e)
    {
        Point64[] ring = rings[e.Ring];
        return (ring[e.Edge], ring[(e.Edge + 1) % ring.Length]);
    }

    private static Point64 RoundedCrossing((Point64 A, Point64 B) p, (Point64 A, Point64 B) q)
    {
        double rx = p.B.X - p.A.X, ry = p.B.Y - p.A.Y, sx = q.B.X - q.A.X, sy = q.B.Y - q.A.Y;
        double t = ((q.A.X - p.A.X) * sy - (q.A.Y - p.A.Y) * sx) / (rx * sy - ry * sx);
        return new Point64((long)Math.Round(p.A.X + t * rx), (long)Math.Round(p.A.Y + t * ry));
    }

    private static Int128 Distance2(Point64 a, Point64 b)
    {
        Int128 dx = (Int128)a.X - b.X, dy = (Int128)a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>Pairs of edges that cross at a point inside both, by a sweep over x.</summary>
    private static List<((int, int), (int, int))> FindCrossings(IReadOnlyList<Point64[]> rings, bool firstOnly)
    {
        var edges = new List<SweepEdge>();
        for (int r = 0; r < rings.Count; r++)
        {
            Point64[] ring = rings[r];
            for (int i = 0; i < ring.Length; i++)
            {
                Point64 a = ring[i], b = ring[(i + 1) % ring.Length];
                edges.Add(new SweepEdge(Math.Min(a.X, b.X), Math.Max(a.X, b.X), Math.Min(a.Y, b.Y), Math.Max(a.Y, b.Y), a, b, (r, i)));
            }
        }
        edges.Sort((e, f) => e.MinX.CompareTo(f.MinX));
        ReadOnlySpan<SweepEdge> sorted = CollectionsMarshal.AsSpan(edges);
        var found = new List<((int, int), (int, int))>();
        var active = new List<int>();
        for (int k = 0; k < sorted.Length; k++)
        {
            ref readonly SweepEdge e = ref sorted[k];
            // Edges that end before this one starts leave the sweep; the order of the rest does not matter.
            for (int i = active.Count - 1; i >= 0; i--)
            {
                if (sorted[active[i]].MaxX < e.MinX)
                {
                    active[i] = active[^1];
                    active.RemoveAt(active.Count - 1);
                }
            }

            foreach (int j in active)
            {
                ref readonly SweepEdge f = ref sorted[j];
                if (f.MaxY < e.MinY || f.MinY > e.MaxY || !CrossProperly(e.A, e.B, f.A, f.B))
                {
                    continue;
                }

                found.Add((e.Id, f.Id));
                if (firstOnly)
                {
                    return found;
                }
            }
            active.Add(k);
        }
        return found;
    }

    private readonly record struct SweepEdge(long MinX, long MaxX, long MinY, long MaxY, Point64 A, Point64 B, (int, int) Id);
}
