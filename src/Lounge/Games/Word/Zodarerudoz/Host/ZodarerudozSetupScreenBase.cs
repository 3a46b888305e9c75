using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>
/// The setup overlay of a mode with its one selector, the round count, which writes into the running configuration
/// within its range. The grid size and the guessing time are the game's data, not offered here.
/// </summary>
public abstract partial class ZodarerudozSetupScreenBase : GameSetupScreen
{
    internal GameSetupSelectorUI? _roundCountSelectorUI;

    protected MiniGameConfiguration? _configuration;

    public MiniGameConfiguration? Configuration => _configuration;

    /// <summary>The logged error when there is no mini-game controller.</summary>
    protected abstract string InvalidConfigurationError { get; }

    /// <summary>The running configuration when it is the mode's type, else none.</summary>
    protected abstract MiniGameConfiguration? Accept(MiniGameConfiguration? configuration);

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        TryInitializeGameConfiguration();
        if (_configuration is { } config && IsAlive(_roundCountSelectorUI))
        {
            var rounds = config.RoundCountSetupMinMaxValue;
            _roundCountSelectorUI.SetRange(rounds.Min, rounds.Max, 1, config.RoundCount, triggerEvents: false);
        }
        if (IsAlive(_roundCountSelectorUI)) _roundCountSelectorUI.OnChange += OnRoundCountOptionChanged;
    }

    public override void HandleScreenHide()
    {
        base.HandleScreenHide();
        if (IsAlive(_roundCountSelectorUI)) _roundCountSelectorUI.OnChange -= OnRoundCountOptionChanged;
    }

    public void TryInitializeGameConfiguration()
    {
        if (_configuration is not null) return;
        if (BaseMiniGameController.DoesInstanceExist() is not { } game)
        {
            Log.Error(InvalidConfigurationError);
            return;
        }
        _configuration = Accept(game.GameConfiguration);
    }

    /// <summary>An option that reads as an integer becomes the round count (clamped to its range); other texts are ignored.</summary>
    public void OnRoundCountOptionChanged(int optionIndex, string optionValue)
    {
        if (_configuration is null || !int.TryParse(optionValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rounds)) return;
        _configuration.RoundCount = rounds;
    }
}
