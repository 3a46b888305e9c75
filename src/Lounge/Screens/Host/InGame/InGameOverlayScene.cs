using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Layout;
using Lounge.Screens.Host.Room;

namespace Lounge.Screens.Host.InGame;

/// <summary>
/// Builds the shared in-game overlays of a game's host scene on their own canvas, in the theme's look, with the room's
/// widgets over them, and the screens a game adds beside them (<see cref="Screen{T}"/>).
/// </summary>
public static class InGameOverlayScene
{
    /// <summary>Above the game's own canvas, below the dialogs and the pause menu.</summary>
    public const int SortingOrder = 5;

    public static InGameOverlays Build(Transform parent, InGameOverlayOptions? options = null) =>
        Build<GameSetupScreen, RoundStartScreen, AnimatedRoundFinishScreen, RankingScreen, GameFinishedScreen>(parent, options);

    /// <summary>
    /// The overlays as a game's own kinds of them (classes derived from the shared ones), built with the same parts.
    /// </summary>
    public static InGameOverlays Build<TSetup, TRoundStart, TResults, TRanking, TFinished>(Transform parent, InGameOverlayOptions? options = null)
        where TSetup : GameSetupScreen, new()
        where TRoundStart : RoundStartScreen, new()
        where TResults : AnimatedRoundFinishScreen, new()
        where TRanking : RankingScreen, new()
        where TFinished : GameFinishedScreen, new()
    {
        options ??= new InGameOverlayOptions();
        var canvas = UiNodes.Canvas("InGameCanvas", parent, SortingOrder);
        var root = UiNodes.Stretched("Overlays", canvas.Transform);
        GameSetupScreen? setup = null;
        GameSetupTutorial? tutorial = null;
        if (options.Setup) (setup, tutorial) = GameSetupScreen.Build<TSetup>(root);
        var roundStart = options.RoundStart ? RoundStartScreen.Build<TRoundStart>(root) : null;
        var results = options.AnimatedRoundResults ? AnimatedRoundFinishScreen.Build<TResults>(root) : null;
        var ranking = options.Ranking ? RankingScreen.Build<TRanking>(root, options) : null;
        var finished = options.GameFinished ? GameFinishedScreen.Build<TFinished>(root) : null;
        GameSceneRoomWidgets.Build(parent, canvas.Transform, options.PlayerIconsOnly);
        return new InGameOverlays(canvas, setup, tutorial, roundStart, results, ranking, finished);
    }

    /// <summary>
    /// A game's own in-game screen filling the parent: its group is added first, so the screen starts hidden and
    /// shows through its group.
    /// </summary>
    public static T Screen<T>(Transform parent, string name) where T : BaseServerGameScreen, new()
    {
        var rt = UiNodes.Stretched(name, parent);
        rt.GameObject.AddComponent<CanvasGroup>();
        return rt.GameObject.AddComponent<T>();
    }
}
