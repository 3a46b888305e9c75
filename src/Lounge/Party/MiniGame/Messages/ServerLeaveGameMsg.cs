namespace Lounge.Party.MiniGame.Messages;

/// <summary>The host leaves the game.</summary>
public sealed class ServerLeaveGameMsg : GameMessage
{
    public override int GetMessageKind() => (int)GameMessageKind.ServerLeaveGame;
}
