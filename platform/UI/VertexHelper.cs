using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Builds a graphic's mesh: vertices and triangles by index. Mesh effects read it as a stream of
/// triangles (three vertices each), rewrite vertices in place or replace the whole stream.
/// </summary>
public sealed class VertexHelper
{
    private readonly List<UIVertex> _vertices = [];
    private readonly List<int> _indices = [];

    public int CurrentVertCount => _vertices.Count;

    public int CurrentIndexCount => _indices.Count;

    public void Clear()
    {
        _vertices.Clear();
        _indices.Clear();
    }

    public void AddVert(UIVertex vertex) => _vertices.Add(vertex);

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => _vertices.Add(UIVertex.At(position, color, uv0));

    public void AddTriangle(int a, int b, int c)
    {
        int n = _vertices.Count;
        if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"triangle ({a}, {b}, {c}) refers past the {n} vertices");
        }

        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
    }

    /// <summary>Four corners in order round the quad, as two triangles (0, 1, 2) and (2, 3, 0).</summary>
    public void AddUIVertexQuad(ReadOnlySpan<UIVertex> quad)
    {
        int start = _vertices.Count;
        for (int i = 0; i < 4; i++)
        {
            _vertices.Add(quad[i]);
        }

        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Appends a triangle list; a last one or two vertices that make no whole triangle are kept unconnected.</summary>
    public void AddUIVertexTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        int start = _vertices.Count;
        for (int i = 0; i < stream.Count; i++)
        {
            _vertices.Add(stream[i]);
        }

        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            _indices.Add(start + i);
            _indices.Add(start + i + 1);
            _indices.Add(start + i + 2);
        }
    }

    /// <summary>Replaces the whole mesh with a triangle list.</summary>
    public void ReplaceWithTriangleStream(IReadOnlyList<UIVertex> stream)
    {
        Clear();
        AddUIVertexTriangleStream(stream);
    }

    /// <summary>The triangles as a list of vertices, three per triangle, into <paramref name="stream"/> (cleared first).</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        foreach (int i in _indices)
        {
            stream.Add(_vertices[i]);
        }
    }

    public UIVertex GetVertex(int index) => _vertices[index];

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = _vertices[index];

    public void SetUIVertex(UIVertex vertex, int index) => _vertices[index] = vertex;

    /// <summary>Writes the mesh into <paramref name="mesh"/>: positions, colours, first UVs, normals, tangents, one sub-mesh.</summary>
    public void FillMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        int n = _vertices.Count;
        var positions = new Vector3[n];
        var colours = new Color[n];
        var uv = new Vector2[n];
        var normals = new Vector3[n];
        var tangents = new Vector4[n];
        for (int i = 0; i < n; i++)
        {
            UIVertex v = _vertices[i];
            positions[i] = v.Position;
            colours[i] = v.Color;
            uv[i] = new Vector2(v.Uv0.X, v.Uv0.Y);
            normals[i] = v.Normal;
            tangents[i] = v.Tangent;
        }

        mesh.Clear();
        mesh.Vertices = positions;
        mesh.Colors = colours;
        mesh.Uv = uv;
        mesh.Normals = normals;
        mesh.Tangents = tangents;
        mesh.Triangles = [.. _indices];
    }

    /// <summary>Reads a mesh's first sub-mesh (positions, colours, first UVs, normals, tangents) in place of what is here.</summary>
    public void ReadMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Clear();
        ReadOnlySpan<Vector3> positions = mesh.VertexSpan;
        Color[] colours = mesh.Colors;
        Vector2[] uv = mesh.Uv;
        Vector3[] normals = mesh.Normals;
        Vector4[] tangents = mesh.Tangents;
        for (int i = 0; i < positions.Length; i++)
        {
            UIVertex v = UIVertex.Simple;
            v.Position = positions[i];
            v.Color = i < colours.Length ? colours[i].ToColor32() : v.Color;
            v.Uv0 = i < uv.Length ? new Vector4(uv[i], 0f, 0f) : default;
            v.Normal = i < normals.Length ? normals[i] : v.Normal;
            v.Tangent = i < tangents.Length ? tangents[i] : v.Tangent;
            _vertices.Add(v);
        }

        _indices.AddRange(mesh.Triangles);
    }
}
