using System.Numerics;
using Platform.Rendering;

namespace Ky.App.Relief;

/// <summary>2D geometry of the relief builder, in the picture's pixel grid.</summary>
public static class Image3DFunc
{
    /// <summary>Two points are equal when the square of their distance is below this.</summary>
    private const float SameDistance2 = 1e-10f;

    /// <summary>
    /// The plate's outline: the boundary edges of the triangle list (edges used by one triangle), chained
    /// into a loop of UV points, counter-clockwise. Replaces the content of <paramref name="edge"/>; an
    /// empty list when there are no boundary edges. A layout with several loops gives its longest one.
    /// </summary>
    public static bool GetShapeEdge(IReadOnlyList<Vector2> uvs, IReadOnlyList<int> faces, List<Vector2> edge)
    {
        List<(int Large, int Small)> boundary = BoundaryEdges(faces);
        List<int> chain = LongestChain(boundary);
        var points = new List<Vector2>(chain.Count);
        foreach (int index in chain)
        {
            points.Add(uvs[index]);
        }

        if (SignedArea(points) < 0)
        {
            points.Reverse();
        }

        edge.Clear();
        edge.AddRange(points);
        return true;
    }

    /// <summary>True when no two edges of the closed outline cross, edges that share an end point passed over.</summary>
    public static bool IsShapeSimple(IReadOnlyList<Vector2> points)
    {
        int n = points.Count;
        // Only edges whose x ranges overlap can cross (the crossing lies in both boxes), so the pairs are
        // taken in a sweep over x; the answer is that of testing every pair.
        int[] order = new int[n];
        for (int i = 0; i < n; i++)
        {
            order[i] = i;
        }

        Array.Sort(order, (a, b) => MinX(points, a).CompareTo(MinX(points, b)));
        var active = new List<int>();
        foreach (int i in order)
        {
            float minX = MinX(points, i);
            active.RemoveAll(j => MaxX(points, j) < minX);
            Vector2 a1 = points[i], a2 = points[(i + 1) % n];
            foreach (int j in active)
            {
                Vector2 b1 = points[j], b2 = points[(j + 1) % n];
                if (Same(a1, b1) || Same(a1, b2) || Same(a2, b1) || Same(a2, b2))
                {
                    continue;
                }

                if (GetLineCross(a1, a2, b1, b2, out _))
                {
                    return false;
                }
            }
            active.Add(i);
        }
        return true;
    }

    /// <summary>
    /// Whether segment p11–p12 crosses segment p21–p22; <paramref name="pt"/> is the crossing of the two
    /// lines ((0, 0) for parallel ones, which never cross). Borders and end points count.
    /// </summary>
    public static bool GetLineCross(Vector2 p11, Vector2 p12, Vector2 p21, Vector2 p22, out Vector2 pt) =>
        GetLineCross(p11, p12, p21, p22, out pt, out _, out _);

    /// <summary>The same, handing out the numerator <paramref name="t1"/> and the denominator <paramref name="t2"/> of the crossing's parameter on p21–p22.</summary>
    public static bool GetLineCross(Vector2 p11, Vector2 p12, Vector2 p21, Vector2 p22, out Vector2 pt, out double t1, out double t2)
    {
        double dx = (double)p12.X - p11.X, dy = (double)p12.Y - p11.Y;
        double den = dx * ((double)p21.Y - p22.Y) - dy * ((double)p21.X - p22.X);
        t1 = dx * ((double)p21.Y - p11.Y) - dy * ((double)p21.X - p11.X);
        t2 = den;
        if (den == 0)
        {
            pt = Vector2.Zero;
            return false;
        }

        double t = t1 / den;
        pt = new Vector2((float)(p21.X + t * ((double)p22.X - p21.X)), (float)(p21.Y + t * ((double)p22.Y - p21.Y)));
        return !Outside(p11, p12, pt) && !Outside(p21, p22, pt);
    }

    /// <summary>The mask value of a colour: 0 when its alpha is 0, else 1.</summary>
    public static float GetColorValue(Color color) => color.A == 0 ? 0 : 1;

    public static bool IsVertConvex(Vector2 vt1, Vector2 vt2, Vector2 vt3) =>
        (vt2.X - vt1.X) * (vt2.Y - vt3.Y) - (vt2.Y - vt1.Y) * (vt2.X - vt3.X) >= 0;

    public static bool IsVertTriClockwise(Vector2 vt1, Vector2 vt2, Vector2 vt3) =>
        (vt2.X - vt1.X) * (vt3.Y - vt1.Y) - (vt2.Y - vt1.Y) * (vt3.X - vt1.X) <= 0;

    /// <summary>True when <paramref name="vtt"/> lies strictly inside the triangle (either orientation).</summary>
    public static bool IsVertInTri(Vector2 vt1, Vector2 vt2, Vector2 vt3, Vector2 vtt)
    {
        float c1 = (vt1.X - vt3.X) * (vtt.Y - vt1.Y) - (vt1.Y - vt3.Y) * (vtt.X - vt1.X);
        float c2 = (vt2.X - vt1.X) * (vtt.Y - vt2.Y) - (vt2.Y - vt1.Y) * (vtt.X - vt2.X);
        float c3 = (vt3.X - vt2.X) * (vtt.Y - vt3.Y) - (vt3.Y - vt2.Y) * (vtt.X - vt3.X);
        return (c1 > 0 && c2 > 0 && c3 > 0) || (c1 < 0 && c2 < 0 && c3 < 0);
    }

    /// <summary>Even-odd test of a point against a closed outline; an empty outline holds nothing.</summary>
    public static bool IsVertInShape(IReadOnlyList<Vector2> vtList, Vector2 vt)
    {
        bool inside = false;
        for (int i = 0, j = vtList.Count - 1; i < vtList.Count; j = i++)
        {
            Vector2 pi = vtList[i], pj = vtList[j];
            if ((vt.Y < pj.Y) != (vt.Y < pi.Y) && vt.X < pi.X + (vt.Y - pi.Y) * (pj.X - pi.X) / (pj.Y - pi.Y))
            {
                inside = !inside;
            }
        }
        return inside;
    }

    /// <summary>
    /// Barycentric weights of <paramref name="t_"/> in the triangle: <paramref name="wet_"/> = (weight of
    /// vt2, weight of vt3), worked out in double precision. True when the point lies in the triangle,
    /// edges and corners included; a triangle of zero area holds no point.
    /// </summary>
    public static bool GetVertTriWeight(Vector2 vt1_, Vector2 vt2_, Vector2 vt3_, Vector2 t_, out Vector2 wet_)
    {
        double ax = (double)vt2_.X - vt1_.X, ay = (double)vt2_.Y - vt1_.Y;
        double bx = (double)vt3_.X - vt1_.X, by = (double)vt3_.Y - vt1_.Y;
        double ex = (double)vt1_.X - t_.X, ey = (double)vt1_.Y - t_.Y;
        double den = ax * by - ay * bx;
        if (den == 0)
        {
            wet_ = Vector2.Zero;
            return false;
        }

        wet_ = new Vector2((float)((bx * ey - by * ex) / den), (float)((ax * ey - ay * ex) / -den));
        return wet_.X >= 0 && wet_.Y >= 0 && wet_.X + wet_.Y <= 1;
    }

    /// <summary>The point of the triangle at the weights <paramref name="wet_"/> (of vt2 and vt3): vt1·(1 − w.x − w.y) + vt2·w.x + vt3·w.y.</summary>
    public static Vector3 SetVertTriWeight(Vector3 vt1_, Vector3 vt2_, Vector3 vt3_, Vector2 wet_) =>
        vt1_ * (1 - wet_.X - wet_.Y) + vt2_ * wet_.X + vt3_ * wet_.Y;

    /// <summary>Twice the signed area of a closed outline: positive when counter-clockwise (y up).</summary>
    internal static double SignedArea(IReadOnlyList<Vector2> points)
    {
        double sum = 0;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            sum += (double)points[j].X * points[i].Y - (double)points[i].X * points[j].Y;
        }
        return sum;
    }

    internal static bool Same(Vector2 a, Vector2 b) => Vector2.DistanceSquared(a, b) < SameDistance2;

    /// <summary>Edges used by one triangle, as (larger, smaller) index, in the order they first appear (a–b, a–c, b–c per triangle).</summary>
    private static List<(int Large, int Small)> BoundaryEdges(IReadOnlyList<int> faces)
    {
        var counts = new Dictionary<(int, int), int>();
        var order = new List<(int Large, int Small)>();
        void Count(int u, int v)
        {
            (int, int) key = (Math.Max(u, v), Math.Min(u, v));
            if (counts.TryGetValue(key, out int c))
            {
                counts[key] = c + 1;
            }
            else
            {
                counts[key] = 1;
                order.Add(key);
            }
        }

        for (int f = 0; f + 2 < faces.Count; f += 3)
        {
            Count(faces[f], faces[f + 1]);
            Count(faces[f], faces[f + 2]);
            Count(faces[f + 1], faces[f + 2]);
        }
        return order.FindAll(e => counts[e] == 1);
    }

    /// <summary>
    /// Chains boundary edges into loops: a loop starts with the first edge left (its larger index, then
    /// its smaller) and goes on with the first edge left that touches its last index; the edge that closes
    /// the loop is not taken. When no edge goes on, the loop ends and the next starts. The longest wins.
    /// </summary>
    private static List<int> LongestChain(List<(int Large, int Small)> edges)
    {
        // Per vertex, its edges in boundary order, so that "the first edge left touching v" is found
        // without walking the whole list.
        var touching = new Dictionary<int, Queue<int>>();
        for (int e = 0; e < edges.Count; e++)
        {
            foreach (int v in new[] { edges[e].Large, edges[e].Small })
            {
                if (!touching.TryGetValue(v, out Queue<int>? list))
                {
                    touching[v] = list = new Queue<int>();
                }
                list.Enqueue(e);
            }
        }

        bool[] used = new bool[edges.Count];
        List<int> best = [];
        for (int first = 0; first < edges.Count; first++)
        {
            if (used[first])
            {
                continue;
            }

            used[first] = true;
            var chain = new List<int> { edges[first].Large, edges[first].Small };
            while (NextEdge(touching, used, chain[^1]) is int e)
            {
                used[e] = true;
                int other = edges[e].Large == chain[^1] ? edges[e].Small : edges[e].Large;
                if (other == chain[0])
                {
                    break;
                }

                chain.Add(other);
            }

            if (chain.Count > best.Count)
            {
                best = chain;
            }
        }
        return best;
    }

    private static int? NextEdge(Dictionary<int, Queue<int>> touching, bool[] used, int vertex)
    {
        Queue<int> list = touching[vertex];
        while (list.Count > 0 && used[list.Peek()])
        {
            list.Dequeue();
        }

        return list.Count > 0 ? list.Peek() : null;
    }

    // The crossing lies outside a segment's box when both ends are strictly on one side of it on one axis.
    private static bool Outside(Vector2 a, Vector2 b, Vector2 pt) =>
        (a.X < pt.X && b.X < pt.X) || (a.X > pt.X && b.X > pt.X) || (a.Y < pt.Y && b.Y < pt.Y) || (a.Y > pt.Y && b.Y > pt.Y);

    private static float MinX(IReadOnlyList<Vector2> p, int i) => Math.Min(p[i].X, p[(i + 1) % p.Count].X);

    private static float MaxX(IReadOnlyList<Vector2> p, int i) => Math.Max(p[i].X, p[(i + 1) % p.Count].X);
}
