using System.Numerics;
using Platform.Diagnostics;
using Platform.Geometry;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.UI;

/// <summary>
/// Something a canvas draws: a colour, a material, a texture and a mesh built through a
/// <see cref="VertexHelper"/>. Changes mark the vertices dirty; the UI layout phase rebuilds only dirty
/// graphics (or those whose rectangle changed), runs every <see cref="IMeshModifier"/> on the object over
/// the fresh vertices, and keeps the result for drawing and hit tests.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public abstract class Graphic : UIBehaviour
{
    [SceneData]
    private Color _color = Color.White;

    [SceneData]
    private Material? _material;

    [SceneData]
    private bool _raycastTarget = true;

    private readonly List<UIVertex> _mesh = [];
    private bool _verticesDirty = true;
    private Rect _builtRect;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color != value)
            {
                _color = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>The material drawn with; the shared UI material when none was set.</summary>
    public Material Material
    {
        get => _material is { IsDestroyed: false } m ? m : UIState.Current.DefaultMaterial;
        set
        {
            _material = value;
            SetVerticesDirty();
        }
    }

    /// <summary>
    /// A colour multiplied into the drawn vertices on top of <see cref="Color"/>: selectables tint their
    /// target graphic through it, so the authored colour stays as it was. Not scene data.
    /// </summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether hit tests can find this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The texture drawn; null draws white.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas => OwnerOrNull?.GetComponentInParent<Canvas>();

    /// <summary>The place in its canvas's draw order at the last layout, -1 when it was not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The mesh of the last rebuild, in local space, as triangles (three vertices each).</summary>
    public IReadOnlyList<UIVertex> BuiltMesh => _mesh;

    internal bool VerticesDirty => _verticesDirty;

    public void SetVerticesDirty() => _verticesDirty = true;

    public virtual void SetMaterialDirty() => _verticesDirty = true;

    public void SetAllDirty() => _verticesDirty = true;

    /// <summary>Tells the layout that this graphic's preferred size may have changed.</summary>
    public void SetLayoutDirty()
    {
        if (RectTransform is { } rect)
        {
            Layout.LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    /// <summary>
    /// True when the screen point hits this graphic as <paramref name="eventCamera"/> sees it (null: an
    /// overlay canvas, screen pixels as world units), asking the raycast filters on the object too.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled || RectTransform is not { } rect || !rect.ContainsScreenPoint(screenPoint, eventCamera))
        {
            return false;
        }

        foreach (ICanvasRaycastFilter filter in SceneObject.GetComponents<ICanvasRaycastFilter>())
        {
            if (filter is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (!filter.IsRaycastLocationValid(screenPoint, eventCamera))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Rebuilds the mesh now, whatever the dirty flag says.</summary>
    public void Rebuild()
    {
        _verticesDirty = false;
        _mesh.Clear();
        if (RectTransform is not { } rectTransform)
        {
            return;
        }

        _builtRect = rectTransform.Rect;
        VertexHelper helper = UIState.Current.SharedHelper;
        helper.Clear();
        try
        {
            if (IsFinite(_builtRect))
            {
                OnPopulateMesh(helper);
            }

            foreach (IMeshModifier modifier in SceneObject.GetComponents<IMeshModifier>())
            {
                modifier.ModifyMesh(helper);
            }

            helper.GetUIVertexStream(_mesh);
            DropNonFiniteTriangles(_mesh);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _mesh.Clear();
            Log.Exception(ex, $"building the mesh of '{SceneObject.Name}' ({GetType().Name})");
        }
        finally
        {
            helper.Clear();
        }
    }

    /// <summary>The vertices of the graphic in local space; the default is one quad over the rectangle in the colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vertexHelper)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        Rect r = GetPixelAdjustedRect();
        var c = Color.ToColor32();
        AddQuad(vertexHelper, r, c, new Rect(0f, 0f, 1f, 1f));
    }

    /// <summary>The rectangle the mesh fills.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform?.Rect ?? default;

    /// <summary>True when the mesh must be rebuilt before it is drawn again.</summary>
    protected virtual bool NeedsRebuild => false;

    internal void RebuildIfNeeded()
    {
        if (_verticesDirty || NeedsRebuild || (RectTransform is { } r && r.Rect != _builtRect))
        {
            Rebuild();
        }
    }

    protected internal override void OnEnable() => SetAllDirty();

    /// <summary>A quad from <paramref name="rect"/> with texture coordinates from <paramref name="uv"/>.</summary>
    protected static void AddQuad(VertexHelper vertexHelper, Rect rect, Color32 color, Rect uv)
    {
        ArgumentNullException.ThrowIfNull(vertexHelper);
        int start = vertexHelper.CurrentVertCount;
        vertexHelper.AddVert(new Vector3(rect.XMin, rect.YMin, 0f), color, new Vector2(uv.XMin, uv.YMin));
        vertexHelper.AddVert(new Vector3(rect.XMin, rect.YMax, 0f), color, new Vector2(uv.XMin, uv.YMax));
        vertexHelper.AddVert(new Vector3(rect.XMax, rect.YMax, 0f), color, new Vector2(uv.XMax, uv.YMax));
        vertexHelper.AddVert(new Vector3(rect.XMax, rect.YMin, 0f), color, new Vector2(uv.XMax, uv.YMin));
        vertexHelper.AddTriangle(start, start + 1, start + 2);
        vertexHelper.AddTriangle(start + 2, start + 3, start);
    }

    private static bool IsFinite(Rect r) =>
        float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height);

    private static void DropNonFiniteTriangles(List<UIVertex> mesh)
    {
        int write = 0;
        for (int i = 0; i + 2 < mesh.Count; i += 3)
        {
            if (Finite(mesh[i].Position) && Finite(mesh[i + 1].Position) && Finite(mesh[i + 2].Position))
            {
                mesh[write++] = mesh[i];
                mesh[write++] = mesh[i + 1];
                mesh[write++] = mesh[i + 2];
            }
        }

        mesh.RemoveRange(write, mesh.Count - write);

        static bool Finite(Vector3 p) => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z);
    }
}
