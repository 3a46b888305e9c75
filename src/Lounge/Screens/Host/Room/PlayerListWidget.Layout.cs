using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.Room;

public sealed partial class PlayerListWidget
{
    public const int PlayerSlots = 8;

    internal const float ListHeight = 220, BottomMargin = Spacing.Unit * 4;

    /// <summary>The top of the player list, above the menu area's bottom edge.</summary>
    internal const float ListTop = BottomMargin + ListHeight;

    /// <summary>The side list's left edge and top in a game's scene: right of the screen's edge, under the back button.</summary>
    internal const float SideMargin = Spacing.Unit * 3, SideTop = 140;

    /// <summary>The room's players in a row of eight slots along the bottom of the menu area.</summary>
    internal static PlayerListWidget Build(RectTransform menuArea)
    {
        var rt = UiNodes.Node("PlayerList", menuArea, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, BottomMargin + ListHeight / 2), new Vector2(-Spacing.Of(6), ListHeight));
        return Fill<HorizontalLayoutGroup>(rt, TextAnchor.MiddleLeft, PlayerListWidgetItemUI.Build);
    }

    /// <summary>
    /// The room's players in a game's scene: eight lines down the left edge of the canvas, from under the back button,
    /// clear of the overlays' centred panels; with <paramref name="iconsOnly"/>, a narrow column of their icons hugging
    /// the edge, for a game whose screens reach close to it.
    /// </summary>
    internal static PlayerListWidget BuildSide(Transform canvas, bool iconsOnly = false)
    {
        var (width, slot, margin) = iconsOnly
            ? (PlayerListWidgetItemUI.IconSlotSize, PlayerListWidgetItemUI.IconSlotSize, Spacing.Unit)
            : (PlayerListWidgetItemUI.LineWidth, PlayerListWidgetItemUI.LineHeight, SideMargin);
        var height = PlayerSlots * slot + (PlayerSlots - 1) * Spacing.Of(1);
        var rt = UiNodes.Node("PlayerList", canvas, new Vector2(0, 1), new Vector2(0, 1), new Vector2(margin + width / 2, -SideTop - height / 2), new Vector2(width, height));
        return Fill<VerticalLayoutGroup>(rt, TextAnchor.UpperLeft, iconsOnly ? PlayerListWidgetItemUI.BuildIcon : PlayerListWidgetItemUI.BuildLine);
    }

    private static PlayerListWidget Fill<TLayout>(RectTransform rt, TextAnchor alignment, Func<RectTransform, int, PlayerListWidgetItemUI> slot) where TLayout : HorizontalOrVerticalLayoutGroup, new()
    {
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var layout = rt.GameObject.AddComponent<TLayout>();
        layout.Spacing = Spacing.Of(1);
        layout.ChildAlignment = alignment;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var widget = rt.GameObject.AddComponent<PlayerListWidget>();
        widget._group = group;
        widget._playerListItemWidget = [.. Enumerable.Range(0, PlayerSlots).Select(i => slot(rt, i))];
        return widget;
    }
}
