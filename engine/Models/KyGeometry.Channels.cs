using System.Numerics;
using Platform.Rendering;

namespace Ky.Engine.Models;

public sealed partial class KyGeometry
{
    /// <summary>
    /// What the getters give, read in place: each channel from its array, or from the mesh when the
    /// array is gone, so that a writer copies nothing. An absent channel is empty.
    /// </summary>
    internal Channels ReadChannels() => new(this);

    /// <summary>Views of a geometry's channels and index lists (see <see cref="ReadChannels"/>).</summary>
    internal readonly ref struct Channels
    {
        private readonly int[][]? _lists;
        private readonly Mesh? _mesh;

        public Channels(KyGeometry geometry)
        {
            _mesh = geometry._mesh;
            _lists = geometry._meshData;
            Verts = geometry._vertData ?? (_mesh is null ? default : _mesh.VertexSpan);
            Norms = geometry._normData ?? (_mesh is null ? default : _mesh.NormalSpan);
            Uvs = geometry._uvData ?? (_mesh is null ? default : _mesh.UvSpan);
            Colors = geometry._colorData ?? (_mesh is null ? default : _mesh.ColorSpan);
            SubMeshCount = _lists?.Length ?? _mesh?.SubMeshCount ?? 0;
        }

        public ReadOnlySpan<Vector3> Verts { get; }

        public ReadOnlySpan<Vector3> Norms { get; }

        public ReadOnlySpan<Vector2> Uvs { get; }

        public ReadOnlySpan<Color> Colors { get; }

        public int SubMeshCount { get; }

        /// <summary>The triangle list of one sub-mesh; empty for a list given as null (see <see cref="IsMissing"/>).</summary>
        public ReadOnlySpan<int> Triangles(int subMesh) => _lists is not null ? _lists[subMesh] : _mesh!.IndexSpan(subMesh);

        /// <summary>True for a sub-mesh whose list was given as null.</summary>
        public bool IsMissing(int subMesh) => _lists is not null && _lists[subMesh] is null;
    }
}
