using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Games.Word.Zodarerudoz.Grid;

public sealed partial class ZodarerudozGridUI
{
    /// <summary>Share of the width taken by the row words and of the height taken by the column words.</summary>
    public const float RowWordsWidth = 0.26f;
    public const float ColumnWordsHeight = 0.16f;

    /// <summary>Share of a row word's width, and of a column word's height, taken by its label.</summary>
    private const float RowLabelShare = 0.18f, ColumnLabelShare = 0.35f;

    /// <summary>
    /// On a staggered grid: the row labels' slimmer share, and the share of the width kept right of the cells so
    /// that the last column's word may reach past its column.
    /// </summary>
    private const float StaggeredRowLabelShare = 0.14f, StaggeredRightMargin = 0.04f;

    /// <summary>Width of a column word's pointer down to its column.</summary>
    private const float PointerWidth = 4;

    private const float IconGap = 4;
    private const float CellOutlineWidth = 2, SelectedOutlineWidth = 6, RightGuessOutlineWidth = 10;

    /// <summary>Side of a player icon on a cell (scene content).</summary>
    internal float _iconSize = 40;

    /// <summary>
    /// The text of a grid: the words' and the labels' sizes, the floor both shrink to, the shares of the height the
    /// column words take and of the width the row words take, and whether the column words are staggered: set in two
    /// lanes, alternate columns in each, so that each word may be two columns wide (a narrow screen's grid, whose
    /// columns are narrower than a long word at the floor), with a pointer down to its column.
    /// </summary>
    public readonly record struct GridText(float Word, float Identifier, float Floor, float ColumnWordsShare = ColumnWordsHeight, float RowWordsShare = RowWordsWidth, bool Staggered = false);

    /// <summary>A grid filling the rectangle: the phone's guesser view with toggles, the host's for display.</summary>
    public static ZodarerudozGridUI Build(RectTransform rt, bool enableToggles, bool showIdentifiers, GridText text, float iconSize)
    {
        var grid = rt.GameObject.AddComponent<ZodarerudozGridUI>();
        var pivot = UiNodes.Node("Pivot", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        grid._pivot = pivot.GameObject;
        var columnWords = 1 - text.ColumnWordsShare;
        var rowWords = text.RowWordsShare;
        var cellsEnd = text.Staggered ? 1 - StaggeredRightMargin : 1;
        grid._rowLayoutContainer = UiNodes.Node("RowWords", pivot, Vector2.Zero, new Vector2(rowWords, columnWords), Vector2.Zero, Vector2.Zero);
        grid._columnLayoutContainer = UiNodes.Node("ColumnWords", pivot, new Vector2(rowWords, columnWords), Vector2.One, Vector2.Zero, Vector2.Zero);
        grid._gridLayoutContainer = UiNodes.Node("Cells", pivot, new Vector2(rowWords, 0), new Vector2(cellsEnd, columnWords), Vector2.Zero, Vector2.Zero);
        grid._staggered = text.Staggered;
        // Where the cells end and the row words' corner begins, in the column words' share of the width.
        grid._cellsShare = (cellsEnd - rowWords) / (1 - rowWords);
        grid._cornerShare = rowWords / (1 - rowWords);
        grid._hiddenPlayerIconContainer = UiNodes.Node("HiddenIcons", rt, Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        grid._hiddenPlayerIconContainer.GameObject.SetActive(false);
        var group = rt.GameObject.AddComponent<ToggleGroup>();
        group.AllowSwitchOff = true;
        grid._gridCellToggleGroup = group;
        grid._enableGridCellToggles = enableToggles;
        grid._showGridCellIdentifierText = showIdentifiers;
        grid._wordFontSize = text.Word;
        grid._identifierFontSize = text.Identifier;
        grid._textFloor = text.Floor;
        grid._iconSize = iconSize;
        return grid;
    }

    private static (Vector2 Min, Vector2 Max) Slot(int index, int count, bool vertical)
    {
        var a = (float)index / Math.Max(count, 1);
        var b = (float)(index + 1) / Math.Max(count, 1);
        return vertical ? (new Vector2(0, 1 - b), new Vector2(1, 1 - a)) : (new Vector2(a, 0), new Vector2(b, 1));
    }

    /// <summary>
    /// A staggered column word's slot: centred on its column, two columns wide, in the upper lane for the even
    /// columns and the lower for the odd; the first may reach over the row words' corner, the last ends at the edge.
    /// </summary>
    private (Vector2 Min, Vector2 Max) StaggeredSlot(int index, int count)
    {
        var column = _cellsShare / Math.Max(count, 1);
        var centre = (index + 0.5f) * column;
        var lane = index % 2 == 0 ? 0.5f : 0f;
        return (new Vector2(Math.Max(-_cornerShare, centre - column), lane), new Vector2(Math.Min(1, centre + column), lane + 0.5f));
    }

    /// <summary>
    /// A thin line from an upper-lane column word down through the lower lane, between its words, to the top of
    /// the word's column: a child of the word, so that it goes with it.
    /// </summary>
    private void MakePointer(RectTransform word, int index, int count, (Vector2 Min, Vector2 Max) slot)
    {
        var x = ((index + 0.5f) * _cellsShare / Math.Max(count, 1) - slot.Min.X) / (slot.Max.X - slot.Min.X);
        var rt = UiNodes.Node("Pointer", word, new Vector2(x, -1), new Vector2(x, 0), Vector2.Zero, new Vector2(PointerWidth, Spacing.Of(1)));
        UiNodes.Image(rt, Palette.TextMuted, raycastTarget: false);
    }

    private ZodarerudozWordCellUI MakeWordCell(RectTransform? container, string name, int index, int count, bool vertical)
    {
        var parent = container ?? GetComponent<RectTransform>()!;
        var staggered = _staggered && !vertical;
        var slot = staggered ? StaggeredSlot(index, count) : Slot(index, count, vertical);
        var (min, max) = slot;
        // The lower lane's words stand further apart, so that the upper lane's pointers pass clear between them.
        var inset = staggered && index % 2 == 1 ? Spacing.Of(2) : Spacing.Of(1);
        var rt = UiNodes.Node(name, parent, min, max, Vector2.Zero, new Vector2(-inset, -Spacing.Of(1)));
        ThemeWidgets.Panel(rt, raised: true);
        var cell = rt.GameObject.AddComponent<ZodarerudozWordCellUI>();
        RectTransform idRt, wordRt;
        // The label takes what its one character needs; the word, which may need two or three lines, the rest.
        if (vertical)
        {
            var label = _staggered ? StaggeredRowLabelShare : RowLabelShare;
            idRt = UiNodes.Node("Identifier", rt, Vector2.Zero, new Vector2(label, 1), Vector2.Zero, Vector2.Zero);
            wordRt = UiNodes.Node("Word", rt, new Vector2(label, 0), Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), 0));
        }
        else
        {
            idRt = UiNodes.Node("Identifier", rt, new Vector2(0, 1 - ColumnLabelShare), Vector2.One, Vector2.Zero, Vector2.Zero);
            wordRt = UiNodes.Node("Word", rt, Vector2.Zero, new Vector2(1, 1 - ColumnLabelShare), Vector2.Zero, new Vector2(-Spacing.Of(2), 0));
            if (staggered && index % 2 == 0) MakePointer(rt, index, count, slot);
        }
        cell._gridIdentifierText = ThemeWidgets.Label(idRt, "", _identifierFontSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true, minSize: _textFloor);
        cell._wordText = ThemeWidgets.Label(wordRt, "", _wordFontSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: _textFloor);
        cell._wordText.RichText = false;
        // A long word shrinks to the floor before it wraps: at its hyphen, or, wider than the cell at the floor, inside it.
        cell._wordText.WrappingEnabled = true;
        return cell;
    }

    private RectTransform MakeRowLayout(int row, int rows)
    {
        var (min, max) = Slot(row, rows, vertical: true);
        return UiNodes.Node("Row" + row, _gridLayoutContainer ?? GetComponent<RectTransform>()!, min, max, Vector2.Zero, Vector2.Zero);
    }

    private ZodarerudozGridCellUI MakeGridCell(RectTransform rowLayout, int column, int columns)
    {
        var (min, max) = Slot(column, columns, vertical: false);
        var rt = UiNodes.Node("Cell" + column, rowLayout, min, max, Vector2.Zero, new Vector2(-Spacing.Of(1), -Spacing.Of(1)));
        var face = UiNodes.Outlined(rt, Palette.Panel, Spacing.Button, CellOutlineWidth, Palette.PanelOutline);
        var on = UiNodes.Node("Selected", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var onImage = UiNodes.Outlined(on, Palette.Accent.WithAlpha((byte)0x55), Spacing.Button, SelectedOutlineWidth, Palette.Accent, raycastTarget: false);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Graphic = onImage;
        toggle.ToggleTransition = ToggleTransition.None;
        toggle.SetIsOnWithoutNotify(false);
        var cell = rt.GameObject.AddComponent<ZodarerudozGridCellUI>();
        cell._cellToggle = toggle;
        var label = UiNodes.Node("Label", rt, new Vector2(0, 0.55f), Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(1), 0));
        cell._gridIdentifierText = ThemeWidgets.Label(label, "", _identifierFontSize, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true, minSize: _textFloor);
        var icons = UiNodes.Node("Icons", rt, Vector2.Zero, new Vector2(1, 0.55f), Vector2.Zero, new Vector2(-Spacing.Of(1), -Spacing.Of(1)));
        var layout = icons.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(_iconSize, _iconSize);
        layout.Spacing = new Vector2(IconGap, IconGap);
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        cell._playersGuessIconsContainer = icons;
        var mark = UiNodes.Node("RightGuess", rt, Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(Spacing.Of(1), Spacing.Of(1)));
        UiNodes.Outlined(mark, Palette.Success.WithAlpha((byte)0x40), Spacing.Button, RightGuessOutlineWidth, Palette.Success, raycastTarget: false);
        cell._rightGuessIcon = mark.GameObject;
        return cell;
    }
}
