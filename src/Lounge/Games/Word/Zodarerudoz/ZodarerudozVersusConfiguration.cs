/*
 * Carries the competitive mode's tunable numbers and maps them to JSON. The private fields hold
 * the JSON names while the properties over them are ignored, so loading fills the fields directly
 * and only assignments in code pass through the clamping setters. Those setters read the min/max
 * fields at the moment of the call, so a changed range affects later assignments and leaves a
 * stored value as it is.
 */
using System.Text.Json.Serialization;
using Lounge.Framework.Collections;
using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The competitive mode's setup: guessing time, grid size and the points of a round.</summary>
public sealed class ZodarerudozVersusConfiguration : MiniGameConfiguration
{
    [JsonInclude, JsonPropertyName("roundTimeInSeconds"), JsonPropertyOrder(20)]
    private int _roundTimeInSeconds = 45;

    [JsonInclude, JsonPropertyName("timeLimitSetupMinMaxValue"), JsonPropertyOrder(21)]
    public MinMaxInt TimeLimitSetupMinMaxValue = new(30, 120);

    [JsonInclude, JsonPropertyName("timeLimitSetupStepValue"), JsonPropertyOrder(22)]
    public int TimeLimitSetupStepValue = 15;

    [JsonInclude, JsonPropertyName("gridSize"), JsonPropertyOrder(23)]
    private short _gridSize = 4;

    [JsonInclude, JsonPropertyName("gridSizeSetupMinMaxValue"), JsonPropertyOrder(24)]
    public MinMaxInt GridSizeSetupMinMaxValue = new(3, 5);

    [JsonInclude, JsonPropertyName("allOrNoneAnswersRightGuesserScore"), JsonPropertyOrder(25)]
    public short AllOrNoneAnswersRightGuesserScore = 2;

    [JsonInclude, JsonPropertyName("someAnswersRightNarratorScore"), JsonPropertyOrder(26)]
    public short SomeAnswersRightNarratorScore = 3;

    [JsonInclude, JsonPropertyName("someAnswersRightGuesserScore"), JsonPropertyOrder(27)]
    public short SomeAnswersRightGuesserScore = 3;

    /// <summary>
    /// Set in the constructor because the flag is inherited and has no initialiser here.
    /// </summary>
    public ZodarerudozVersusConfiguration() => UseRoundCount = true;

    /// <summary>Guessing time in seconds, clamped into <see cref="TimeLimitSetupMinMaxValue"/>.</summary>
    [JsonIgnore]
    public int RoundTimeInSeconds
    {
        get => _roundTimeInSeconds;
        // With the default range of 30 to 120, assigning 150 stores 120.
        set => _roundTimeInSeconds = ZodarerudozConfigurationRanges.Clamp(value, TimeLimitSetupMinMaxValue, nameof(RoundTimeInSeconds));
    }

    /// <summary>Rows and columns of the grid, clamped into <see cref="GridSizeSetupMinMaxValue"/>.</summary>
    [JsonIgnore]
    public short GridSize
    {
        get => _gridSize;
        // The clamp works on int, so the result is cast back; with the default range of 3 to 5,
        // assigning 7 stores 5.
        set => _gridSize = (short)ZodarerudozConfigurationRanges.Clamp(value, GridSizeSetupMinMaxValue, nameof(GridSize));
    }
}
