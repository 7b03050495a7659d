/*
 * Deforms a mesh's vertices on the CPU into arrays that the caller reads afterwards. Compute is
 * the entry: it sizes the arrays, lists the blend-shape frames in play, refreshes the cached bone
 * weights and runs a Job over the vertices, whole or in pieces on several threads. What the pieces
 * share is prepared before they start, and each writes only its own vertex range, so no locks are
 * needed. An instance can run one Compute at a time, since the work arrays are its fields.
 */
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

    /// <summary>
    /// What the cached _bones and _weights were built from: the mesh, its version and the influence
    /// limit. All three must match for reuse.
    /// </summary>
    private Mesh? _weightsOf;
    private int _weightsVersion = -1;
    private int _weightsInfluences;
    /// <summary>
    /// Flat slots, laid out as in _weights: with four influences, vertex 10 owns entries 40 to 43.
    /// </summary>
    private int[] _bones = [];
    private float[] _weights = [];
    private Vector3[] _morphed = [];
    private Vector3[] _morphedNormals = [];
    private readonly List<(BlendShapeFrame Frame, float Factor)> _active = [];

    /// <summary>
    /// The live work array, not a copy: the next Compute overwrites it in place while the vertex
    /// count stays the same.
    /// </summary>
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
        _active.Clear();
        ActiveFrames(mesh, shapeWeights);
        // Without one weight entry per vertex, or without matrices, the morphed shape goes out as
        // it is.
        bool skinned = mesh.BoneWeightSpan.Length == n && boneMatrices.Length > 0;
        if (skinned)
        {
            PrepareWeights(mesh, influences);
        }

        // The matrices are copied to an array because a class cannot hold a span, nor can the
        // lambda below capture one.
        var job = new Job(this, mesh, boneMatrices.ToArray(), hasNormals, hasTangents, skinned);
        if (n >= 2 * ParallelPiece)
        {
            // The piece count is rounded up and the last piece cut at n: 20000 vertices give 3
            // pieces, the last from 16384 to 20000. Parallel.For returns only when all are done,
            // so Bounds sees finished positions.
            Parallel.For(0, (n + ParallelPiece - 1) / ParallelPiece, piece => job.Run(piece * ParallelPiece, Math.Min(n, (piece + 1) * ParallelPiece)));
        }
        else
        {
            job.Run(0, n);
        }

        Bounds = Bounds.Around(Positions);
    }

    private void Ensure(int n, bool normals, bool tangents)
    {
        // The length must be exactly n, not merely enough, because Bounds is taken around the
        // whole Positions array.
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

    // The frames the weights reach, each with its factor: below the first frame a shape grows from
    // nothing to it; between frames it blends them.
    private void ActiveFrames(Mesh mesh, ReadOnlySpan<float> shapeWeights)
    {
        IReadOnlyList<BlendShape> shapes = mesh.BlendShapes;
        for (int s = 0; s < shapes.Count && s < shapeWeights.Length; s++)
        {
            float weight = shapeWeights[s];
            List<BlendShapeFrame> frames = shapes[s].Frames;
            if (weight == 0f || frames.Count == 0)
            {
                continue;
            }

            // Relies on frames in ascending weight. With frames at 50 and 100, a weight of 75
            // finds the second, t is 25 / 50 = 0.5 and each counts half. Past the last frame the
            // last pair is extended: frames at 50 and 80 with a weight of 100 give factors of
            // about -0.67 and 1.67.
            int upper = frames.FindIndex(f => f.Weight >= weight);
            if (upper < 0)
            {
                upper = frames.Count - 1;
            }

            BlendShapeFrame top = frames[upper];
            if (upper == 0)
            {
                Activate(top, top.Weight != 0f ? weight / top.Weight : 1f);
            }
            else
            {
                BlendShapeFrame below = frames[upper - 1];
                float span = top.Weight - below.Weight;
                // Two frames of equal weight would divide by zero; t = 1 uses the upper one alone.
                float t = span > 0f ? (weight - below.Weight) / span : 1f;
                Activate(below, 1f - t);
                Activate(top, t);
            }
        }
    }

    private void Activate(BlendShapeFrame frame, float factor)
    {
        // Each listed frame costs a pass over the vertices, so one without effect is left out,
        // such as the lower frame when the weight sits exactly on the upper.
        if (factor != 0f)
        {
            _active.Add((frame, factor));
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

    // One pass over a range of vertices: the rest shape, the blend shapes, then the bones.
    private sealed class Job(SkinPose pose, Mesh mesh, Matrix4x4[] matrices, bool normals, bool tangents, bool skinned)
    {
        private readonly Vector4[] _tangentsIn = mesh.TangentArray;
        private readonly Vector3[] _vertices = mesh.VertexArray;
        private readonly Vector3[] _normalsIn = mesh.NormalArray;

        public void Run(int from, int to)
        {
            Vector3[] morphed = pose._morphed, morphedNormals = pose._morphedNormals;
            // Starts from a fresh copy of the rest shape because frames are added with +=;
            // otherwise deltas would pile up from one Compute to the next.
            Array.Copy(_vertices, from, morphed, from, to - from);
            if (normals)
            {
                Array.Copy(_normalsIn, from, morphedNormals, from, to - from);
            }

            foreach ((BlendShapeFrame frame, float factor) in pose._active)
            {
                Vector3[] deltas = frame.DeltaVertices;
                for (int i = from; i < to; i++)
                {
                    morphed[i] += deltas[i] * factor;
                }

                if (normals && frame.DeltaNormals is { } deltaNormals)
                {
                    for (int i = from; i < to; i++)
                    {
                        morphedNormals[i] += deltaNormals[i] * factor;
                    }
                }
            }

            if (skinned)
            {
                Skin(from, to);
            }
            else
            {
                Array.Copy(morphed, from, pose.Positions, from, to - from);
                if (normals)
                {
                    Array.Copy(morphedNormals, from, pose.Normals, from, to - from);
                }

                if (tangents)
                {
                    Array.Copy(_tangentsIn, from, pose.Tangents, from, to - from);
                }
            }
        }

        private void Skin(int from, int to)
        {
            Vector3[] positions = pose.Positions, outNormals = pose.Normals;
            Vector4[] outTangents = pose.Tangents;
            int[] bones = pose._bones;
            float[] weights = pose._weights;
            for (int i = from; i < to; i++)
            {
                Matrix4x4 m = default;
                int at = i * BoneWeight.MaxInfluences;
                for (int k = 0; k < BoneWeight.MaxInfluences; k++)
                {
                    float w = weights[at + k];
                    // Stops at the first zero weight, so used slots must come before empty ones.
                    if (w == 0f)
                    {
                        break;
                    }

                    int bone = bones[at + k];
                    // The unsigned comparison catches negative and too large indices at once; such
                    // a bone contributes the identity, which leaves its share of the vertex where
                    // the morphed shape has it.
                    m += ((uint)bone < (uint)matrices.Length ? matrices[bone] : Matrix4x4.Identity) * w;
                }

                positions[i] = Vector3.Transform(pose._morphed[i], m);
                if (normals)
                {
                    outNormals[i] = Unit(Vector3.TransformNormal(pose._morphedNormals[i], m));
                }

                if (tangents)
                {
                    Vector4 t = _tangentsIn[i];
                    // Only x, y and z are a direction to turn and bring back to length 1; W is
                    // passed on unchanged. Blend shapes do not alter tangents here.
                    outTangents[i] = new Vector4(Unit(Vector3.TransformNormal(new Vector3(t.X, t.Y, t.Z), m)), t.W);
                }
            }
        }
    }

    private static Vector3 Unit(Vector3 v)
    {
        // A vector of almost no length is returned as it is, since dividing zero by zero would
        // give NaN.
        float length = v.Length();
        return length > 1e-20f ? v / length : v;
    }
}
