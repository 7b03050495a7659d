using Platform.Geometry;

namespace Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/>, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh this renderer draws, from the filter on the same object.</summary>
    public Mesh? Mesh => GetComponent<MeshFilter>()?.SharedMesh is { IsDestroyed: false } mesh ? mesh : null;

    internal override Mesh? DrawnMesh => Mesh;

    public override Bounds Bounds =>
        Mesh is { } mesh ? mesh.Bounds.Transformed(Transform.LocalToWorldMatrix) : new Bounds(Transform.Position, default);
}
