using Platform.Geometry;

namespace Platform.UI.Widgets;

/// <summary>The caret or the selection of an input field, drawn over its text's rectangle; it takes no hits.</summary>
public sealed class InputFieldCaret : MaskableGraphic
{
    private readonly List<Rect> _quads = [];

    /// <summary>The rectangles to fill, in this graphic's local space.</summary>
    internal void Show(IEnumerable<Rect> quads, Rendering.Color color)
    {
        _quads.Clear();
        _quads.AddRange(quads);
        Color = color;
        SetVerticesDirty();
    }

    protected internal override void Awake() => RaycastTarget = false;

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        var c = Color.ToColor32();
        foreach (Rect r in _quads)
        {
            AddQuad(vertexHelper, r, c, new Rect(0f, 0f, 1f, 1f));
        }
    }
}
