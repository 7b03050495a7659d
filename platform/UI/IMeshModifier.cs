using Platform.Rendering;

namespace Platform.UI;

/// <summary>Rewrites a graphic's vertices each time the graphic rebuilds its mesh.</summary>
public interface IMeshModifier
{
    /// <summary>Called with the freshly built vertices; what it leaves is drawn.</summary>
    void ModifyMesh(VertexHelper vertexHelper);

    /// <summary>The same rewrite on a plain mesh.</summary>
    void ModifyMesh(Mesh mesh);
}
