using Lounge.Engine;
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The host screens of a Zodarerudoz scene: the mode's game screen on its own canvas, and the shared overlays with the mode's setup and finish (Coop without the standings).</summary>
public static class ZodarerudozHostScene
{
    public const int CanvasOrder = 1;

    public static ZodarerudozServerScreen Build(Transform root, ZodarerudozBaseMGC controller)
    {
        var canvas = HostCanvas.Create("ZodarerudozCanvas", root, CanvasOrder);
        var versus = controller is ZodarerudozVersusMGC;
        ZodarerudozServerScreen screen = versus ? ZodarerudozVersusServerScreen.Build(canvas) : ZodarerudozCoopServerScreen.Build(canvas);
        Overlays(root, versus);
        return screen;
    }

    private static InGameOverlays Overlays(Transform root, bool versus)
    {
        // Coop gives no points: its own result display and finish screen stand in for the standings overlays.
        // The grid's row words reach the screen's left edge: the room's players show there as icons only.
        var overlays = InGameOverlayScene.Build(root, versus
            ? new InGameOverlayOptions { PlayerIconsOnly = true }
            : new InGameOverlayOptions { AnimatedRoundResults = false, Ranking = false, PlayerIconsOnly = true });
        GameSetupScreen setup = versus
            ? ZodarerudozSetupScreenBase.Build<ZodarerudozSetupServerScreen>(overlays.Setup!)
            : ZodarerudozSetupScreenBase.Build<ZodarerudozCoopSetupServerScreen>(overlays.Setup!);
        GameFinishedScreen finished = versus
            ? OverlayParts.Replace<GameFinishedScreen, ZodarerudozVersusGameFinishedScreen>(overlays.Finished!)
            : ZodarerudozCoopGameFinishedScreen.Build(overlays.Finished!);
        return overlays with { Setup = setup, Finished = finished };
    }
}
