using System.Globalization;
using Lounge.Framework.Audio;
using Lounge.Screens.Host.InGame;

namespace Lounge.Games.Arena.Sumo.Host;

/// <summary>Sumo's setup overlay: besides start and leave, the round wins that win the game and the round time.</summary>
public sealed partial class SumoSetupServerScreen : GameSetupScreen
{
    public const string InvalidConfigurationError = "[SumoSetupServerScreen.TryInitializeGameConfiguration] MiniGame configuration is invalid";
    public const string TimeSuffix = " s";

    internal GameSetupSelectorUI? _maxScoreSelectorUI;
    internal GameSetupSelectorUI? _timeLimitSelectorUI;

    private SumoConfiguration? _sumoConfiguration;
    private readonly Action<int, string> _onMaxScoreChanged;
    private readonly Action<int, string> _onTimeLimitChanged;

    public SumoSetupServerScreen()
    {
        _onMaxScoreChanged = OnMaxScoreOptionChange;
        _onTimeLimitChanged = OnTimeLimitOptionChanged;
    }

    public SumoConfiguration? SumoConfiguration => _sumoConfiguration;

    public override void HandleScreenShow()
    {
        base.HandleScreenShow();
        TryInitializeGameConfiguration();
        if (IsAlive(_maxScoreSelectorUI)) _maxScoreSelectorUI.OnChange += _onMaxScoreChanged;
        if (IsAlive(_timeLimitSelectorUI)) _timeLimitSelectorUI.OnChange += _onTimeLimitChanged;
        if (_sumoConfiguration is not { } config) return;
        if (IsAlive(_maxScoreSelectorUI))
        {
            var wins = config.MaxScoreSetupMinMaxValue;
            _maxScoreSelectorUI.SetRange(wins.Min, wins.Max, 1, config.MaxScore, triggerEvents: true);
        }
        if (IsAlive(_timeLimitSelectorUI))
        {
            var time = config.RoundTimeSetupMinMaxValue;
            _timeLimitSelectorUI._suffix = TimeSuffix;
            _timeLimitSelectorUI.SetRange(time.Min, time.Max, config.RoundTimeSetupStepValue, config.RoundTimeInSeconds, triggerEvents: true);
        }
    }

    public override void HandleScreenHide()
    {
        base.HandleScreenHide();
        if (IsAlive(_maxScoreSelectorUI)) _maxScoreSelectorUI.OnChange -= _onMaxScoreChanged;
        if (IsAlive(_timeLimitSelectorUI)) _timeLimitSelectorUI.OnChange -= _onTimeLimitChanged;
    }

    // Taken once: later showings keep the configuration of the first; another type leaves none.
    private void TryInitializeGameConfiguration() => _sumoConfiguration ??= RunningConfiguration<SumoConfiguration>(InvalidConfigurationError);

    /// <summary>A whole number becomes the winning score (clamped by the configuration); the settings sound plays either way.</summary>
    public void OnMaxScoreOptionChange(int index, string text)
    {
        if (_sumoConfiguration is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var wins)) _sumoConfiguration.MaxScore = wins;
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.ChangeMiniGameSettings);
    }

    /// <summary>A whole number becomes the round time (clamped by the configuration); the settings sound plays either way.</summary>
    public void OnTimeLimitOptionChanged(int index, string text)
    {
        if (_sumoConfiguration is not null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seconds)) _sumoConfiguration.RoundTimeInSeconds = seconds;
        AudioController.DoesInstanceExist()?.PlayInterfaceSfx(InterfaceSoundKind.ChangeMiniGameSettings);
    }
}
