using System.Text.Json.Serialization;
using Lounge.Framework.Collections;

namespace Lounge.Party.Configuration;

/// <summary>
/// Per-game setup values; every game's configuration derives from it and adds its own fields. The stored round
/// count is read as written; the <see cref="RoundCount"/> setter clamps to the setup range.
/// </summary>
public class MiniGameConfiguration
{
    public const string DefaultJoystickActionMap = "DefaultGame";

    [JsonInclude, JsonPropertyName("minimumPlayers"), JsonPropertyOrder(0)]
    public int MinimumPlayers = 2;

    [JsonInclude, JsonPropertyName("maximumPlayers"), JsonPropertyOrder(1)]
    public int MaximumPlayers = 8;

    [JsonInclude, JsonPropertyName("useRoundCount"), JsonPropertyOrder(2)]
    public bool UseRoundCount;

    [JsonInclude, JsonPropertyName("roundCount"), JsonPropertyOrder(3)]
    private int _roundCount = 3;

    [JsonInclude, JsonPropertyName("roundCountSetupMinMaxValue"), JsonPropertyOrder(4)]
    public MinMaxInt RoundCountSetupMinMaxValue = new(1, 99);

    [JsonInclude, JsonPropertyName("joystickSupported"), JsonPropertyOrder(5)]
    public bool JoystickSupported;

    [JsonInclude, JsonPropertyName("joystickActionMap"), JsonPropertyOrder(6)]
    public string JoystickActionMap = DefaultJoystickActionMap;

    [JsonInclude, JsonPropertyName("hideGameScreenOnPause"), JsonPropertyOrder(7)]
    public bool HideGameScreenOnPause;

    /// <summary>Stores the value clamped to <see cref="RoundCountSetupMinMaxValue"/>; a range whose maximum is below its minimum throws.</summary>
    [JsonIgnore]
    public int RoundCount
    {
        get => _roundCount;
        set
        {
            var range = RoundCountSetupMinMaxValue ?? new MinMaxInt(1, 99);
            if (range.Max < range.Min)
                throw new ArgumentException($"The round-count range {range} has its maximum below its minimum.", nameof(value));
            _roundCount = Math.Clamp(value, range.Min, range.Max);
        }
    }
}
