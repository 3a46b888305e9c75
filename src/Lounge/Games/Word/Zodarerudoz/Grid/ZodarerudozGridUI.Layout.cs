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

    private const float IconGap = 4;
    private const float CellOutlineWidth = 2, SelectedOutlineWidth = 6, RightGuessOutlineWidth = 10;

    /// <summary>Side of a player icon on a cell (scene content).</summary>
    internal float _iconSize = 40;

    /// <summary>The text of a grid: the words' and the labels' sizes, the floor both shrink to, and the share of the height the column words take.</summary>
    public readonly record struct GridText(float Word, float Identifier, float Floor, float ColumnWordsShare = ColumnWordsHeight);

    /// <summary>A grid filling the rectangle: the phone's guesser view with toggles, the host's for display.</summary>
    public static ZodarerudozGridUI Build(RectTransform rt, bool enableToggles, bool showIdentifiers, GridText text, float iconSize)
    {
        var grid = rt.GameObject.AddComponent<ZodarerudozGridUI>();
        var pivot = UiNodes.Node("Pivot", rt, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        grid._pivot = pivot.GameObject;
        var columnWords = 1 - text.ColumnWordsShare;
        grid._rowLayoutContainer = UiNodes.Node("RowWords", pivot, Vector2.Zero, new Vector2(RowWordsWidth, columnWords), Vector2.Zero, Vector2.Zero);
        grid._columnLayoutContainer = UiNodes.Node("ColumnWords", pivot, new Vector2(RowWordsWidth, columnWords), Vector2.One, Vector2.Zero, Vector2.Zero);
        grid._gridLayoutContainer = UiNodes.Node("Cells", pivot, new Vector2(RowWordsWidth, 0), new Vector2(1, columnWords), Vector2.Zero, Vector2.Zero);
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

    private ZodarerudozWordCellUI MakeWordCell(RectTransform? container, string name, int index, int count, bool vertical)
    {
        var (min, max) = Slot(index, count, vertical);
        var rt = UiNodes.Node(name, container ?? GetComponent<RectTransform>()!, min, max, Vector2.Zero, new Vector2(-Spacing.Of(1), -Spacing.Of(1)));
        ThemeWidgets.Panel(rt, raised: true);
        var cell = rt.GameObject.AddComponent<ZodarerudozWordCellUI>();
        RectTransform idRt, wordRt;
        // The label takes what its one character needs; the word, which may need two or three lines, the rest.
        if (vertical)
        {
            idRt = UiNodes.Node("Identifier", rt, Vector2.Zero, new Vector2(RowLabelShare, 1), Vector2.Zero, Vector2.Zero);
            wordRt = UiNodes.Node("Word", rt, new Vector2(RowLabelShare, 0), Vector2.One, Vector2.Zero, new Vector2(-Spacing.Of(2), 0));
        }
        else
        {
            idRt = UiNodes.Node("Identifier", rt, new Vector2(0, 1 - ColumnLabelShare), Vector2.One, Vector2.Zero, Vector2.Zero);
            wordRt = UiNodes.Node("Word", rt, Vector2.Zero, new Vector2(1, 1 - ColumnLabelShare), Vector2.Zero, new Vector2(-Spacing.Of(2), 0));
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
