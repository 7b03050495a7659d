using System.Numerics;
using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>
/// One skinned pose of a mesh and the work arrays that make it: blend shapes first (each weight 0 to
/// 100 against its frames' weights), then linear-blend skinning of positions, normals and tangents by up
/// to four bone matrices per vertex. The arrays are kept between frames; large meshes are skinned in
/// parallel pieces.
/// </summary>
internal sealed class SkinPose
{
    private const int ParallelPiece = 8192;

    private Mesh? _weightsOf;
    private int _weightsVersion = -1;
    private int _weightsInfluences;
    private int[] _bones = [];
    private float[] _weights = [];
    private Vector3[] _morphed = [];
    private Vector3[] _morphedNormals = [];

    public Vector3[] Positions { get; private set; } = [];

    public Vector3[] Normals { get; private set; } = [];

    public Vector4[] Tangents { get; private set; } = [];

    public Bounds Bounds { get; private set; }

    /// <summary>Poses <paramref name="mesh"/>: <paramref name="boneMatrices"/>[i] takes bind space of bone i to the output space.</summary>
    public void Compute(Mesh mesh, ReadOnlySpan<float> shapeWeights, ReadOnlySpan<Matrix4x4> boneMatrices, int influences)
    {
        int n = mesh.VertexCount;
        bool hasNormals = mesh.NormalSpan.Length == n && n > 0;
        bool hasTangents = mesh.TangentSpan.Length == n && n > 0;
        Ensure(n, hasNormals, hasTangents);
        Morph(mesh, shapeWeights, hasNormals);
        if (mesh.BoneWeightSpan.Length == n && boneMatrices.Length > 0)
        {
            PrepareWeights(mesh, influences);
            Matrix4x4[] matrices = boneMatrices.ToArray();
            Vector4[] tangentsIn = hasTangents ? mesh.TangentSpan.ToArray() : [];
            if (n >= 2 * ParallelPiece)
            {
                Parallel.For(0, (n + ParallelPiece - 1) / ParallelPiece, piece =>
                    Skin(piece * ParallelPiece, Math.Min(n, (piece + 1) * ParallelPiece), matrices, tangentsIn, hasNormals));
            }
            else
            {
                Skin(0, n, matrices, tangentsIn, hasNormals);
            }
        }
        else
        {
            // Not skinned: the morphed rest shape as it is.
            _morphed.AsSpan(0, n).CopyTo(Positions);
            if (hasNormals)
            {
                _morphedNormals.AsSpan(0, n).CopyTo(Normals);
            }

            if (hasTangents)
            {
                mesh.TangentSpan.CopyTo(Tangents);
            }
        }

        Bounds = Bounds.Around(Positions);
    }

    private void Ensure(int n, bool normals, bool tangents)
    {
        if (_morphed.Length != n)
        {
            _morphed = new Vector3[n];
            Positions = new Vector3[n];
        }

        if (normals && _morphedNormals.Length != n)
        {
            _morphedNormals = new Vector3[n];
            Normals = new Vector3[n];
        }
        else if (!normals)
        {
            Normals = [];
        }

        if (tangents && Tangents.Length != n)
        {
            Tangents = new Vector4[n];
        }
        else if (!tangents)
        {
            Tangents = [];
        }
    }

    private void Morph(Mesh mesh, ReadOnlySpan<float> shapeWeights, bool normals)
    {
        mesh.VertexSpan.CopyTo(_morphed);
        if (normals)
        {
            mesh.NormalSpan.CopyTo(_morphedNormals);
        }

        IReadOnlyList<BlendShape> shapes = mesh.BlendShapes;
        for (int s = 0; s < shapes.Count && s < shapeWeights.Length; s++)
        {
            float weight = shapeWeights[s];
            if (weight == 0f || shapes[s].Frames.Count == 0)
            {
                continue;
            }

            List<BlendShapeFrame> frames = shapes[s].Frames;

            // Below the first frame the shape grows from nothing to it; between frames it blends them.
            int upper = frames.FindIndex(f => f.Weight >= weight);
            if (upper < 0)
            {
                upper = frames.Count - 1;
            }

            BlendShapeFrame top = frames[upper];
            if (upper == 0)
            {
                Add(top, top.Weight != 0f ? weight / top.Weight : 1f, normals);
            }
            else
            {
                BlendShapeFrame below = frames[upper - 1];
                float span = top.Weight - below.Weight;
                float t = span > 0f ? (weight - below.Weight) / span : 1f;
                Add(below, 1f - t, normals);
                Add(top, t, normals);
            }
        }
    }

    private void Add(BlendShapeFrame frame, float factor, bool normals)
    {
        if (factor == 0f)
        {
            return;
        }

        Vector3[] deltas = frame.DeltaVertices;
        for (int i = 0; i < _morphed.Length; i++)
        {
            _morphed[i] += deltas[i] * factor;
        }

        if (normals && frame.DeltaNormals is { } deltaNormals)
        {
            for (int i = 0; i < _morphedNormals.Length; i++)
            {
                _morphedNormals[i] += deltaNormals[i] * factor;
            }
        }
    }

    // The mesh's weights cut to the quality's number of bones and normalised, kept until the mesh changes.
    private void PrepareWeights(Mesh mesh, int influences)
    {
        if (ReferenceEquals(_weightsOf, mesh) && _weightsVersion == mesh.Version && _weightsInfluences == influences)
        {
            return;
        }

        ReadOnlySpan<BoneWeight> source = mesh.BoneWeightSpan;
        _bones = new int[source.Length * BoneWeight.MaxInfluences];
        _weights = new float[source.Length * BoneWeight.MaxInfluences];
        for (int i = 0; i < source.Length; i++)
        {
            BoneWeight w = source[i].Normalized(influences);
            for (int k = 0; k < BoneWeight.MaxInfluences; k++)
            {
                _bones[i * BoneWeight.MaxInfluences + k] = w.GetBoneIndex(k);
                _weights[i * BoneWeight.MaxInfluences + k] = w.GetWeight(k);
            }
        }

        _weightsOf = mesh;
        _weightsVersion = mesh.Version;
        _weightsInfluences = influences;
    }

    private void Skin(int from, int to, Matrix4x4[] matrices, Vector4[] tangentsIn, bool normals)
    {
        Vector3[] positions = Positions;
        Vector3[] outNormals = Normals;
        Vector4[] outTangents = Tangents;
        for (int i = from; i < to; i++)
        {
            Matrix4x4 m = default;
            int at = i * BoneWeight.MaxInfluences;
            for (int k = 0; k < BoneWeight.MaxInfluences; k++)
            {
                float w = _weights[at + k];
                if (w == 0f)
                {
                    break;
                }

                int bone = _bones[at + k];
                m += ((uint)bone < (uint)matrices.Length ? matrices[bone] : Matrix4x4.Identity) * w;
            }

            positions[i] = Vector3.Transform(_morphed[i], m);
            if (normals)
            {
                outNormals[i] = Unit(Vector3.TransformNormal(_morphedNormals[i], m));
            }

            if (tangentsIn.Length > 0)
            {
                Vector4 t = tangentsIn[i];
                outTangents[i] = new Vector4(Unit(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m)), t.W);
            }
        }
    }

    private static Vector3 Unit(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-20f ? v / length : v;
    }
}
