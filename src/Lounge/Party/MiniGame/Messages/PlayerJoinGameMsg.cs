/*
 * Hands a newly registered player to queue listeners as kind 109; the constructor does not check
 * the player for null.
 */
using Lounge.Party.Players;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>A player was registered.</summary>
public sealed class PlayerJoinGameMsg : GameMessage
{
    public PlayerJoinGameMsg(PlayerData player)
    {
        Player = player;
    }

    public PlayerData Player { get; }

    public override int GetMessageKind() => (int)GameMessageKind.PlayerJoin;
}
