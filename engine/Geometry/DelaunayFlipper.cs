using Clipper2Lib;
using static Ky.Engine.Geometry.ExactPredicates;

namespace Ky.Engine.Geometry;

/// <summary>
/// Lawson's edge flips: turns a triangulation into the constrained Delaunay one by flipping every
/// edge whose opposite vertex lies inside the other triangle's circumcircle, never touching the
/// constrained edges. Exact predicates make the flips terminate; a cap on their number bounds the
/// time even so.
/// </summary>
internal static class DelaunayFlipper
{
    /// <summary>
    /// Flips the triangles <paramref name="first"/> onward of <paramref name="triangles"/> (vertex ids,
    /// counter-clockwise, three per triangle) in place. Returns the number of flips.
    /// </summary>
    public static long Flip(IReadOnlyList<Point64> vertices, List<int> triangles, int first, HashSet<long> constrained)
    {
        int count = triangles.Count - first;
        int[] v = triangles.GetRange(first, count).ToArray();
        int[] twin = new int[count];
        Array.Fill(twin, -1);

        // Pair each half-edge with the opposite one. A directed edge met twice (only in defective
        // input) pairs with nothing, so it is never flipped.
        var open = new Dictionary<long, int>(count);
        var clash = new HashSet<long>();
        for (int e = 0; e < count; e++)
        {
            int a = v[e], b = v[Next(e)];
            if (!open.TryAdd(Key(a, b), e))
            {
                clash.Add(Key(a, b));
            }
        }
        for (int e = 0; e < count; e++)
        {
            int a = v[e], b = v[Next(e)];
            if (clash.Contains(Key(a, b)) || clash.Contains(Key(b, a)))
            {
                continue;
            }

            if (open.TryGetValue(Key(b, a), out int f))
            {
                twin[e] = f;
            }
        }

        var stack = new Stack<int>();
        for (int e = 0; e < count; e++)
        {
            if (twin[e] > e)
            {
                stack.Push(e);
            }
        }
        long flips = 0, cap = Math.Max(1000, (long)count * count);
        while (stack.Count > 0 && flips < cap)
        {
            int e = stack.Pop();
            int f = twin[e];
            if (f < 0)
            {
                continue;
            }

            int a = v[e], b = v[Next(e)], c = v[Prev(e)], d = v[Prev(f)];
            if (constrained.Contains(Undirected(a, b)))
            {
                continue;
            }

            Point64 pa = vertices[a], pb = vertices[b], pc = vertices[c], pd = vertices[d];
            if (InCircle(pa, pb, pc, pd) <= 0)
            {
                continue;
            }

            if (Orient(pa, pd, pc) <= 0 || Orient(pd, pb, pc) <= 0)
            {
                continue;
            }

            // (a, b, c) and (b, a, d) become (d, c, a) and (c, d, b), slot by slot.
            int e1 = Next(e), e2 = Prev(e), f1 = Next(f), f2 = Prev(f);
            int te1 = twin[e1], te2 = twin[e2], tf1 = twin[f1], tf2 = twin[f2];
            v[e] = d; v[e1] = c; v[e2] = a;
            v[f] = c; v[f1] = d; v[f2] = b;
            Link(twin, e1, te2);
            Link(twin, e2, tf1);
            Link(twin, f1, tf2);
            Link(twin, f2, te1);
            twin[e] = f; twin[f] = e;
            stack.Push(e1); stack.Push(e2); stack.Push(f1); stack.Push(f2);
            flips++;
        }
        for (int i = 0; i < count; i++)
        {
            triangles[first + i] = v[i];
        }

        return flips;
    }

    /// <summary>The key of the undirected edge between two vertex ids.</summary>
    public static long Undirected(int a, int b) => a < b ? Key(a, b) : Key(b, a);

    private static long Key(int a, int b) => ((long)a << 32) | (uint)b;

    private static void Link(int[] twin, int e, int t)
    {
        twin[e] = t;
        if (t >= 0)
        {
            twin[t] = e;
        }
    }

    private static int Next(int e) => e % 3 == 2 ? e - 2 : e + 1;

    private static int Prev(int e) => e % 3 == 0 ? e + 2 : e - 1;
}
