using System.Numerics;

namespace Platform.Rendering;

/// <summary>Combining meshes, and tangents from normals and texture coordinates.</summary>
public sealed partial class Mesh
{
    /// <summary>
    /// Replaces this mesh by the meshes of <paramref name="combine"/>, each placed by its matrix (when
    /// <paramref name="useMatrices"/>), one after another: all into one sub-mesh, or each source sub-mesh
    /// kept as a sub-mesh of its own. A channel any source has is kept (filled with zero, or white for
    /// colours, where a source lacks it); indices become 32-bit when the vertices need it. A matrix that
    /// mirrors turns the triangles so they still face out.
    /// </summary>
    public void CombineMeshes(IReadOnlyList<CombineInstance> combine, bool mergeSubMeshes = true, bool useMatrices = true)
    {
        ArgumentNullException.ThrowIfNull(combine);
        long total = 0;
        bool normals = false, uv = false, colors = false, tangents = false;
        foreach (CombineInstance c in combine)
        {
            if (c.Mesh is not { IsDestroyed: false } mesh)
            {
                throw new ArgumentException("a combine instance has no mesh, or a destroyed one", nameof(combine));
            }

            if (ReferenceEquals(mesh, this))
            {
                throw new ArgumentException("a mesh cannot be combined into itself", nameof(combine));
            }

            if (c.SubMeshIndex < -1 || c.SubMeshIndex >= mesh.SubMeshCount)
            {
                throw new ArgumentOutOfRangeException(nameof(combine), c.SubMeshIndex, $"'{mesh.Name}' has {mesh.SubMeshCount} sub-meshes");
            }

            total += mesh.VertexCount;
            normals |= mesh._normals.Length > 0;
            uv |= mesh._uv.Length > 0;
            colors |= mesh._colors.Length > 0;
            tangents |= mesh._tangents.Length > 0;
        }

        if (total > int.MaxValue / 2)
        {
            throw new ArgumentException($"the meshes hold {total} vertices together, more than one mesh takes", nameof(combine));
        }

        int count = (int)total;
        var positions = new Vector3[count];
        Vector3[] outNormals = normals ? new Vector3[count] : [];
        Vector2[] outUv = uv ? new Vector2[count] : [];
        Color[] outColors = colors ? new Color[count] : [];
        Vector4[] outTangents = tangents ? new Vector4[count] : [];
        var lists = new List<List<int>>();
        int at = 0;
        foreach (CombineInstance c in combine)
        {
            Mesh mesh = c.Mesh;
            Matrix4x4 m = useMatrices ? c.Transform : Matrix4x4.Identity;
            bool mirrored = m.GetDeterminant() < 0f;

            // Normals go by the inverse transpose, so they stay square to surfaces a scale stretches.
            Matrix4x4 normalMatrix = Matrix4x4.Invert(m, out Matrix4x4 inverse) ? Matrix4x4.Transpose(inverse) : m;
            for (int i = 0; i < mesh.VertexCount; i++)
            {
                positions[at + i] = Vector3.Transform(mesh._vertices[i], m);
                if (normals)
                {
                    outNormals[at + i] = mesh._normals.Length > 0 ? Direction(mesh._normals[i], normalMatrix) : Vector3.Zero;
                }

                if (uv)
                {
                    outUv[at + i] = mesh._uv.Length > 0 ? mesh._uv[i] : Vector2.Zero;
                }

                if (colors)
                {
                    outColors[at + i] = mesh._colors.Length > 0 ? mesh._colors[i] : Color.White;
                }

                if (tangents && mesh._tangents.Length > 0)
                {
                    Vector4 t = mesh._tangents[i];
                    outTangents[at + i] = new Vector4(Direction(new Vector3(t.X, t.Y, t.Z), m), mirrored ? -t.W : t.W);
                }
            }

            int first = c.SubMeshIndex < 0 ? 0 : c.SubMeshIndex;
            int last = c.SubMeshIndex < 0 ? mesh.SubMeshCount - 1 : c.SubMeshIndex;
            for (int s = first; s <= last; s++)
            {
                if (!mergeSubMeshes || lists.Count == 0)
                {
                    lists.Add([]);
                }

                List<int> into = lists[^1];
                int[] source = mesh._subMeshes[s];
                for (int k = 0; k + 2 < source.Length; k += 3)
                {
                    into.Add(source[k] + at);
                    into.Add(source[mirrored ? k + 2 : k + 1] + at);
                    into.Add(source[mirrored ? k + 1 : k + 2] + at);
                }
            }

            at += mesh.VertexCount;
        }

        Clear();
        _indexFormat = count > ushort.MaxValue + 1 ? IndexFormat.UInt32 : _indexFormat;
        _vertices = positions;
        _normals = outNormals;
        _uv = outUv;
        _colors = outColors;
        _tangents = outTangents;
        _subMeshes.Clear();
        _subMeshes.AddRange(lists.Count == 0 ? [[]] : lists.Select(l => l.ToArray()));
        RecalculateBounds();
        TopologyVersion++;
        Changed();
    }

    /// <summary>
    /// Tangents from the triangles, normals and first texture coordinates: each points where u grows,
    /// made square to the normal; w is -1 or 1, the side on which v grows (bitangent = cross(normal,
    /// tangent) times w). Normals are made first when the mesh has none; texture coordinates are needed.
    /// </summary>
    public void RecalculateTangents()
    {
        if (_uv.Length != _vertices.Length)
        {
            throw new InvalidOperationException("tangents follow the texture coordinates, and the mesh has none");
        }

        if (_normals.Length != _vertices.Length)
        {
            RecalculateNormals();
        }

        var along = new Vector3[_vertices.Length];
        var up = new Vector3[_vertices.Length];
        foreach (int[] list in _subMeshes)
        {
            for (int k = 0; k + 2 < list.Length; k += 3)
            {
                int a = list[k], b = list[k + 1], c = list[k + 2];
                Vector3 e1 = _vertices[b] - _vertices[a], e2 = _vertices[c] - _vertices[a];
                Vector2 d1 = _uv[b] - _uv[a], d2 = _uv[c] - _uv[a];
                float det = d1.X * d2.Y - d2.X * d1.Y;
                if (MathF.Abs(det) < 1e-20f)
                {
                    continue;
                }

                float r = 1f / det;
                Vector3 s = (e1 * d2.Y - e2 * d1.Y) * r;
                Vector3 t = (e2 * d1.X - e1 * d2.X) * r;
                along[a] += s;
                along[b] += s;
                along[c] += s;
                up[a] += t;
                up[b] += t;
                up[c] += t;
            }
        }

        var result = new Vector4[_vertices.Length];
        for (int i = 0; i < result.Length; i++)
        {
            Vector3 n = _normals[i];
            Vector3 t = along[i] - n * Vector3.Dot(n, along[i]);
            if (t.LengthSquared() < 1e-20f)
            {
                // No texture direction here: any direction square to the normal.
                t = Vector3.Cross(n, MathF.Abs(n.X) < 0.9f ? Vector3.UnitX : Vector3.UnitY);
            }

            t = t.LengthSquared() > 1e-20f ? Vector3.Normalize(t) : Vector3.UnitX;
            float w = Vector3.Dot(Vector3.Cross(n, t), up[i]) < 0f ? -1f : 1f;
            result[i] = new Vector4(t, w);
        }

        _tangents = result;
        Changed();
    }

    private static Vector3 Direction(Vector3 v, Matrix4x4 m)
    {
        var d = Vector3.TransformNormal(v, m);
        float length = d.Length();
        return length > 1e-20f ? d / length : Vector3.Zero;
    }
}
