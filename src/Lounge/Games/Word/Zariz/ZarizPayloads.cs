using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Zariz;

/// <summary>A phone's nine cards of a round: {"d": identifiers as Base64, "c": the shared card, "r": the round index}.</summary>
public readonly record struct SetClientCardsEvent(
    [property: JsonPropertyName("d"), JsonPropertyOrder(0)] byte[] CardIds,
    [property: JsonPropertyName("c"), JsonPropertyOrder(1)] byte CorrectCardId,
    [property: JsonPropertyName("r"), JsonPropertyOrder(2)] int RoundIndex);

/// <summary>A phone's tap: {"a": the phone's network time in seconds, "c": the card, "r": the round index it was dealt in}.</summary>
public readonly record struct CardSelectedEvent(
    [property: JsonPropertyName("a"), JsonPropertyOrder(0)] double AnswerTime,
    [property: JsonPropertyName("c"), JsonPropertyOrder(1)] byte CardId,
    [property: JsonPropertyName("r"), JsonPropertyOrder(2)] int RoundIndex);
