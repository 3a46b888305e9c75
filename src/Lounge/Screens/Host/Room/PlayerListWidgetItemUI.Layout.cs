using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.Room;

public sealed partial class PlayerListWidgetItemUI
{
    public const string LeaderMark = "\u2605";
    public const string WatchingAdMark = "\u25B6";

    private const float RowWidth = 150, RowHeight = 210;
    private const float IconRingSize = 108, IconSize = 96, IconDrop = 70;
    private const float LeaderSize = 44, LeaderInset = 24, LeaderMarkSize = 40;
    private const float NameRise = 60, NameHeight = 40, NameMinimum = 18;
    private const float PingRise = 24, PingBarWidth = 90, PingBarHeight = 12, PingTextWidth = 140, PingTextHeight = 30, PingTextMinimum = 16;
    private const float WatchingAdMarkSize = 48;

    /// <summary>One slot of the player list: the player's icon with the leader's star, the name and the ping under it.</summary>
    internal static PlayerListWidgetItemUI Build(RectTransform list, int index)
    {
        var rt = UiNodes.Node("Player" + index, list, default, default, default, new Vector2(RowWidth, RowHeight));
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = RowWidth;
        element.PreferredHeight = RowHeight;
        ThemeWidgets.Panel(rt);
        var row = rt.GameObject.AddComponent<PlayerListWidgetItemUI>();
        var info = UiNodes.Stretched("Info", rt);
        row._playerInfoGroupUI = info.GameObject;

        var ring = UiNodes.Node("Icon", info, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -IconDrop), new Vector2(IconRingSize, IconRingSize));
        var bg = UiNodes.Image(ring, Color.Clear, raycastTarget: false);
        bg.CornerRadii = CornerRadii.Uniform(IconRingSize / 2);
        var iconRt = UiNodes.Centered("Picture", ring, new Vector2(IconSize, IconSize));
        var picture = iconRt.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var icon = ring.GameObject.AddComponent<PlayerIconComponent>();
        icon._playerBgImage = bg;
        icon._playerIconImage = picture;
        BuildWatchingAdBadge(ring, icon);
        row._playerIcon = icon;

        var leader = UiNodes.Node("Leader", info, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-LeaderInset, -LeaderInset), new Vector2(LeaderSize, LeaderSize));
        ThemeWidgets.Label(leader, LeaderMark, LeaderMarkSize, Palette.Warning, TextAnchor.MiddleCenter, bold: true);
        row._leaderIconGroup = leader.GameObject;

        var name = UiNodes.Node("Name", info, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, NameRise), new Vector2(-Spacing.Of(2), NameHeight));
        row._playerNameText = ThemeWidgets.Label(name, "", TypeScale.Caption + 2, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true, minSize: NameMinimum);
        row._playerNameText.RichText = false;

        var bar = UiNodes.Node("Ping", info, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, PingRise), new Vector2(PingBarWidth, PingBarHeight));
        var track = UiNodes.Image(bar, Palette.PanelOutline, raycastTarget: false);
        track.CornerRadii = Spacing.Small.Scale(0.6f);
        var fill = UiNodes.Image(UiNodes.Stretched("Fill", bar), Palette.Success, raycastTarget: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var text = UiNodes.Node("PingText", info, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, PingRise), new Vector2(PingTextWidth, PingTextHeight));
        var pingText = ThemeWidgets.Label(text, "", TypeScale.Caption, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: PingTextMinimum);
        text.GameObject.SetActive(false);
        var ping = info.GameObject.AddComponent<PingDisplayComponent>();
        ping._pingIcon = bar.GameObject;
        ping._pingFillImage = fill;
        ping._pingText = pingText;
        row._playerPingDisplay = ping;
        return row;
    }

    /// <summary>Over the icon while the player's phone shows an advertisement: a scrim, a play mark and a ring filling over the time-out.</summary>
    private static void BuildWatchingAdBadge(RectTransform ring, PlayerIconComponent icon)
    {
        var badge = UiNodes.Stretched("WatchingAd", ring);
        var scrim = UiNodes.Image(badge, Palette.Scrim, raycastTarget: false);
        scrim.CornerRadii = CornerRadii.Uniform(IconRingSize / 2);
        var timeout = UiNodes.Image(UiNodes.Stretched("Timeout", badge), Palette.Warning.WithAlpha(0x90), raycastTarget: false);
        timeout.CornerRadii = CornerRadii.Uniform(IconRingSize / 2);
        timeout.Type = ImageType.Filled;
        timeout.FillMethod = FillMethod.Radial360;
        timeout.FillOrigin = 2;
        timeout.FillAmount = 0;
        ThemeWidgets.Label(UiNodes.Stretched("Mark", badge), WatchingAdMark, WatchingAdMarkSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        badge.GameObject.SetActive(false);
        icon._watchingAdStatusGroup = badge.GameObject;
        icon._watchingAdTimeoutImage = timeout;
    }
}
