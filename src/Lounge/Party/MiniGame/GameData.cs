using System.Text.Json.Serialization;

namespace Lounge.Party.MiniGame;

/// <summary>The run's record of one mini-game: how many of its games finished.</summary>
public sealed class GameData
{
    [JsonPropertyName("GameId")]
    public string GameId { get; set; } = "";

    [JsonPropertyName("TotalGamesPlayed")]
    public int TotalGamesPlayed { get; set; }
}
