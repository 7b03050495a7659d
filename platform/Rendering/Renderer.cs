using Platform.Geometry;
using Platform.Scenes;

namespace Platform.Rendering;

/// <summary>
/// Base of the components that draw: materials (one per sub-mesh), world bounds, and a place in the
/// set of enabled renderers that cameras draw from.
/// </summary>
public abstract class Renderer : Behaviour
{
    [SceneData]
    private Material?[] _sharedMaterials = [];

    [SceneData]
    private int _sortingOrder;

    private List<Material>? _ownedMaterials;

    /// <summary>Within a render queue, lower orders draw first (so blended ones further back); then by distance.</summary>
    public int SortingOrder
    {
        get => _sortingOrder;
        set => _sortingOrder = value;
    }

    /// <summary>The first material, shared with whoever else uses it.</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0)
            {
                _sharedMaterials = [value];
            }
            else
            {
                _sharedMaterials[0] = value;
            }
        }
    }

    /// <summary>Sub-mesh i draws with material i; a sub-mesh without one is not drawn. Reading returns a copy.</summary>
    public Material?[] SharedMaterials
    {
        get => [.. _sharedMaterials];
        set => _sharedMaterials = [.. value ?? []];
    }

    /// <summary>
    /// The first material as this renderer's own: the first read replaces a shared material by a copy,
    /// which the renderer destroys with itself.
    /// </summary>
    public Material? Material
    {
        get => _sharedMaterials.Length > 0 ? OwnMaterial(0) : null;
        set => SharedMaterial = value;
    }

    /// <summary>
    /// Every material as this renderer's own, index by index: each shared one is replaced by a copy on
    /// the first read (a copy already made is kept), and the renderer destroys its copies with itself.
    /// </summary>
    public Material?[] Materials
    {
        get
        {
            for (int i = 0; i < _sharedMaterials.Length; i++)
            {
                OwnMaterial(i);
            }

            return [.. _sharedMaterials];
        }

        set => SharedMaterials = value;
    }

    public int MaterialCount => _sharedMaterials.Length;

    /// <summary>The box around what it draws, in world space.</summary>
    public abstract Bounds Bounds { get; }

    internal ReadOnlySpan<Material?> MaterialSpan => _sharedMaterials;

    /// <summary>The mesh drawn as it stands this frame, sub-mesh i with material i; null when the renderer draws no mesh.</summary>
    internal virtual Mesh? DrawnMesh => null;

    protected internal sealed override void OnEnable() => RenderRegistry.Renderers.Add(this);

    protected internal sealed override void OnDisable() => RenderRegistry.Renderers.Remove(this);

    protected internal sealed override void OnDestroy()
    {
        if (_ownedMaterials is null)
        {
            return;
        }

        foreach (Material m in _ownedMaterials)
        {
            Destroy(m);
        }

        _ownedMaterials = null;
    }

    private Material? OwnMaterial(int index)
    {
        Material? shared = _sharedMaterials[index];
        if (shared is null || (_ownedMaterials?.Contains(shared) ?? false))
        {
            return shared;
        }

        var own = new Material(shared) { Name = shared.Name + " (Instance)" };
        (_ownedMaterials ??= []).Add(own);
        _sharedMaterials[index] = own;
        return own;
    }
}
