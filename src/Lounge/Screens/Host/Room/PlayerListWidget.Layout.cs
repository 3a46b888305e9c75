using System.Numerics;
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

    /// <summary>The room's players in a row of eight slots along the bottom of the menu area.</summary>
    internal static PlayerListWidget Build(RectTransform menuArea)
    {
        var rt = UiNodes.Node("PlayerList", menuArea, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, BottomMargin + ListHeight / 2), new Vector2(-Spacing.Of(6), ListHeight));
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        var layout = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        layout.Spacing = Spacing.Of(1);
        layout.ChildAlignment = TextAnchor.MiddleLeft;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        var widget = rt.GameObject.AddComponent<PlayerListWidget>();
        widget._group = group;
        widget._playerListItemWidget = [.. Enumerable.Range(0, PlayerSlots).Select(i => PlayerListWidgetItemUI.Build(rt, i))];
        return widget;
    }
}
