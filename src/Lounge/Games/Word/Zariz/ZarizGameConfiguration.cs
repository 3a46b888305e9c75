using System.Text.Json.Serialization;
using Lounge.Framework.Collections;
using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zariz;

/// <summary>Zariz's setup: the round length (kept inside the selector's range) and the window of a perfect answer.</summary>
public sealed class ZarizGameConfiguration : MiniGameConfiguration
{
    [JsonInclude, JsonPropertyName("roundTimeInSeconds"), JsonPropertyOrder(20)]
    private int _roundTimeInSeconds = 25;

    [JsonInclude, JsonPropertyName("timeLimitSetupMinMaxValue"), JsonPropertyOrder(21)]
    public MinMaxInt TimeLimitSetupMinMaxValue = new(15, 90);

    [JsonInclude, JsonPropertyName("timeLimitSetupStepValue"), JsonPropertyOrder(22)]
    public int TimeLimitSetupStepValue = 5;

    [JsonInclude, JsonPropertyName("perfectScoreTimeWindow"), JsonPropertyOrder(23)]
    public float PerfectScoreTimeWindow = 3.5f;

    public ZarizGameConfiguration() => UseRoundCount = true;

    /// <summary>Stores the value clamped to <see cref="TimeLimitSetupMinMaxValue"/>; a range whose maximum is below its minimum throws.</summary>
    [JsonIgnore]
    public int RoundTimeInSeconds
    {
        get => _roundTimeInSeconds;
        set
        {
            var range = TimeLimitSetupMinMaxValue ?? new MinMaxInt(15, 90);
            if (range.Max < range.Min)
                throw new ArgumentOutOfRangeException(nameof(value), $"The time-limit range {range} has its maximum below its minimum.");
            _roundTimeInSeconds = Math.Clamp(value, range.Min, range.Max);
        }
    }
}

/// <summary>Zariz's catalogue asset.</summary>
public sealed class ZarizConfigurationSO : MiniGameConfigurationSO<ZarizGameConfiguration>;
