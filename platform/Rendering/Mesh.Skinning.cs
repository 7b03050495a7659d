using System.Numerics;
using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>Skinning data: which bones move each vertex, and the bind poses that bring the mesh into each bone's space.</summary>
public sealed partial class Mesh
{
    private BoneWeight[] _boneWeights = [];
    private Matrix4x4[] _bindposes = [];

    /// <summary>Bones per vertex, or empty for a mesh that is not skinned. Indices address <see cref="Bindposes"/>.</summary>
    public BoneWeight[] BoneWeights
    {
        get => [.. _boneWeights];
        set => _boneWeights = Channel(value, nameof(BoneWeights));
    }

    /// <summary>Per bone, the matrix from the mesh's space into the bone's space at rest (the inverse of the bone's placement then).</summary>
    public Matrix4x4[] Bindposes
    {
        get => [.. _bindposes];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _bindposes = [.. value];
            Changed();
        }
    }

    internal ReadOnlySpan<BoneWeight> BoneWeightSpan => _boneWeights;

    internal ReadOnlySpan<Matrix4x4> BindposeSpan => _bindposes;

    // The arrays themselves, for the skinning passes that read them from several threads; never written through.
    internal Vector3[] VertexArray => _vertices;

    internal Vector3[] NormalArray => _normals;

    internal Vector4[] TangentArray => _tangents;

    /// <summary>
    /// Rewrites positions and normals (and tangents when given) of the same length in place, with the
    /// bounds, so a dynamic mesh's GPU copy is refreshed without a new layout.
    /// </summary>
    internal void OverwritePose(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, ReadOnlySpan<Vector4> tangents, Bounds bounds)
    {
        positions.CopyTo(_vertices);
        if (!normals.IsEmpty)
        {
            if (_normals.Length != _vertices.Length)
            {
                _normals = new Vector3[_vertices.Length];
            }

            normals.CopyTo(_normals);
        }

        if (!tangents.IsEmpty)
        {
            if (_tangents.Length != _vertices.Length)
            {
                _tangents = new Vector4[_vertices.Length];
            }

            tangents.CopyTo(_tangents);
        }

        _bounds = bounds;
        Changed();
    }

    /// <summary>Becomes a plain copy of <paramref name="source"/> in a pose: posed positions, normals and tangents, its other channels and triangles.</summary>
    internal void LoadPose(Mesh source, Vector3[] positions, Vector3[] normals, Vector4[] tangents, Bounds bounds)
    {
        _vertices = [.. positions];
        _normals = [.. normals];
        _tangents = [.. tangents];
        _uv = [.. source._uv];
        _colors = [.. source._colors];
        _boneWeights = [];
        _bindposes = [];
        _blendShapes.Clear();
        _indexFormat = source._indexFormat;
        _subMeshes.Clear();
        _subMeshes.AddRange(source._subMeshes.Select(s => (int[])s.Clone()));
        _bounds = bounds;
        TopologyVersion++;
        Changed();
    }
}
