/*
 * Tells queue listeners which player left, keeping the connection id as its own value, which is
 * not compared with the player's data.
 */
using Lounge.Party.Players;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>A player was removed.</summary>
public sealed class PlayerLeaveGameMsg : GameMessage
{
    public PlayerLeaveGameMsg(PlayerData player, int connectionId)
    {
        Player = player;
        ConnectionId = connectionId;
    }

    public PlayerData Player { get; }

    public int ConnectionId { get; }

    public override int GetMessageKind() => (int)GameMessageKind.PlayerLeave;
}
