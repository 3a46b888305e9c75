using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Layout;

/// <summary>A grid whose cells shrink to fit its rectangle for a fixed column or row count, keeping their aspect ratio.</summary>
public sealed class AdaptableGridLayoutGroup : GridLayoutGroup
{
    internal float _itemsAspectRatio = 1f;

    public float ItemsAspectRatio
    {
        get => _itemsAspectRatio;
        set
        {
            if (_itemsAspectRatio == value) return;
            _itemsAspectRatio = value;
            SetDirty();
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        FitCellSize();
        base.CalculateLayoutInputHorizontal();
    }

    public override void CalculateLayoutInputVertical()
    {
        FitCellSize();
        base.CalculateLayoutInputVertical();
    }

    private void FitCellSize()
    {
        if (Constraint == GridConstraint.Flexible) return;
        // Every child object counts, active or not, so the cells do not jump when one is hidden.
        var childCount = Transform.ChildCount;
        int columns, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                columns = ConstraintCount;
                rows = CeilDiv(childCount, columns);
                break;
            case GridConstraint.FixedRowCount:
                rows = ConstraintCount;
                columns = CeilDiv(childCount, rows);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(Constraint), Constraint, "Unknown grid constraint.");
        }
        var rect = RectTransform.Rect;
        var maxWidth = (rect.Width - Spacing.X * (columns - 1)) / columns;
        var maxHeight = (rect.Height - Spacing.Y * (rows - 1)) / rows;
        CellSize = _itemsAspectRatio * maxHeight > maxWidth
            ? new Vector2(maxWidth, maxWidth / _itemsAspectRatio)
            : new Vector2(_itemsAspectRatio * maxHeight, maxHeight);
    }

    // At least one, so an empty grid keeps a finite cell.
    private static int CeilDiv(int count, int by) => Math.Max(1, (count + by - 1) / by);
}
