using Lounge.Party.MiniGame.Messages;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.DuvadOrizav.Host;

/// <summary>
/// The in-game overlay: up from the round start (the one playing phase) until a round-finish transition, which the game
/// never queues, or the game's finish, whose screen takes its place (its hint to draw would tell the room to go on).
/// </summary>
public sealed partial class DuvadOrizavServerScreen : BaseServerGameScreen
{
    public override void HandleGameMessage(GameMessage message)
    {
        if (message is null) return;
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.RoundStart:
                ShowScreen();
                break;
            case GameMessageKind.RoundFinishTransition:
            case GameMessageKind.GameFinish:
                HideScreen();
                break;
        }
    }

    public override void HandleScreenShow() { }

    public override void HandleScreenHide() { }
}
