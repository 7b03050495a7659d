using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Draws a shared mesh deformed by its blend-shape weights (0 to 100) and then by its bones. Bones are
/// ordinary transforms: bone i moves the vertices weighted to it as its placement differs from the bind
/// pose i of the mesh, so animating, scaling or swapping the bones (a part rebound to another skeleton)
/// moves the skin. The pose is computed on the CPU when it is drawn or its bounds or a bake are asked
/// for, and only when a bone, a weight or the mesh changed since the last one, into a dynamic copy in
/// the renderer's own space.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    public const float MaxBlendShapeWeight = 100f;

    [SceneData]
    private Mesh? _sharedMesh;

    [SceneData]
    private Transform?[] _bones = [];

    [SceneData]
    private Transform? _rootBone;

    [SceneData]
    private SkinQuality _quality;

    [SceneData]
    private bool _updateWhenOffscreen;

    [SceneData]
    private float[] _blendShapeWeights = [];

    private readonly SkinPose _pose = new();
    private Mesh? _drawn;
    private Mesh? _drawnFrom;
    private int _drawnTopology;
    private bool _dirty = true;
    private int _posedVersion;
    private Matrix4x4[] _posedMatrices = [];
    private Matrix4x4[] _matrices = [];

    /// <summary>The mesh at rest, with its bone weights, bind poses and blend shapes; shared, never changed here.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set
        {
            _sharedMesh = value;
            _dirty = true;
        }
    }

    /// <summary>The transform of each bone the mesh's weights name, in bind-pose order. Reading returns a copy.</summary>
    public Transform?[] Bones
    {
        get => [.. _bones];
        set
        {
            _bones = [.. value ?? []];
            _dirty = true;
        }
    }

    /// <summary>The top of the skeleton; kept for callers (bounds follow the posed vertices).</summary>
    public Transform? RootBone
    {
        get => _rootBone;
        set => _rootBone = value;
    }

    /// <summary>Bones per vertex: 1, 2 or 4 (automatic is 4); the strongest are kept and their weights normalised.</summary>
    public SkinQuality Quality
    {
        get => _quality;
        set
        {
            if (value is not (SkinQuality.Auto or SkinQuality.Bone1 or SkinQuality.Bone2 or SkinQuality.Bone4))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "the quality is automatic, or 1, 2 or 4 bones");
            }

            _quality = value;
            _dirty = true;
        }
    }

    /// <summary>Kept for callers: the pose is computed whenever it is needed, seen or not.</summary>
    public bool UpdateWhenOffscreen
    {
        get => _updateWhenOffscreen;
        set => _updateWhenOffscreen = value;
    }

    /// <summary>The box around the posed mesh, in world space.</summary>
    public override Bounds Bounds =>
        PosedMesh() is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);

    internal override Mesh? DrawnMesh => PosedMesh();

    private int Influences => _quality == SkinQuality.Auto ? BoneWeight.MaxInfluences : (int)_quality;

    public float GetBlendShapeWeight(int index)
    {
        CheckShape(index);
        return index < _blendShapeWeights.Length ? _blendShapeWeights[index] : 0f;
    }

    /// <summary>Sets a blend shape's weight, clamped to 0 to 100 (100: the shape's last frame at its usual weight of 100).</summary>
    public void SetBlendShapeWeight(int index, float weight)
    {
        CheckShape(index);
        if (_blendShapeWeights.Length <= index)
        {
            Array.Resize(ref _blendShapeWeights, _sharedMesh!.BlendShapeCount);
        }

        _blendShapeWeights[index] = float.IsFinite(weight) ? Math.Clamp(weight, 0f, MaxBlendShapeWeight) : 0f;
        _dirty = true;
    }

    /// <summary>Computes the pose now, from the bones as they stand; drawing does this by itself when anything moved.</summary>
    public void UpdatePose()
    {
        if (_sharedMesh is not { IsDestroyed: false } mesh)
        {
            return;
        }

        BoneMatrices(mesh);
        Pose(mesh);
        Publish(mesh);
    }

    // The pose into the drawn copy, which the GPU copy follows in place.
    private void Publish(Mesh mesh)
    {
        if (_drawn is null || !ReferenceEquals(_drawnFrom, mesh) || _drawnTopology != mesh.TopologyVersion)
        {
            _drawn = NewDrawnMesh(mesh);
            _drawnFrom = mesh;
            _drawnTopology = mesh.TopologyVersion;
        }

        _drawn.OverwritePose(_pose.Positions, _pose.Normals, _pose.Tangents, _pose.Bounds);
        if (_posedMatrices.Length != _matrices.Length)
        {
            _posedMatrices = new Matrix4x4[_matrices.Length];
        }

        _matrices.CopyTo(_posedMatrices, 0);
        _posedVersion = mesh.Version;
        _dirty = false;
    }

    /// <summary>
    /// Writes the pose, as drawn, into <paramref name="mesh"/> as a plain static mesh in this renderer's
    /// space: positions, normals and tangents posed, the other channels and the sub-meshes as the shared
    /// mesh has them, no bones or blend shapes.
    /// </summary>
    public void BakeMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (_sharedMesh is not { IsDestroyed: false } source)
        {
            mesh.Clear();
            return;
        }

        BoneMatrices(source);
        Pose(source);
        mesh.LoadPose(source, _pose.Positions, _pose.Normals, _pose.Tangents, _pose.Bounds);
    }

    // Posed again only when a bone, a weight or the mesh changed since the last pose.
    private Mesh? PosedMesh()
    {
        if (_sharedMesh is not { IsDestroyed: false } mesh)
        {
            return null;
        }

        BoneMatrices(mesh);
        if (_dirty || _drawn is null || _posedVersion != mesh.Version || !_matrices.AsSpan().SequenceEqual(_posedMatrices))
        {
            Pose(mesh);
            Publish(mesh);
        }

        return _drawn;
    }

    // Bone i's matrix takes the mesh from bind space into the renderer's space: bind pose, then the
    // bone's placement now, then back from the world into this object.
    private void BoneMatrices(Mesh mesh)
    {
        ReadOnlySpan<Matrix4x4> bind = mesh.BindposeSpan;
        if (_matrices.Length != bind.Length)
        {
            _matrices = new Matrix4x4[bind.Length];
        }

        Matrix4x4 toLocal = Transform.WorldToLocalMatrix;
        for (int i = 0; i < bind.Length; i++)
        {
            _matrices[i] = i < _bones.Length && _bones[i] is { IsDestroyed: false } bone
                ? bind[i] * bone.LocalToWorldMatrix * toLocal
                : Matrix4x4.Identity;
        }
    }

    private void Pose(Mesh mesh) => _pose.Compute(mesh, _blendShapeWeights, _matrices, Influences);

    private static Mesh NewDrawnMesh(Mesh source)
    {
        var drawn = new Mesh { Name = source.Name + " (Skinned)", IndexFormat = source.IndexFormat };
        drawn.MarkDynamic();
        drawn.Vertices = source.Vertices;
        drawn.Normals = source.Normals;
        drawn.Uv = source.Uv;
        drawn.Colors = source.Colors;
        drawn.Tangents = source.Tangents;
        drawn.SubMeshCount = source.SubMeshCount;
        for (int s = 0; s < source.SubMeshCount; s++)
        {
            drawn.SetTriangles(source.GetTriangles(s), s, calculateBounds: false);
        }

        return drawn;
    }

    private void CheckShape(int index)
    {
        int count = _sharedMesh?.BlendShapeCount ?? 0;
        if ((uint)index >= (uint)count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the mesh has {count} blend shapes");
        }
    }
}
