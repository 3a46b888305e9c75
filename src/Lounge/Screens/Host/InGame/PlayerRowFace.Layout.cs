using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// The standings lists of the round results and the ranking: a panel with a title over a column of row slots, each
/// row showing the player's colour strip, rank, icon and name, and the panel only as tall as the rows shown.
/// </summary>
internal static partial class PlayerRowFace
{
    public const int RankingRows = 8;

    public const float RowHeight = 68;

    /// <summary>Room right of a row's name for the points and the score.</summary>
    public const float NameRightMargin = 440;

    /// <summary>Side room of the row lists: a row that scales up for its count stays inside its panel.</summary>
    public const float ListPadding = 64;

    /// <summary>A list panel's height besides its rows: the title above them and a margin below.</summary>
    internal const float ListPanelFixedHeight = 100 + Spacing.Unit * 4;

    internal const float RowStep = RowHeight + Spacing.Unit;

    /// <summary>A list panel's title: its centre's depth below the panel's top, and its height.</summary>
    internal const float ListTitleTop = 50, ListTitleHeight = 70;

    /// <summary>The row column's centre below the panel's.</summary>
    private const float ListDrop = 45;

    private const float StripWidth = 12, RankWidth = 80, RankCentre = 62, IconSize = 56, IconCentre = 140, NameLeft = 190;

    /// <summary>A list panel tall enough for every row.</summary>
    internal const float FullListHeight = 100 + RankingRows * (RowHeight + Spacing.Unit) + Spacing.Unit * 4;

    /// <summary>The column of rows inside a list panel, below its title.</summary>
    internal static RectTransform RowList(RectTransform panel, out VerticalLayoutGroup layout)
    {
        var list = UiNodes.Node("Rows", panel, Vector2.Zero, Vector2.One, new Vector2(0, -ListDrop), new Vector2(-2 * ListPadding, -ListPanelFixedHeight));
        layout = list.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = Spacing.Of(1);
        layout.ChildAlignment = TextAnchor.UpperCenter;
        layout.ChildForceExpandWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlWidth = true;
        return list;
    }

    // The panel shrinks to the players shown, so a short list leaves no empty half.
    internal static void FitToRows(RectTransform panel, IEnumerable<Behaviour> rows, float? topEdge)
    {
        var fit = panel.GameObject.AddComponent<FitHeightToRows>();
        fit._panel = panel;
        fit._rows = [.. rows.Select(r => (RectTransform)r.Transform)];
        fit._fixedHeight = ListPanelFixedHeight;
        fit._rowStep = RowStep;
        fit._topEdge = topEdge;
    }

    // A row of a ranking list: its slot in the list with the row's component, and the content that shows the player.
    internal static (T Row, RectTransform Slot, RectTransform Content, (Image Strip, Text Rank, RawImage Icon, Text Name) Face) Row<T>(RectTransform list, int index, string contentName)
        where T : Behaviour, new()
    {
        var slot = RowSlot(list, index);
        var row = slot.GameObject.AddComponent<T>();
        var content = UiNodes.Stretched(contentName, slot);
        return (row, slot, content, Build(content));
    }

    // A full-height strip whose centre stands x units from the parent's right edge.
    internal static RectTransform RightStrip(RectTransform parent, string name, float x, float width) =>
        UiNodes.Node(name, parent, new Vector2(1, 0), new Vector2(1, 1), new Vector2(x, 0), new Vector2(width, 0));

    // A right-aligned number on a right-hand strip.
    internal static Text RightValue(RectTransform parent, string name, float x, float width, string content, Color color) =>
        ThemeWidgets.Label(RightStrip(parent, name, x, width), content, TypeScale.Heading, color, TextAnchor.MiddleRight, bold: true);

    private static RectTransform RowSlot(RectTransform list, int index)
    {
        var slot = UiNodes.Node("Row" + index, list, new Vector2(0.5f, 1), new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, RowHeight));
        var element = slot.GameObject.AddComponent<LayoutElement>();
        element.PreferredHeight = RowHeight;
        element.MinHeight = RowHeight;
        return slot;
    }

    /// <summary>The face of a row on its content: a plate with the colour strip, the rank, the icon and the name.</summary>
    private static (Image Strip, Text Rank, RawImage Icon, Text Name) Build(RectTransform content)
    {
        var plate = UiNodes.Image(content, Palette.Panel, raycastTarget: false);
        plate.CornerRadii = Spacing.Small;
        var stripRt = UiNodes.Node("Colour", content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(StripWidth / 2, 0), new Vector2(StripWidth, 0));
        var strip = UiNodes.Image(stripRt, Color.White, raycastTarget: false);
        strip.CornerRadii = Spacing.Small;
        var rank = ThemeWidgets.Label(UiNodes.Node("Rank", content, new Vector2(0, 0), new Vector2(0, 1), new Vector2(RankCentre, 0), new Vector2(RankWidth, 0)),
            "", TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        var iconRt = UiNodes.Node("Icon", content, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(IconCentre, 0), new Vector2(IconSize, IconSize));
        var icon = PlayerIconDisc.Build(iconRt, IconSize);
        var nameRt = UiNodes.Stretched("Name", content);
        nameRt.OffsetMin = new Vector2(NameLeft, 0);
        nameRt.OffsetMax = new Vector2(-NameRightMargin, 0);
        var name = ThemeWidgets.Label(nameRt, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, minSize: TypeScale.Body);
        name.RichText = false;
        name.WrappingEnabled = false;
        return (strip, rank, icon, name);
    }
}
