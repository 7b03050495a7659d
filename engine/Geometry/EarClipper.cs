using System.Numerics;
using Clipper2Lib;
using static Ky.Engine.Geometry.ExactPredicates;

namespace Ky.Engine.Geometry;

/// <summary>
/// Ear clipping of one polygon with holes, on exact integer predicates. The holes are first joined to
/// the outer ring by bridges, which gives one weakly simple ring that may pass through a point more than
/// once (bridge ends, holes touching the outline or each other). The ear test is written for such rings:
/// a node at the same place as a corner of the candidate ear blocks it only when one of its edges
/// enters the ear. Every loop is bounded by the node count.
/// </summary>
/// <remarks>
/// Rings must not cross one another and no vertex may lie inside an edge (the caller splits such edges);
/// the outer ring is counter-clockwise and holes clockwise, so the region is always on the left.
/// </remarks>
internal sealed class EarClipper
{
    // Work allowed to the last-resort diagonal search, in segment tests, so that a defective input
    // costs bounded time instead of hanging.
    private const long SplitSearchBudget = 50_000_000;

    private Point64[] _pt = new Point64[16];
    private int[] _vid = new int[16];
    private int[] _prev = new int[16];
    private int[] _next = new int[16];
    private bool[] _gone = new bool[16];
    private int _count;

    private PointGrid? _grid;
    private readonly List<int> _found = [];
    private readonly Stack<int> _todo = new();
    private readonly List<int> _triangles;
    private long _splitBudget = SplitSearchBudget;

    private EarClipper(List<int> triangles) => _triangles = triangles;

    /// <summary>
    /// Appends counter-clockwise triangles (vertex ids, three per triangle) to <paramref name="triangles"/>.
    /// Returns false when the input defeated the clipper (crossing rings); the triangles then cover less.
    /// </summary>
    public static bool Run(IReadOnlyList<Point64[]> rings, IReadOnlyList<int[]> vertexIds, List<int> triangles)
    {
        var clipper = new EarClipper(triangles);
        for (int i = 0; i < rings.Count; i++)
        {
            clipper.AddRing(rings[i], vertexIds[i]);
        }

        clipper.RepairPairing();
        (List<int>? outers, List<(int Node, Point64 At)>? holes) = clipper.SortRings();
        // Rightmost holes first: a hole's bridge then only meets rings that are already joined.
        holes.Sort((a, b) => b.At.X != a.At.X ? b.At.X.CompareTo(a.At.X) : a.At.Y.CompareTo(b.At.Y));
        bool ok = true;
        for (int i = 0; i < holes.Count; i++)
        {
            IEnumerable<int> pending = holes.Skip(i + 1).Select(h => h.Node);
            ok &= clipper.Bridge(holes[i].Node, outers, pending);
        }
        foreach (int outer in outers)
        {
            ok &= clipper.ClipAll(outer);
        }

        return ok;
    }

    /// <summary>
    /// Where rings pass one point more than once, pairs each edge leaving the point with the first
    /// edge arriving counter-clockwise after it, so that every node's angle is region and no two
    /// nodes' angles overlap. Clipper may pair them the other way: a ring that touches a straight
    /// edge from one side then claims the other side too. Edges run both ways between the same two
    /// points cancel first. The set of edges, and so the region, stays the same; rings may split
    /// into lobes or merge with a touching hole.
    /// </summary>
    private void RepairPairing()
    {
        var at = new Dictionary<Point64, List<int>>();
        for (int n = 0; n < _count; n++)
        {
            if (!at.TryGetValue(_pt[n], out List<int>? list))
            {
                at[_pt[n]] = list = [];
            }

            list.Add(n);
        }
        var shared = at.Where(kv => kv.Value.Count > 1).ToList();
        if (shared.Count == 0)
        {
            return;
        }

        // An edge is named by the node it leaves from.
        var between = new Dictionary<(Point64, Point64), List<int>>();
        foreach ((Point64 _, List<int>? nodes) in shared)
        {
            foreach (int n in nodes)
            {
                if (at[_pt[_next[n]]].Count < 2)
                {
                    continue;
                }

                (Point64, Point64) key = (_pt[n], _pt[_next[n]]);
                if (!between.TryGetValue(key, out List<int>? list))
                {
                    between[key] = list = [];
                }

                list.Add(n);
            }
        }
        var cancelled = new HashSet<int>();
        foreach (((Point64 a, Point64 b), List<int>? forward) in between)
        {
            if (a.X > b.X || (a.X == b.X && a.Y > b.Y) || !between.TryGetValue((b, a), out List<int>? backward))
            {
                continue;
            }

            for (int i = 0; i < Math.Min(forward.Count, backward.Count); i++)
            {
                cancelled.Add(forward[i]);
                cancelled.Add(backward[i]);
            }
        }

        var pairs = new List<(int Leaving, int ArrivingFrom)>();
        var around = new List<(Point64 Dir, bool Leaving, int Edge)>();
        var open = new Stack<int>();
        foreach ((Point64 x, List<int>? nodes) in shared)
        {
            around.Clear();
            foreach (int n in nodes)
            {
                if (!cancelled.Contains(n))
                {
                    around.Add((Minus(_pt[_next[n]], x), true, n));
                }

                if (!cancelled.Contains(_prev[n]))
                {
                    around.Add((Minus(_pt[_prev[n]], x), false, _prev[n]));
                }
            }
            around.Sort((u, v) => CompareAngle(u.Dir, v.Dir));
            open.Clear();
            bool[] paired = new bool[around.Count];
            bool[] pushed = new bool[around.Count];
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < around.Count; i++)
                {
                    if (around[i].Leaving)
                    {
                        if (!pushed[i]) { open.Push(i); pushed[i] = true; }
                    }
                    else if (!paired[i] && open.Count > 0)
                    {
                        paired[i] = true;
                        pairs.Add((around[open.Pop()].Edge, around[i].Edge));
                    }
                }
            }
        }
        foreach (int n in cancelled)
        {
            _gone[n] = true;
        }

        foreach ((int leaving, int from) in pairs)
        {
            _prev[leaving] = from;
            _next[from] = leaving;
        }
    }

    private static Point64 Minus(Point64 a, Point64 b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>Orders directions by angle from +x counter-clockwise, exactly.</summary>
    private static int CompareAngle(Point64 u, Point64 v)
    {
        int hu = Half(u), hv = Half(v);
        if (hu != hv)
        {
            return hu.CompareTo(hv);
        }

        return -Int128.Sign(Cross(u.X, u.Y, v.X, v.Y));
    }

    // 0 for angles in [0, 180), 1 for [180, 360).
    private static int Half(Point64 d) => d.Y > 0 || (d.Y == 0 && d.X > 0) ? 0 : 1;

    /// <summary>The rings left after re-pairing: outlines (positive) and holes (negative, by their rightmost node).</summary>
    private (List<int> Outers, List<(int Node, Point64 At)> Holes) SortRings()
    {
        var outers = new List<int>();
        var holes = new List<(int Node, Point64 At)>();
        bool[] seen = new bool[_count];
        for (int start = 0; start < _count; start++)
        {
            if (_gone[start] || seen[start])
            {
                continue;
            }

            Int128 area = 0;
            int n = start;
            for (int guard = 0; guard <= _count && !seen[n]; guard++)
            {
                seen[n] = true;
                Point64 a = _pt[n], b = _pt[_next[n]];
                area += (Int128)a.X * b.Y - (Int128)b.X * a.Y;
                n = _next[n];
            }
            if (area > 0)
            {
                outers.Add(start);
            }
            else if (area < 0) { int m = RightmostNode(start); holes.Add((m, _pt[m])); }
            else
            {
                n = start;
                do { _gone[n] = true; n = _next[n]; } while (n != start && !_gone[n]);
            }
        }
        return (outers, holes);
    }

    private int AddRing(Point64[] points, int[] ids)
    {
        int first = -1, last = -1;
        for (int i = 0; i < points.Length; i++)
        {
            int n = NewNode(points[i], ids[i]);
            if (first < 0) { first = n; } else { _next[last] = n; _prev[n] = last; }
            last = n;
        }
        _next[last] = first;
        _prev[first] = last;
        return first;
    }

    private int NewNode(Point64 p, int id)
    {
        if (_count == _pt.Length)
        {
            int size = _count * 2;
            Array.Resize(ref _pt, size); Array.Resize(ref _vid, size);
            Array.Resize(ref _prev, size); Array.Resize(ref _next, size); Array.Resize(ref _gone, size);
        }
        _pt[_count] = p;
        _vid[_count] = id;
        _grid = null;
        return _count++;
    }

    private int RightmostNode(int start)
    {
        int best = start;
        for (int n = _next[start]; n != start; n = _next[n])
        {
            if (_pt[n].X > _pt[best].X || (_pt[n].X == _pt[best].X && _pt[n].Y < _pt[best].Y))
            {
                best = n;
            }
        }
        return best;
    }

    // ---- bridges ----

    /// <summary>Joins the hole ring through node m into one of the outline rings (those already joined included).</summary>
    private bool Bridge(int m, List<int> outers, IEnumerable<int> pendingHoles)
    {
        Point64 mp = _pt[m];

        // A hole that touches a ring at m needs no bridge: splice it in at the touching node.
        foreach (int r in RingNodes(outers))
        {
            if (_pt[r] == mp && InWedge(r, _pt[NextDistinct(m)]) && InWedge(r, _pt[PrevDistinct(m)]))
            {
                Splice(r, m);
                return true;
            }
        }

        var near = new List<int>(outers) { m };
        int candidate = RayCandidate(m, outers);
        if (candidate >= 0 && _pt[candidate] == mp) { Splice(candidate, m); return true; }
        if (candidate >= 0 && InWedge(candidate, mp) && SegmentClear(mp, _pt[candidate], near))
        {
            Join(candidate, m);
            return true;
        }

        // Last resort: the nearest ring node that the hole node sees through open space.
        var rings = new List<int>(near);
        rings.AddRange(pendingHoles);
        var nodes = RingNodes(outers).ToList();
        nodes.Sort((a, b) => DistanceSquared(_pt[a], mp).CompareTo(DistanceSquared(_pt[b], mp)));
        foreach (int r in nodes)
        {
            if (_pt[r] == mp)
            {
                continue;
            }

            if (InWedge(r, mp) && InWedge(m, _pt[r]) && SegmentClear(mp, _pt[r], rings))
            {
                Join(r, m);
                return true;
            }
        }
        return false;
    }

    private IEnumerable<int> RingNodes(IEnumerable<int> starts)
    {
        foreach (int start in starts)
        {
            int n = start;
            do { yield return n; n = _next[n]; } while (n != start);
        }
    }

    /// <summary>
    /// The classic bridge candidate: cast a ray from m towards +x, take the nearest edge it meets whose
    /// inside faces m, then the node that sees m at the smallest angle to the ray inside the triangle
    /// (m, hit, far end of the edge). Returns -1 when the ray meets nothing.
    /// </summary>
    private int RayCandidate(int m, List<int> outers)
    {
        Point64 mp = _pt[m];
        int hitEdge = -1;
        Int128 bestNum = 0, bestDen = 1;
        foreach (int p in RingNodes(outers))
        {
            Point64 a = _pt[p], b = _pt[_next[p]];
            // Edges going up have the region on their left, that is, towards m.
            if (a.Y >= b.Y || mp.Y < a.Y || mp.Y > b.Y)
            {
                continue;
            }

            Int128 den = (Int128)b.Y - a.Y;
            Int128 num = ((Int128)a.X - mp.X) * den + ((Int128)mp.Y - a.Y) * ((Int128)b.X - a.X);
            if (num < 0)
            {
                continue;
            }

            if (hitEdge < 0 || CompareFractions(num, den, bestNum, bestDen) < 0)
            {
                hitEdge = p; bestNum = num; bestDen = den;
            }
        }
        if (hitEdge < 0)
        {
            return -1;
        }

        Point64 ea = _pt[hitEdge], eb = _pt[_next[hitEdge]];
        if (bestNum == 0)
        {
            return ea == mp ? hitEdge : _next[hitEdge];
        }

        int c;
        if (ea.Y == mp.Y)
        {
            c = hitEdge;
        }
        else if (eb.Y == mp.Y)
        {
            c = _next[hitEdge];
        }
        else
        {
            c = ea.X > eb.X ? hitEdge : _next[hitEdge];
        }

        if (_pt[c].Y == mp.Y)
        {
            return c;
        }

        // Nodes inside the triangle (m, hit, c) may hide c; the one at the smallest angle cannot be hidden.
        Point64 cp = _pt[c];
        int side = Math.Sign(cp.Y - mp.Y);
        int best = c;
        foreach (int r in RingNodes(outers))
        {
            Point64 rp = _pt[r];
            if (r == c || rp == mp)
            {
                continue;
            }

            if (Math.Sign(rp.Y - mp.Y) * side < 0)
            {
                continue;
            }

            if (Orient(ea, eb, rp) < 0)
            {
                continue;
            }

            if (Orient(mp, cp, rp) * -side < 0)
            {
                continue;
            }

            if (!InWedge(r, mp))
            {
                continue;
            }

            if (CloserToRay(mp, rp, _pt[best]) || (_pt[best] == rp && !InWedge(best, mp)))
            {
                best = r;
            }
        }
        return best;
    }

    private static bool CloserToRay(Point64 m, Point64 r, Point64 best)
    {
        Int128 rdx = (Int128)r.X - m.X, rdy = Int128.Abs((Int128)r.Y - m.Y);
        Int128 bdx = (Int128)best.X - m.X, bdy = Int128.Abs((Int128)best.Y - m.Y);
        Int128 lhs = rdy * bdx, rhs = bdy * rdx; // tan(r) < tan(best), both dx > 0
        return lhs < rhs || (lhs == rhs && rdx < bdx);
    }

    private static int CompareFractions(Int128 n1, Int128 d1, Int128 n2, Int128 d2)
    {
        // Both denominators are positive. Int128 holds the products while the values fit 63 bits.
        if (Fits63(n1) && Fits63(d1) && Fits63(n2) && Fits63(d2))
        {
            return (n1 * d2).CompareTo(n2 * d1);
        }

        return ((BigInteger)n1 * d2).CompareTo((BigInteger)n2 * d1);
    }

    private static bool Fits63(Int128 v) => v >= long.MinValue && v <= long.MaxValue;

    private static Int128 DistanceSquared(Point64 a, Point64 b)
    {
        Int128 dx = (Int128)a.X - b.X, dy = (Int128)a.Y - b.Y;
        return dx * dx + dy * dy;
    }

    /// <summary>True when the open segment a-b meets no edge and no node of the given rings.</summary>
    private bool SegmentClear(Point64 a, Point64 b, IEnumerable<int> rings)
    {
        foreach (int start in rings)
        {
            for (int p = start, steps = 0; steps == 0 || p != start; p = _next[p], steps++)
            {
                Point64 q1 = _pt[p], q2 = _pt[_next[p]];
                if (InsideSegment(a, b, q1))
                {
                    return false;
                }

                if ((q1 == a && q2 == b) || (q1 == b && q2 == a))
                {
                    return false;
                }

                if (CrossProperly(a, b, q1, q2))
                {
                    return false;
                }
            }
        }
        return true;
    }

    /// <summary>Joins two rings (or splits one) along the segment r-m, copying both ends.</summary>
    private int Join(int r, int m)
    {
        int r2 = NewNode(_pt[r], _vid[r]);
        int m2 = NewNode(_pt[m], _vid[m]);
        int rn = _next[r], mp = _prev[m];
        _next[r] = m; _prev[m] = r;
        _next[r2] = rn; _prev[rn] = r2;
        _next[m2] = r2; _prev[r2] = m2;
        _next[mp] = m2; _prev[m2] = mp;
        return r2;
    }

    /// <summary>Joins the hole ring through m into the ring through r where both nodes are at one place.</summary>
    private void Splice(int r, int m)
    {
        int rn = _next[r], mn = _next[m];
        _next[r] = mn; _prev[mn] = r;
        _next[m] = rn; _prev[rn] = m;
    }

    // ---- ear clipping ----

    private bool ClipAll(int start)
    {
        var work = new Stack<int>();
        work.Push(start);
        bool ok = true;
        while (work.Count > 0)
        {
            ok &= ClipRing(work.Pop(), work);
        }

        return ok;
    }

    private bool ClipRing(int ear, Stack<int> work)
    {
        int size = RingSize(ear);
        int stop = ear;
        while (size > 3)
        {
            int a = _prev[ear], c = _next[ear];
            if (IsEar(ear))
            {
                Emit(a, ear, c);
                Remove(ear);
                size--;
                ear = _next[Collapse(a, c, ref size)];
                stop = ear;
                continue;
            }
            ear = c;
            if (ear != stop)
            {
                continue;
            }

            // A whole pass without an ear: drop degenerate nodes, else cut the ring along a diagonal.
            if (RemoveDegenerate(ref ear, ref size)) { stop = ear; continue; }
            if (!SplitAlongDiagonal(ref ear, out int other))
            {
                return false;
            }

            work.Push(other);
            size = RingSize(ear);
            stop = ear;
        }
        if (size == 3 && Orient(_pt[_prev[ear]], _pt[ear], _pt[_next[ear]]) > 0)
        {
            Emit(_prev[ear], ear, _next[ear]);
        }

        return true;
    }

    /// <summary>
    /// Removes repeated points and spike tips around nodes a and c, cascading, and returns a node that
    /// is left. What remains of a ring after its ears are cut can end in such zero-area parts, whose
    /// edges run along the sides of an ear and would let the ear test pass a triangle outside the region.
    /// </summary>
    private int Collapse(int a, int c, ref int size)
    {
        _todo.Clear();
        _todo.Push(a);
        _todo.Push(c);
        int live = c;
        while (_todo.Count > 0 && size > 2)
        {
            int n = _todo.Pop();
            if (_gone[n])
            {
                continue;
            }

            int p = _prev[n], q = _next[n];
            if (_pt[n] == _pt[q] || (Orient(_pt[p], _pt[n], _pt[q]) == 0 && Dot(_pt[n], _pt[p], _pt[q]) > 0))
            {
                Remove(n);
                size--;
                _todo.Push(p);
                _todo.Push(q);
                live = q;
            }
        }
        // A removed node's next was alive when it went, so the chain ends at a live node.
        while (_gone[live])
        {
            live = _next[live];
        }

        return live;
    }

    private void Emit(int a, int b, int c)
    {
        _triangles.Add(_vid[a]);
        _triangles.Add(_vid[b]);
        _triangles.Add(_vid[c]);
    }

    private void Remove(int n)
    {
        _next[_prev[n]] = _next[n];
        _prev[_next[n]] = _prev[n];
        _gone[n] = true;
    }

    private int RingSize(int start)
    {
        int size = 1;
        for (int n = _next[start]; n != start; n = _next[n])
        {
            size++;
        }

        return size;
    }

    private bool IsEar(int b)
    {
        int a = _prev[b], c = _next[b];
        Point64 pa = _pt[a], pb = _pt[b], pc = _pt[c];
        if (Orient(pa, pb, pc) <= 0)
        {
            return false;
        }

        (_grid ??= new PointGrid(new ArraySegment<Point64>(_pt, 0, _count))).Query(
            Math.Min(pa.X, Math.Min(pb.X, pc.X)), Math.Min(pa.Y, Math.Min(pb.Y, pc.Y)),
            Math.Max(pa.X, Math.Max(pb.X, pc.X)), Math.Max(pa.Y, Math.Max(pb.Y, pc.Y)), _found);
        foreach (int p in _found)
        {
            if (_gone[p] || p == a || p == b || p == c)
            {
                continue;
            }

            Point64 pp = _pt[p];
            // At a corner, only edges that run into the ear block it (rings may pass a point twice).
            if (pp == pa) { if (EntersWedge(p, pa, pb, pc)) { return false; } continue; }
            if (pp == pb) { if (EntersWedge(p, pb, pc, pa)) { return false; } continue; }
            if (pp == pc) { if (EntersWedge(p, pc, pa, pb)) { return false; } continue; }
            if (Orient(pa, pb, pp) >= 0 && Orient(pb, pc, pp) >= 0 && Orient(pc, pa, pp) >= 0)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>True when an edge of node p (at corner x) points strictly into the convex angle from x-u to x-v.</summary>
    private bool EntersWedge(int p, Point64 x, Point64 u, Point64 v)
    {
        Point64 q1 = _pt[PrevDistinct(p)], q2 = _pt[NextDistinct(p)];
        return (Turn(x, u, q1) > 0 && Turn(x, q1, v) > 0) || (Turn(x, u, q2) > 0 && Turn(x, q2, v) > 0);
    }

    /// <summary>True when the direction from node n towards t lies strictly inside the region's angle at n.</summary>
    private bool InWedge(int n, Point64 t)
    {
        Point64 o = _pt[n];
        if (t == o)
        {
            return false;
        }

        Point64 p = _pt[PrevDistinct(n)], q = _pt[NextDistinct(n)];
        if (p == o || q == o)
        {
            return false;
        }

        int turn = Orient(p, o, q);
        if (turn > 0)
        {
            return Turn(o, q, t) > 0 && Turn(o, t, p) > 0;
        }

        if (turn < 0)
        {
            return !(Turn(o, p, t) >= 0 && Turn(o, t, q) >= 0);
        }
        // Straight on: the region is the half plane on the left; a spike tip has no inside.
        return Dot(o, p, q) < 0 && Turn(o, q, t) > 0;
    }

    private int PrevDistinct(int n)
    {
        int p = _prev[n];
        for (int guard = 0; _pt[p] == _pt[n] && p != n && guard < _count; guard++)
        {
            p = _prev[p];
        }

        return p;
    }

    private int NextDistinct(int n)
    {
        int q = _next[n];
        for (int guard = 0; _pt[q] == _pt[n] && q != n && guard < _count; guard++)
        {
            q = _next[q];
        }

        return q;
    }

    /// <summary>
    /// Removes nodes that add no area: repeated points, spikes, and straight-through nodes that no other
    /// node shares (a shared one would leave a touching point inside the new edge).
    /// </summary>
    private bool RemoveDegenerate(ref int start, ref int size)
    {
        bool removed = false;
        int n = start;
        for (int steps = 0, limit = size; steps < limit && size > 2; steps++)
        {
            int a = _prev[n], c = _next[n];
            bool drop = _pt[a] == _pt[n]
                || (Orient(_pt[a], _pt[n], _pt[c]) == 0 && (Dot(_pt[n], _pt[a], _pt[c]) >= 0 || !Shared(n)));
            if (drop)
            {
                Remove(n);
                size--;
                removed = true;
                if (n == start)
                {
                    start = c;
                }

                n = c;
            }
            else
            {
                n = c;
            }
        }
        if (size < 3)
        {
            size = 0;
        }

        return removed;
    }

    private bool Shared(int n)
    {
        Point64 p = _pt[n];
        (_grid ??= new PointGrid(new ArraySegment<Point64>(_pt, 0, _count))).Query(p.X, p.Y, p.X, p.Y, _found);
        foreach (int o in _found)
        {
            if (o != n && !_gone[o] && _pt[o] == p)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Cuts the ring through <paramref name="start"/> along some valid diagonal a-b: <paramref name="start"/>
    /// becomes a (on one part) and <paramref name="other"/> a node of the other part. False when no diagonal
    /// was found within the search budget.
    /// </summary>
    private bool SplitAlongDiagonal(ref int start, out int other)
    {
        int size = RingSize(start);
        for (int a = start, i = 0; i == 0 || a != start; a = _next[a], i++)
        {
            for (int b = _next[_next[a]]; b != _prev[a]; b = _next[b])
            {
                if (_pt[a] == _pt[b] || !InWedge(a, _pt[b]) || !InWedge(b, _pt[a]))
                {
                    continue;
                }

                _splitBudget -= size;
                if (_splitBudget < 0)
                {
                    break;
                }

                if (SegmentClear(_pt[a], _pt[b], [start]))
                {
                    other = Join(a, b);
                    start = a;
                    return true;
                }
            }
            if (_splitBudget < 0)
            {
                break;
            }
        }
        other = -1;
        return false;
    }
}
