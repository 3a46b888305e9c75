namespace Lounge.Party.MiniGame;

/// <summary>The host restarts the game.</summary>
public sealed class ServerRestartGameMsg : GameMessage
{
    public override int GetMessageKind() => (int)GameMessageKind.ServerRestartGame;
}
