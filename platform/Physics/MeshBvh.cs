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

    // What a refit needs: the corners of each triangle in leaf order, those of the degenerate triangles the
    // build left out, and what the build saw.
    private readonly int[] _corners;
    private readonly int[] _leftOut;
    private readonly int _topologyVersion;
    private readonly int _vertexCount;
    private readonly float _builtCost;
    private int _refits;

    private MeshBvh(Mesh mesh, int[] leftOut, int[] corners, Vector3[] a, Vector3[] e1, Vector3[] e2, int[] triangle, Node[] nodes)
    {
        ShapeVersion = mesh.ShapeVersion;
        _topologyVersion = mesh.TopologyVersion;
        _vertexCount = mesh.VertexCount;
        _leftOut = leftOut;
        _corners = corners;
        _a = a;
        _e1 = e1;
        _e2 = e2;
        _triangle = triangle;
        _nodes = nodes;
        _builtCost = Cost(nodes, 0f);
    }

    public int ShapeVersion { get; private set; }

    public int TriangleCount => _triangle.Length;

    public static MeshBvh Build(Mesh mesh)
    {
        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        int total = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            total += mesh.IndexSpan(s).Length / 3;
        }

        int[] corners = new int[total * 3];
        int[] kept = new int[total];
        var leftOut = new List<int>();
        int n = 0, number = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> indices = mesh.IndexSpan(s);
            for (int i = 0; i + 2 < indices.Length; i += 3, number++)
            {
                Vector3 p = v[indices[i]], q = v[indices[i + 1]], r = v[indices[i + 2]];
                if (Vector3.Cross(q - p, r - p).LengthSquared() > 0f)
                {
                    corners[3 * n] = indices[i];
                    corners[3 * n + 1] = indices[i + 1];
                    corners[3 * n + 2] = indices[i + 2];
                    kept[n++] = number;
                }
                else
                {
                    leftOut.AddRange([indices[i], indices[i + 1], indices[i + 2]]);
                }
            }
        }

        var items = new Item[n];
        for (int t = 0; t < n; t++)
        {
            Vector3 p = v[corners[3 * t]], q = v[corners[3 * t + 1]], r = v[corners[3 * t + 2]];
            items[t] = new Item { Min = Vector3.Min(p, Vector3.Min(q, r)), Max = Vector3.Max(p, Vector3.Max(q, r)), Centre = (p + q + r) / 3f, Triangle = t };
        }

        Node[] nodes = new Builder(items).Build();

        int[] leafCorners = new int[n * 3];
        int[] triangle = new int[n];
        for (int k = 0; k < n; k++)
        {
            int t = items[k].Triangle;
            (leafCorners[3 * k], leafCorners[3 * k + 1], leafCorners[3 * k + 2]) = (corners[3 * t], corners[3 * t + 1], corners[3 * t + 2]);
            triangle[k] = kept[t];
        }

        var bvh = new MeshBvh(mesh, [.. leftOut], leafCorners, new Vector3[n], new Vector3[n], new Vector3[n], triangle, nodes);
        bvh.LoadTriangles(v);
        return bvh;
    }

    /// <summary>
    /// Follows a change of positions alone (the triangles and the vertex count as they were): the triangles
    /// are read again and every box is grown or shrunk to them, which costs far less than a build. False
    /// when a build is needed: the triangles changed, a degenerate triangle the build left out has got an
    /// area, or the boxes, refitted many times since the build, have grown to cost casts far more than the
    /// built ones (their summed area measured against the root's). A mesh whose shape changes smoothly, such
    /// as one reshaped by dragging, so keeps its hierarchy.
    /// </summary>
    public bool TryRefit(Mesh mesh)
    {
        const int MaxRefits = 64;
        const float MaxCostGrowth = 1.5f;
        if (mesh.TopologyVersion != _topologyVersion || mesh.VertexCount != _vertexCount)
        {
            return false;
        }

        ReadOnlySpan<Vector3> v = mesh.VertexSpan;
        for (int k = 0; k < _leftOut.Length; k += 3)
        {
            Vector3 p = v[_leftOut[k]];
            if (Vector3.Cross(v[_leftOut[k + 1]] - p, v[_leftOut[k + 2]] - p).LengthSquared() > 0f)
            {
                return false;
            }
        }

        LoadTriangles(v);
        for (int i = _nodes.Length - 1; i >= 0; i--)
        {
            ref Node node = ref _nodes[i];
            Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
            if (node.Count > 0)
            {
                for (int k = node.First; k < node.First + node.Count; k++)
                {
                    for (int c = 0; c < 3; c++)
                    {
                        min = Vector3.Min(min, v[_corners[3 * k + c]]);
                        max = Vector3.Max(max, v[_corners[3 * k + c]]);
                    }
                }
            }
            else
            {
                // Children always come after their parent, so they are refitted already.
                min = Vector3.Min(_nodes[node.First].Min, _nodes[node.First + 1].Min);
                max = Vector3.Max(_nodes[node.First].Max, _nodes[node.First + 1].Max);
            }

            (node.Min, node.Max) = (min, max);
        }

        _refits++;
        if (_refits > MaxRefits && Cost(_nodes, _builtCost) > MaxCostGrowth * _builtCost)
        {
            return false;
        }

        ShapeVersion = mesh.ShapeVersion;
        return true;
    }

    /// <summary>The summed surface area of the boxes over the root's: what a cast costs, about; <paramref name="none"/> without an area.</summary>
    private static float Cost(Node[] nodes, float none)
    {
        if (nodes.Length == 0)
        {
            return none;
        }

        float root = Area(nodes[0].Min, nodes[0].Max);
        if (!(root > 0f))
        {
            return none;
        }

        float sum = 0f;
        foreach (Node node in nodes)
        {
            sum += Area(node.Min, node.Max);
        }

        return sum / root;
    }

    /// <summary>Half the surface area of the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private static float Area(Vector3 min, Vector3 max)
    {
        Vector3 e = max - min;
        return e.X * e.Y + e.Y * e.Z + e.Z * e.X;
    }

    private void LoadTriangles(ReadOnlySpan<Vector3> v)
    {
        for (int k = 0; k < _a.Length; k++)
        {
            Vector3 p = v[_corners[3 * k]];
            _a[k] = p;
            _e1[k] = v[_corners[3 * k + 1]] - p;
            _e2[k] = v[_corners[3 * k + 2]] - p;
        }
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

    /// <summary>A triangle as the build sorts it: its box, its centre and its place among the kept triangles.</summary>
    private struct Item
    {
        public Vector3 Min;
        public Vector3 Max;
        public Vector3 Centre;
        public int Triangle;
    }

    /// <summary>Splits top-down, sorting the items themselves so every pass reads them in order.</summary>
    private sealed class Builder(Item[] items)
    {
        // Large parts split on the thread pool: their items are disjoint ranges of the array.
        private const int ParallelCount = 65536;
        private const int ParallelDepth = 4;

        public Node[] Build()
        {
            if (items.Length == 0)
            {
                return [];
            }

            var box = new Box(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
            Box centres = box;
            foreach (Item item in items)
            {
                box = box.With(item.Min, item.Max);
                centres = centres.With(item.Centre, item.Centre);
            }

            return [.. Subtree(0, items.Length, 0, box, centres)];
        }

        /// <summary>The nodes of one part, its root first; an inner node's children sit side by side after it.</summary>
        private List<Node> Subtree(int first, int count, int depth, Box box, Box centres)
        {
            var nodes = new List<Node> { default };
            Split(nodes, 0, first, count, depth, box, centres);
            return nodes;
        }

        private void Split(List<Node> nodes, int index, int first, int count, int depth, Box box, Box centres)
        {
            Vector3 extent = centres.Max - centres.Min;
            int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
            if (count <= LeafSize || depth >= MaxDepth || !(extent[axis] > 0f)
                || Partition(first, count, axis, centres.Min[axis], extent[axis], box) is not { } split)
            {
                nodes[index] = new Node { Min = box.Min, Max = box.Max, First = first, Count = count };
                return;
            }

            int left = nodes.Count;
            nodes[index] = new Node { Min = box.Min, Max = box.Max, First = left, Count = 0 };
            int leftCount = split.Middle - first, rightCount = first + count - split.Middle;
            if (count < ParallelCount || depth >= ParallelDepth)
            {
                nodes.Add(default);
                nodes.Add(default);
                Split(nodes, left, first, leftCount, depth + 1, split.LeftBox, split.LeftCentres);
                Split(nodes, left + 1, split.Middle, rightCount, depth + 1, split.RightBox, split.RightCentres);
                return;
            }

            List<Node>? a = null, b = null;
            Parallel.Invoke(
                () => a = Subtree(first, leftCount, depth + 1, split.LeftBox, split.LeftCentres),
                () => b = Subtree(split.Middle, rightCount, depth + 1, split.RightBox, split.RightCentres));

            // Both roots side by side, then the rest of the left part, then the rest of the right part.
            // Left node i (above 0) lands at left + 1 + i, right node i at left + a.Count + i.
            nodes.Add(Moved(a![0], left + 1));
            nodes.Add(Moved(b![0], left + a.Count));
            for (int i = 1; i < a.Count; i++)
            {
                nodes.Add(Moved(a[i], left + 1));
            }

            for (int i = 1; i < b.Count; i++)
            {
                nodes.Add(Moved(b[i], left + a.Count));
            }
        }

        /// <summary>A node of a part built on its own, its child index moved by where the part's nodes land.</summary>
        private static Node Moved(Node node, int shift) =>
            node.Count > 0 ? node : node with { First = node.First + shift };

        /// <summary>Splits at the cheapest bin boundary; null when a leaf is cheaper (small counts only).</summary>
        private Split? Partition(int first, int count, int axis, float start, float extent, Box box)
        {
            Span<int> binCount = stackalloc int[Bins];
            Span<Box> bins = stackalloc Box[Bins];
            Span<Box> binCentres = stackalloc Box[Bins];
            var empty = new Box(new Vector3(float.PositiveInfinity), new Vector3(float.NegativeInfinity));
            bins.Fill(empty);
            binCentres.Fill(empty);
            float scale = Bins / extent;
            for (int k = first; k < first + count; k++)
            {
                ref readonly Item item = ref items[k];
                int b = Bin(item.Centre, axis, start, scale);
                binCount[b]++;
                bins[b] = bins[b].With(item.Min, item.Max);
                binCentres[b] = binCentres[b].With(item.Centre, item.Centre);
            }

            // Costs of the left parts swept from the left, then of the right parts from the right.
            Span<float> leftCost = stackalloc float[Bins];
            Box sweep = empty;
            int lcount = 0;
            for (int b = 0; b < Bins - 1; b++)
            {
                lcount += binCount[b];
                sweep = sweep.Union(bins[b]);
                leftCost[b] = lcount == 0 ? 0f : lcount * sweep.Area;
            }

            float best = float.PositiveInfinity;
            int bestBin = -1;
            sweep = empty;
            int rcount = 0;
            for (int b = Bins - 1; b > 0; b--)
            {
                rcount += binCount[b];
                sweep = sweep.Union(bins[b]);
                if (rcount == 0 || rcount == count)
                {
                    continue;
                }

                float cost = leftCost[b - 1] + rcount * sweep.Area;
                if (cost < best)
                {
                    best = cost;
                    bestBin = b;
                }
            }

            if (bestBin < 0 || (count <= 4 * LeafSize && best >= count * box.Area))
            {
                return null;
            }

            Box leftBox = empty, leftCentres = empty, rightBox = empty, rightCentres = empty;
            for (int b = 0; b < Bins; b++)
            {
                if (b < bestBin)
                {
                    leftBox = leftBox.Union(bins[b]);
                    leftCentres = leftCentres.Union(binCentres[b]);
                }
                else
                {
                    rightBox = rightBox.Union(bins[b]);
                    rightCentres = rightCentres.Union(binCentres[b]);
                }
            }

            int i = first, j = first + count - 1;
            while (i <= j)
            {
                if (Bin(items[i].Centre, axis, start, scale) < bestBin)
                {
                    i++;
                }
                else
                {
                    (items[i], items[j]) = (items[j], items[i]);
                    j--;
                }
            }

            return new Split(i, leftBox, leftCentres, rightBox, rightCentres);
        }
    }

    private static int Bin(Vector3 centre, int axis, float start, float scale)
    {
        float along = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
        return Math.Min((int)((along - start) * scale), Bins - 1);
    }

    private readonly record struct Box(Vector3 Min, Vector3 Max)
    {
        public float Area => MeshBvh.Area(Min, Max);

        public Box With(Vector3 min, Vector3 max) => new(Vector3.Min(Min, min), Vector3.Max(Max, max));

        public Box Union(Box other) => With(other.Min, other.Max);
    }

    private readonly record struct Split(int Middle, Box LeftBox, Box LeftCentres, Box RightBox, Box RightCentres);
}
