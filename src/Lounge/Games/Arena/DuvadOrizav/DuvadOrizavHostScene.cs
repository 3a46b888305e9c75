using Lounge.Engine;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>DuvadOrizav's host scene: an orthographic 2D view of the boat, its lanes, the water and the pools.</summary>
public static partial class DuvadOrizavHostScene
{
    public static void Build(Transform root, DuvadOrizavMGC controller, ShapeCatalogue? shapes, LaneSettings? lanes)
    {
    }

    /// <summary>The shared overlays of a game's host scene (setup, ranking, game finished).</summary>
    public static InGameOverlays Overlays(Transform root) => InGameOverlayScene.Build(root);
}
