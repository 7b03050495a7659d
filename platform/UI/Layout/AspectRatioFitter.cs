using System.Numerics;
using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>How an aspect-ratio fitter keeps its ratio.</summary>
public enum AspectMode
{
    None = 0,
    WidthControlsHeight = 1,
    HeightControlsWidth = 2,
    FitInParent = 3,
    EnvelopeParent = 4,
}

/// <summary>
/// Keeps its rectangle at width over height = <see cref="AspectRatio"/>: one side follows the other, or the
/// rectangle is the largest that fits inside its parent (or the smallest that covers it), centred.
/// Resizing the rectangle or its parent from outside is noticed in the next layout phase.
/// </summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class AspectRatioFitter : UIBehaviour, ILayoutSelfController, IWatchedLayout
{
    [SceneData]
    private AspectMode _aspectMode;

    [SceneData]
    private float _aspectRatio = 1f;

    private Vector2 _laidOutSize = new(float.NaN);
    private Vector2 _laidOutParentSize = new(float.NaN);

    public AspectMode AspectMode
    {
        get => _aspectMode;
        set
        {
            _aspectMode = value;
            SetDirty();
        }
    }

    /// <summary>Width over height; kept between 0.001 and 1000.</summary>
    public float AspectRatio
    {
        get => _aspectRatio;
        set
        {
            _aspectRatio = float.IsFinite(value) ? Math.Clamp(value, 0.001f, 1000f) : 1f;
            SetDirty();
        }
    }

    public void SetLayoutHorizontal()
    {
        if (RectTransform is not { } rect)
        {
            return;
        }

        switch (_aspectMode)
        {
            case AspectMode.HeightControlsWidth:
                rect.SetSizeWithCurrentAnchors(0, rect.Rect.Height * _aspectRatio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                Vector2 parent = ParentSize(rect);
                bool byWidth = (parent.Y * _aspectRatio < parent.X) ^ (_aspectMode == AspectMode.FitInParent);
                Vector2 size = byWidth ? new Vector2(parent.X, parent.X / _aspectRatio) : new Vector2(parent.Y * _aspectRatio, parent.Y);
                rect.AnchorMin = Vector2.Zero;
                rect.AnchorMax = Vector2.One;
                rect.AnchoredPosition = Vector2.Zero;
                rect.SizeDelta = size - parent;
                break;
        }
    }

    public void SetLayoutVertical()
    {
        if (RectTransform is not { } rect)
        {
            return;
        }

        if (_aspectMode == AspectMode.WidthControlsHeight)
        {
            rect.SetSizeWithCurrentAnchors(1, rect.Rect.Width / _aspectRatio);
        }

        _laidOutSize = rect.Rect.Size;
        _laidOutParentSize = ParentSize(rect);
    }

    bool IWatchedLayout.ChangedSinceLayout() =>
        _aspectMode != AspectMode.None && RectTransform is { } rect && (rect.Rect.Size != _laidOutSize || ParentSize(rect) != _laidOutParentSize);

    protected internal override void OnEnable()
    {
        LayoutRebuilder.Watch(this);
        SetDirty();
    }

    protected internal override void OnDisable() => LayoutRebuilder.Unwatch(this);

    private static Vector2 ParentSize(RectTransform rect) => rect.ParentRectTransform?.Rect.Size ?? Vector2.Zero;

    private void SetDirty()
    {
        if (RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
