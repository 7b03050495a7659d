using System.Buffers;
using System.Runtime.CompilerServices;
using Clipper2Lib;
using static Ky.Engine.Geometry.ExactPredicates;

namespace Ky.Engine.Geometry;

/// <summary>
/// The Delaunay triangulation of distinct integer points by divide and conquer on a quad-edge
/// structure (Guibas and Stolfi) with cuts alternating between the axes (Dwyer), so that the halves
/// stay compact even for points along curves: O(n log n), and with exact predicates robust for
/// collinear and cocircular points alike. Each merge step deletes and connects edges a bounded number
/// of times.
/// </summary>
internal sealed class DelaunayBuilder
{
    // The points in cut order, each with its index in the caller's array; pooled, so longer than _count.
    private readonly Item[] _items;
    private readonly int _count;
    // The coordinates as doubles, x and y side by side, exact when every coordinate is below 2^53 (else
    // only the exact tests run).
    private readonly double[] _xy;
    private readonly bool _doublesExact = true;
    // Per quad-edge record e (four per edge: e, rot, sym, rot^-1), side by side: at 2e its next edge
    // around its origin, at 2e + 1 for a primal record (e and sym) its origin point, -1 for a deleted edge.
    private int[] _q;
    private int _records;
    // Records of deleted edges, reused by the next edges made.
    private readonly Stack<int> _free = new();

    private DelaunayBuilder(Item[] items, int count)
    {
        _items = items;
        _count = count;
        _xy = ArrayPool<double>.Shared.Rent(2 * count);
        for (int i = 0; i < count; i++)
        {
            _xy[2 * i] = items[i].X;
            _xy[2 * i + 1] = items[i].Y;
            _doublesExact &= Math.Abs(items[i].X) < 1L << 53 && Math.Abs(items[i].Y) < 1L << 53;
        }

        // Every record in use is written when its edge is made.
        int capacity = 4 * Math.Max(4, 3 * count);
        _q = ArrayPool<int>.Shared.Rent(2 * capacity);
    }

    /// <summary>
    /// The Delaunay triangulation of <paramref name="points"/> (which must be distinct) as
    /// counter-clockwise triangles of half-edges, three per triangle (see <see cref="TriangleMesh"/>);
    /// empty when every point lies on one line.
    /// </summary>
    public static TriangleMesh Triangulate(Point64[] points)
    {
        if (points.Length < 3)
        {
            return new TriangleMesh(points, [], []);
        }

        // Built on a copy in cut order: neighbours in the recursion are neighbours in memory.
        Item[] items = ArrayPool<Item>.Shared.Rent(points.Length);
        for (int i = 0; i < points.Length; i++)
        {
            items[i] = new Item(points[i].X, points[i].Y, i);
        }

        Arrange(items.AsSpan(0, points.Length), 0);
        var builder = new DelaunayBuilder(items, points.Length);
        builder.Build(0, points.Length, 0);
        (int[] origins, int[] twins) = builder.Triangles();
        for (int h = 0; h < origins.Length; h++)
        {
            origins[h] = items[origins[h]].Index;
        }

        ArrayPool<int>.Shared.Return(builder._q);
        ArrayPool<double>.Shared.Return(builder._xy);
        ArrayPool<Item>.Shared.Return(items);
        return new TriangleMesh(points, origins, twins);
    }

    private static int Rot(int e) => (e & ~3) | ((e + 1) & 3);

    private static int Sym(int e) => e ^ 2;

    private static int InvRot(int e) => (e & ~3) | ((e + 3) & 3);

    private int Onext(int e) => _q[2 * e];

    private int Oprev(int e) => Rot(_q[2 * Rot(e)]);

    private int Lnext(int e) => Rot(_q[2 * InvRot(e)]);

    private int Rprev(int e) => _q[2 * Sym(e)];

    private int Org(int e) => _q[2 * e + 1];

    private int Dest(int e) => _q[2 * Sym(e) + 1];

    private int MakeEdge(int from, int to)
    {
        if (!_free.TryPop(out int e))
        {
            if (2 * (_records + 4) > _q.Length)
            {
                _q = Grow(_q, 2 * _records);
            }

            e = _records;
            _records += 4;
        }

        _q[2 * e] = e;
        _q[2 * (e + 2)] = e + 2;
        _q[2 * (e + 1)] = e + 3;
        _q[2 * (e + 3)] = e + 1;
        _q[2 * e + 1] = from;
        _q[2 * (e + 2) + 1] = to;
        _q[2 * (e + 1) + 1] = _q[2 * (e + 3) + 1] = 0;
        return e;
    }

    private static int[] Grow(int[] array, int used)
    {
        int[] grown = ArrayPool<int>.Shared.Rent(2 * array.Length);
        Array.Copy(array, grown, used);
        ArrayPool<int>.Shared.Return(array);
        return grown;
    }

    private void Splice(int a, int b)
    {
        int alpha = Rot(_q[2 * a]), beta = Rot(_q[2 * b]);
        (_q[2 * a], _q[2 * b]) = (_q[2 * b], _q[2 * a]);
        (_q[2 * alpha], _q[2 * beta]) = (_q[2 * beta], _q[2 * alpha]);
    }

    private int Connect(int a, int b)
    {
        int e = MakeEdge(Dest(a), Org(b));
        Splice(e, Lnext(a));
        Splice(Sym(e), b);
        return e;
    }

    private void Delete(int e)
    {
        Splice(e, Oprev(e));
        Splice(Sym(e), Oprev(Sym(e)));
        _q[2 * e + 1] = _q[2 * Sym(e) + 1] = -1;
        _free.Push(e & ~3);
    }

    // Shewchuk's error bounds for the double-precision filters (ccwerrboundA, iccerrboundA), rounded up.
    private const double CcwBound = 3.4e-16, InCircleBound = 1.2e-15;

    /// <summary>Whether a, b, c turn counter-clockwise; decided in doubles unless too close to call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Ccw(int a, int b, int c)
    {
        if (_doublesExact)
        {
            double[] xy = _xy;
            double ax = xy[2 * a], ay = xy[2 * a + 1];
            double left = (xy[2 * b] - ax) * (xy[2 * c + 1] - ay), right = (xy[2 * b + 1] - ay) * (xy[2 * c] - ax);
            double det = left - right;
            if (Math.Abs(det) > CcwBound * (Math.Abs(left) + Math.Abs(right)))
            {
                return det > 0;
            }
        }

        return ExactCcw(a, b, c);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ExactCcw(int a, int b, int c) => Orient(Point(a), Point(b), Point(c)) > 0;

    private Point64 Point(int i) => new(_items[i].X, _items[i].Y);

    private bool RightOf(int p, int e) => Ccw(p, Dest(e), Org(e));

    private bool LeftOf(int p, int e) => Ccw(p, Org(e), Dest(e));

    /// <summary>Whether d lies strictly inside the circle through the counter-clockwise a, b, c.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool InCircleOf(int a, int b, int c, int d)
    {
        if (_doublesExact)
        {
            double[] xy = _xy;
            double dx = xy[2 * d], dy = xy[2 * d + 1];
            double adx = xy[2 * a] - dx, ady = xy[2 * a + 1] - dy, bdx = xy[2 * b] - dx, bdy = xy[2 * b + 1] - dy, cdx = xy[2 * c] - dx, cdy = xy[2 * c + 1] - dy;
            double bc = bdx * cdy - bdy * cdx, ca = cdx * ady - cdy * adx, ab = adx * bdy - ady * bdx;
            double al = adx * adx + ady * ady, bl = bdx * bdx + bdy * bdy, cl = cdx * cdx + cdy * cdy;
            double det = al * bc + bl * ca + cl * ab;
            double permanent = al * (Math.Abs(bdx * cdy) + Math.Abs(bdy * cdx)) + bl * (Math.Abs(cdx * ady) + Math.Abs(cdy * adx)) + cl * (Math.Abs(adx * bdy) + Math.Abs(ady * bdx));
            if (Math.Abs(det) > InCircleBound * permanent)
            {
                return det > 0;
            }
        }

        return ExactInCircle(a, b, c, d);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool ExactInCircle(int a, int b, int c, int d) => InCircle(Point(a), Point(b), Point(c), Point(d)) > 0;

    /// <summary>
    /// Triangulates the points from..to, arranged by <see cref="Arrange"/> for cuts across
    /// <paramref name="axis"/>; returns the counter-clockwise hull edge out of the first point in that
    /// axis's order and the clockwise hull edge out of the last. Both predicates are unchanged by a
    /// quarter turn, so the merge of Guibas and Stolfi serves either axis: for axis 1 it sees the
    /// points turned a quarter, (x, y) as (y, -x).
    /// </summary>
    private (int Left, int Right) Build(int from, int to, int axis)
    {
        int n = to - from;
        if (n == 2)
        {
            int a = MakeEdge(from, from + 1);
            return (a, Sym(a));
        }

        if (n == 3)
        {
            int s1 = from, s2 = from + 1, s3 = from + 2;
            int a = MakeEdge(s1, s2);
            int b = MakeEdge(s2, s3);
            Splice(Sym(a), b);
            if (Ccw(s1, s2, s3))
            {
                Connect(b, a);
                return (a, Sym(b));
            }

            if (Ccw(s1, s3, s2))
            {
                int c = Connect(b, a);
                return (Sym(c), c);
            }

            return (a, Sym(b));
        }

        int middle = from + n / 2;
        // Cuts alternate (Dwyer): the halves come back with their ends in the other axis's order.
        (int ldo, int ldi) = Ends(Build(from, middle, 1 - axis).Right, axis);
        (int rdi, int rdo) = Ends(Build(middle, to, 1 - axis).Right, axis);

        // The lower common tangent of the two halves; each step moves one end along its hull.
        while (true)
        {
            if (LeftOf(Org(rdi), ldi))
            {
                ldi = Lnext(ldi);
            }
            else if (RightOf(Org(ldi), rdi))
            {
                rdi = Rprev(rdi);
            }
            else
            {
                break;
            }
        }

        int basel = Connect(Sym(rdi), ldi);
        if (Org(ldi) == Org(ldo))
        {
            ldo = Sym(basel);
        }

        if (Org(rdi) == Org(rdo))
        {
            rdo = basel;
        }

        // Zip the halves together upwards, deleting the edges the new cross edges make non-Delaunay.
        while (true)
        {
            // A candidate is valid when it rises above basel; it is asked again only after deletions.
            int lcand = Onext(Sym(basel));
            bool leftValid = RightOf(Dest(lcand), basel);
            if (leftValid)
            {
                bool deleted = false;
                while (InCircleOf(Dest(basel), Org(basel), Dest(lcand), Dest(Onext(lcand))))
                {
                    int t = Onext(lcand);
                    Delete(lcand);
                    lcand = t;
                    deleted = true;
                }

                leftValid = !deleted || RightOf(Dest(lcand), basel);
            }

            int rcand = Oprev(basel);
            bool rightValid = RightOf(Dest(rcand), basel);
            if (rightValid)
            {
                bool deleted = false;
                while (InCircleOf(Dest(basel), Org(basel), Dest(rcand), Dest(Oprev(rcand))))
                {
                    int t = Oprev(rcand);
                    Delete(rcand);
                    rcand = t;
                    deleted = true;
                }

                rightValid = !deleted || RightOf(Dest(rcand), basel);
            }

            if (!leftValid && !rightValid)
            {
                break;
            }

            basel = !leftValid || (rightValid && InCircleOf(Dest(lcand), Org(lcand), Org(rcand), Dest(rcand)))
                ? Connect(rcand, Sym(basel))
                : Connect(Sym(basel), Sym(lcand));
        }

        return (ldo, rdo);
    }

    /// <summary>
    /// The counter-clockwise hull edge out of the first hull point in <paramref name="axis"/>'s order and
    /// the clockwise one out of the last, found by walking the hull from the clockwise hull edge
    /// <paramref name="cw"/> (its left face is the outside, and Lnext keeps to it).
    /// </summary>
    private (int Ccw, int Cw) Ends(int cw, int axis)
    {
        int first = cw, last = cw, before = cw, previous = cw;
        int h = Lnext(cw);
        for (int guard = 0; h != cw && guard < _records; guard++)
        {
            if (Precedes(Org(h), Org(first), axis))
            {
                first = h;
                before = previous;
            }

            if (Precedes(Org(last), Org(h), axis))
            {
                last = h;
            }

            previous = h;
            h = Lnext(h);
        }

        // The edge walked into the first point, turned round, leaves it with the outside on its right.
        if (first == cw)
        {
            before = previous;
        }

        return (Sym(before), last);
    }

    private bool Precedes(int a, int b, int axis) => Precedes(_items[a], _items[b], axis);

    /// <summary>
    /// Orders the points for alternating cuts: the first half (rounded down) precedes the second in
    /// <paramref name="axis"/>'s order (x then y; for axis 1, y then -x), each half arranged so for the
    /// other axis, down to runs of two or three, which are sorted.
    /// </summary>
    private static void Arrange(Span<Item> items, int axis)
    {
        if (items.Length <= 3)
        {
            for (int i = 1; i < items.Length; i++)
            {
                for (int j = i; j > 0 && Precedes(items[j], items[j - 1], axis); j--)
                {
                    (items[j], items[j - 1]) = (items[j - 1], items[j]);
                }
            }

            return;
        }

        int middle = items.Length / 2;
        Select(items, middle, axis);
        Arrange(items[..middle], 1 - axis);
        Arrange(items[middle..], 1 - axis);
    }

    /// <summary>Moves the k-th point in <paramref name="axis"/>'s order to k, those before it in front (Hoare's selection).</summary>
    private static void Select(Span<Item> items, int k, int axis)
    {
        int lo = 0, hi = items.Length - 1;
        while (hi > lo)
        {
            int mid = lo + ((hi - lo) >> 1);
            if (Precedes(items[mid], items[lo], axis))
            {
                (items[mid], items[lo]) = (items[lo], items[mid]);
            }

            if (Precedes(items[hi], items[lo], axis))
            {
                (items[hi], items[lo]) = (items[lo], items[hi]);
            }

            if (Precedes(items[hi], items[mid], axis))
            {
                (items[hi], items[mid]) = (items[mid], items[hi]);
            }

            Item pivot = items[mid];
            int i = lo, j = hi;
            while (i <= j)
            {
                while (Precedes(items[i], pivot, axis))
                {
                    i++;
                }

                while (Precedes(pivot, items[j], axis))
                {
                    j--;
                }

                if (i <= j)
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    i++;
                    j--;
                }
            }

            if (k <= j)
            {
                hi = j;
            }
            else if (k >= i)
            {
                lo = i;
            }
            else
            {
                return;
            }
        }
    }

    private static bool Precedes(in Item p, in Item q, int axis) =>
        axis == 0 ? p.X < q.X || (p.X == q.X && p.Y < q.Y) : p.Y < q.Y || (p.Y == q.Y && p.X > q.X);

    private readonly record struct Item(long X, long Y, int Index);

    /// <summary>
    /// Every face left of a live primal edge that is a counter-clockwise triangle, once, as a mesh of
    /// half-edges: the origin point of each, and the half-edge run the other way (-1 on the hull).
    /// The unused origin slot of the dual record after each primal one holds that primal's half-edge
    /// while this runs (-1 not met yet, -2 met on no triangle).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (int[] Origins, int[] Twins) Triangles()
    {
        // At most 2n - 5 triangles.
        int[] origins = new int[6 * _count];
        int count = 0;
        for (int e = 0; e < _records; e += 2)
        {
            _q[2 * (e + 1) + 1] = -1;
        }

        for (int e = 0; e < _records; e += 2)
        {
            if (_q[2 * e + 1] < 0 || _q[2 * (e + 1) + 1] != -1)
            {
                continue;
            }

            int e1 = Lnext(e), e2 = Lnext(e1);
            _q[2 * (e + 1) + 1] = -2;
            if (Lnext(e2) != e)
            {
                continue;
            }

            _q[2 * (e1 + 1) + 1] = _q[2 * (e2 + 1) + 1] = -2;
            if (Ccw(Org(e), Org(e1), Org(e2)))
            {
                _q[2 * (e + 1) + 1] = count;
                _q[2 * (e1 + 1) + 1] = count + 1;
                _q[2 * (e2 + 1) + 1] = count + 2;
                origins[count++] = Org(e);
                origins[count++] = Org(e1);
                origins[count++] = Org(e2);
            }
        }

        int[] twins = new int[count];
        for (int e = 0; e < _records; e += 2)
        {
            int h = _q[2 * (e + 1) + 1];
            if (_q[2 * e + 1] >= 0 && h >= 0)
            {
                twins[h] = Math.Max(-1, _q[2 * (Sym(e) + 1) + 1]);
            }
        }

        return (origins[..count], twins);
    }
}
