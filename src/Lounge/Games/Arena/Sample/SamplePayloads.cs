using System.Text.Json.Serialization;

namespace Lounge.Games.Arena.Sample;

/// <summary>A question opening the phone's question screen: {"q": its id, "t": its text}.</summary>
public readonly record struct QuestionData(
    [property: JsonPropertyName("q"), JsonPropertyOrder(0)] string? QuestionId,
    [property: JsonPropertyName("t"), JsonPropertyOrder(1)] string? QuestionText);

/// <summary>A phone's answer: {"q": the question's id, "a": the number}.</summary>
public readonly record struct AnswerData(
    [property: JsonPropertyName("q"), JsonPropertyOrder(0)] string? QuestionId,
    [property: JsonPropertyName("a"), JsonPropertyOrder(1)] int Answer);
