/*
 * Builds Sumo's setup screen from the shared one and fills the two selector fields that
 * HandleScreenShow subscribes to and gives their ranges.
 */
using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.Sumo.Host;

public sealed partial class SumoSetupServerScreen
{
    public const string WinsTerm = "SUMO/SETUP_WINS";
    public const string TimeTerm = "SUMO/SETUP_TIME";
    private const float TimeLimitRowY = WordGameSizes.SetupFirstRowY - 120;

    /// <summary>Takes the shared setup overlay's place and adds the winning score and the round time.</summary>
    internal static SumoSetupServerScreen Build(GameSetupScreen shared)
    {
        // Callers must go on with the returned screen, as SumoHostOverlays does by storing it in
        // its overlays.
        var setup = OverlayParts.Replace<GameSetupScreen, SumoSetupServerScreen>(shared);
        setup._maxScoreSelectorUI = OverlayParts.SetupRow(setup, "MaxScore", WinsTerm, WordGameSizes.SetupFirstRowY);
        setup._timeLimitSelectorUI = OverlayParts.SetupRow(setup, "TimeLimit", TimeTerm, TimeLimitRowY);
        return setup;
    }
}
