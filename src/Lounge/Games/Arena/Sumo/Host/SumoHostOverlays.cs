using Lounge.Engine;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.Sumo.Host;

/// <summary>Sumo's host overlays: the shared ones, with Sumo's own setup (winning score, round time) and the round clock.</summary>
public static class SumoHostOverlays
{
    public static InGameOverlays Build(Transform root)
    {
        var overlays = InGameOverlayScene.Build(root);
        var setup = SumoSetupServerScreen.Build(overlays.Setup!);
        var overlayRoot = overlays.Canvas.Transform.Find("Overlays") ?? overlays.Canvas.Transform;
        SumoRoundServerScreen.Build(overlayRoot);
        return overlays with { Setup = setup };
    }
}
