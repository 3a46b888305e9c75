/*
 * Sets the bounds from which the sample controller draws the four numbers of a question, computed
 * as (A x B) + C - D. The bounds are public fields, which System.Text.Json leaves out by default,
 * so each one needs JsonInclude to be read and written. With these defaults an answer lies between
 * 1 x 1 + 1 - 9 = -7 and 12 x 12 + 9 - 1 = 152.
 */
using System.Text.Json.Serialization;
using Lounge.Party.Configuration;

namespace Lounge.Games.Arena.Sample;

/// <summary>The sample game's setup: the ranges of a question's four numbers, lower bound included, upper bound excluded.</summary>
public sealed class SampleGameConfiguration : MiniGameConfiguration
{
    [JsonInclude, JsonPropertyName("numberRangeAMin"), JsonPropertyOrder(20)] public int NumberRangeAMin = 1;
    /// <summary>
    /// With 13 the largest draw is 12; a maximum at or below the minimum makes the draw return the
    /// minimum.
    /// </summary>
    [JsonInclude, JsonPropertyName("numberRangeAMax"), JsonPropertyOrder(21)] public int NumberRangeAMax = 13;
    [JsonInclude, JsonPropertyName("numberRangeBMin"), JsonPropertyOrder(22)] public int NumberRangeBMin = 1;
    [JsonInclude, JsonPropertyName("numberRangeBMax"), JsonPropertyOrder(23)] public int NumberRangeBMax = 13;
    [JsonInclude, JsonPropertyName("numberRangeCMin"), JsonPropertyOrder(24)] public int NumberRangeCMin = 1;
    [JsonInclude, JsonPropertyName("numberRangeCMax"), JsonPropertyOrder(25)] public int NumberRangeCMax = 10;
    [JsonInclude, JsonPropertyName("numberRangeDMin"), JsonPropertyOrder(26)] public int NumberRangeDMin = 1;
    [JsonInclude, JsonPropertyName("numberRangeDMax"), JsonPropertyOrder(27)] public int NumberRangeDMax = 10;
}

/// <summary>The sample game's catalogue asset.</summary>
public sealed class SampleGameConfigurationSO : MiniGameConfigurationSO<SampleGameConfiguration>;
