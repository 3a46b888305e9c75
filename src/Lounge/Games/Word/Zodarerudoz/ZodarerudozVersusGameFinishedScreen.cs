using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The Versus game-finished overlay: shown at the game's finish, over the ranking.</summary>
public sealed class ZodarerudozVersusGameFinishedScreen : GameFinishedScreen
{
    public override void HandleGameMessage(GameMessage message)
    {
        if (message is not null && (GameMessageKind)message.GetMessageKind() == GameMessageKind.GameFinish) ShowScreen();
    }
}
