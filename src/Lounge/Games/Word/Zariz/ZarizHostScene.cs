using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zariz;

/// <summary>Zariz's host screens in its scene: the card table with its gate and clock, the answers overlay and the winner.</summary>
public static class ZarizHostScene
{
    public const int SortingOrder = 1;

    public static ZarizServerGameScreen Build(Transform root, CardsDeck? deck)
    {
        var canvas = HostCanvas.Create("ZarizCanvas", root, SortingOrder);
        var screen = ZarizServerGameScreen.Build(canvas, deck);
        ZarizAnswersOverlay.Build((RectTransform)screen.Transform);
        GameWinnerScreen.Build(canvas);
        return screen;
    }

    /// <summary>
    /// The shared overlays, with Zariz's own setup (round count and time limit) and round start (the last round's
    /// remark); the ranking hangs below the winner's moved card.
    /// </summary>
    public static InGameOverlays Overlays(Transform root)
    {
        var overlays = InGameOverlayScene.Build(root);
        overlays.Ranking?.HangWindowFrom(GameWinnerScreen.RankingWindowTop);
        var setup = ZarizSetupServerScreen.Build(overlays.Setup!);
        var roundStart = ZarizRoundStartScreen.Build(overlays.RoundStart!);
        return overlays with { Setup = setup, RoundStart = roundStart };
    }
}
