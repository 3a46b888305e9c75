using System.Numerics;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;
using static Lounge.Screens.Host.InGame.PlayerRowFace;

namespace Lounge.Screens.Host.InGame;

public partial class RankingScreen
{
    public const string RankingTerm = "INGAME/RANKING";

    private const float WindowWidth = 1040, WindowTop = 40;

    /// <summary>
    /// The ranking overlay as the given kind of it: a raised window hanging from the top, as tall as its shown rows,
    /// with the title over the rows.
    /// </summary>
    internal static T Build<T>(RectTransform root, InGameOverlayOptions options)
        where T : RankingScreen, new()
    {
        var screen = InGameOverlayScene.Screen<T>(root, "RankingScreen");
        var rt = (RectTransform)screen.Transform;
        var window = UiNodes.Node("Window", rt, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -WindowTop - FullListHeight / 2), new Vector2(WindowWidth, FullListHeight));
        ThemeWidgets.Panel(window, raised: true);
        ThemeWidgets.Term(PanelTop(window, "Title", ListTitleTop, ListTitleHeight), RankingTerm, TypeScale.Heading, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        var list = RowList(window, out _);
        screen._windowTransform = window;
        screen._showOnlyOnGameFinished = options.RankingOnlyOnGameFinished;
        screen._showScoreInCrowns = options.ScoreInCrowns;
        screen._rankingListItems = [.. Enumerable.Range(0, RankingRows).Select(i => RankingListItemUI.Build(list, i))];
        FitToRows(window, screen._rankingListItems, topEdge: -WindowTop);
        return screen;
    }

    /// <summary>Moves the window's top edge to this far below the screen's top, for a scene that shows something above it.</summary>
    internal void HangWindowFrom(float top)
    {
        if (!IsAlive(_windowTransform) || _windowTransform is not RectTransform window) return;
        window.AnchoredPosition = new Vector2(window.AnchoredPosition.X, -top - window.SizeDelta.Y / 2);
        if (window.GameObject.GetComponent<FitHeightToRows>() is { } fit) fit._topEdge = -top;
    }
}
