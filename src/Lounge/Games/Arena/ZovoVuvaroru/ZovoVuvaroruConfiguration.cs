using System.Text.Json.Serialization;
using Lounge.Party.Configuration;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// ZovoVuvaroru's setup: the framework's player and round bounds, and how long a round's waves run before the round
/// ends (a round also ends when every avatar is down).
/// </summary>
public sealed class ZovoVuvaroruConfiguration : MiniGameConfiguration
{
    public const int MinRoundSeconds = 10, MaxRoundSeconds = 600;

    [JsonInclude, JsonPropertyName("roundTimeInSeconds"), JsonPropertyOrder(20)]
    private int _roundTimeInSeconds = 90;

    /// <summary>A round's length in seconds of game time, kept from <see cref="MinRoundSeconds"/> to <see cref="MaxRoundSeconds"/>.</summary>
    [JsonIgnore]
    public int RoundTimeInSeconds
    {
        get => Math.Clamp(_roundTimeInSeconds, MinRoundSeconds, MaxRoundSeconds);
        set => _roundTimeInSeconds = Math.Clamp(value, MinRoundSeconds, MaxRoundSeconds);
    }
}

/// <summary>ZovoVuvaroru's catalogue asset.</summary>
public sealed class ZovoVuvaroruConfigurationSO : MiniGameConfigurationSO<ZovoVuvaroruConfiguration>;
