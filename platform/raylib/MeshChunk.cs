namespace Platform.Raylib;

/// <summary>
/// A piece of one sub-mesh that 16-bit indices can address: its own vertex list (each entry the index
/// of a vertex of the source mesh) and triangles over that list.
/// </summary>
internal sealed class MeshChunk(int subMesh, int[] sourceVertices, ushort[] indices)
{
    public int SubMesh { get; } = subMesh;

    public int[] SourceVertices { get; } = sourceVertices;

    public ushort[] Indices { get; } = indices;

    public int VertexCount => SourceVertices.Length;

    public int TriangleCount => Indices.Length / 3;
}
