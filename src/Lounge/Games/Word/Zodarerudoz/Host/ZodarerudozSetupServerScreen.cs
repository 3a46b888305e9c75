using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zodarerudoz.Host;

/// <summary>The Versus setup overlay: the round count.</summary>
public sealed class ZodarerudozSetupServerScreen : ZodarerudozSetupScreenBase
{
    public const string InvalidError = "[ZodarerudozSetupServerScreen.TryInitializeGameConfiguration] MiniGame configuration is invalid";

    protected override string InvalidConfigurationError => InvalidError;

    protected override MiniGameConfiguration? Accept(MiniGameConfiguration? configuration) => configuration as ZodarerudozVersusConfiguration;

    protected override void ShowModeRanges(MiniGameConfiguration configuration)
    {
        var config = (ZodarerudozVersusConfiguration)configuration;
        ShowGridSizeRange(config.GridSizeSetupMinMaxValue, config.GridSize);
        if (!IsAlive(_timeLimitSelectorUI)) return;
        _timeLimitSelectorUI._suffix = TimeSuffix;
        _timeLimitSelectorUI.SetRange(config.TimeLimitSetupMinMaxValue.Min, config.TimeLimitSetupMinMaxValue.Max, Math.Max(1, config.TimeLimitSetupStepValue), config.RoundTimeInSeconds, triggerEvents: false);
    }

    protected override void SetGridSize(MiniGameConfiguration configuration, short size) => ((ZodarerudozVersusConfiguration)configuration).GridSize = size;

    protected override void SetRoundTime(MiniGameConfiguration configuration, int seconds) => ((ZodarerudozVersusConfiguration)configuration).RoundTimeInSeconds = seconds;
}
