using System.Numerics;
using Platform.Rendering;

namespace Platform.Physics;

/// <summary>
/// A bounding-volume hierarchy over a mesh's triangles (every sub-mesh, in order), built once per shape
/// version of the mesh: boxes split by the surface-area heuristic over binned centroids, leaves of a few
/// triangles. Degenerate triangles (no area) are left out, so no ray hits them.
/// </summary>
internal sealed class MeshBvh
{
    private const int LeafSize = 4;
    private const int Bins = 12;
    private const int MaxDepth = 60;

    // Triangles in leaf order: first corner and the two edges from it, and the mesh's triangle number.
    private readonly Vector3[] _a;
    private readonly Vector3[] _e1;
    private readonly Vector3[] _e2;
    private readonly int[] _triangle;
    private readonly Node[] _nodes;

    private MeshBvh(int shapeVersion, Vector3[] a, Vector3[] e1, Vector3[] e2, int[] triangle, Node[] nodes)
    {
        ShapeVersion = shapeVersion;
        _a = a;
        _e1 = e1;
        _e2 = e2;
        _triangle = triangle;
        _nodes = nodes;
    }

    public int ShapeVersion { get; }

    public int TriangleCount => _triangle.Length;

    public static MeshBvh Build(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        var corners = new List<int>();
        int number = 0;
        var kept = new List<int>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> indices = mesh.IndexSpan(s);
            for (int i = 0; i + 2 < indices.Length; i += 3, number++)
            {
                Vector3 p = v[indices[i]], q = v[indices[i + 1]], r = v[indices[i + 2]];
                if (Vector3.Cross(q - p, r - p).LengthSquared() > 0f)
                {
                    corners.Add(indices[i]);
                    corners.Add(indices[i + 1]);
                    corners.Add(indices[i + 2]);
                    kept.Add(number);
                }
            }
        }

        int n = kept.Count;
        var centroids = new Vector3[n];
        var boxMin = new Vector3[n];
        var boxMax = new Vector3[n];
        for (int t = 0; t < n; t++)
        {
            Vector3 p = v[corners[3 * t]], q = v[corners[3 * t + 1]], r = v[corners[3 * t + 2]];
            boxMin[t] = Vector3.Min(p, Vector3.Min(q, r));
            boxMax[t] = Vector3.Max(p, Vector3.Max(q, r));
            centroids[t] = (p + q + r) / 3f;
        }

        int[] order = new int[n];
        for (int t = 0; t < n; t++)
        {
            order[t] = t;
        }

        var builder = new Builder(centroids, boxMin, boxMax, order);
        Node[] nodes = builder.Build();

        var a = new Vector3[n];
        var e1 = new Vector3[n];
        var e2 = new Vector3[n];
        int[] triangle = new int[n];
        for (int k = 0; k < n; k++)
        {
            int t = order[k];
            Vector3 p = v[corners[3 * t]];
            a[k] = p;
            e1[k] = v[corners[3 * t + 1]] - p;
            e2[k] = v[corners[3 * t + 2]] - p;
            triangle[k] = kept[t];
        }

        return new MeshBvh(mesh.ShapeVersion, a, e1, e2, triangle, nodes);
    }

    /// <summary>
    /// The nearest triangle the ray meets within <paramref name="maxDistance"/>: the distance in units of
    /// <paramref name="direction"/>, the mesh's triangle number and the weights of its second and third corner.
    /// Only front faces (clockwise seen from the ray's side) count unless <paramref name="backfaces"/>.
    /// </summary>
    public bool Intersect(Vector3 origin, Vector3 direction, float maxDistance, bool backfaces, out float distance, out int triangle, out float u, out float v)
    {
        distance = maxDistance;
        triangle = -1;
        u = v = 0f;
        if (_nodes.Length == 0)
        {
            return false;
        }

        var inverse = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        Span<int> stack = stackalloc int[MaxDepth * 2 + 4];
        int top = 0;
        stack[top++] = 0;
        int found = -1;
        while (top > 0)
        {
            ref readonly Node node = ref _nodes[stack[--top]];
            if (!HitsBox(node.Min, node.Max, origin, inverse, distance, out _))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (int k = node.First; k < node.First + node.Count; k++)
                {
                    if (RayTriangle.Intersect(origin, direction, _a[k], _e1[k], _e2[k], backfaces, out float t, out float tu, out float tv) && t <= distance)
                    {
                        distance = t;
                        found = k;
                        u = tu;
                        v = tv;
                    }
                }

                continue;
            }

            // Near child last on the stack, so it is taken first and may shorten the far one's test.
            int left = node.First, right = node.First + 1;
            bool hitLeft = HitsBox(_nodes[left].Min, _nodes[left].Max, origin, inverse, distance, out float dl);
            bool hitRight = HitsBox(_nodes[right].Min, _nodes[right].Max, origin, inverse, distance, out float dr);
            if (hitLeft && hitRight)
            {
                if (dl <= dr)
                {
                    stack[top++] = right;
                    stack[top++] = left;
                }
                else
                {
                    stack[top++] = left;
                    stack[top++] = right;
                }
            }
            else if (hitLeft)
            {
                stack[top++] = left;
            }
            else if (hitRight)
            {
                stack[top++] = right;
            }
        }

        if (found < 0)
        {
            distance = 0f;
            return false;
        }

        triangle = _triangle[found];
        return true;
    }

    private static bool HitsBox(Vector3 min, Vector3 max, Vector3 origin, Vector3 inverse, float maxDistance, out float near)
    {
        Vector3 t1 = (min - origin) * inverse, t2 = (max - origin) * inverse;
        Vector3 lo = Vector3.Min(t1, t2), hi = Vector3.Max(t1, t2);

        // NaN (a zero direction component on the box's face) drops out of the max and min below.
        near = MathF.Max(MathF.Max(lo.X, lo.Y), MathF.Max(lo.Z, 0f));
        float far = MathF.Min(MathF.Min(hi.X, hi.Y), MathF.Min(hi.Z, maxDistance));
        return near <= far;
    }

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;

        /// <summary>A leaf's first triangle, or an inner node's left child (the right one follows it).</summary>
        public int First;

        /// <summary>Triangles of a leaf; 0 for an inner node.</summary>
        public int Count;
    }

    private sealed class Builder(Vector3[] centroids, Vector3[] boxMin, Vector3[] boxMax, int[] order)
    {
        private readonly List<Node> _nodes = [];

        public Node[] Build()
        {
            if (order.Length == 0)
            {
                return [];
            }

            _nodes.Add(default);
            Split(0, 0, order.Length, 0);
            return [.. _nodes];
        }

        private void Split(int index, int first, int count, int depth)
        {
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            Vector3 cmin = min, cmax = max;
            for (int k = first; k < first + count; k++)
            {
                int t = order[k];
                min = Vector3.Min(min, boxMin[t]);
                max = Vector3.Max(max, boxMax[t]);
                cmin = Vector3.Min(cmin, centroids[t]);
                cmax = Vector3.Max(cmax, centroids[t]);
            }

            Vector3 extent = cmax - cmin;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            int mid = count <= LeafSize || depth >= MaxDepth || extent[axis] <= 0f ? -1 : Partition(first, count, axis, cmin[axis], extent[axis], min, max);
            if (mid < 0)
            {
                _nodes[index] = new Node { Min = min, Max = max, First = first, Count = count };
                return;
            }

            int left = _nodes.Count;
            _nodes.Add(default);
            _nodes.Add(default);
            _nodes[index] = new Node { Min = min, Max = max, First = left, Count = 0 };
            Split(left, first, mid - first, depth + 1);
            Split(left + 1, mid, first + count - mid, depth + 1);
        }

        /// <summary>Splits at the cheapest bin boundary; -1 when a leaf is cheaper (small counts only).</summary>
        private int Partition(int first, int count, int axis, float start, float extent, Vector3 min, Vector3 max)
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Vector3> binMin = stackalloc Vector3[Bins];
            Span<Vector3> binMax = stackalloc Vector3[Bins];
            binMin.Fill(new Vector3(float.PositiveInfinity));
            binMax.Fill(new Vector3(float.NegativeInfinity));
            float scale = Bins / extent;
            for (int k = first; k < first + count; k++)
            {
                int t = order[k];
                int b = Math.Min((int)((centroids[t][axis] - start) * scale), Bins - 1);
                binCount[b]++;
                binMin[b] = Vector3.Min(binMin[b], boxMin[t]);
                binMax[b] = Vector3.Max(binMax[b], boxMax[t]);
            }

            // Costs of the left parts from the left, then the right parts swept from the right.
            Span<float> leftCost = stackalloc float[Bins];
            Vector3 lmin = new(float.PositiveInfinity), lmax = new(float.NegativeInfinity);
            int lcount = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                lcount += binCount[b];
                lmin = Vector3.Min(lmin, binMin[b]);
                lmax = Vector3.Max(lmax, binMax[b]);
                leftCost[b] = lcount == 0 ? 0f : lcount * Area(lmin, lmax);
            }

            float best = float.PositiveInfinity;
            int bestBin = -1;
            Vector3 rmin = new(float.PositiveInfinity), rmax = new(float.NegativeInfinity);
            int rcount = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                rcount += binCount[b];
                rmin = Vector3.Min(rmin, binMin[b]);
                rmax = Vector3.Max(rmax, binMax[b]);
                if (rcount == 0 || rcount == count)
                {
                    continue;
                }

                float cost = leftCost[b - 1] + rcount * Area(rmin, rmax);
                if (cost < best)
                {
                    best = cost;
                    bestBin = b;
                }
            }

            if (bestBin < 0 || (count <= 4 * LeafSize && best >= count * Area(min, max)))
            {
                return -1;
            }

            int i = first, j = first + count - 1;
            while (i <= j)
            {
                int b = Math.Min((int)((centroids[order[i]][axis] - start) * scale), Bins - 1);
                if (b < bestBin)
                {
                    i++;
                }
                else
                {
                    (order[i], order[j]) = (order[j], order[i]);
                    j--;
                }
            }

            return i;
        }

        private static float Area(Vector3 min, Vector3 max)
        {
            Vector3 e = max - min;
            return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
        }
    }
}
