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

    /// <summary>A line of the side list in a game's scene: the icon at the left, the name and the ping bar beside it.</summary>
    internal const float LineWidth = 240, LineHeight = 80;
    private const float LineIconRing = 60, LineIcon = 52, LineInset = 10, LineLeaderSize = 28, LineLeaderMark = 26;
    private const float LineNameLeft = LineInset * 2 + LineIconRing, LineNameHeight = 34, LinePingBarWidth = 90, LinePingBarHeight = 8, LineAdMarkSize = 28;

    /// <summary>A slot of the narrow side list: a square just larger than its icon.</summary>
    internal const float IconSlotSize = 46;
    private const float IconSlotRing = 40, IconSlotPicture = 34, IconSlotLeader = 20, IconSlotAdMarkSize = 14;

    /// <summary>One slot of the player list: the player's icon with the leader's star, the name and the ping under it.</summary>
    internal static PlayerListWidgetItemUI Build(RectTransform list, int index)
    {
        var (row, info) = Slot(list, index, new Vector2(RowWidth, RowHeight));
        var ring = UiNodes.Node("Icon", info, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -IconDrop), new Vector2(IconRingSize, IconRingSize));
        row._playerIcon = Icon(ring, IconRingSize, IconSize, WatchingAdMarkSize);

        var leader = UiNodes.Node("Leader", info, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-LeaderInset, -LeaderInset), new Vector2(LeaderSize, LeaderSize));
        row._leaderIconGroup = Leader(leader, LeaderMarkSize);

        var name = UiNodes.Node("Name", info, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, NameRise), new Vector2(-Spacing.Of(2), NameHeight));
        row._playerNameText = NameText(name, TypeScale.Caption + 2, TextAnchor.MiddleCenter);

        var bar = UiNodes.Node("Ping", info, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, PingRise), new Vector2(PingBarWidth, PingBarHeight));
        var text = UiNodes.Node("PingText", info, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, PingRise), new Vector2(PingTextWidth, PingTextHeight));
        row._playerPingDisplay = Ping(info, bar, text);
        return row;
    }

    /// <summary>One line of the side list: the icon at the left, the name beside it with the ping bar under it, the star at the right.</summary>
    internal static PlayerListWidgetItemUI BuildLine(RectTransform list, int index)
    {
        var (row, info) = Slot(list, index, new Vector2(LineWidth, LineHeight));
        var ring = UiNodes.Node("Icon", info, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(LineInset + LineIconRing / 2, 0), new Vector2(LineIconRing, LineIconRing));
        row._playerIcon = Icon(ring, LineIconRing, LineIcon, LineAdMarkSize);

        var leader = UiNodes.Node("Leader", info, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-LineInset - LineLeaderSize / 2, -LineInset - LineLeaderSize / 2 + 4), new Vector2(LineLeaderSize, LineLeaderSize));
        row._leaderIconGroup = Leader(leader, LineLeaderMark);

        var name = UiNodes.Node("Name", info, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2((LineNameLeft - LineInset - LineLeaderSize) / 2, LineNameHeight / 2 - 2), new Vector2(-LineNameLeft - LineInset - LineLeaderSize, LineNameHeight));
        row._playerNameText = NameText(name, TypeScale.Caption + 2, TextAnchor.MiddleLeft);

        var bar = UiNodes.Node("Ping", info, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(LineNameLeft + LinePingBarWidth / 2, -LineHeight / 4), new Vector2(LinePingBarWidth, LinePingBarHeight));
        var text = UiNodes.Node("PingText", info, new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(LineNameLeft / 2, -LineHeight / 4), new Vector2(-LineNameLeft, LineNameHeight));
        row._playerPingDisplay = Ping(info, bar, text);
        return row;
    }

    /// <summary>One slot of the side list in its narrow form: the icon alone, with the leader's star on its corner.</summary>
    internal static PlayerListWidgetItemUI BuildIcon(RectTransform list, int index)
    {
        var (row, info) = Slot(list, index, new Vector2(IconSlotSize, IconSlotSize));
        var ring = UiNodes.Centered("Icon", info, new Vector2(IconSlotRing, IconSlotRing));
        row._playerIcon = Icon(ring, IconSlotRing, IconSlotPicture, IconSlotAdMarkSize);
        var leader = UiNodes.Node("Leader", info, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-IconSlotLeader / 4, -IconSlotLeader / 4), new Vector2(IconSlotLeader, IconSlotLeader));
        row._leaderIconGroup = Leader(leader, IconSlotLeader);
        return row;
    }

    /// <summary>The slot's panel at its preferred size, with its row behaviour and the details object its parts go in.</summary>
    private static (PlayerListWidgetItemUI Row, RectTransform Info) Slot(RectTransform list, int index, Vector2 size)
    {
        var rt = UiNodes.Node("Player" + index, list, default, default, default, size);
        var element = rt.GameObject.AddComponent<LayoutElement>();
        element.PreferredWidth = size.X;
        element.PreferredHeight = size.Y;
        ThemeWidgets.Panel(rt);
        var row = rt.GameObject.AddComponent<PlayerListWidgetItemUI>();
        var info = UiNodes.Stretched("Info", rt);
        row._playerInfoGroupUI = info.GameObject;
        return (row, info);
    }

    /// <summary>The round icon in the ring: the player's colour behind the picture, and the advertisement badge over both.</summary>
    private static PlayerIconComponent Icon(RectTransform ring, float ringSize, float iconSize, float adMarkSize)
    {
        var bg = UiNodes.Image(ring, Color.Clear, raycastTarget: false);
        bg.CornerRadii = CornerRadii.Uniform(ringSize / 2);
        var iconRt = UiNodes.Centered("Picture", ring, new Vector2(iconSize, iconSize));
        var picture = iconRt.GameObject.AddComponent<RawImage>();
        picture.RaycastTarget = false;
        var icon = ring.GameObject.AddComponent<PlayerIconComponent>();
        icon._playerBgImage = bg;
        icon._playerIconImage = picture;
        BuildWatchingAdBadge(ring, icon, ringSize, adMarkSize);
        return icon;
    }

    private static GameObject Leader(RectTransform leader, float markSize)
    {
        ThemeWidgets.Label(leader, LeaderMark, markSize, Palette.Warning, TextAnchor.MiddleCenter, bold: true);
        return leader.GameObject;
    }

    private static Text NameText(RectTransform name, float size, TextAnchor alignment)
    {
        var text = ThemeWidgets.Label(name, "", size, Palette.TextPrimary, alignment, bold: true, minSize: NameMinimum);
        text.RichText = false;
        return text;
    }

    /// <summary>The connection display: a bar filled by the round-trip time's band, and its text (hidden).</summary>
    private static PingDisplayComponent Ping(RectTransform info, RectTransform bar, RectTransform text)
    {
        var track = UiNodes.Image(bar, Palette.PanelOutline, raycastTarget: false);
        track.CornerRadii = Spacing.Small.Scale(0.6f);
        var fill = UiNodes.Image(UiNodes.Stretched("Fill", bar), Palette.Success, raycastTarget: false);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        var pingText = ThemeWidgets.Label(text, "", TypeScale.Caption, Palette.TextSecondary, TextAnchor.MiddleCenter, minSize: PingTextMinimum);
        text.GameObject.SetActive(false);
        var ping = info.GameObject.AddComponent<PingDisplayComponent>();
        ping._pingIcon = bar.GameObject;
        ping._pingFillImage = fill;
        ping._pingText = pingText;
        return ping;
    }

    /// <summary>Over the icon while the player's phone shows an advertisement: a scrim, a play mark and a ring filling over the time-out.</summary>
    private static void BuildWatchingAdBadge(RectTransform ring, PlayerIconComponent icon, float ringSize, float markSize)
    {
        var badge = UiNodes.Stretched("WatchingAd", ring);
        var scrim = UiNodes.Image(badge, Palette.Scrim, raycastTarget: false);
        scrim.CornerRadii = CornerRadii.Uniform(ringSize / 2);
        var timeout = UiNodes.Image(UiNodes.Stretched("Timeout", badge), Palette.Warning.WithAlpha(0x90), raycastTarget: false);
        timeout.CornerRadii = CornerRadii.Uniform(ringSize / 2);
        timeout.Type = ImageType.Filled;
        timeout.FillMethod = FillMethod.Radial360;
        timeout.FillOrigin = 2;
        timeout.FillAmount = 0;
        ThemeWidgets.Label(UiNodes.Stretched("Mark", badge), WatchingAdMark, markSize, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        badge.GameObject.SetActive(false);
        icon._watchingAdStatusGroup = badge.GameObject;
        icon._watchingAdTimeoutImage = timeout;
    }
}
