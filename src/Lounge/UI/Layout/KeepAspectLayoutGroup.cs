/*
 * Divides the padded rectangle into one slot per child, sizes a cell to the slot by the aspect
 * ratio, shifts the whole block by the alignment and then places each child on both axes. The
 * other three layout passes are overridden as empty, so they leave these positions alone. Changes
 * to the axis or ratio go through SetProperty.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;

namespace Lounge.UI.Layout;

/// <summary>
/// A row or column of equal cells that keep one aspect ratio (width / height), fitted into the group's rectangle
/// less its padding and spacing and placed by the child alignment. All the work happens in the horizontal input pass.
/// </summary>
public sealed class KeepAspectLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    public const string PassLog = "Parent Size: ({0}, {1}) | Available Size per Element: ({2}, {3}) | Element Size: ({4}, {5}) | Remaining Space: ({6}, {7}) | Offset: ({8}, {9})";

    internal LayoutAxis _layoutAxis;
    internal float _aspectRatio = 1f;

    public LayoutAxis Axis
    {
        get => _layoutAxis;
        set => SetProperty(ref _layoutAxis, value);
    }

    public float AspectRatio
    {
        get => _aspectRatio;
        set => SetProperty(ref _aspectRatio, value);
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        var children = RectChildren;
        var n = children.Count;
        var horizontal = _layoutAxis == LayoutAxis.Horizontal;
        var rect = RectTransform.Rect;
        var gaps = Spacing * Math.Max(0, n - 1);
        var availableWidth = rect.Width - Padding.Horizontal - (horizontal ? gaps : 0f);
        var availableHeight = rect.Height - Padding.Vertical - (horizontal ? 0f : gaps);
        // Counting at least one child keeps the divisions below finite for an empty group.
        var count = Math.Max(1, n);
        var w = horizontal ? availableWidth / count : availableWidth;
        var h = horizontal ? availableHeight : availableHeight / count;
        float width, height;
        // The slot's shorter side is taken whole and the other follows from the ratio: a 100 by 60
        // slot at ratio 1.5 gives a 90 by 60 cell.
        if (h > w)
        {
            width = w;
            height = w / _aspectRatio;
        }
        else
        {
            height = h;
            width = h * _aspectRatio;
        }
        // Gaps were already subtracted, so along the axis only the cells' total is taken off.
        var remainingX = availableWidth - (horizontal ? width * n : width);
        var remainingY = availableHeight - (horizontal ? height : height * n);
        var alignment = (int)ChildAlignment;
        // The alignment value counts row by row, three to a row: 5 gives column 2 and row 1, so
        // the block moves by all of remainingX and half of remainingY.
        var column = alignment % 3;
        var row = alignment / 3;
        var offsetX = column == 1 ? remainingX / 2 : column == 2 ? remainingX : 0f;
        var offsetY = row == 1 ? remainingY / 2 : row == 2 ? remainingY : 0f;
        Log.Info(PassLog, availableWidth, availableHeight, w, h, width, height, remainingX, remainingY, offsetX, offsetY);
        for (var i = 0; i < n; i++)
        {
            float x, y;
            if (horizontal)
            {
                // With width 50, spacing 10 and left padding 5, the cell at index 2 starts at 125,
                // before the alignment offset.
                x = width * i + Spacing * i + Padding.Left;
                y = Padding.Top;
            }
            else
            {
                x = Padding.Left;
                y = height * i + Spacing * i + Padding.Top;
            }
            SetChildAlongAxis(children[i], 0, offsetX + x, width);
            SetChildAlongAxis(children[i], 1, offsetY + y, height);
        }
    }

    public override void CalculateLayoutInputVertical() { }

    public override void SetLayoutHorizontal() { }

    public override void SetLayoutVertical() { }
}
