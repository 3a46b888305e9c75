using System.Text.Json.Serialization;
using Lounge.Framework.Collections;
using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The co-operative mode's setup: grid size and how long an agreement must hold.</summary>
public sealed class ZodarerudozCoopConfiguration : MiniGameConfiguration
{
    [JsonInclude, JsonPropertyName("gridSize"), JsonPropertyOrder(20)]
    private short _gridSize = 4;

    [JsonInclude, JsonPropertyName("gridSizeSetupMinMaxValue"), JsonPropertyOrder(21)]
    public MinMaxInt GridSizeSetupMinMaxValue = new(3, 5);

    [JsonInclude, JsonPropertyName("guessConsensusTime"), JsonPropertyOrder(22)]
    public float GuessConsensusTime = 5f;

    public ZodarerudozCoopConfiguration() => UseRoundCount = true;

    /// <summary>Rows and columns of the grid, clamped into <see cref="GridSizeSetupMinMaxValue"/>.</summary>
    [JsonIgnore]
    public short GridSize
    {
        get => _gridSize;
        set => _gridSize = (short)ZodarerudozConfigurationRanges.Clamp(value, GridSizeSetupMinMaxValue, nameof(GridSize));
    }
}
