/*
 * Announces a round to queue listeners as kind 5; the index is stored without a range check, and 0
 * means the first round.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>A round starts (0-based).</summary>
public sealed class RoundStartMsg : GameMessage
{
    public RoundStartMsg(MiniGameConfiguration? gameConfiguration, int roundIndex)
    {
        GameConfiguration = gameConfiguration;
        RoundIndex = roundIndex;
    }

    public MiniGameConfiguration? GameConfiguration { get; }

    public int RoundIndex { get; }

    public override int GetMessageKind() => (int)GameMessageKind.RoundStart;
}
