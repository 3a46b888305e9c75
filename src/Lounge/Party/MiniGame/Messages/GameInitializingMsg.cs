/*
 * Queues the news of a started game with its configuration, which may be null; its kind is 0, so
 * zero never means unset.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The host controller started a game.</summary>
public sealed class GameInitializingMsg : GameMessage
{
    public GameInitializingMsg(MiniGameConfiguration? miniGameConfiguration)
    {
        MiniGameConfiguration = miniGameConfiguration;
    }

    public MiniGameConfiguration? MiniGameConfiguration { get; }

    public override int GetMessageKind() => (int)GameMessageKind.GameInitializing;
}
