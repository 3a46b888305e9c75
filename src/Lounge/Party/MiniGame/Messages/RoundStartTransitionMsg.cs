/*
 * Lets listeners hold the queue during the lead-in to a round; CurrentRound counts from 0, so the
 * second round arrives as 1.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>The transition into a round (0-based).</summary>
public sealed class RoundStartTransitionMsg : GameMessage
{
    public RoundStartTransitionMsg(MiniGameConfiguration? gameConfiguration, int currentRound)
    {
        GameConfiguration = gameConfiguration;
        CurrentRound = currentRound;
    }

    public MiniGameConfiguration? GameConfiguration { get; }

    public int CurrentRound { get; }

    public override int GetMessageKind() => (int)GameMessageKind.RoundStartTransition;
}
