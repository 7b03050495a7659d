using Platform.Rendering;

namespace Platform.Raylib;

/// <summary>
/// Splits a mesh into chunks of at most 65,535 vertices, since the GPU side indexes with 16 bits. Each
/// sub-mesh's triangles go in order; a chunk closes when the next triangle would bring in too many new
/// vertices, and vertices shared across a boundary are copied into both chunks.
/// </summary>
internal static class MeshChunker
{
    public const int MaxVertices = ushort.MaxValue;

    public static List<MeshChunk> Split(Mesh mesh, int maxVertices = MaxVertices)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVertices, MaxVertices);
        var chunks = new List<MeshChunk>();

        // Chunk-local index of each source vertex, valid where its stamp is the current chunk's.
        int[] local = new int[mesh.VertexCount];
        int[] stamp = new int[mesh.VertexCount];
        int current = 0;
        var sources = new List<int>();
        var indices = new List<ushort>();
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> triangles = mesh.IndexSpan(s);
            current++;
            for (int t = 0; t + 2 < triangles.Length; t += 3)
            {
                int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
                int fresh = (stamp[a] == current ? 0 : 1)
                    + (b == a || stamp[b] == current ? 0 : 1)
                    + (c == a || c == b || stamp[c] == current ? 0 : 1);
                if (sources.Count + fresh > maxVertices)
                {
                    chunks.Add(new MeshChunk(s, [.. sources], [.. indices]));
                    sources.Clear();
                    indices.Clear();
                    current++;
                }

                Add(a);
                Add(b);
                Add(c);
            }

            if (indices.Count > 0)
            {
                chunks.Add(new MeshChunk(s, [.. sources], [.. indices]));
            }

            sources.Clear();
            indices.Clear();
        }

        return chunks;

        void Add(int v)
        {
            if (stamp[v] != current)
            {
                stamp[v] = current;
                local[v] = sources.Count;
                sources.Add(v);
            }

            indices.Add((ushort)local[v]);
        }
    }
}
