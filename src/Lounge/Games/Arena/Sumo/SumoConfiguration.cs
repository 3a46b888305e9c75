using System.Text.Json.Serialization;
using Lounge.Framework.Collections;
using Lounge.Party.Configuration;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// Sumo's setup: the round wins that win the game and the length of a round, each kept inside the range the setup
/// overlay offers, and the bounds of the time between two crate drops. Rounds follow one another until a player
/// reaches <see cref="MaxScore"/>, so the base round count stays unused.
/// </summary>
public sealed class SumoConfiguration : MiniGameConfiguration
{
    [JsonInclude, JsonPropertyName("maxScore"), JsonPropertyOrder(20)]
    private int _maxScore = 3;

    [JsonInclude, JsonPropertyName("maxScoreSetupMinMaxValue"), JsonPropertyOrder(21)]
    private MinMaxInt _maxScoreSetupMinMaxValue = new(3, 7);

    // The asset sets the round time; a configuration made in code starts at the range's minimum.
    [JsonInclude, JsonPropertyName("roundTimeInSeconds"), JsonPropertyOrder(22)]
    private int _roundTimeInSeconds = 60;

    [JsonInclude, JsonPropertyName("roundTimeSetupStepValue"), JsonPropertyOrder(23)]
    private int _roundTimeSetupStepValue = 90;

    [JsonInclude, JsonPropertyName("roundTimeSetupMinMaxValue"), JsonPropertyOrder(24)]
    private MinMaxInt _roundTimeSetupMinMaxValue = new(60, 300);

    [JsonInclude, JsonPropertyName("powerupSpawnTimeRange"), JsonPropertyOrder(25)]
    private MinMaxInt _powerupSpawnTimeRange = new(5, 30);

    /// <summary>Round wins needed to win; the setter clamps to <see cref="MaxScoreSetupMinMaxValue"/>.</summary>
    [JsonIgnore]
    public int MaxScore
    {
        get => _maxScore;
        set => _maxScore = Clamp(value, MaxScoreSetupMinMaxValue, nameof(MaxScore));
    }

    [JsonIgnore]
    public MinMaxInt MaxScoreSetupMinMaxValue => _maxScoreSetupMinMaxValue ??= new(3, 7);

    /// <summary>A round's match in seconds; the setter clamps to <see cref="RoundTimeSetupMinMaxValue"/>.</summary>
    [JsonIgnore]
    public int RoundTimeInSeconds
    {
        get => _roundTimeInSeconds;
        set => _roundTimeInSeconds = Clamp(value, RoundTimeSetupMinMaxValue, nameof(RoundTimeInSeconds));
    }

    [JsonIgnore]
    public int RoundTimeSetupStepValue => _roundTimeSetupStepValue;

    [JsonIgnore]
    public MinMaxInt RoundTimeSetupMinMaxValue => _roundTimeSetupMinMaxValue ??= new(60, 300);

    /// <summary>Bounds in seconds of the random wait between two crate drops.</summary>
    [JsonIgnore]
    public MinMaxInt PowerupSpawnTimeRange => _powerupSpawnTimeRange ??= new(5, 30);

    private static int Clamp(int value, MinMaxInt range, string what)
    {
        if (range.Max < range.Min)
            throw new ArgumentOutOfRangeException(nameof(value), $"The {what} range {range} has its maximum below its minimum.");
        return Math.Clamp(value, range.Min, range.Max);
    }
}

/// <summary>Sumo's catalogue asset.</summary>
public sealed class SumoConfigurationSO : MiniGameConfigurationSO<SumoConfiguration>;
