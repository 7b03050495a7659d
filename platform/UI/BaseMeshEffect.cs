using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Base of mesh effects: a component beside a <see cref="UI.Graphic"/> whose mesh hook runs on every
/// rebuild of that graphic. Enabling, disabling or removing the effect rebuilds the graphic.
/// </summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    /// <summary>The graphic on the same object, or null.</summary>
    public Graphic? Graphic => OwnerOrNull?.GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vertexHelper);

    /// <summary>Runs the vertex hook over the mesh's first sub-mesh and writes the result back.</summary>
    public virtual void ModifyMesh(Mesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var helper = new VertexHelper();
        helper.ReadMesh(mesh);
        ModifyMesh(helper);
        helper.FillMesh(mesh);
    }

    protected internal override void OnEnable() => Graphic?.SetVerticesDirty();

    protected internal override void OnDisable() => Graphic?.SetVerticesDirty();
}
