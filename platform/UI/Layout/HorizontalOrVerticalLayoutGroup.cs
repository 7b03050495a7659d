/*
 * Lays children out in one line, as a row or a column, with one routine for measuring and one for
 * placing, shared by both concrete groups. For each axis CalcAlongAxis must run first: it stores
 * the minimum, preferred and flexible totals that SetChildrenAlongAxis reads back to divide the
 * room along the line. Across the line each child is sized and aligned by itself, without those
 * totals. Both routines get child sizes from GetChildSizes, so measuring and placing follow the
 * same control and force-expand rules.
 */
using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>
/// Children in a row or a column with <see cref="Spacing"/> between them. A group that controls its
/// children's size along an axis gives each its layout sizes: along the row, the minimum to preferred
/// sizes as room allows, then spare room shared by flexible size; across, the whole inner size when the
/// child is flexible, its preferred size otherwise. Force-expand makes every child at least flexible 1.
/// Without control, children keep their sizes and are only moved.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    /// <summary>
    /// A negative value makes neighbouring slots overlap.
    /// </summary>
    [SceneData]
    private float _spacing;

    [SceneData]
    private bool _childForceExpandWidth = true;

    [SceneData]
    private bool _childForceExpandHeight = true;

    [SceneData]
    private bool _childControlWidth = true;

    [SceneData]
    private bool _childControlHeight = true;

    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public bool ChildForceExpandWidth
    {
        get => _childForceExpandWidth;
        set => SetProperty(ref _childForceExpandWidth, value);
    }

    public bool ChildForceExpandHeight
    {
        get => _childForceExpandHeight;
        set => SetProperty(ref _childForceExpandHeight, value);
    }

    public bool ChildControlWidth
    {
        get => _childControlWidth;
        set => SetProperty(ref _childControlWidth, value);
    }

    public bool ChildControlHeight
    {
        get => _childControlHeight;
        set => SetProperty(ref _childControlHeight, value);
    }

    /// <summary>Sums (along the group's direction) or takes the largest (across it) of the children's sizes.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float totalMin = combinedPadding, totalPreferred = combinedPadding, totalFlexible = 0f;
        // True when the axis runs across the line: width in a column or height in a row. The
        // exclusive or lets the same code serve both directions.
        bool alongOtherAxis = isVertical ^ (axis == 1);
        IReadOnlyList<RectTransform> children = RectChildren;
        foreach (RectTransform child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            if (alongOtherAxis)
            {
                // Padding is added to each child before comparing, and the totals start at the
                // padding, so a group without children asks for its padding alone.
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }

        if (!alongOtherAxis && children.Count > 0)
        {
            // The loop added a gap after each child, so the last one is taken off. Three children
            // of 50 with spacing 10 and padding 20 total 20 + 180 - 10 = 190. Without children no
            // gap was added, hence the count check.
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }

        // Preferred is raised to at least the minimum, which keeps the range used for
        // interpolation in SetChildrenAlongAxis from being negative.
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    /// <summary>Sizes and places the children along one axis.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = Size(axis);
        bool controlSize = axis == 0 ? _childControlWidth : _childControlHeight;
        bool forceExpand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = AlignmentOnAxis(axis);
        bool alongOtherAxis = isVertical ^ (axis == 1);
        IReadOnlyList<RectTransform> children = RectChildren;
        if (alongOtherAxis)
        {
            float innerSize = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            foreach (RectTransform child in children)
            {
                GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
                // With 180 inside, a child of minimum 50 and preferred 100 gets 100 if it is not
                // flexible and the full 180 if it is.
                float required = Math.Clamp(innerSize, min, flexible > 0f ? size : MathF.Max(min, preferred));
                float start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    float actual = axis == 0 ? child.Rect.Width : child.Rect.Height;
                    // The child keeps its size and only moves within its slot: 100 wide in a slot
                    // of 180 at alignment 0.5, it starts 40 further in.
                    SetChildAlongAxis(child, axis, start + (required - actual) * alignment);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.Left : Padding.Top;
        float flexibleMultiplier = 0f;
        // The total already includes padding and gaps, so the surplus is purely spare room.
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With children present, this needs force-expand off on this axis, as force-expand
            // gives each child at least 1. The spare room then goes around the line, placed by the
            // alignment; otherwise it goes into the children and the line starts at the padding.
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                // Padding is taken out because GetStartOffset is given the content's size alone,
                // as in the branch above.
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                // Spare room per unit of flexible size: 60 left over with a total of 3 gives 20
                // per unit, so a child of flexible 2 grows by 40.
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        float minMaxLerp = 0f;
        // Equal totals would divide by zero below.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            // How far the children grow from minimum to preferred, by the same fraction for each.
            // Totals of 100 and 200 in a size of 150 give 0.5, so a child of 40 to 80 gets 60.
            // Below the total minimum the fraction stays 0, so children keep their minimum and the
            // line runs past the group's end.
            minMaxLerp = Math.Clamp((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)), 0f, 1f);
        }

        foreach (RectTransform child in children)
        {
            GetChildSizes(child, axis, controlSize, forceExpand, out float min, out float preferred, out float flexible);
            // The flexible part adds something only when the size exceeds the total preferred
            // size, since the multiplier is 0 otherwise.
            float childSize = min + (preferred - min) * minMaxLerp + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                float actual = axis == 0 ? child.Rect.Width : child.Rect.Height;
                SetChildAlongAxis(child, axis, pos + (childSize - actual) * alignment);
            }

            // Moves on by the slot, not the child's actual size, so an uncontrolled child smaller
            // than its slot still leaves the slot's full room.
            pos += childSize + _spacing;
        }
    }

    private static void GetChildSizes(RectTransform child, int axis, bool controlSize, bool forceExpand, out float min, out float preferred, out float flexible)
    {
        if (!controlSize)
        {
            // The current size serves as both minimum and preferred, so interpolation cannot
            // change it. Force-expand below can still widen the slot around the child.
            min = axis == 0 ? child.Rect.Width : child.Rect.Height;
            preferred = min;
            flexible = 0f;
        }
        else
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }

        if (forceExpand)
        {
            // Raises only smaller values: a child that asks for flexible 3 keeps 3 and takes three
            // times the share of a child raised to 1.
            flexible = MathF.Max(flexible, 1f);
        }
    }
}

/// <summary>Children in a row from the left.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        // The base step comes first, as CalcAlongAxis goes through RectChildren.
        base.CalculateLayoutInputHorizontal();
        CalcAlongAxis(0, isVertical: false);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: false);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: false);

    public override void SetLayoutVertical()
    {
        SetChildrenAlongAxis(1, isVertical: false);
        // Comes after the vertical placement, the last step in which this group moves its
        // children.
        RememberLayout();
    }
}

/// <summary>Children in a column from the top.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        // Width runs across a column, so the widest child decides it; heights are summed in the
        // vertical step.
        CalcAlongAxis(0, isVertical: true);
    }

    public override void CalculateLayoutInputVertical() => CalcAlongAxis(1, isVertical: true);

    public override void SetLayoutHorizontal() => SetChildrenAlongAxis(0, isVertical: true);

    public override void SetLayoutVertical()
    {
        SetChildrenAlongAxis(1, isVertical: true);
        RememberLayout();
    }
}
