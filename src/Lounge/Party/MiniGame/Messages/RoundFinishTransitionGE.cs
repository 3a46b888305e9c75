/*
 * Gives listeners a message to lock while a round's closing transition plays, which holds back
 * later messages; the configuration may be null.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The transition out of a round.</summary>
public sealed class RoundFinishTransitionGE : GameMessage
{
    public RoundFinishTransitionGE(MiniGameConfiguration? gameConfiguration, int currentRound)
    {
        GameConfiguration = gameConfiguration;
        CurrentRound = currentRound;
    }

    public MiniGameConfiguration? GameConfiguration { get; }

    public int CurrentRound { get; }

    public override int GetMessageKind() => (int)GameMessageKind.RoundFinishTransition;
}
