/*
 * Builds the overlay's two counters and keeps their value texts for the code that updates them.
 * Build creates the screen under the canvas, then has Counter make each panel and stores the
 * returned texts in _killCountText and _roundTimeText, which SetKillCount and Update write to
 * later.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.ZovoVuvaroru;

public sealed partial class ZovoVuvaroruRoundScreen
{
    public const string KillsTerm = "ZOVOVUVARORU/KILLS";
    public const string TimeTerm = "ZOVOVUVARORU/TIME";

    private const float PanelWidth = 300, PanelHeight = 150, Inset = 32, Gap = 24, CaptionHeight = 44, ValueHeight = 80;

    /// <summary>Two panels side by side at the top's middle, clear of the pause button and the room widgets: the kills, then the round's time.</summary>
    internal static ZovoVuvaroruRoundScreen Build(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<ZovoVuvaroruRoundScreen>(canvas, "ZovoVuvaroruRoundScreen");
        var rt = (RectTransform)screen.Transform;
        var top = new Vector2(0.5f, 1);
        // Offsets run from the top middle to a panel's centre: x is -162 here and +162 for the
        // time, leaving 24 between the panels; y is -107, so the top edge sits 32 down.
        screen._killCountText = Counter(rt, "Kills", KillsTerm, top, new Vector2(-(PanelWidth + Gap) / 2, -Inset - PanelHeight / 2), "0");
        screen._roundTimeText = Counter(rt, "RoundTime", TimeTerm, top, new Vector2((PanelWidth + Gap) / 2, -Inset - PanelHeight / 2), "00:00");
        return screen;
    }

    private static Text Counter(RectTransform parent, string name, string term, Vector2 corner, Vector2 position, string start)
    {
        var panel = UiNodes.Node(name, parent, corner, corner, position, new Vector2(PanelWidth, PanelHeight));
        ThemeWidgets.Panel(panel, raised: true);
        var caption = UiNodes.Node("Caption", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Spacing.Of(2) - CaptionHeight / 2), new Vector2(PanelWidth - 2 * Spacing.Of(2), CaptionHeight));
        ThemeWidgets.Term(caption, term, TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        // Caption and value hang from opposite edges: their 44 and 80 leave 26 of the panel's 150
        // for both margins, beyond which they would overlap.
        var value = UiNodes.Node("Value", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(2) + ValueHeight / 2), new Vector2(PanelWidth - 2 * Spacing.Of(2), ValueHeight));
        return ThemeWidgets.Label(value, start, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
    }
}
