/*
 * Announces the game's end to queue listeners as kind 9, carrying a configuration that may be null
 * and must be checked.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The game finished.</summary>
public sealed class GameFinishMsg : GameMessage
{
    public GameFinishMsg(MiniGameConfiguration? gameConfiguration)
    {
        GameConfiguration = gameConfiguration;
    }

    public MiniGameConfiguration? GameConfiguration { get; }

    public override int GetMessageKind() => (int)GameMessageKind.GameFinish;
}
