/*
 * Builds the sample's host interface in code: one canvas, the bar along its top edge and a centred
 * panel for each message-driven screen. Build calls the private helpers, which create a node, add
 * the screen component to it and hand that component its labels and buttons. Timed serves the
 * overlays that share a title and a countdown, while Round and Finished build the panels that do
 * not close by a timer. The screens keep no link to this class; afterwards they act on game
 * messages and clicks.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Helpers;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Sample;

/// <summary>The sample's host screens, plain panels on one canvas: the round bar, the timed overlays, the round and the finished screens.</summary>
public static class SampleHostScene
{
    /// <summary>
    /// Below the lobby panel, whose canvas uses 20, so the lobby covers these screens.
    /// </summary>
    public const int SortingOrder = 1;
    public const string FinishRoundTerm = "SAMPLE/FINISH_ROUND";
    public const string ScoreTerm = "SAMPLE/SCORE";
    public const string LeaveTerm = "SAMPLE/LEAVE";

    private const float BarHeight = 130;

    /// <summary>The round label starts right of the room's Back button, which the room widgets put in the top-left corner.</summary>
    private const float RoundLabelLeft = 330;
    private const float CountdownSize = TypeScale.Title * 2;
    private static readonly Vector2 TimedPanelSize = new(1100, 460);
    private static readonly Vector2 RankingPanelSize = new(1100, 760);
    private static readonly Vector2 BarButtonSize = new(340, 96);

    /// <summary>
    /// Returns only the bar's screen; the other screens live on as components under the canvas.
    /// </summary>
    public static SampleGameScreen Build(Transform root)
    {
        var canvas = HostCanvas.Create("SampleCanvas", root, SortingOrder);
        var screen = Bar(canvas);
        Timed<SampleGameInitializingGameScreen>(canvas);
        Timed<SampleGameIntroScreen>(canvas);
        Timed<SampleGameRoundStartTransitionScreen>(canvas);
        Timed<SampleGameRoundFinishTransitionScreen>(canvas);
        // The ranking flag picks the taller panel and moves the countdown to its bottom, which
        // frees the middle for the list assigned on the next line. Timed cannot set that list
        // itself, as it knows only the members of SampleTimedOverlay.
        var finished = Timed<SampleGameRoundFinishedScreen>(canvas, ranking: true);
        finished._playerRankingText = RankingText(finished.Transform);
        Timed<SampleGameFinishTransitionScreen>(canvas);
        Round(canvas);
        Finished(canvas);
        return screen;
    }

    private static SampleGameScreen Bar(Transform canvas)
    {
        // Anchored to the full width of the top edge. The centre sits 65 below that edge, half of
        // the height of 130, so the bar ends flush with the top.
        var bar = UiNodes.Node("SampleGameScreen", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -BarHeight / 2), new Vector2(0, BarHeight));
        ThemeWidgets.Panel(bar);
        var screen = bar.GameObject.AddComponent<SampleGameScreen>();
        var label = UiNodes.Node("Round", bar, new Vector2(0, 0), new Vector2(0.5f, 1), Vector2.Zero, Vector2.Zero);
        // The node covers the left half of the bar; moving only its lower-left corner starts the
        // label at 330 and leaves its right end at the middle.
        label.OffsetMin = new Vector2(RoundLabelLeft, 0);
        ThemeWidgets.Label(label, "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        screen._roundText = label.GameObject.AddComponent<LocalizedLabel>();
        // Placed from the bar's right edge: the centre lies half a button, 170, plus Spacing.Of(6)
        // to the left, so Spacing.Of(6) stays free as the margin.
        var finish = ThemeWidgets.Button("FinishRound", bar, FinishRoundTerm, BarButtonSize, primary: true);
        ((RectTransform)finish.Button.Transform).Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-BarButtonSize.X / 2 - Spacing.Of(6), 0), BarButtonSize);
        // One and a half button widths, 510, plus Spacing.Of(9) from the right edge puts it left
        // of the finish button, with a gap of Spacing.Of(9) less Spacing.Of(6). A change of
        // BarButtonSize moves both buttons together.
        var score = ThemeWidgets.Button("Score", bar, ScoreTerm, BarButtonSize);
        ((RectTransform)score.Button.Transform).Set(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(-BarButtonSize.X * 1.5f - Spacing.Of(9), 0), BarButtonSize);
        screen._finishRoundButton = finish.Button;
        screen._scoreButton = score.Button;
        return screen;
    }

    private static RectTransform Panel(Transform canvas, string name, Vector2 size)
    {
        var rt = UiNodes.Centered(name, canvas, size);
        ThemeWidgets.Panel(rt, raised: true);
        rt.GameObject.AddComponent<CanvasGroup>();
        return rt;
    }

    /// <summary>
    /// Starts empty: the overlays and the finished screen write their type name into it when their
    /// message arrives, and the round screen writes its round number.
    /// </summary>
    private static Text Title(RectTransform panel) =>
        ThemeWidgets.Label(BaseServerGameScreen.PanelTop(panel, "ScreenName", 70, 90), "", TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);

    /// <summary>
    /// The constraint gives access to the title and countdown fields, and the panel takes the name
    /// of the overlay's type.
    /// </summary>
    private static T Timed<T>(Transform canvas, bool ranking = false) where T : SampleTimedOverlay, new()
    {
        var panel = Panel(canvas, typeof(T).Name, ranking ? RankingPanelSize : TimedPanelSize);
        var screen = panel.GameObject.AddComponent<T>();
        screen._screenName = Title(panel);
        // With a ranking the countdown is a strip 140 high centred 90 above the bottom edge, so
        // from 20 to 160. Without one it fills the panel less 160 in height, shifted down by 40:
        // in a panel 460 high that leaves 120 above it for the title and 40 below.
        var countdown = ranking
            ? UiNodes.Node("Countdown", panel, new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 90), new Vector2(0, 140))
            : UiNodes.Node("Countdown", panel, Vector2.Zero, Vector2.One, new Vector2(0, -40), new Vector2(0, -160));
        screen._countdownText = ThemeWidgets.Label(countdown, "", ranking ? TypeScale.Title : CountdownSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        return screen;
    }

    /// <summary>
    /// In a panel 760 high the list is 420 high and centred 10 above the middle. That leaves 160
    /// above it for the title and 180 below, which clears the countdown strip ending at 160.
    /// </summary>
    private static Text RankingText(Transform panel) =>
        ThemeWidgets.Label(UiNodes.Node("Ranking", panel, Vector2.Zero, Vector2.One, new Vector2(0, 10), new Vector2(-2 * Spacing.Of(8), -340)), "",
            TypeScale.Body, Palette.TextPrimary, TextAnchor.UpperLeft);

    private static void Round(Transform canvas)
    {
        var panel = Panel(canvas, "SampleGameRoundScreen", RankingPanelSize);
        var screen = panel.GameObject.AddComponent<SampleGameRoundScreen>();
        var title = Title(panel);
        // The round title is a localized term with a number in it, so the label goes on the
        // title's own node.
        screen._roundNumberText = title.GameObject.AddComponent<LocalizedLabel>();
        screen._playerRankingText = RankingText(panel);
        var finish = ThemeWidgets.Button("FinishRound", panel, FinishRoundTerm, BarButtonSize, primary: true);
        BaseServerGameScreen.PlaceAtBottom(finish, 0, 90);
        screen._finishRoundButton = finish.Button;
    }

    private static void Finished(Transform canvas)
    {
        var panel = Panel(canvas, "SampleGameFinishedScreen", RankingPanelSize);
        var screen = panel.GameObject.AddComponent<SampleGameFinishedScreen>();
        screen._screenName = Title(panel);
        screen._playerRankingText = RankingText(panel);
        var leave = ThemeWidgets.Button("Leave", panel, LeaveTerm, BarButtonSize);
        BaseServerGameScreen.PlaceAtBottom(leave, 0, 90);
        // The game is looked up at the click, not when the scene is built, so the button leaves
        // whichever game is current then and does nothing without one.
        leave.Button.OnClick.AddListener(static () => Party.MiniGame.BaseMiniGameController.DoesInstanceExist()?.LeaveGame());
    }
}
