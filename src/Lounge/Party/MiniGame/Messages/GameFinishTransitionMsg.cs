/*
 * Lets listeners present the way into the game's end; a lock taken on it keeps later messages,
 * such as kind 9, waiting.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The transition to the game's end.</summary>
public sealed class GameFinishTransitionMsg : GameMessage
{
    public GameFinishTransitionMsg(MiniGameConfiguration? gameConfiguration)
    {
        GameConfiguration = gameConfiguration;
    }

    public MiniGameConfiguration? GameConfiguration { get; }

    public override int GetMessageKind() => (int)GameMessageKind.GameFinishTransition;
}
