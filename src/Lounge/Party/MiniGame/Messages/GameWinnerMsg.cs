/*
 * Carries the winner to queue listeners, who must accept null for it.
 */
using Lounge.Party.Players;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The game's winner.</summary>
public sealed class GameWinnerMsg : GameMessage
{
    public GameWinnerMsg(PlayerData? playerData)
    {
        PlayerData = playerData;
    }

    public PlayerData? PlayerData { get; }

    /// <summary>
    /// The kind is named PlayerWon (111), unlike the class.
    /// </summary>
    public override int GetMessageKind() => (int)GameMessageKind.PlayerWon;
}
