using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>The phase when the phone's game screen opens: {"p":2,"GamePhase":2}; readers take "p".</summary>
public record struct PunchlineSetupScreenPayload
{
    [JsonInclude, JsonPropertyName("p"), JsonPropertyOrder(0)]
    private PunchlineGamePhase _gamePhase;

    public PunchlineSetupScreenPayload(PunchlineGamePhase gamePhase) => _gamePhase = gamePhase;

    // Written a second time under its own name; never read back.
    [JsonPropertyOrder(1)]
    public readonly PunchlineGamePhase GamePhase => _gamePhase;
}
