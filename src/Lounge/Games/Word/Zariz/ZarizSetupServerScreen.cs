/*
 * Lets the host choose the round count and time limit before a game. Each showing obtains the
 * configuration if none is held yet, subscribes to both selectors and then loads them with the
 * configured ranges and values. A change comes back through the selector's event as text, is
 * parsed and is written into that same configuration object. Hiding the overlay removes the
 * subscriptions.
 */
using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Framework.Audio;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Word.Zariz;

/// <summary>The setup overlay of Zariz: besides start and leave, the round count and the time limit.</summary>
public sealed partial class ZarizSetupServerScreen : GameSetupScreen
{
    public const string InvalidConfigurationError = "[ZarizSetupServerScreen.TryInitializeGameConfiguration] MiniGame configuration is invalid";
    public const string TimeSuffix = " s";

    internal GameSetupSelectorUI? _roundCountSelectorUI;
    internal GameSetupSelectorUI? _timeLimitSelectorUI;

    /// <summary>
    /// Null until a showing finds a valid configuration. A failed attempt is repeated at the next
    /// showing, since only a non-null result is kept.
    /// </summary>
    private ZarizGameConfiguration? _zarizConfiguration;
    /// <summary>
    /// Both delegates are created once, so that hiding removes exactly what showing added.
    /// </summary>
    private readonly Action<int, string> _onRoundCountChanged;
    private readonly Action<int, string> _onTimeLimitChanged;

    public ZarizSetupServerScreen()
    {
        _onRoundCountChanged = OnRoundCountChanged;
        _onTimeLimitChanged = OnTimeLimitChanged;
    }

    public ZarizGameConfiguration? ZarizConfiguration => _zarizConfiguration;

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        TryInitializeGameConfiguration();
        // Subscribing comes before SetRange, which is asked to trigger events, so the handlers are
        // already listening when the starting values are set.
        if (IsAlive(_roundCountSelectorUI)) _roundCountSelectorUI.OnChange += _onRoundCountChanged;
        if (IsAlive(_timeLimitSelectorUI)) _timeLimitSelectorUI.OnChange += _onTimeLimitChanged;
        // Without a configuration the selectors keep the range they had. The handlers stay
        // subscribed and check for null themselves.
        if (_zarizConfiguration is not { } config) return;
        if (IsAlive(_roundCountSelectorUI))
        {
            var rounds = config.RoundCountSetupMinMaxValue;
            _roundCountSelectorUI.SetRange(rounds.Min, rounds.Max, 1, config.RoundCount, triggerEvents: true);
        }
        if (IsAlive(_timeLimitSelectorUI))
        {
            var time = config.TimeLimitSetupMinMaxValue;
            // The suffix is in place before SetRange sets the value and triggers events.
            _timeLimitSelectorUI._suffix = TimeSuffix;
            _timeLimitSelectorUI.SetRange(time.Min, time.Max, config.TimeLimitSetupStepValue, config.RoundTimeInSeconds, triggerEvents: true);
        }
    }

    public override void HandleScreenHide()
    {
        base.HandleScreenHide();
        // Pairs with the subscription in HandleScreenShow; without it, a second showing would run
        // each handler twice per change.
        if (IsAlive(_roundCountSelectorUI)) _roundCountSelectorUI.OnChange -= _onRoundCountChanged;
        if (IsAlive(_timeLimitSelectorUI)) _timeLimitSelectorUI.OnChange -= _onTimeLimitChanged;
    }

    // Taken once: later showings keep the configuration of the first.
    private void TryInitializeGameConfiguration() => _zarizConfiguration ??= RunningConfiguration<ZarizGameConfiguration>(InvalidConfigurationError);

    private void OnRoundCountChanged(int index, string value)
    {
        // The text must be a plain whole number: "7" stores 7, while text that does not parse
        // leaves the stored count as it was.
        if (_zarizConfiguration is not null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var rounds)) _zarizConfiguration.RoundCount = rounds;
        // Played even when the value was not stored, and skipped when no audio controller exists.
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.ChangeMiniGameSettings);
    }

    private void OnTimeLimitChanged(int index, string value)
    {
        // Parsed under the same rule as the round count; the number is taken as seconds.
        if (_zarizConfiguration is not null && int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) _zarizConfiguration.RoundTimeInSeconds = seconds;
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.ChangeMiniGameSettings);
    }
}
