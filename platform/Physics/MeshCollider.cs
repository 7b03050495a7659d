using System.Numerics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// The triangles of a mesh in the object's placement. Without a mesh of its own it uses the mesh of the
/// object's <see cref="MeshFilter"/>. Casts go through a hierarchy built at the first cast after the
/// mesh's positions or triangles change; only front faces are hit unless
/// <see cref="Physics.QueriesHitBackfaces"/> is set.
/// </summary>
public sealed class MeshCollider : Collider
{
    [SceneData]
    private Mesh? _sharedMesh;

    /// <summary>The mesh cast against; null falls back to the object's mesh filter.</summary>
    public Mesh? SharedMesh
    {
        get => _sharedMesh;
        set => _sharedMesh = value;
    }

    public override Bounds Bounds => CastMesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, Vector3.Zero);

    // The mesh's bounds may have been set by hand; the hierarchy's own root box decides instead.
    internal override bool MayHit(Ray ray, float maxDistance) => true;

    private Mesh? CastMesh => _sharedMesh is { IsDestroyed: false } own ? own
        : GetComponent<MeshFilter>()?.SharedMesh is { IsDestroyed: false } filtered ? filtered : null;

    private protected override bool CastShape(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (CastMesh is not { } mesh || !LocalRay.TryCreate(Transform, ray, out LocalRay local))
        {
            return false;
        }

        PhysicsState physics = PhysicsState.Current;
        MeshBvh bvh = physics.HierarchyOf(mesh);
        if (!bvh.Intersect(local.Origin, local.Direction, maxDistance, physics.QueriesHitBackfaces, out float t, out int triangle, out float u, out float v))
        {
            return false;
        }

        (int a, int b, int c) = Corners(mesh, triangle);
        ReadOnlySpan<Vector3> positions = mesh.VertexSpan;
        var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
        ReadOnlySpan<Vector2> uv = mesh.UvSpan;
        float w = 1f - u - v;
        hit = new RaycastHit
        {
            Point = ray.GetPoint(t),
            Normal = local.WorldNormal(face),
            Distance = t,
            Collider = this,
            TriangleIndex = triangle,
            BarycentricCoordinate = new Vector3(w, u, v),
            TextureCoord = uv.IsEmpty ? Vector2.Zero : uv[a] * w + uv[b] * u + uv[c] * v,
        };
        return true;
    }

    /// <summary>The vertices of triangle <paramref name="triangle"/>, counted over the sub-meshes in order.</summary>
    private static (int A, int B, int C) Corners(Mesh mesh, int triangle)
    {
        int first = triangle * 3;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            ReadOnlySpan<int> indices = mesh.IndexSpan(s);
            int count = indices.Length / 3 * 3;
            if (first < count)
            {
                return (indices[first], indices[first + 1], indices[first + 2]);
            }

            first -= count;
        }

        throw new InvalidOperationException($"the mesh '{mesh.Name}' has no triangle {triangle}");
    }
}
