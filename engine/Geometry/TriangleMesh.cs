using Clipper2Lib;
using static Ky.Engine.Geometry.ExactPredicates;

namespace Ky.Engine.Geometry;

/// <summary>
/// A triangulation of points as half-edges: half-edge h runs from <c>_origin[h]</c> to the origin of
/// the next one of its triangle (h / 3), counter-clockwise, and <c>_twin[h]</c> runs the other way
/// (-1 on the hull). Ring edges are forced in by flips, the rest made Delaunay by flips, and the
/// triangles are then told apart by the rings' winding number. Every loop is bounded.
/// </summary>
internal sealed class TriangleMesh
{
    private readonly Point64[] _points;
    private readonly int[] _origin;
    private readonly int[] _twin;
    // Per point, one half-edge leaving it (-1 for a point no triangle uses).
    private readonly int[] _edgeOf;
    // Per half-edge: whether its edge is a ring edge, and the ring edges run along it less those run back.
    // Both move with their edges when a flip rewrites the slots.
    private readonly bool[] _fixed;
    private readonly int[] _net;
    private readonly List<int> _around = [];
    private readonly Queue<(int, int)> _crossing = new();
    // Slots of the edges that insertion flips touched, which may not be Delaunay any more.
    private readonly List<int> _unsettled = [];

    public TriangleMesh(Point64[] points, int[] origins, int[] twins)
    {
        _points = points;
        _origin = origins;
        _twin = twins;
        _edgeOf = new int[points.Length];
        _fixed = new bool[origins.Length];
        _net = new int[origins.Length];
        Array.Fill(_edgeOf, -1);
        for (int h = 0; h < origins.Length; h++)
        {
            _edgeOf[origins[h]] = h;
        }
    }

    public int TriangleCount => _origin.Length / 3;

    /// <summary>Per half-edge, its origin point (three per triangle, counter-clockwise).</summary>
    public IReadOnlyList<int> Origins => _origin;

    /// <summary>Per half-edge, the half-edge run the other way, -1 on the hull.</summary>
    public IReadOnlyList<int> Twins => _twin;

    /// <summary>
    /// Makes the ring edge run from a to b a chain of edges of the triangulation by flipping the edges
    /// that cross it (Sloan's method): one edge, or one per stretch between the points that lie on the
    /// segment. Each edge of the chain becomes a ring edge, which no later segment may cross, and counts
    /// the run: per edge, the ring edges run along it less those run back. False when the segment
    /// crosses a ring edge, which only defective rings give.
    /// </summary>
    public bool Insert(int a, int b)
    {
        int from = a;
        for (int guard = 0; from != b && guard < _points.Length; guard++)
        {
            int edge = FindEdge(from, b);
            int to = edge >= 0 ? b : CollectCrossings(from, b);
            if (to < 0 || (edge < 0 && !Resolve(from, to)))
            {
                _crossing.Clear();
                return false;
            }

            Constrain(edge >= 0 ? edge : FindEdge(from, to), from);
            from = to;
        }

        return from == b;
    }

    /// <summary>Flips the queued edges that cross the segment a-b until none does.</summary>
    private bool Resolve(int a, int b)
    {
        Point64 pa = _points[a], pb = _points[b];
        long steps = 0, cap = 8L * _crossing.Count * _crossing.Count + 64;
        while (_crossing.Count > 0)
        {
            if (++steps > cap)
            {
                return false;
            }

            (int first, int second) = _crossing.Dequeue();
            int e = FindEdge(first, second);
            if (e < 0 || _twin[e] < 0)
            {
                return false;
            }

            int u = _origin[e], w = _origin[Next(e)], c = _origin[Prev(e)], d = _origin[Prev(_twin[e])];
            if (!Convex(u, w, c, d))
            {
                _crossing.Enqueue((u, w));
                continue;
            }

            Flip(e);
            // The new diagonal and the quadrilateral's sides may no longer be Delaunay.
            int f = _twin[e];
            _unsettled.Add(e);
            _unsettled.Add(Next(e));
            _unsettled.Add(Prev(e));
            _unsettled.Add(Next(f));
            _unsettled.Add(Prev(f));
            if (CrossProperly(pa, pb, _points[c], _points[d]))
            {
                _crossing.Enqueue((c, d));
            }
        }

        return true;
    }

    /// <summary>Marks the edge of half-edge h (-1: none) as a ring edge run from p.</summary>
    private void Constrain(int h, int p)
    {
        if (h < 0)
        {
            return;
        }

        int sign = _origin[h] == p ? 1 : -1;
        _fixed[h] = true;
        _net[h] += sign;
        if (_twin[h] >= 0)
        {
            _fixed[_twin[h]] = true;
            _net[_twin[h]] -= sign;
        }
    }

    /// <summary>
    /// Flips every edge that is not a ring edge and whose opposite point lies inside the other triangle's
    /// circumcircle, until none is left: the constrained Delaunay triangulation. The mesh starts
    /// Delaunay, so only edges that the insertions' flips touched can need a flip.
    /// </summary>
    public void Legalize()
    {
        var stack = new Stack<int>(_unsettled);
        _unsettled.Clear();

        // Exact predicates make the flips terminate; the cap bounds the time even so.
        long flips = 0, cap = Math.Max(1000, 16L * _origin.Length);
        while (stack.Count > 0 && flips < cap)
        {
            int e = stack.Pop();
            int f = _twin[e];
            if (f < 0 || _fixed[e])
            {
                continue;
            }

            int a = _origin[e], b = _origin[Next(e)], c = _origin[Prev(e)], d = _origin[Prev(f)];
            if (InCircle(_points[a], _points[b], _points[c], _points[d]) <= 0 || !Convex(a, b, c, d))
            {
                continue;
            }

            Flip(e);
            stack.Push(Next(e));
            stack.Push(Prev(e));
            stack.Push(Next(f));
            stack.Push(Prev(f));
            flips++;
        }
    }

    /// <summary>
    /// Appends, through <paramref name="ids"/>, the triangles whose winding number under the ring edges
    /// is 1 or more. Crossing an edge u→v from its left to its right lowers the winding by the ring edges
    /// run along it from u to v less those run back; outside the hull it is 0. False when some triangle
    /// winds other than 0 or 1, or two ways round give it different numbers.
    /// </summary>
    public bool AppendInside(int[] ids, List<int> triangles)
    {
        int count = TriangleCount;
        int[] winding = new int[count];
        Array.Fill(winding, int.MinValue);
        // Breadth first from the hull: every triangle is queued once.
        int[] queue = new int[count];
        int head = 0, tail = 0;
        bool consistent = true;
        for (int h = 0; h < _origin.Length; h++)
        {
            if (_twin[h] < 0)
            {
                consistent &= Reach(h / 3, _net[h], winding, queue, ref tail);
            }
        }

        while (head < tail)
        {
            int t = queue[head++];
            for (int h = 3 * t; h < 3 * t + 3; h++)
            {
                if (_twin[h] >= 0)
                {
                    consistent &= Reach(_twin[h] / 3, winding[t] - _net[h], winding, queue, ref tail);
                }
            }
        }

        for (int t = 0; t < count; t++)
        {
            consistent &= winding[t] is 0 or 1;
            if (winding[t] >= 1)
            {
                triangles.Add(ids[_origin[3 * t]]);
                triangles.Add(ids[_origin[3 * t + 1]]);
                triangles.Add(ids[_origin[3 * t + 2]]);
            }
        }

        return consistent;
    }

    private static bool Reach(int t, int w, int[] winding, int[] queue, ref int tail)
    {
        if (winding[t] == int.MinValue)
        {
            winding[t] = w;
            queue[tail++] = t;
            return true;
        }

        return winding[t] == w;
    }

    /// <summary>
    /// Queues the edges that the segment a-b crosses, walking from a's triangle towards b, up to b or
    /// to the first point on the open segment; returns that point, or -1 when a crossed edge is
    /// constrained or the walk leaves the triangulation.
    /// </summary>
    private int CollectCrossings(int a, int b)
    {
        _crossing.Clear();
        Point64 pa = _points[a], pb = _points[b];
        int e = -1;
        Around(a);
        foreach (int h in _around)
        {
            int p = _origin[Next(h)], q = _origin[Prev(h)];
            int op = Orient(pa, pb, _points[p]), oq = Orient(pa, pb, _points[q]);
            // An edge along the segment: its end lies on the segment (no edge passes over a point).
            if (op == 0 && Dot(pa, _points[p], pb) > 0)
            {
                return p;
            }

            if (oq == 0 && Dot(pa, _points[q], pb) > 0)
            {
                return q;
            }

            if (op < 0 && oq > 0)
            {
                e = Next(h);
                break;
            }
        }

        for (int guard = 0; e >= 0 && guard <= _origin.Length; guard++)
        {
            int u = _origin[e], w = _origin[Next(e)];
            if (_fixed[e] || _twin[e] < 0)
            {
                return -1;
            }

            _crossing.Enqueue((u, w));
            int t = _twin[e];
            int r = _origin[Prev(t)];
            int side = r == b ? 0 : Orient(pa, pb, _points[r]);
            if (side == 0)
            {
                // b, or a point on the segment between the edges crossed so far and b.
                return r;
            }

            // t runs w→u; the next crossed edge joins r to whichever of u and w lies on the other side.
            e = Orient(pa, pb, _points[w]) == side ? Next(t) : Prev(t);
        }

        return -1;
    }

    /// <summary>A half-edge between a and b (either way), or -1.</summary>
    private int FindEdge(int a, int b)
    {
        int start = _edgeOf[a];
        if (start < 0)
        {
            return -1;
        }

        // Counter-clockwise round a until back at the start or at the hull, then clockwise from the start.
        int h = start;
        for (int guard = 0; guard < _origin.Length; guard++)
        {
            int found = Matches(h, b);
            if (found >= 0)
            {
                return found;
            }

            h = _twin[Prev(h)];
            if (h < 0)
            {
                break;
            }

            if (h == start)
            {
                return -1;
            }
        }

        h = start;
        for (int guard = 0; guard < _origin.Length; guard++)
        {
            int t = _twin[h];
            if (t < 0)
            {
                break;
            }

            h = Next(t);
            int found = Matches(h, b);
            if (found >= 0)
            {
                return found;
            }
        }

        return -1;
    }

    /// <summary>
    /// The edge to b of h's triangle from h's origin: h itself, or the edge to the triangle's third
    /// point (a hull edge run only towards a has no half-edge leaving a); -1 when neither reaches b.
    /// </summary>
    private int Matches(int h, int b) => _origin[Next(h)] == b ? h : _origin[Prev(h)] == b ? Prev(h) : -1;

    /// <summary>Fills <see cref="_around"/> with the half-edges leaving <paramref name="a"/>.</summary>
    private void Around(int a)
    {
        _around.Clear();
        int start = _edgeOf[a];
        if (start < 0)
        {
            return;
        }

        // Counter-clockwise until back at the start or at the hull, then clockwise from the start.
        int h = start;
        for (int guard = 0; guard < _origin.Length; guard++)
        {
            _around.Add(h);
            h = _twin[Prev(h)];
            if (h < 0 || h == start)
            {
                break;
            }
        }

        if (h == start)
        {
            return;
        }

        h = start;
        for (int guard = 0; guard < _origin.Length; guard++)
        {
            int t = _twin[h];
            if (t < 0)
            {
                break;
            }

            h = Next(t);
            _around.Add(h);
        }
    }

    /// <summary>Whether the triangles (a, b, c) and (b, a, d) form a strictly convex quadrilateral.</summary>
    private bool Convex(int a, int b, int c, int d) =>
        Orient(_points[a], _points[d], _points[c]) > 0 && Orient(_points[d], _points[b], _points[c]) > 0;

    /// <summary>Replaces the edge of half-edge e by the other diagonal of its quadrilateral, slot by slot.</summary>
    private void Flip(int e)
    {
        // (a, b, c) and (b, a, d) become (d, c, a) and (c, d, b).
        int f = _twin[e];
        int e1 = Next(e), e2 = Prev(e), f1 = Next(f), f2 = Prev(f);
        int a = _origin[e], b = _origin[e1], c = _origin[e2], d = _origin[f2];
        int te1 = _twin[e1], te2 = _twin[e2], tf1 = _twin[f1], tf2 = _twin[f2];
        _origin[e] = d;
        _origin[e1] = c;
        _origin[e2] = a;
        _origin[f] = c;
        _origin[f1] = d;
        _origin[f2] = b;
        Link(e1, te2);
        Link(e2, tf1);
        Link(f1, tf2);
        Link(f2, te1);
        // The slots' ring marks move with their edges; the new diagonal is no ring edge.
        (_fixed[e1], _fixed[e2], _fixed[f1], _fixed[f2], _fixed[e], _fixed[f]) = (_fixed[e2], _fixed[f1], _fixed[f2], _fixed[e1], false, false);
        (_net[e1], _net[e2], _net[f1], _net[f2], _net[e], _net[f]) = (_net[e2], _net[f1], _net[f2], _net[e1], 0, 0);
        _twin[e] = f;
        _twin[f] = e;
        _edgeOf[a] = e2;
        _edgeOf[b] = f2;
        _edgeOf[c] = e1;
        _edgeOf[d] = f1;
    }

    private void Link(int h, int t)
    {
        _twin[h] = t;
        if (t >= 0)
        {
            _twin[t] = h;
        }
    }

    private static int Next(int h) => h % 3 == 2 ? h - 2 : h + 1;

    private static int Prev(int h) => h % 3 == 0 ? h + 2 : h - 1;
}
