/*
 * Lays children out in equal cells, wrapping to a new row or column when the start axis is full.
 * The two input steps turn the child count and the constraint into the sizes the grid asks for;
 * the vertical one reads the group's width, so the width has to be settled before it runs.
 * Placement happens wholly in SetLayoutVertical, which works out the number of cells again from
 * the final sizes, aligns the block in use and sets each child on both axes. Cells keep CellSize
 * whatever sizes the children ask for.
 */
using System.Numerics;
using Platform.Scenes;

namespace Platform.UI.Layout;

/// <summary>The corner the first cell of a grid sits in.</summary>
public enum GridCorner
{
    /// <summary>
    /// The numbers matter: placement takes the value modulo 2 as right and divided by 2 as lower,
    /// so LowerRight, 3, gives 1 and 1.
    /// </summary>
    UpperLeft = 0,
    UpperRight = 1,
    LowerLeft = 2,
    LowerRight = 3,
}

/// <summary>The direction cells fill first.</summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>What fixes the grid's shape: as many cells as fit, a number of columns, or a number of rows.</summary>
public enum GridConstraint
{
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}

/// <summary>
/// Children in cells of <see cref="CellSize"/> with <see cref="Spacing"/>, filled from <see cref="StartCorner"/>
/// along <see cref="StartAxis"/>; the block of cells is aligned by the child alignment inside the padding.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    [SceneData]
    private GridCorner _startCorner;

    [SceneData]
    private GridAxis _startAxis;

    [SceneData]
    private Vector2 _cellSize = new(100f, 100f);

    [SceneData]
    private Vector2 _spacing;

    [SceneData]
    private GridConstraint _constraint;

    [SceneData]
    private int _constraintCount = 2;

    public GridCorner StartCorner
    {
        get => _startCorner;
        set => SetProperty(ref _startCorner, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => SetProperty(ref _startAxis, value);
    }

    public Vector2 CellSize
    {
        get => _cellSize;
        set => SetProperty(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => SetProperty(ref _constraint, value);
    }

    /// <summary>Columns or rows for a fixed constraint, at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        // The count is used as a divisor when sizes are worked out and cells are placed, so a
        // value of 0 or less set here becomes 1.
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base step runs before RectChildren is read; the later steps read the list without
        // calling the base.
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up, so 7 children in 3 rows need 3 columns. The 0.001 keeps a quotient
                // that float error leaves just above a whole number from adding a column.
                minColumns = preferredColumns = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            default:
                minColumns = 1;
                // Prefers a roughly square grid: 10 children have a root of about 3.16 and so ask
                // for 4 columns, though the group accepts being squeezed to 1.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling(count / (float)_constraintCount - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                // One spacing is added to the inner width because n cells have only n - 1 gaps.
                // With 320 inside, cells of 100 and spacing 10, 330 / 110 gives 3 columns, so 7
                // children need 3 rows.
                int columns = Math.Max(1, (int)MathF.Floor((Size(0) - Padding.Horizontal + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)columns);
                break;
        }

        // Each row counts a cell and a gap, then the gap after the last row is taken off: 3 rows
        // of 100 with spacing 10 take 320 plus the padding. Minimum and preferred are the same, as
        // the number of rows is already decided.
        float minSpace = Padding.Vertical + (_cellSize.Y + _spacing.Y) * minRows - _spacing.Y;
        SetLayoutInputForAxis(minSpace, minSpace, -1f, 1);
    }

    /// <summary>
    /// Empty because the number of cells may depend on the height too; SetLayoutVertical sets both
    /// axes of each child.
    /// </summary>
    public override void SetLayoutHorizontal()
    {
    }

    /// <summary>Places every cell once both of the group's sizes are final.</summary>
    public override void SetLayoutVertical()
    {
        IReadOnlyList<RectTransform> children = RectChildren;
        int count = children.Count;
        float width = Size(0), height = Size(1);
        int cellsX = 1, cellsY = 1;
        if (_constraint == GridConstraint.FixedColumnCount)
        {
            cellsX = _constraintCount;
            if (count > cellsX)
            {
                // Whole-number division rounded up: 7 children in 3 columns give (7 + 2) / 3 = 3
                // rows.
                cellsY = (count + cellsX - 1) / cellsX;
            }
        }
        else if (_constraint == GridConstraint.FixedRowCount)
        {
            cellsY = _constraintCount;
            if (count > cellsY)
            {
                cellsX = (count + cellsY - 1) / cellsY;
            }
        }
        else
        {
            cellsX = FitCount(width - Padding.Horizontal, _cellSize.X, _spacing.X);
            cellsY = FitCount(height - Padding.Vertical, _cellSize.Y, _spacing.Y);
        }

        int cornerX = (int)_startCorner % 2, cornerY = (int)_startCorner / 2;
        int perMainAxis, actualX, actualY;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = cellsX;
            // The wrap length stays as computed, while the block is cut to the cells in use so
            // that alignment ignores empty columns. This also tames the int.MaxValue that FitCount
            // gives for cells without room: 5 children then make 5 columns and 1 row.
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, count));
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }
        else
        {
            // Filling downwards can leave fixed columns unused. With 4 children and 3 fixed
            // columns there are 2 rows, so the children fill 2 columns and actualX is 2, not 3.
            perMainAxis = cellsY;
            actualY = Math.Clamp(cellsY, 1, Math.Max(1, count));
            actualX = Math.Clamp(cellsX, 1, Math.Max(1, (int)MathF.Ceiling(count / (float)perMainAxis)));
        }

        // The size of the block without padding, with one gap fewer than cells on each axis.
        var required = new Vector2(actualX * _cellSize.X + (actualX - 1) * _spacing.X, actualY * _cellSize.Y + (actualY - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            // The remainder moves along the start axis and the quotient picks the line: with 3 per
            // row, child 4 lands in column 1 of row 1, counted from 0.
            int x = _startAxis == GridAxis.Horizontal ? i % perMainAxis : i / perMainAxis;
            int y = _startAxis == GridAxis.Horizontal ? i / perMainAxis : i % perMainAxis;
            if (cornerX == 1)
            {
                // Mirrors within the columns in use, so with 3 of them the first child goes to
                // column 2, the rightmost.
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            SetChildAlongAxis(children[i], 0, start.X + (_cellSize.X + _spacing.X) * x, _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + (_cellSize.Y + _spacing.Y) * y, _cellSize.Y);
        }

        RememberLayout();
    }

    // How many cells fit in a length; at least one, and every cell when cells take no room.
    private static int FitCount(float length, float cell, float spacing) =>
        cell + spacing <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((length + spacing + 0.001f) / (cell + spacing)));
}
