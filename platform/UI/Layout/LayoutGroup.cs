using System.Numerics;
using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>
/// Base of the groups that place their active children (those that do not ignore layout) inside their
/// rectangle less the padding, aligned by <see cref="ChildAlignment"/> where they leave room. A group is
/// also a layout element: it asks for what its children need. Children are driven from the top left
/// (anchors and pivot's place kept, anchors moved to the top left corner). Changing a setting, a child
/// coming or going, or the rectangle resized from outside marks the layout for the next layout phase.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup, IWatchedLayout
{
    [SceneData]
    private RectOffset _padding = new();

    [SceneData]
    private TextAnchor _childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> _rectChildren = [];
    private readonly List<RectTransform> _laidOut = [];
    private Vector2 _laidOutSize = new(float.NaN);
    private Vector2 _totalMin;
    private Vector2 _totalPreferred;
    private Vector2 _totalFlexible;

    /// <summary>Assign a new offset to change it (changing the one in place is not noticed until the next layout).</summary>
    public RectOffset Padding
    {
        get => _padding;
        set
        {
            _padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    public TextAnchor ChildAlignment
    {
        get => _childAlignment;
        set => SetProperty(ref _childAlignment, value);
    }

    public float MinWidth => _totalMin.X;

    public float PreferredWidth => _totalPreferred.X;

    public float FlexibleWidth => _totalFlexible.X;

    public float MinHeight => _totalMin.Y;

    public float PreferredHeight => _totalPreferred.Y;

    public float FlexibleHeight => _totalFlexible.Y;

    /// <summary>The children this group places, as collected by the last width calculation.</summary>
    protected IReadOnlyList<RectTransform> RectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal() => CollectChildren(_rectChildren);

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>Asks for a layout in the next layout phase.</summary>
    public void SetDirty()
    {
        if (RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }

    bool IWatchedLayout.ChangedSinceLayout()
    {
        if (RectTransform is not { } rect || rect.Rect.Size != _laidOutSize)
        {
            return true;
        }

        int n = 0;
        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (IsLaidOut(rect.GetChild(i)))
            {
                if (n >= _laidOut.Count || _laidOut[n] != rect.GetChild(i))
                {
                    return true;
                }

                n++;
            }
        }

        return n != _laidOut.Count;
    }

    protected internal override void OnEnable()
    {
        LayoutRebuilder.Watch(this);
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        LayoutRebuilder.Unwatch(this);
        _laidOut.Clear();
        if (RectTransform is { ParentRectTransform: { } parent })
        {
            LayoutRebuilder.MarkLayoutForRebuild(parent);
        }
    }

    protected void SetProperty<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }

    /// <summary>What the group asks for along <paramref name="axis"/> (0 width, 1 height).</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;

    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;

    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    /// <summary>The group's own size along an axis.</summary>
    protected float Size(int axis) => RectTransform is { } r ? (axis == 0 ? r.Rect.Width : r.Rect.Height) : 0f;

    /// <summary>0, 0.5 or 1: where the alignment puts spare room along an axis (x from the left, y from the top).</summary>
    protected float AlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of <paramref name="requiredSpaceWithoutPadding"/> starts along an axis, from the left or the top.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float padding = axis == 0 ? _padding.Horizontal : _padding.Vertical;
        float available = Size(axis) - padding;
        float surplus = available - requiredSpaceWithoutPadding;
        return (axis == 0 ? _padding.Left : _padding.Top) + surplus * AlignmentOnAxis(axis);
    }

    /// <summary>Places a child at <paramref name="pos"/> from the left (axis 0) or the top (axis 1) with <paramref name="size"/>.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        ArgumentNullException.ThrowIfNull(rect);
        DriveToTopLeft(rect, axis);
        Vector2 sizeDelta = rect.SizeDelta;
        Vector2 anchored = rect.AnchoredPosition;
        if (axis == 0)
        {
            sizeDelta.X = size;
            anchored.X = pos + size * rect.Pivot.X;
        }
        else
        {
            sizeDelta.Y = size;
            anchored.Y = -pos - size * (1f - rect.Pivot.Y);
        }

        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = anchored;
    }

    /// <summary>Places a child at <paramref name="pos"/> keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float size = axis == 0 ? rect.Rect.Width : rect.Rect.Height;
        DriveToTopLeft(rect, axis);
        SetChildAlongAxis(rect, axis, pos, size);
    }

    /// <summary>Records what this layout placed, so later changes from outside are noticed.</summary>
    protected void RememberLayout()
    {
        _laidOut.Clear();
        if (RectTransform is { } rect)
        {
            CollectChildren(_laidOut);
            _laidOutSize = rect.Rect.Size;
        }
    }

    private void CollectChildren(List<RectTransform> into)
    {
        into.Clear();
        if (RectTransform is not { } rect)
        {
            return;
        }

        for (int i = 0; i < rect.ChildCount; i++)
        {
            if (IsLaidOut(rect.GetChild(i)))
            {
                into.Add((RectTransform)rect.GetChild(i));
            }
        }
    }

    private static bool IsLaidOut(Transform t) => t is RectTransform r && t.SceneObject.ActiveInHierarchy && !LayoutUtility.IgnoresLayout(r);

    private static void DriveToTopLeft(RectTransform rect, int axis)
    {
        Vector2 min = rect.AnchorMin, max = rect.AnchorMax;
        if (axis == 0)
        {
            min.X = max.X = 0f;
        }
        else
        {
            min.Y = max.Y = 1f;
        }

        rect.AnchorMin = min;
        rect.AnchorMax = max;
    }
}
