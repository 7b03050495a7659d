using System.Numerics;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>
/// Where a ray met a collider: the world point and surface normal, the distance from the ray's origin, and
/// on a mesh collider the triangle (in the order of the mesh's sub-meshes), the barycentric weights of its
/// three corners and the interpolated first texture coordinate.
/// </summary>
public readonly struct RaycastHit
{
    public Vector3 Point { get; init; }

    public Vector3 Normal { get; init; }

    public float Distance { get; init; }

    public Collider Collider { get; init; }

    /// <summary>The hit triangle of a mesh collider; -1 for the other shapes.</summary>
    public int TriangleIndex { get; init; }

    /// <summary>The weights of the triangle's first, second and third corner at the point (zero off meshes).</summary>
    public Vector3 BarycentricCoordinate { get; init; }

    /// <summary>The mesh's first texture coordinate at the point; zero off meshes and on meshes without one.</summary>
    public Vector2 TextureCoord { get; init; }

    public Transform Transform => Collider.Transform;

    public SceneObject SceneObject => Collider.SceneObject;
}
