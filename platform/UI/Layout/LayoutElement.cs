/*
 * Holds hand-set sizes that LayoutUtility reads when a group above measures this object, each size
 * competing by priority on its own. Setters go through Set, which stores a changed value and calls
 * SetDirty; enabling and disabling call it too. This only queues the enclosing layout with
 * LayoutRebuilder, so new sizes take effect in the next layout phase or a forced rebuild.
 */
using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>Sizes set by hand for the layout groups above: a value below 0 leaves the size to the other elements.</summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class LayoutElement : UIBehaviour, ILayoutElement, ILayoutIgnorer
{
    [SceneData]
    private bool _ignoreLayout;

    [SceneData]
    private float _minWidth = -1f;

    [SceneData]
    private float _minHeight = -1f;

    [SceneData]
    private float _preferredWidth = -1f;

    [SceneData]
    private float _preferredHeight = -1f;

    [SceneData]
    private float _flexibleWidth = -1f;

    [SceneData]
    private float _flexibleHeight = -1f;

    /// <summary>
    /// LayoutGroup keeps the interface's priority of 0, so at 1 a minimum width of 50 here beats a
    /// group's 200 on the same object, while -1 lets the 200 through.
    /// </summary>
    [SceneData]
    private int _layoutPriority = 1;

    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => Set(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => Set(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => Set(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => Set(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => Set(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => Set(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => Set(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => Set(ref _layoutPriority, value);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    private void Set<T>(ref T field, T value)
    {
        // Equal values are dropped so that repeated assignments queue no rebuild; the default
        // comparer also counts NaN as equal to NaN.
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    private void SetDirty()
    {
        if (RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
