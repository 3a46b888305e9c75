/*
 * Reports a finished round as kind 7; the round number is fixed at construction, so it stays right
 * however long the message waits.
 */
using Lounge.Party.Configuration;

namespace Lounge.Party.MiniGame.Messages;

/// <summary>A round finished.</summary>
public sealed class RoundFinishMsg : GameMessage
{
    public RoundFinishMsg(MiniGameConfiguration? gameConfiguration, int currentRound)
    {
        GameConfiguration = gameConfiguration;
        CurrentRound = currentRound;
    }

    public MiniGameConfiguration? GameConfiguration { get; }

    public int CurrentRound { get; }

    public override int GetMessageKind() => (int)GameMessageKind.RoundFinish;
}
