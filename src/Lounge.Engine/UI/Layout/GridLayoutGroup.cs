/*
 * Arranges children in equal cells, ignoring their own layout sizes. The horizontal input step
 * collects the children and reports widths, and the vertical one reports the height, which for a
 * flexible grid depends on the current width. The layout steps then write the cell size and, last,
 * the positions. The later steps reuse the child list from the horizontal input step, so that step
 * has to run first.
 */
using System.Numerics;

namespace Lounge.Engine.UI.Layout;

/// <summary>Places its children in cells of one size, filling rows or columns from a start corner.</summary>
public class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridCorner _startCorner;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    /// <summary>
    /// Kept at 1 or more by the setter, since the steps divide by it.
    /// </summary>
    private int _constraintCount = 2;

    public Vector2 CellSize { get => _cellSize; set => SetProperty(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => SetProperty(ref _spacing, value); }
    public GridCorner StartCorner { get => _startCorner; set => SetProperty(ref _startCorner, value); }
    public GridAxis StartAxis { get => _startAxis; set => SetProperty(ref _startAxis, value); }
    public GridConstraint Constraint { get => _constraint; set => SetProperty(ref _constraint, value); }

    /// <summary>The number of columns or rows of a fixed constraint; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => SetProperty(ref _constraintCount, Math.Max(1, value));
    }

    public override void CalculateLayoutInputHorizontal()
    {
        // Has to come first: it refills RectChildren, which the count below and the later steps
        // read.
        base.CalculateLayoutInputHorizontal();
        var count = RectChildren.Count;
        int minColumns, preferredColumns;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                minColumns = preferredColumns = _constraintCount;
                break;
            case GridConstraint.FixedRowCount:
                minColumns = preferredColumns = CeilDiv(count, _constraintCount);
                break;
            default:
                minColumns = 1;
                // Aims at a roughly square block: 5 children have a root of 2.24, so 3 columns are
                // preferred, which is 3 * 110 - 10 = 320 units for cells of 100 and spacing of 10,
                // before padding.
                preferredColumns = (int)MathF.Ceiling(MathF.Sqrt(count));
                break;
        }
        SetLayoutInputForAxis(
            Padding.Horizontal + (_cellSize.X + _spacing.X) * minColumns - _spacing.X,
            Padding.Horizontal + (_cellSize.X + _spacing.X) * preferredColumns - _spacing.X,
            -1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        var count = RectChildren.Count;
        // A flexible grid wraps by its present width, so the row count is right only when the
        // width has been set before this step.
        var rows = _constraint switch
        {
            GridConstraint.FixedColumnCount => CeilDiv(count, _constraintCount),
            GridConstraint.FixedRowCount => _constraintCount,
            _ => CeilDiv(count, FlexibleCount(RectTransform.Rect.Width, Padding.Horizontal, _cellSize.X, _spacing.X)),
        };
        var space = Padding.Vertical + (_cellSize.Y + _spacing.Y) * rows - _spacing.Y;
        // Minimum and preferred height are equal because the rows cannot shrink; -1 reports no
        // flexible height.
        SetLayoutInputForAxis(space, space, -1, 1);
    }

    // Sizes in the horizontal step; positions on both axes in the vertical step, once the grid's own height is known.
    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        for (var i = 0; i < children.Count; i++)
            children[i].Set(new Vector2(0, 1), new Vector2(0, 1), children[i].AnchoredPosition, _cellSize);
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        var count = children.Count;
        if (count == 0) return;
        var rect = RectTransform.Rect;
        int columns, rows;
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = _constraintCount;
                rows = CeilDiv(count, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = _constraintCount;
                columns = CeilDiv(count, rows);
                break;
            default:
                columns = FlexibleCount(rect.Width, Padding.Horizontal, _cellSize.X, _spacing.X);
                rows = FlexibleCount(rect.Height, Padding.Vertical, _cellSize.Y, _spacing.Y);
                break;
        }

        int perMainAxis, usedColumns, usedRows;
        if (_startAxis == GridAxis.Horizontal)
        {
            perMainAxis = columns;
            // Only cells in use count towards the aligned block: 2 children in a flexible grid
            // with room for 5 columns make a block 2 columns wide, so centring is not thrown off
            // by 3 empty cells.
            usedColumns = Math.Clamp(columns, 1, count);
            usedRows = _constraint == GridConstraint.FixedRowCount ? Math.Min(rows, count) : Math.Clamp(rows, 1, CeilDiv(count, perMainAxis));
        }
        else
        {
            // With fixed columns, each column takes a rounded-up share of the children: 7 children
            // in 3 columns go down 3 at a time.
            perMainAxis = _constraint == GridConstraint.FixedColumnCount ? CeilDiv(count, columns) : rows;
            usedRows = Math.Clamp(perMainAxis, 1, count);
            usedColumns = _constraint == GridConstraint.FixedColumnCount ? Math.Min(columns, count) : Math.Clamp(columns, 1, CeilDiv(count, perMainAxis));
        }

        var required = new Vector2(
            usedColumns * _cellSize.X + (usedColumns - 1) * _spacing.X,
            usedRows * _cellSize.Y + (usedRows - 1) * _spacing.Y);
        var start = new Vector2(GetStartOffset(0, required.X), GetStartOffset(1, required.Y));
        // The remainder picks the side columns are counted from and the quotient the side rows are
        // counted from; a 1 mirrors that index below.
        var cornerX = (int)_startCorner % 2;
        var cornerY = (int)_startCorner / 2;
        for (var i = 0; i < count; i++)
        {
            int x, y;
            if (_startAxis == GridAxis.Horizontal)
            {
                x = i % perMainAxis;
                y = i / perMainAxis;
            }
            else
            {
                x = i / perMainAxis;
                y = i % perMainAxis;
            }
            // Mirrors within the used block: with 3 used columns, index 0 becomes 2 and index 2
            // becomes 0.
            if (cornerX == 1) x = usedColumns - 1 - x;
            if (cornerY == 1) y = usedRows - 1 - y;
            var child = children[i];
            var px = start.X + (_cellSize.X + _spacing.X) * x;
            var py = start.Y + (_cellSize.Y + _spacing.Y) * y;
            // Offsets run right and down from the parent's upper left corner, while anchored Y
            // grows upwards and refers to the pivot. Column 1, row 1 with cells of 100, spacing of
            // 10, a centred pivot and no start offset lands at (160, -160).
            child.Set(new Vector2(0, 1), new Vector2(0, 1),
                new Vector2(px + _cellSize.X * child.Pivot.X, -py - _cellSize.Y * (1f - child.Pivot.Y)), _cellSize);
        }
    }

    /// <summary>
    /// A row of n cells has only n - 1 gaps, so one spacing is added before dividing: 320 wide with
    /// cells of 100 and spacing of 10 gives 330 / 110 = 3. The 0.001 keeps a rounding error from
    /// losing a cell that fits exactly, and a rectangle too small for one cell still counts 1.
    /// </summary>
    private static int FlexibleCount(float size, int padding, float cell, float spacing) =>
        cell + spacing <= 0 ? int.MaxValue : Math.Max(1, (int)MathF.Floor((size - padding + spacing + 0.001f) / (cell + spacing)));

    /// <summary>
    /// Divides rounding up, so a partly filled row counts: 5 by 3 is 7 / 3 = 2.
    /// </summary>
    private static int CeilDiv(int count, int by) => by <= 0 ? 0 : (count + by - 1) / by;
}
