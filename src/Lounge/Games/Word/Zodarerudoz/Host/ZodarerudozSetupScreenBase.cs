using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Framework.Collections;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>
/// The setup overlay of a mode with its selectors (round count, grid size, and in Versus the guessing time), which
/// write into the running configuration within its ranges.
/// </summary>
public abstract partial class ZodarerudozSetupScreenBase : GameSetupScreen
{
    public const string TimeSuffix = " s";

    internal GameSetupSelectorUI? _roundCountSelectorUI;
    internal GameSetupSelectorUI? _gridSizeSelectorUI;
    internal GameSetupSelectorUI? _timeLimitSelectorUI;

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
        if (_configuration is { } config)
        {
            var rounds = config.RoundCountSetupMinMaxValue;
            if (IsAlive(_roundCountSelectorUI)) _roundCountSelectorUI.SetRange(rounds.Min, rounds.Max, 1, config.RoundCount, triggerEvents: false);
            ShowModeRanges(config);
        }
        if (IsAlive(_roundCountSelectorUI)) _roundCountSelectorUI.OnChange += OnRoundCountOptionChanged;
        if (IsAlive(_gridSizeSelectorUI)) _gridSizeSelectorUI.OnChange += OnGridSizeOptionChanged;
        if (IsAlive(_timeLimitSelectorUI)) _timeLimitSelectorUI.OnChange += OnTimeLimitOptionChanged;
    }

    public override void HandleScreenHide()
    {
        base.HandleScreenHide();
        if (IsAlive(_roundCountSelectorUI)) _roundCountSelectorUI.OnChange -= OnRoundCountOptionChanged;
        if (IsAlive(_gridSizeSelectorUI)) _gridSizeSelectorUI.OnChange -= OnGridSizeOptionChanged;
        if (IsAlive(_timeLimitSelectorUI)) _timeLimitSelectorUI.OnChange -= OnTimeLimitOptionChanged;
    }

    /// <summary>Fills the mode's own selectors from the configuration's values and ranges.</summary>
    protected abstract void ShowModeRanges(MiniGameConfiguration configuration);

    /// <summary>Shows the grid size and its range in its selector, without raising a change.</summary>
    protected void ShowGridSizeRange(MinMaxInt range, short size)
    {
        if (IsAlive(_gridSizeSelectorUI)) _gridSizeSelectorUI.SetRange(range.Min, range.Max, 1, size, triggerEvents: false);
    }

    /// <summary>Stores a grid size that reads as an integer (clamped by the configuration).</summary>
    protected abstract void SetGridSize(MiniGameConfiguration configuration, short size);

    /// <summary>Stores a guessing time that reads as an integer (clamped by the configuration); nothing in Coop.</summary>
    protected virtual void SetRoundTime(MiniGameConfiguration configuration, int seconds) { }

    public void OnGridSizeOptionChanged(int optionIndex, string optionValue)
    {
        if (_configuration is not null && TryRead(optionValue, out var size) && size is >= short.MinValue and <= short.MaxValue) SetGridSize(_configuration, (short)size);
    }

    public void OnTimeLimitOptionChanged(int optionIndex, string optionValue)
    {
        if (_configuration is not null && TryRead(optionValue, out var seconds)) SetRoundTime(_configuration, seconds);
    }

    // A range selector's option is the number; its suffix is shown beside it, not part of it.
    private static bool TryRead(string text, out int value) =>
        int.TryParse(text.EndsWith(TimeSuffix, StringComparison.Ordinal) ? text[..^TimeSuffix.Length] : text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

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
