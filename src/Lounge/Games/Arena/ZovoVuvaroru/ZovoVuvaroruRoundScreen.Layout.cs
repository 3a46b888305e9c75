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

    private const float PanelWidth = 300, PanelHeight = 150, Inset = 40, CaptionHeight = 44, ValueHeight = 80;

    /// <summary>Two panels in the top corners: the kills on the left, the round's time on the right.</summary>
    internal static ZovoVuvaroruRoundScreen Build(Transform canvas)
    {
        var screen = InGameOverlayScene.Screen<ZovoVuvaroruRoundScreen>(canvas, "ZovoVuvaroruRoundScreen");
        var rt = (RectTransform)screen.Transform;
        screen._killCountText = Counter(rt, "Kills", KillsTerm, new Vector2(0, 1), new Vector2(Inset + PanelWidth / 2, -Inset - PanelHeight / 2), "0");
        screen._roundTimeText = Counter(rt, "RoundTime", TimeTerm, new Vector2(1, 1), new Vector2(-Inset - PanelWidth / 2, -Inset - PanelHeight / 2), "00:00");
        return screen;
    }

    private static Text Counter(RectTransform parent, string name, string term, Vector2 corner, Vector2 position, string start)
    {
        var panel = UiNodes.Node(name, parent, corner, corner, position, new Vector2(PanelWidth, PanelHeight));
        ThemeWidgets.Panel(panel, raised: true);
        var caption = UiNodes.Node("Caption", panel, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -Spacing.Of(2) - CaptionHeight / 2), new Vector2(PanelWidth - 2 * Spacing.Of(2), CaptionHeight));
        ThemeWidgets.Term(caption, term, TypeScale.Body, Palette.TextSecondary, TextAnchor.MiddleCenter, bold: true);
        var value = UiNodes.Node("Value", panel, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(2) + ValueHeight / 2), new Vector2(PanelWidth - 2 * Spacing.Of(2), ValueHeight));
        return ThemeWidgets.Label(value, start, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
    }
}
