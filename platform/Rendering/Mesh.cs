using System.Numerics;
using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Triangle geometry held on the CPU: per-vertex positions, normals, texture coordinates, colours and
/// tangents; sub-meshes of int indices (three per triangle, clockwise seen from the front); blend
/// shapes as data; bounds. Any thread may build one; the renderer uploads it on the main thread when it
/// is first drawn and again after it changes.
/// </summary>
/// <remarks>
/// The vertex channels other than positions are empty or exactly as long as the positions. Setting
/// positions of another length drops channels and blend shapes of the old length; it is refused while
/// triangles index past the new end.
/// </remarks>
public sealed partial class Mesh : EngineObject
{
    private Vector3[] _vertices = [];
    private Vector3[] _normals = [];
    private Vector2[] _uv = [];
    private Color[] _colors = [];
    private Vector4[] _tangents = [];
    private readonly List<int[]> _subMeshes = [[]];
    private readonly List<BlendShape> _blendShapes = [];
    private IndexFormat _indexFormat = IndexFormat.UInt16;
    private Bounds _bounds;

    /// <summary>Set by the renderer once a GPU copy exists, so that destruction knows to queue a free.</summary>
    internal volatile bool HasGpuCopy;

    public Mesh()
    {
        RenderId = RenderResources.NextId();
        Resources.Track(this);
    }

    public int VertexCount => _vertices.Length;

    /// <summary>Positions in the mesh's own space. Reading returns a copy; setting recalculates the bounds.</summary>
    public Vector3[] Vertices
    {
        get => [.. _vertices];
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length != _vertices.Length)
            {
                int needed = MaxIndex() + 1;
                if (needed > value.Length)
                {
                    throw new InvalidOperationException(
                        $"the triangles use vertex {needed - 1}, so the mesh needs at least {needed} positions, not {value.Length}: clear it or set its triangles first");
                }

                // Channels of the old length no longer describe these vertices.
                _normals = [];
                _uv = [];
                _colors = [];
                _tangents = [];
                _boneWeights = [];
                _blendShapes.Clear();
                TopologyVersion++;
            }

            _vertices = [.. value];
            _bounds = Bounds.Around(_vertices);
            ShapeVersion++;
            Changed();
        }
    }

    /// <summary>Unit normals per vertex, or empty.</summary>
    public Vector3[] Normals
    {
        get => [.. _normals];
        set => _normals = Channel(value, nameof(Normals));
    }

    /// <summary>First texture coordinate channel per vertex, or empty.</summary>
    public Vector2[] Uv
    {
        get => [.. _uv];
        set => _uv = Channel(value, nameof(Uv));
    }

    /// <summary>Colours per vertex, or empty.</summary>
    public Color[] Colors
    {
        get => [.. _colors];
        set => _colors = Channel(value, nameof(Colors));
    }

    /// <summary>Tangents per vertex (w is the handedness of the bitangent), or empty.</summary>
    public Vector4[] Tangents
    {
        get => [.. _tangents];
        set => _tangents = Channel(value, nameof(Tangents));
    }

    /// <summary>
    /// Width of the indices when stored: 16-bit indices address vertices 0 to 65,535. Narrowing is refused
    /// while a triangle uses a vertex beyond that.
    /// </summary>
    public IndexFormat IndexFormat
    {
        get => _indexFormat;
        set
        {
            if (value == IndexFormat.UInt16 && MaxIndex() > ushort.MaxValue)
            {
                throw new InvalidOperationException($"the triangles use vertex {MaxIndex()}, beyond what 16-bit indices address");
            }

            _indexFormat = value;
        }
    }

    /// <summary>Number of triangle lists; growing adds empty ones, shrinking drops the last ones.</summary>
    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            while (_subMeshes.Count > value)
            {
                _subMeshes.RemoveAt(_subMeshes.Count - 1);
            }

            while (_subMeshes.Count < value)
            {
                _subMeshes.Add([]);
            }

            TopologyVersion++;
            ShapeVersion++;
            Changed();
        }
    }

    /// <summary>Every sub-mesh's triangles in order; setting makes one sub-mesh of them.</summary>
    public int[] Triangles
    {
        get
        {
            int[] all = new int[_subMeshes.Sum(s => s.Length)];
            int at = 0;
            foreach (int[] s in _subMeshes)
            {
                s.CopyTo(all, at);
                at += s.Length;
            }

            return all;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Check(value);
            _subMeshes.Clear();
            _subMeshes.Add([.. value]);
            TopologyVersion++;
            ShapeVersion++;
            Changed();
        }
    }

    /// <summary>The box around the positions; set by <see cref="Vertices"/> and <see cref="RecalculateBounds"/>, or by hand.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>Set by <see cref="MarkDynamic"/>: the renderer keeps the GPU copy's layout and rewrites vertex data in place.</summary>
    public bool IsDynamic { get; private set; }

    public int BlendShapeCount => _blendShapes.Count;

    /// <summary>Bumped by every change the GPU copy must follow.</summary>
    internal int Version { get; private set; }

    /// <summary>Bumped when the vertex count or the triangles change (a new GPU layout is needed).</summary>
    internal int TopologyVersion { get; private set; }

    /// <summary>Bumped when the positions or the triangles change (what ray casts against the mesh see).</summary>
    internal int ShapeVersion { get; private set; }

    internal int RenderId { get; }

    /// <summary>The positions read in place, without the copy <see cref="Vertices"/> makes.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => _vertices;

    /// <summary>The normals read in place (see <see cref="VertexSpan"/>).</summary>
    public ReadOnlySpan<Vector3> NormalSpan => _normals;

    /// <summary>The texture coordinates read in place (see <see cref="VertexSpan"/>).</summary>
    public ReadOnlySpan<Vector2> UvSpan => _uv;

    /// <summary>The colours read in place (see <see cref="VertexSpan"/>).</summary>
    public ReadOnlySpan<Color> ColorSpan => _colors;

    internal ReadOnlySpan<Vector4> TangentSpan => _tangents;

    /// <summary>One sub-mesh's triangle list read in place, without the copy <see cref="GetTriangles"/> makes.</summary>
    public ReadOnlySpan<int> IndexSpan(int subMesh) => _subMeshes[subMesh];

    internal IReadOnlyList<BlendShape> BlendShapes => _blendShapes;

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Copies the positions into <paramref name="into"/>, which is as long as the mesh's vertices, without making an array.</summary>
    public void GetVertices(Span<Vector3> into) => CopyOut(_vertices, into, nameof(into));

    /// <summary>Copies the normals into <paramref name="into"/>, which is as long as the mesh's vertices, without making an array.</summary>
    public void GetNormals(Span<Vector3> into) => CopyOut(_normals, into, nameof(into));

    /// <summary>
    /// Rewrites the positions in place from <paramref name="positions"/> (as many as the mesh has) and
    /// recalculates the bounds: <see cref="Vertices"/> for a mesh whose vertices move every frame.
    /// </summary>
    public void SetVertices(ReadOnlySpan<Vector3> positions)
    {
        CheckSameLength(positions.Length, nameof(positions));
        positions.CopyTo(_vertices);
        _bounds = Bounds.Around(_vertices);
        ShapeVersion++;
        Changed();
    }

    /// <summary>Rewrites the normals in place from <paramref name="normals"/> (as many as the mesh has vertices).</summary>
    public void SetNormals(ReadOnlySpan<Vector3> normals)
    {
        CheckSameLength(normals.Length, nameof(normals));
        if (_normals.Length != _vertices.Length)
        {
            _normals = new Vector3[_vertices.Length];
        }

        normals.CopyTo(_normals);
        Changed();
    }

    /// <summary>A copy of one sub-mesh's triangle list.</summary>
    public int[] GetTriangles(int subMesh)
    {
        CheckSubMesh(subMesh);
        return [.. _subMeshes[subMesh]];
    }

    /// <summary>Sets one sub-mesh's triangles (three indices each, every index an existing vertex).</summary>
    public void SetTriangles(int[] triangles, int subMesh, bool calculateBounds = true)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        CheckSubMesh(subMesh);
        Check(triangles);
        _subMeshes[subMesh] = [.. triangles];
        if (calculateBounds)
        {
            RecalculateBounds();
        }

        TopologyVersion++;
        ShapeVersion++;
        Changed();
    }

    /// <summary>Empties the mesh: vertices, channels, triangles (one empty sub-mesh stays) and blend shapes.</summary>
    public void Clear()
    {
        _vertices = [];
        _normals = [];
        _uv = [];
        _colors = [];
        _tangents = [];
        _boneWeights = [];
        _bindposes = [];
        _subMeshes.Clear();
        _subMeshes.Add([]);
        _blendShapes.Clear();
        _bounds = default;
        TopologyVersion++;
        ShapeVersion++;
        Changed();
    }

    public void RecalculateBounds() => _bounds = Bounds.Around(_vertices);

    /// <summary>
    /// Normals from the triangles: each vertex gets the normalised sum of its triangles' area-weighted
    /// face normals, which point to the side from which the triangle is seen clockwise.
    /// </summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[_vertices.Length];
        foreach (int[] list in _subMeshes)
        {
            for (int i = 0; i + 2 < list.Length; i += 3)
            {
                int a = list[i], b = list[i + 1], c = list[i + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }

        for (int i = 0; i < sums.Length; i++)
        {
            float length = sums[i].Length();
            sums[i] = length > 1e-20f ? sums[i] / length : Vector3.Zero;
        }

        _normals = sums;
        Changed();
    }

    /// <summary>
    /// Adds a frame to the named blend shape (made when new). Frames of a shape have increasing weights;
    /// each delta array has one entry per vertex, and the normal and tangent deltas may be null (zero).
    /// </summary>
    public void AddBlendShapeFrame(string name, float weight, Vector3[] deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(deltaVertices);
        CheckDelta(deltaVertices, nameof(deltaVertices));
        CheckDelta(deltaNormals, nameof(deltaNormals));
        CheckDelta(deltaTangents, nameof(deltaTangents));
        if (!float.IsFinite(weight))
        {
            throw new ArgumentOutOfRangeException(nameof(weight), weight, "a blend shape weight is a finite number");
        }

        BlendShape? shape = _blendShapes.Find(s => s.Name == name);
        if (shape is null)
        {
            shape = new BlendShape(name);
            _blendShapes.Add(shape);
        }
        else if (shape.Frames.Count > 0 && weight <= shape.Frames[^1].Weight)
        {
            throw new ArgumentException($"blend shape '{name}' already has a frame at weight {shape.Frames[^1].Weight}; frames go in increasing weight");
        }

        shape.Frames.Add(new BlendShapeFrame(weight, [.. deltaVertices], deltaNormals is null ? null : [.. deltaNormals], deltaTangents is null ? null : [.. deltaTangents]));
        Changed();
    }

    public string GetBlendShapeName(int shapeIndex) => Shape(shapeIndex).Name;

    /// <summary>The index of the named blend shape, or -1.</summary>
    public int GetBlendShapeIndex(string name) => _blendShapes.FindIndex(s => s.Name == name);

    public int GetBlendShapeFrameCount(int shapeIndex) => Shape(shapeIndex).Frames.Count;

    public float GetBlendShapeFrameWeight(int shapeIndex, int frameIndex) => Frame(shapeIndex, frameIndex).Weight;

    /// <summary>Copies a frame's deltas into the given arrays (each null or one entry per vertex); absent deltas read as zero.</summary>
    public void GetBlendShapeFrameVertices(int shapeIndex, int frameIndex, Vector3[]? deltaVertices, Vector3[]? deltaNormals, Vector3[]? deltaTangents)
    {
        BlendShapeFrame frame = Frame(shapeIndex, frameIndex);
        CheckDelta(deltaVertices, nameof(deltaVertices));
        CheckDelta(deltaNormals, nameof(deltaNormals));
        CheckDelta(deltaTangents, nameof(deltaTangents));
        Fill(frame.DeltaVertices, deltaVertices);
        Fill(frame.DeltaNormals, deltaNormals);
        Fill(frame.DeltaTangents, deltaTangents);
    }

    public void ClearBlendShapes()
    {
        _blendShapes.Clear();
        Changed();
    }

    protected override EngineObject CreateCopy(Transform? parent, bool worldPositionStays)
    {
        var copy = new Mesh
        {
            Name = Name + "(Clone)",
            _vertices = [.. _vertices],
            _normals = [.. _normals],
            _uv = [.. _uv],
            _colors = [.. _colors],
            _tangents = [.. _tangents],
            _boneWeights = [.. _boneWeights],
            _bindposes = [.. _bindposes],
            _indexFormat = _indexFormat,
            _bounds = _bounds,
            IsDynamic = IsDynamic,
        };
        copy._subMeshes.Clear();
        copy._subMeshes.AddRange(_subMeshes.Select(s => (int[])s.Clone()));
        foreach (BlendShape shape in _blendShapes)
        {
            var s = new BlendShape(shape.Name);
            s.Frames.AddRange(shape.Frames);
            copy._blendShapes.Add(s);
        }

        return copy;
    }

    protected override void OnDestroyObject()
    {
        if (HasGpuCopy)
        {
            RenderResources.Release(RenderId);
        }
    }

    private void Changed() => Version++;

    private void CheckSameLength(int length, string name)
    {
        if (length != _vertices.Length)
        {
            throw new ArgumentException($"{name} has {length} entries but the mesh has {_vertices.Length} vertices", name);
        }
    }

    private void CopyOut(Vector3[] channel, Span<Vector3> into, string name)
    {
        CheckSameLength(into.Length, name);
        if (channel.Length == 0)
        {
            into.Clear();
            return;
        }

        channel.CopyTo(into);
    }

    private T[] Channel<T>(T[] value, string name)
    {
        ArgumentNullException.ThrowIfNull(value, name);
        if (value.Length != 0 && value.Length != _vertices.Length)
        {
            throw new ArgumentException($"{name} has {value.Length} entries but the mesh has {_vertices.Length} vertices", name);
        }

        Changed();
        return [.. value];
    }

    private void Check(int[] triangles)
    {
        if (triangles.Length % 3 != 0)
        {
            throw new ArgumentException($"a triangle list has three indices per triangle; {triangles.Length} is not a multiple of 3", nameof(triangles));
        }

        int limit = _indexFormat == IndexFormat.UInt16 ? Math.Min(_vertices.Length, ushort.MaxValue + 1) : _vertices.Length;
        foreach (int index in triangles)
        {
            if (index < 0 || index >= limit)
            {
                string reason = index >= 0 && index < _vertices.Length
                    ? "16-bit indices address vertices up to 65535: set the index format to UInt32 first"
                    : $"the mesh has {_vertices.Length} vertices";
                throw new ArgumentException($"index {index} is out of range: {reason}", nameof(triangles));
            }
        }
    }

    private int MaxIndex()
    {
        int max = -1;
        foreach (int[] list in _subMeshes)
        {
            foreach (int i in list)
            {
                max = Math.Max(max, i);
            }
        }

        return max;
    }

    private void CheckSubMesh(int subMesh)
    {
        if (subMesh < 0 || subMesh >= _subMeshes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(subMesh), subMesh, $"the mesh has {_subMeshes.Count} sub-meshes");
        }
    }

    private void CheckDelta(Vector3[]? delta, string name)
    {
        if (delta is not null && delta.Length != _vertices.Length)
        {
            throw new ArgumentException($"{name} has {delta.Length} entries but the mesh has {_vertices.Length} vertices", name);
        }
    }

    private BlendShape Shape(int shapeIndex)
    {
        if (shapeIndex < 0 || shapeIndex >= _blendShapes.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(shapeIndex), shapeIndex, $"the mesh has {_blendShapes.Count} blend shapes");
        }

        return _blendShapes[shapeIndex];
    }

    private BlendShapeFrame Frame(int shapeIndex, int frameIndex)
    {
        BlendShape shape = Shape(shapeIndex);
        if (frameIndex < 0 || frameIndex >= shape.Frames.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(frameIndex), frameIndex, $"blend shape '{shape.Name}' has {shape.Frames.Count} frames");
        }

        return shape.Frames[frameIndex];
    }

    private static void Fill(Vector3[]? from, Vector3[]? into)
    {
        if (into is null)
        {
            return;
        }

        if (from is null)
        {
            Array.Clear(into);
        }
        else
        {
            from.CopyTo(into, 0);
        }
    }
}
