using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Zodarerudoz.Payloads;

/// <summary>The phase a phone is to show: {"p":phase}.</summary>
public readonly record struct ClientPhasePayload([property: JsonPropertyName("p")] ZodarerudozGamePhase GamePhase);
