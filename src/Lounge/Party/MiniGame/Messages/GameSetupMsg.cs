/*
 * Carries the configuration, possibly null, and the players to the listeners of a queue as kind 1.
 */
using Lounge.Party.Configuration;
using Lounge.Party.Players;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The game's setup: the leader's phone opens its leader controller.</summary>
public sealed class GameSetupMsg : GameMessage
{
    public GameSetupMsg(MiniGameConfiguration? activityConfiguration, List<PlayerData> players)
    {
        ActivityConfiguration = activityConfiguration;
        // The list is not copied, so changes the caller makes while the message waits are seen by
        // listeners.
        Players = players;
    }

    public MiniGameConfiguration? ActivityConfiguration { get; }

    public List<PlayerData> Players { get; }

    public override int GetMessageKind() => (int)GameMessageKind.GameSetup;
}
