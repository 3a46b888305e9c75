using Lounge.Screens.Host.InGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The game-finished overlay of either mode: shown at the game's finish.</summary>
public abstract class ZodarerudozGameFinishedScreen : GameFinishedScreen
{
    public override void HandleGameMessage(GameMessage message)
    {
        if (message is not null && (GameMessageKind)message.GetMessageKind() == GameMessageKind.GameFinish) ShowScreen();
    }
}
