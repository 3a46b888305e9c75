/*
 * Builds the two panels of the end screen, the crew's total and the ranking, in code. Both hang at
 * the same distance from the top and overlap, so each gets its own canvas group to be handled as a
 * whole. AddPanels stores the texts, rows, groups and buttons in the screen's fields for its other
 * methods. The shared bar must exist first, because the restart button is looked up in it.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.DuvadOrizav.Host;

public sealed partial class DuvadOrizavGameFinishedScreen
{
    public const string CrewScoreTerm = "DUVADORIZAV/CREW_SCORE";
    public const string HighScoreTerm = "DUVADORIZAV/HIGH_SCORE";
    public const string ContinueTerm = "DUVADORIZAV/CONTINUE";

    /// <summary>
    /// WindowTop is the gap between the screen's top edge and either panel.
    /// </summary>
    private const float PanelWidth = 1040, PanelHeight = 620, WindowTop = 60;
    private const float TotalSize = 160;
    private const float ContinueWidth = 360;

    /// <summary>Adds the total-score panel and the ranking panel above the shared bar of leave and restart.</summary>
    internal static void AddPanels(DuvadOrizavGameFinishedScreen screen)
    {
        var rt = (RectTransform)screen.Transform;
        // Anchored at the top middle and placed by its centre: -60 - 620 / 2 = -370 leaves the top
        // edge 60 below the parent's.
        var total = UiNodes.Node("TotalScore", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -WindowTop - PanelHeight / 2), new Vector2(PanelWidth, PanelHeight));
        ThemeWidgets.Panel(total, raised: true);
        ThemeWidgets.Term(Band(total, "Title", 0.82f, 0.97f), CrewScoreTerm, TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        screen._totalScoreText = ThemeWidgets.Label(Band(total, "Total", 0.46f, 0.8f), "0", TotalSize, Palette.Accent, TextAnchor.MiddleCenter, bold: true);
        var high = Band(total, "High", 0.3f, 0.44f);
        // Label and value split the band at 60 % of its width and align towards that split, so
        // they read as one line whatever the number's length.
        ThemeWidgets.Term(UiNodes.Node("Label", high, Vector2.Zero, new Vector2(0.6f, 1), Vector2.Zero, new Vector2(-Spacing.Of(2), 0)), HighScoreTerm,
            TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleRight);
        screen._highScoreText = ThemeWidgets.Label(UiNodes.Node("Value", high, new Vector2(0.6f, 0), Vector2.One, Vector2.Zero, Vector2.Zero), "0",
            TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleLeft, bold: true);
        var size = new Vector2(ContinueWidth, HostSizes.ButtonHeight);
        var next = ThemeWidgets.Button("Continue", total, ContinueTerm, size, primary: true, labelSize: TypeScale.Heading);
        ((RectTransform)next.Button.Transform).Set(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, Spacing.Of(5) + HostSizes.ButtonHeight / 2), size);
        next.Button.OnClick.AddListener(screen.OnButton_TotalScoreContinue);
        screen._continueButton = next.Button.GameObject;
        screen._totalScoreGroup = total.GameObject.AddComponent<CanvasGroup>();

        var ranking = UiNodes.Node("Ranking", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -WindowTop - PlayerRowFace.FullListHeight / 2),
            new Vector2(PanelWidth, PlayerRowFace.FullListHeight));
        ThemeWidgets.Panel(ranking, raised: true);
        ThemeWidgets.Term(PanelTop(ranking, "Title", PlayerRowFace.ListTitleTop, PlayerRowFace.ListTitleHeight), RankingScreen.RankingTerm,
            TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var list = PlayerRowFace.RowList(ranking, out _);
        // The rows are all built up front, each with its place in the list; FitToRows takes them
        // next, so it has to come after.
        screen._rankingListItems = [.. Enumerable.Range(0, PlayerRowFace.RankingRows).Select(i => RankingListItemUI.Build(list, i))];
        PlayerRowFace.FitToRows(ranking, screen._rankingListItems, topEdge: -WindowTop);
        screen._rankingGroup = ranking.GameObject.AddComponent<CanvasGroup>();

        // Found by name, so renaming "Bar" or "Restart" leaves the field null without an error.
        screen._restartButton = rt.Find("Bar")?.Find("Restart")?.GameObject;
    }

    /// <summary>
    /// Bottom and top are fractions of the panel's height, counted from below: 0.82 to 0.97 of 620
    /// is a strip 93 high. The negative width insets the stretched strip by Spacing.Of(4) on either
    /// side.
    /// </summary>
    private static RectTransform Band(RectTransform panel, string name, float bottom, float top) =>
        UiNodes.Node(name, panel, new Vector2(0, bottom), new Vector2(1, top), Vector2.Zero, new Vector2(-2 * Spacing.Of(4), 0));
}
