/*
 * Resizes its own rectangle, one axis at a time, to the minimum or preferred size that
 * LayoutUtility reports for it. The two layout steps hand Fit their axis, 0 for width and 1 for
 * height, and Fit reads the size and applies it straight away. A changed mode, enabling and
 * disabling set no size themselves; they only mark the rectangle for a rebuild through
 * LayoutRebuilder.
 */
using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>How a fitter sizes an axis.</summary>
public enum FitMode
{
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements (a group, a text) ask for.</summary>
[RequiresTransform(typeof(RectTransform))]
public sealed class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    [SceneData]
    private FitMode _horizontalFit;

    [SceneData]
    private FitMode _verticalFit;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set
        {
            if (_horizontalFit != value)
            {
                _horizontalFit = value;
                SetDirty();
            }
        }
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set
        {
            if (_verticalFit != value)
            {
                _verticalFit = value;
                SetDirty();
            }
        }
    }

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    private void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis returns before any size is read or written, so one axis can follow
        // the content while the other keeps its size.
        if (mode == FitMode.Unconstrained || RectTransform is not { } rect)
        {
            return;
        }

        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    private void SetDirty()
    {
        if (RectTransform is { } rect)
        {
            LayoutRebuilder.MarkLayoutForRebuild(rect);
        }
    }
}
