/*
 * Carries one phase as JSON: the private field is written as "p", and the read-only property is
 * ignored to avoid a second copy.
 */
using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>A new phase: {"p":4}.</summary>
public record struct ClientPhasePayload
{
    [JsonInclude, JsonPropertyName("p")]
    private PunchlineGamePhase _gamePhase;

    public ClientPhasePayload(PunchlineGamePhase gamePhase) => _gamePhase = gamePhase;

    [JsonIgnore]
    public readonly PunchlineGamePhase GamePhase => _gamePhase;
}
