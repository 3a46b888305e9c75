using Lounge.Engine.UI;

namespace Lounge.Screens.Host.InGame;

/// <summary>The overlays placed in a game's host scene (those not asked for are null).</summary>
public sealed record InGameOverlays(
    Canvas Canvas,
    GameSetupScreen? Setup,
    GameSetupTutorial? Tutorial,
    RoundStartScreen? RoundStart,
    AnimatedRoundFinishScreen? RoundResults,
    RankingScreen? Ranking,
    GameFinishedScreen? Finished);
