/*
 * Checks the layout groups and fitters by exact numbers. A test makes a Parent of known size, adds
 * a group or fitter, gives it Child objects that ask for a size through a LayoutElement, and runs
 * a frame so that the layout pass places them. WidgetScene.Placed then gives each child's
 * rectangle, read here from the parent's top-left corner with y growing downwards. The theories
 * take their expected positions from tables whose sums stand beside them.
 */
using System.Numerics;
using Platform.Geometry;
using Platform.Runtime;
using Platform.UI;
using Platform.UI.Layout;

namespace Platform.Tests.UI.Widgets;

/// <summary>Layout numbers of each group with padding and alignment, the fitters, and when layouts run.</summary>
public sealed class LayoutGroupTests : EngineTest, IClassFixture<LeftoverCheck>
{
    private readonly WidgetScene _scene;

    /// <summary>
    /// xUnit creates the class anew for each test and each theory row, so no layout state passes
    /// from one to the next.
    /// </summary>
    public LayoutGroupTests() => _scene = new WidgetScene(Runner);

    // Children wanting 100 x 50, 200 x 60 and 50 x 70 in a 400 x 600 column, padding 10 left, 20 right,
    // 30 top, 40 bottom, spacing 5, sizes controlled, not expanded: (left, top) of each child.
    public static TheoryData<TextAnchor, float[]> ColumnAlignments => new()
    {
        // Across: 10 + (370 - width) * 0.5; down: the block of 190 starts at the top padding.
        { TextAnchor.UpperCenter, [145, 30, 95, 85, 170, 150] },
        { TextAnchor.UpperLeft, [10, 30, 10, 85, 10, 150] },

        // Down: 30 + (530 - 190) / 2 = 200; across: 10 + 370 - width.
        { TextAnchor.MiddleRight, [280, 200, 180, 255, 330, 320] },
        { TextAnchor.LowerLeft, [10, 370, 10, 425, 10, 490] },
    };

    /// <summary>
    /// The whole stack is aligned down the column, but each child is aligned across it by itself.
    /// In the MiddleRight row the second child has its left at 10 + 370 - 200 = 180 and its top at
    /// 200 + 50 + 5 = 255.
    /// </summary>
    [Theory]
    [MemberData(nameof(ColumnAlignments))]
    public void Vertical_group_stacks_children_inside_the_padding_by_alignment(TextAnchor alignment, float[] expected)
    {
        RectTransform column = Parent(new Vector2(400, 600));
        VerticalLayoutGroup group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        // With expansion on, spare room would be shared out to the children, and the alignment
        // would have nothing left to place.
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = alignment;
        RectTransform[] children = [Child(column, 100, 50), Child(column, 200, 60), Child(column, 50, 70)];
        Runner.Step();

        for (int i = 0; i < 3; i++)
        {
            Rect r = WidgetScene.Placed(children[i]);
            // The table is flat: entry 2i is the left of child i and entry 2i + 1 its top.
            Assert.Equal(expected[2 * i], r.XMin, 3);
            Assert.Equal(expected[(2 * i) + 1], r.YMin, 3);
        }

        // The children were made 10 x 10, so these sizes can only come from the group giving each
        // its preferred size.
        Assert.Equal(new Vector2(100, 50), children[0].Rect.Size);
        Assert.Equal(new Vector2(50, 70), children[2].Rect.Size);
    }

    [Fact]
    public void Horizontal_group_shares_spare_room_by_flexible_size_and_force_expand()
    {
        RectTransform row = Parent(new Vector2(400, 100));
        HorizontalLayoutGroup group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Padding = new RectOffset(10, 20, 0, 0);
        group.Spacing = 5;
        // Only the height is switched off; the width keeps its default, which expands, and the
        // thirds below rest on that.
        group.ChildForceExpandHeight = false;
        RectTransform[] children = [Child(row, 100, 50), Child(row, 200, 60), Child(row, 50, 70)];
        Runner.Step();

        // Preferred 350 + spacing 10 + padding 30 = 390: the 10 left over goes a third to each.
        float third = 10f / 3f;
        float[] widths = [100 + third, 200 + third, 50 + third];
        // Each left adds the widths before it and one spacing of 5 for each gap: 10, then 118.33,
        // then 326.67.
        float[] lefts = [10, 10 + widths[0] + 5, 10 + widths[0] + widths[1] + 10];
        for (int i = 0; i < 3; i++)
        {
            Rect r = WidgetScene.Placed(children[i]);
            Assert.Equal(lefts[i], r.XMin, 3);
            Assert.Equal(widths[i], r.Width, 3);
        }

        // Not expanded across: each keeps its preferred height, at the top.
        Assert.Equal([50f, 60f, 70f], children.Select(c => c.Rect.Height));

        // Without size control children keep their sizes and are only moved; a flexible child takes the room.
        group.ChildControlWidth = false;
        // With width control off the group reads this size and leaves it alone, even though the
        // child's preferred width is still 200.
        children[1].SizeDelta = new Vector2(80, 60);
        Runner.Step();
        Assert.Equal(80, children[1].Rect.Width, 3);
        group.ChildControlWidth = true;
        group.ChildForceExpandWidth = false;
        // Forced expansion is off now, so only this child has a share in the spare room. The row
        // has 400 - 30 - 10 = 360 for widths and 350 are preferred, so it gets all 10 while the
        // first falls back to 100.
        children[2].SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        Runner.Step();
        Assert.Equal(100, children[0].Rect.Width, 3);
        Assert.Equal(50 + 10, children[2].Rect.Width, 3);
    }

    // Five 100 x 50 cells, spacing (10, 5), padding 10 left, 20 top, two columns: (column, row) of each child.
    public static TheoryData<GridCorner, GridAxis, int[]> GridFills => new()
    {
        { GridCorner.UpperLeft, GridAxis.Horizontal, [0, 0, 1, 0, 0, 1, 1, 1, 0, 2] },
        { GridCorner.LowerRight, GridAxis.Horizontal, [1, 2, 0, 2, 1, 1, 0, 1, 1, 0] },
        { GridCorner.UpperLeft, GridAxis.Vertical, [0, 0, 0, 1, 0, 2, 1, 0, 1, 1] },
    };

    /// <summary>
    /// The start axis says which way neighbours follow each other, and the corner where the first
    /// cell lies and which way the filling runs. From LowerRight along the row, five children begin
    /// at column 1, row 2, go left, then up, and leave the last alone in the top row. Along the
    /// vertical axis the two columns still hold, so five children make three rows and the first
    /// column takes three.
    /// </summary>
    [Theory]
    [MemberData(nameof(GridFills))]
    public void Grid_fills_cells_from_its_start_corner_along_its_start_axis(GridCorner corner, GridAxis axis, int[] cells)
    {
        RectTransform area = Parent(new Vector2(500, 500));
        GridLayoutGroup grid = area.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 5);
        grid.Padding = new RectOffset(10, 0, 20, 0);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        grid.StartCorner = corner;
        grid.StartAxis = axis;
        RectTransform[] children = [.. Enumerable.Range(0, 5).Select(_ => Child(area, 30, 30))];
        Runner.Step();

        for (int i = 0; i < 5; i++)
        {
            Rect r = WidgetScene.Placed(children[i]);
            // One step is a cell plus its spacing, 110 across and 55 down. The child at column 1,
            // row 2 therefore starts at 120 and 130.
            Assert.Equal(10 + (110 * cells[2 * i]), r.XMin, 3);
            Assert.Equal(20 + (55 * cells[(2 * i) + 1]), r.YMin, 3);
            // The cell size overrules the 30 x 30 that each child asks for.
            Assert.Equal(new Vector2(100, 50), r.Size);
        }

        // What the grid asks for: two columns and three rows with the padding.
        Assert.Equal(10 + 210, grid.PreferredWidth, 3);
        // Three rows of 50 with two gaps of 5 make 160, and two columns of 100 with one gap make
        // the 210 above. The unfinished last row counts in full.
        Assert.Equal(20 + 160, grid.PreferredHeight, 3);
    }

    /// <summary>
    /// No constraint is set, so the column count comes from the width: three cells take 300 of 350
    /// and a fourth would need 400.
    /// </summary>
    [Fact]
    public void Flexible_grid_fits_as_many_columns_as_its_width_holds_and_centres_the_block()
    {
        RectTransform area = Parent(new Vector2(350, 400));
        GridLayoutGroup grid = area.SceneObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(100, 100);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        RectTransform[] children = [.. Enumerable.Range(0, 4).Select(_ => Child(area, 10, 10))];
        Runner.Step();

        // Three columns of 100 in 350: the block of 300 starts 25 in; the fourth child starts the second row.
        Assert.Equal([25f, 125f, 225f, 25f], children.Select(c => WidgetScene.Placed(c).XMin));
        Assert.Equal([0f, 0f, 0f, 100f], children.Select(c => WidgetScene.Placed(c).YMin));
    }

    [Fact]
    public void Content_size_fitter_sizes_a_column_to_its_children_and_follows_a_changed_item()
    {
        RectTransform column = Parent(new Vector2(300, 10));
        // The fitter changes the height around the pivot, so with the pivot at the top the column
        // grows downwards only.
        column.Pivot = new Vector2(0.5f, 1f);
        VerticalLayoutGroup group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(0, 0, 10, 10);
        group.Spacing = 5;
        // Otherwise the group could spread height beyond what the children prefer, and the
        // positions checked below would not follow from their sizes alone.
        group.ChildForceExpandHeight = false;
        ContentSizeFitter fitter = column.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        RectTransform[] children = [.. Enumerable.Range(0, 4).Select(_ => Child(column, 100, 50))];
        Runner.Step();
        // Padding of 10 + 10, four children of 50 and three gaps of 5 make 235, in place of the 10
        // the column was created with.
        Assert.Equal(20 + 200 + 15, column.Rect.Height, 3);

        // Changing the element is enough: it marks the layout, and the next frame resizes the
        // column and moves the later children.
        children[2].SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 150;
        Runner.Step();
        Assert.Equal(20 + 300 + 15, column.Rect.Height, 3);
        Assert.Equal(10 + 110, WidgetScene.Placed(children[2]).YMin, 3);
        // The third child still starts at 120, after two steps of 55; its 150 and a gap of 5 push
        // the fourth to 275.
        Assert.Equal(10 + 110 + 155, WidgetScene.Placed(children[3]).YMin, 3);

        // A text's preferred width drives a horizontal fit (headless glyphs have a fixed advance).
        Text label = UITestScenes.Add<Text>(_scene.Root, "Label", Vector2.Zero, new Vector2(10, 10));
        label.HorizontalOverflow = HorizontalWrapMode.Overflow;
        label.text = "abcd";
        label.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        Runner.Step();
        float four = label.Rect().Width;
        label.text = "abcdefgh";
        Runner.Step();
        // Without this a width of zero would pass the doubling check, since twice zero is zero.
        Assert.True(four > 0);
        Assert.Equal(2 * four, label.Rect().Width, 2);
    }

    // Aspect 2 in a 400 x 300 parent: the rectangle's size after layout.
    public static TheoryData<AspectMode, float, float> AspectModes => new()
    {
        { AspectMode.WidthControlsHeight, 300, 150 },
        { AspectMode.HeightControlsWidth, 200, 100 },
        { AspectMode.FitInParent, 400, 200 },
        { AspectMode.EnvelopeParent, 600, 300 },
    };

    /// <summary>
    /// The first two modes keep one side of the 300 x 100 start: 300 / 2 = 150 high, or 100 * 2 =
    /// 200 wide. The others ignore it and use the parent. At its full width of 400 the rectangle is
    /// 200 high and fits within 300; to cover the whole parent it must be 300 high, so 600 wide.
    /// </summary>
    [Theory]
    [MemberData(nameof(AspectModes))]
    public void Aspect_ratio_fitter_keeps_width_over_height(AspectMode mode, float width, float height)
    {
        RectTransform parent = Parent(new Vector2(400, 300));
        RectTransform rect = UITestScenes.Node(parent, "Fitted", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 100));
        AspectRatioFitter fitter = rect.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 2;
        fitter.AspectMode = mode;
        Runner.Step();
        Assert.Equal(new Vector2(width, height), rect.Rect.Size);

        // The parent resized from outside is noticed in the next layout.
        if (mode == AspectMode.FitInParent)
        {
            // Only the parent is touched. Its width of 200 is now the tighter limit, so the height
            // becomes 100.
            parent.SizeDelta = new Vector2(200, 300);
            Runner.Step();
            Assert.Equal(new Vector2(200, 100), rect.Rect.Size);
        }
    }

    [Fact]
    public void Layout_runs_only_when_marked_dirty_or_when_asked_at_once()
    {
        RectTransform column = Parent(new Vector2(300, 600));
        VerticalLayoutGroup group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        RectTransform first = Child(column, 100, 50);
        Runner.Step();
        Assert.Equal(0, WidgetScene.Placed(first).YMin, 3);

        // Moved by hand: nothing marked it, so the next layouts leave it.
        first.AnchoredPosition += new Vector2(0, -77);
        Runner.StepFrames(2);
        // The frames passed and the child kept its place, so the layout does not run on every
        // frame.
        Assert.Equal(77, WidgetScene.Placed(first).YMin, 3);

        // A new child is noticed; the group places both.
        RectTransform second = Child(column, 100, 40);
        Runner.Step();
        Assert.Equal(0, WidgetScene.Placed(first).YMin, 3);
        // The first child is back at 0, its hand-made offset gone, and the second follows its
        // height of 50 with no spacing.
        Assert.Equal(50, WidgetScene.Placed(second).YMin, 3);

        // At once, without a frame.
        second.SceneObject.GetComponent<LayoutElement>()!.PreferredHeight = 90;
        first.SceneObject.SetActive(false);
        // No frame runs between the changes and the checks. The inactive first child takes no
        // room, so the second moves to the top with its new height of 90.
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(0, WidgetScene.Placed(second).YMin, 3);
        Assert.Equal(90, second.Rect.Height, 3);
    }

    /// <summary>
    /// Centred on the root with a fixed size, so the numbers in the tests do not depend on the size
    /// of the canvas.
    /// </summary>
    private RectTransform Parent(Vector2 size) =>
        UITestScenes.Node(_scene.Root, "Parent", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, size);

    /// <summary>
    /// Every child begins at 10 x 10 and only asks for the given size, which tells a size set by a
    /// group from one left alone.
    /// </summary>
    private static RectTransform Child(RectTransform parent, float width, float height)
    {
        // The count is read before the new child is attached, so the first is Child0.
        RectTransform rect = UITestScenes.Node(parent, $"Child{parent.ChildCount}", new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        LayoutElement e = rect.SceneObject.AddComponent<LayoutElement>();
        e.PreferredWidth = width;
        e.PreferredHeight = height;
        return rect;
    }
}

internal static class RectOf
{
    /// <summary>
    /// The graphic must have a RectTransform; the mark only quiets the nullable warning, and a
    /// missing one would throw here.
    /// </summary>
    public static Rect Rect(this Graphic g) => g.RectTransform!.Rect;
}
