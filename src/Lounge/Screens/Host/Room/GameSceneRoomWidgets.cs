using Lounge.Engine;

namespace Lounge.Screens.Host.Room;

/// <summary>
/// The room's widgets in a game's host scene, over its screens: the back or pause button top left, the players down
/// the left edge and the room code with its QR code bottom right. Each follows the host's game messages by itself.
/// </summary>
public static class GameSceneRoomWidgets
{
    public static (LobbyCodeWidget Code, PlayerListWidget Players, BackButtonWidget Back) Build(Transform canvas)
    {
        var players = PlayerListWidget.BuildSide(canvas);
        var code = LobbyCodeWidget.BuildCorner(canvas);
        var back = BackButtonWidget.Build(canvas);
        return (code, players, back);
    }
}
