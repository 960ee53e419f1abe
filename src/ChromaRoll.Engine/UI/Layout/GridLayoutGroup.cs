/*
 * Arranges the group's children in equal cells, driven by the layout pass in four steps. The
 * horizontal input step gathers the children through the base class and reports a width, and later
 * steps reuse that list. The vertical input step reports a height, which for a flexible grid
 * depends on the width set in between. The horizontal set step only sizes and anchors the
 * children, while the vertical set step positions them on both axes, because the cell arrangement
 * needs the final width and height.
 */
using System.Numerics;

namespace ChromaRoll.Engine.UI.Layout;

/// <summary>Lays its children out in cells of <see cref="CellSize"/>, row by row or column by column.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100f, 100f);
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = value;
    }

    public Vector2 Spacing { get; set; }

    public GridCorner StartCorner { get; set; } = GridCorner.UpperLeft;

    public GridAxis StartAxis { get; set; } = GridAxis.Horizontal;

    public GridConstraint Constraint { get; set; } = GridConstraint.Flexible;

    /// <summary>Columns or rows for a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, 1);
            _constraintCount = value;
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // The base call refills RectChildren, so it must come before the count is read; the three
        // later steps work from this same list.
        base.CalculateLayoutInputHorizontal();
        int count = RectChildren.Count;
        int minColumns;
        int preferredColumns;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                // Rounds up so that a partly filled column counts: 7 children in 3 rows give 2.333
                // and so 3 columns. The small subtraction keeps a quotient that lands a hair above
                // a whole number from adding an empty column.
                minColumns = preferredColumns = (int)MathF.Ceiling((count / (float)_constraintCount) - 0.001f);
                break;
            default:
                // A flexible grid can shrink to one column and prefers a roughly square shape: 7
                // children have a root of about 2.65, so 3 columns.
                minColumns = 1;
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }

        float padding = Padding.Horizontal;
        // Each column is counted with a gap, then the one gap too many is removed: 3 columns of
        // 100 with spacing 10 give 330 - 10 = 320, plus padding. The flexible size of -1 means no
        // opinion, so readers fall back to their default.
        SetLayoutInputForAxis(
            padding + ((_cellSize.X + Spacing.X) * minColumns) - Spacing.X,
            padding + ((_cellSize.X + Spacing.X) * preferredColumns) - Spacing.X,
            -1f,
            0);
    }

    public override void CalculateLayoutInputVertical()
    {
        int count = RectChildren.Count;
        int minRows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                minRows = (int)MathF.Ceiling((count / (float)_constraintCount) - 0.001f);
                break;
            case GridConstraint.FixedRowCount:
                minRows = _constraintCount;
                break;
            default:
                // The width is already final here, since widths are set before height inputs are
                // calculated. Adding one spacing accounts for the last column having no gap after
                // it: 320 wide with cells of 100 and spacing 10 gives 330 / 110 = 3 columns. The
                // 0.001 keeps an exact fit from rounding down to 2.
                float width = RectTransform.Rect.Width;
                int cellCountX = Math.Max(1, (int)MathF.Floor((width - Padding.Horizontal + Spacing.X + 0.001f) / (_cellSize.X + Spacing.X)));
                minRows = (int)MathF.Ceiling(count / (float)cellCountX);
                break;
        }

        float space = Padding.Vertical + ((_cellSize.Y + Spacing.Y) * minRows) - Spacing.Y;
        SetLayoutInputForAxis(space, space, -1f, 1);
    }

    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            // Both dimensions are set now, so a child's own width layout, which runs after its
            // parent's, sees the cell width.
            child.SizeDelta = _cellSize;
        }
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        int count = children.Count;
        // The clamps below use the child count as an upper bound and would throw if it were
        // smaller than their lower bound of 1.
        if (count == 0)
        {
            return;
        }

        var size = RectTransform.Rect.Size;
        int cellCountX = 1;
        int cellCountY = 1;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cellCountX = _constraintCount;
                if (count > cellCountX)
                {
                    cellCountY = (count / cellCountX) + (count % cellCountX > 0 ? 1 : 0);
                }

                break;
            case GridConstraint.FixedRowCount:
                cellCountY = _constraintCount;
                if (count > cellCountY)
                {
                    cellCountX = (count / cellCountY) + (count % cellCountY > 0 ? 1 : 0);
                }

                break;
            default:
                // A cell step of zero or less cannot be divided into the space, so the count
                // becomes unbounded and the children stay in one line on that axis; the clamps
                // below bring the number back to what is used.
                cellCountX = _cellSize.X + Spacing.X <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.X - Padding.Horizontal + Spacing.X + 0.001f) / (_cellSize.X + Spacing.X)));
                cellCountY = _cellSize.Y + Spacing.Y <= 0f ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size.Y - Padding.Vertical + Spacing.Y + 0.001f) / (_cellSize.Y + Spacing.Y)));
                break;
        }

        // Relies on the numeric values of the corner enum: a remainder of 1 mirrors the columns
        // and a quotient of 1 mirrors the rows.
        int cornerX = (int)StartCorner % 2;
        int cornerY = (int)StartCorner / 2;
        int cellsPerMainAxis;
        int actualX;
        int actualY;
        if (StartAxis == GridAxis.Horizontal)
        {
            cellsPerMainAxis = cellCountX;
            // The wrap length stays unclamped, while the actual counts cover only cells in use.
            // Two children in a five-column grid make a block 2 cells wide, and that block is what
            // the child alignment places.
            actualX = Math.Clamp(cellCountX, 1, count);
            actualY = Math.Clamp(cellCountY, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }
        else
        {
            cellsPerMainAxis = cellCountY;
            actualY = Math.Clamp(cellCountY, 1, count);
            actualX = Math.Clamp(cellCountX, 1, (int)MathF.Ceiling(count / (float)cellsPerMainAxis));
        }

        var required = new Vector2(
            (actualX * _cellSize.X) + ((actualX - 1) * Spacing.X),
            (actualY * _cellSize.Y) + ((actualY - 1) * Spacing.Y));
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        for (int i = 0; i < count; i++)
        {
            int x;
            int y;
            if (StartAxis == GridAxis.Horizontal)
            {
                // With 3 cells per row, child 5 lands in column 2 of row 1, counting from zero.
                x = i % cellsPerMainAxis;
                y = i / cellsPerMainAxis;
            }
            else
            {
                x = i / cellsPerMainAxis;
                y = i % cellsPerMainAxis;
            }

            if (cornerX == 1)
            {
                // Mirrors within the used columns, so a partly filled last row hugs the right
                // side: with 3 columns, column 0 becomes 2.
                x = actualX - 1 - x;
            }

            if (cornerY == 1)
            {
                y = actualY - 1 - y;
            }

            SetChildAlongAxis(children[i], 0, start.X + ((_cellSize.X + Spacing.X) * x), _cellSize.X);
            SetChildAlongAxis(children[i], 1, start.Y + ((_cellSize.Y + Spacing.Y) * y), _cellSize.Y);
        }
    }
}
