using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;

namespace Ky.Engine.Models;

/// <summary>
/// A model's triangles: vertex channels, one index list per sub-mesh (three 0-based indices per
/// triangle) and blend shapes. The content lives in arrays until <see cref="mesh"/> is first read, which
/// moves it into an engine mesh and drops the arrays; the getters then read the mesh.
/// </summary>
/// <remarks>
/// Engine meshes are CPU data that the renderer uploads when first drawn, so every operation here may run
/// on a worker (loaders fill arrays there, writers read the getters there). A geometry has no lock: one
/// thread uses it at a time.
/// </remarks>
public sealed partial class KyGeometry
{
    /// <summary>The largest index kept in 16-bit form; one more and the mesh gets 32-bit indices.</summary>
    public const int MaxIndex16 = 65534;

    private Vector3[]? _vertData;
    private Vector3[]? _normData;
    private Vector2[]? _uvData;
    private Color[]? _colorData;
    private int[][]? _meshData;
    private Blend[]? _blendData;
    private Mesh? _mesh;

    /// <summary>Vertex positions, or null.</summary>
    public Vector3[]? verts => _vertData ?? (_mesh is null ? null : NoneIfEmpty(_mesh.Vertices));

    /// <summary>Vertex normals, or null.</summary>
    public Vector3[]? norms => _normData ?? (_mesh is null ? null : NoneIfEmpty(_mesh.Normals));

    /// <summary>First-channel texture coordinates, or null.</summary>
    public Vector2[]? uvs => _uvData ?? (_mesh is null ? null : NoneIfEmpty(_mesh.Uv));

    /// <summary>Vertex colours, or null.</summary>
    public Color[]? colors => _colorData ?? (_mesh is null ? null : NoneIfEmpty(_mesh.Colors));

    /// <summary>One triangle index list per sub-mesh, in order, or null.</summary>
    public int[][]? meshes => _meshData ?? (_mesh is null ? null : ReadSubMeshes(_mesh));

    /// <summary>The blend shapes in order, or null when there are none.</summary>
    public Blend[]? blend => _blendData ?? (_mesh is null ? null : ReadBlends(_mesh));

    /// <summary>
    /// The engine mesh of this geometry. The first read builds it with <see cref="ToMesh"/> and drops the
    /// arrays, so the content is held once; later reads return the same mesh.
    /// </summary>
    public Mesh mesh
    {
        get
        {
            if (_mesh is null)
            {
                // Built before the arrays go, so that content the mesh refuses is not lost.
                _mesh = ToMesh();
                DropArrays();
            }

            return _mesh;
        }
    }

    /// <summary>
    /// Stores the arrays as given; a vertex channel that is null or empty is stored as null. A mesh this
    /// geometry already holds stays as it is.
    /// </summary>
    public void Init(Vector3[]? verts, Vector3[]? norms, Vector2[]? uvs, Color[]? colors, int[][]? meshes, Blend[]? blends)
    {
        _vertData = NoneIfEmpty(verts);
        _normData = NoneIfEmpty(norms);
        _uvData = NoneIfEmpty(uvs);
        _colorData = NoneIfEmpty(colors);
        _meshData = meshes;
        _blendData = blends;
    }

    /// <summary>Copies an engine mesh's channels, sub-meshes and blend shapes into arrays; the mesh is not kept.</summary>
    public void Init(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Init(mesh.Vertices, mesh.Normals, mesh.Uv, mesh.Colors, ReadSubMeshes(mesh), ReadBlends(mesh));
    }

    /// <summary>
    /// A new engine mesh of the arrays, not stored here. Indices are 32-bit when the largest one is above
    /// <see cref="MaxIndex16"/>. Normals are always recalculated from the triangles, so stored normals
    /// do not reach the mesh. Throws <see cref="ArgumentException"/> when the arrays do not fit together
    /// (a channel of another length than the positions, an index past the last vertex).
    /// </summary>
    public Mesh ToMesh()
    {
        int[][] lists = _meshData ?? [];
        int largest = 0;
        foreach (int[] list in lists)
        {
            ArgumentNullException.ThrowIfNull(list, nameof(meshes));
            foreach (int index in list)
            {
                largest = Math.Max(largest, index);
            }
        }

        var result = new Mesh
        {
            IndexFormat = largest > MaxIndex16 ? IndexFormat.UInt32 : IndexFormat.UInt16,
        };
        try
        {
            result.Vertices = _vertData ?? [];
            result.Normals = _normData ?? [];
            result.Uv = _uvData ?? [];
            result.Colors = _colorData ?? [];
            result.SubMeshCount = lists.Length;
            for (int i = 0; i < lists.Length; i++)
            {
                // The positions are set, so the bounds are already right.
                result.SetTriangles(lists[i], i, calculateBounds: false);
            }

            result.RecalculateNormals();
            foreach (Blend shape in _blendData ?? [])
            {
                foreach (Blend.Frame frame in shape.frames ?? [])
                {
                    result.AddBlendShapeFrame(shape.name, frame.weight, frame.vertData, frame.normData, frame.tangData);
                }
            }
        }
        catch
        {
            EngineObject.DestroyImmediate(result);
            throw;
        }

        return result;
    }

    /// <summary>Destroys the mesh at once and drops every array: the geometry is empty again.</summary>
    public void Clear()
    {
        if (_mesh is not null)
        {
            EngineObject.DestroyImmediate(_mesh);
            _mesh = null;
        }

        DropArrays();
    }

    private void DropArrays()
    {
        _vertData = null;
        _normData = null;
        _uvData = null;
        _colorData = null;
        _meshData = null;
        _blendData = null;
    }

    private static T[]? NoneIfEmpty<T>(T[]? array) => array is { Length: > 0 } ? array : null;

    private static int[][] ReadSubMeshes(Mesh mesh)
    {
        int[][] lists = new int[mesh.SubMeshCount][];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = mesh.GetTriangles(i);
        }

        return lists;
    }

    private static Blend[]? ReadBlends(Mesh mesh)
    {
        if (mesh.BlendShapeCount == 0)
        {
            return null;
        }

        int vertexCount = mesh.VertexCount;
        var shapes = new Blend[mesh.BlendShapeCount];
        for (int s = 0; s < shapes.Length; s++)
        {
            var frames = new Blend.Frame[mesh.GetBlendShapeFrameCount(s)];
            for (int f = 0; f < frames.Length; f++)
            {
                var frame = new Blend.Frame(mesh.GetBlendShapeFrameWeight(s, f), new Vector3[vertexCount], new Vector3[vertexCount], new Vector3[vertexCount]);
                mesh.GetBlendShapeFrameVertices(s, f, frame.vertData, frame.normData, frame.tangData);
                frames[f] = frame;
            }

            shapes[s] = new Blend(mesh.GetBlendShapeName(s), frames);
        }

        return shapes;
    }
}
