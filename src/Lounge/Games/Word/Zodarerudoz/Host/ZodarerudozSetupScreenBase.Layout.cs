using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zodarerudoz.Host;

public abstract partial class ZodarerudozSetupScreenBase
{
    public const string RoundsTerm = "ZODARERUDOZ/ROUNDS";
    public const string GridSizeTerm = "ZODARERUDOZ/GRID_SIZE";
    public const string TimeLimitTerm = "ZODARERUDOZ/TIME_LIMIT";

    private const float RowStep = 110;

    /// <summary>The mode's setup in the shared setup overlay's place, with the round count, the grid size and, when <paramref name="timed"/>, the time limit.</summary>
    internal static T Build<T>(GameSetupScreen shared, bool timed) where T : ZodarerudozSetupScreenBase, new()
    {
        var setup = OverlayParts.Replace<GameSetupScreen, T>(shared);
        setup._roundCountSelectorUI = OverlayParts.SetupRow(setup, "Rounds", RoundsTerm, WordGameSizes.SetupFirstRowY);
        setup._gridSizeSelectorUI = OverlayParts.SetupRow(setup, "GridSize", GridSizeTerm, WordGameSizes.SetupFirstRowY - RowStep);
        if (timed) setup._timeLimitSelectorUI = OverlayParts.SetupRow(setup, "TimeLimit", TimeLimitTerm, WordGameSizes.SetupFirstRowY - 2 * RowStep);
        return setup;
    }
}
