using Lounge.Games.Word.Common;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zodarerudoz.Host;

public abstract partial class ZodarerudozSetupScreenBase
{
    public const string RoundsTerm = "ZODARERUDOZ/ROUNDS";

    /// <summary>The mode's setup in the shared setup overlay's place, with the round count.</summary>
    internal static T Build<T>(GameSetupScreen shared) where T : ZodarerudozSetupScreenBase, new()
    {
        var setup = OverlayParts.Replace<GameSetupScreen, T>(shared);
        setup._roundCountSelectorUI = OverlayParts.SetupRow(setup, "Rounds", RoundsTerm, WordGameSizes.SetupFirstRowY);
        return setup;
    }
}
