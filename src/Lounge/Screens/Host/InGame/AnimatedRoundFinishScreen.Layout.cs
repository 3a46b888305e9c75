/*
 * Assembles the round-results overlay in code and hands its nodes to the fields that the animating
 * half of the class works on. Build creates the screen first, then the panel, title and row list
 * under it, and fits the panel only once the rows exist, since the fitting takes them as input.
 */
using System.Numerics;
using Lounge.Engine.Audio;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;
using static Lounge.Screens.Host.InGame.PlayerRowFace;

namespace Lounge.Screens.Host.InGame;

public partial class AnimatedRoundFinishScreen
{
    public const string RoundResultsTerm = "INGAME/ROUND_RESULTS";

    private const float PanelWidth = 1160;

    /// <summary>The round-results overlay as the given kind of it: a raised panel, as tall as its shown rows, with the title over the rows.</summary>
    internal static T Build<T>(RectTransform root)
        where T : AnimatedRoundFinishScreen, new()
    {
        var screen = InGameOverlayScene.Screen<T>(root, "RoundResultsScreen");
        var rt = (RectTransform)screen.Transform;
        var panel = UiNodes.Centered("Panel", rt, new Vector2(PanelWidth, FullListHeight));
        ThemeWidgets.Panel(panel, raised: true);
        ThemeWidgets.Term(PanelTop(panel, "Title", ListTitleTop, ListTitleHeight), RoundResultsTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var list = RowList(panel, out var layout);
        screen._roundRankingGroup = panel;
        screen._verticalLayout = layout;
        // All rows are built here and reused for each showing; a player who finds no free row is
        // logged and left out.
        screen._rankingListItems = [.. Enumerable.Range(0, RankingRows).Select(i => AnimatedPlayerRankingItemUI.Build(list, i))];
        FitToRows(panel, screen._rankingListItems, topEdge: null);
        // A single tone is enough because WaitForPlayersScoreAnimation plays it looped while the
        // points count.
        screen._scoreAnimationSfx = AudioClip.FromTone("score_count", new Tone(880f, 0.05f, ToneWaveform.Square, 0.12f));
        return screen;
    }
}
