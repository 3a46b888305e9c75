namespace Lounge.Screens.Host.InGame;

/// <summary>Which of the shared overlays a game's host scene places, and how.</summary>
public sealed record InGameOverlayOptions
{
    public bool Setup { get; init; } = true;
    public bool RoundStart { get; init; } = true;

    /// <summary>The animated round results after every round.</summary>
    public bool AnimatedRoundResults { get; init; } = true;

    /// <summary>The ranking window.</summary>
    public bool Ranking { get; init; } = true;

    /// <summary>The ranking window opens only at the game's end (else also after every round, holding the queue).</summary>
    public bool RankingOnlyOnGameFinished { get; init; } = true;

    public bool ScoreInCrowns { get; init; }
    public bool GameFinished { get; init; } = true;

    /// <summary>The room's player list as a narrow column of icons, for a game whose screens leave no room for names at the side.</summary>
    public bool PlayerIconsOnly { get; init; }
}
