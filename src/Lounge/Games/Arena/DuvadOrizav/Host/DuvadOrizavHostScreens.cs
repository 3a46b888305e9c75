using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.DuvadOrizav.Host;

/// <summary>
/// DuvadOrizav's host overlays: the shared ones with its own setup and game-finished screens (the latter holds the
/// ranking, so the shared ranking window is left out; with one playing phase there are no round results), and its
/// in-game overlay among them.
/// </summary>
public static class DuvadOrizavHostScreens
{
    public sealed record Screens(InGameOverlays Overlays, DuvadOrizavSetupServerScreen Setup, DuvadOrizavServerScreen InGame, DuvadOrizavGameFinishedScreen Finished);

    public static Screens Build(Transform root)
    {
        var options = new InGameOverlayOptions { AnimatedRoundResults = false, Ranking = false };
        var overlays = InGameOverlayScene.Build<GameSetupScreen, RoundStartScreen, AnimatedRoundFinishScreen, RankingScreen, DuvadOrizavGameFinishedScreen>(root, options);
        var setup = DuvadOrizavSetupServerScreen.Build(overlays.Setup!);
        var finished = (DuvadOrizavGameFinishedScreen)overlays.Finished!;
        DuvadOrizavGameFinishedScreen.AddPanels(finished);
        var area = (RectTransform)overlays.Canvas.Transform.Find("Overlays")!;
        var inGame = DuvadOrizavServerScreen.Build(area);
        // Under the other overlays: setup and the finish draw over the hint.
        inGame.Transform.SetSiblingIndex(0);
        return new Screens(overlays with { Setup = setup }, setup, inGame, finished);
    }
}
