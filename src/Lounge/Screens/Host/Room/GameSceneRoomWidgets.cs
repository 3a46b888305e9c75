using Lounge.Engine;
using Lounge.UI.Layout;
using Lounge.UI.Screens;

namespace Lounge.Screens.Host.Room;

/// <summary>
/// The room's widgets in a game's host scene, over its screens: the back or pause button top left, the players down
/// the left edge and the room code with its QR code bottom right. Each follows the host's game messages by itself.
/// </summary>
public static class GameSceneRoomWidgets
{
    /// <summary>
    /// The room code's own canvas: above the pause menu and the dialogs, so that the QR code it opens while the game
    /// is paused can be scanned, and below the loading and fade overlays.
    /// </summary>
    public const int RoomCodeSortingOrder = ScreenControllerScene.AlwaysOnTopCanvasOrder + 1;

    /// <summary>
    /// The button and the list on the overlays' canvas (the list as icons only when told), the room code on its own
    /// canvas under the scene's root.
    /// </summary>
    public static (LobbyCodeWidget Code, PlayerListWidget Players, BackButtonWidget Back) Build(Transform sceneRoot, Transform overlayCanvas, bool playerIconsOnly = false)
    {
        var players = PlayerListWidget.BuildSide(overlayCanvas, playerIconsOnly);
        var back = BackButtonWidget.Build(overlayCanvas);
        var code = LobbyCodeWidget.BuildCorner(UiNodes.Canvas("RoomCodeCanvas", sceneRoot, RoomCodeSortingOrder).Transform);
        return (code, players, back);
    }
}
