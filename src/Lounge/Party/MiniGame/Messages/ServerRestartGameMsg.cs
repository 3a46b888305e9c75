namespace Lounge.Party.MiniGame.Messages;

/// <summary>The host restarts the game.</summary>
public sealed class ServerRestartGameMsg : GameMessage
{
    public override int GetMessageKind() => (int)GameMessageKind.ServerRestartGame;
}
