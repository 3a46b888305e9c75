/*
 * Carries a typed text to the host with the index of its prompt; the fields are the JSON, and the
 * properties only read them.
 */
using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>A text a player typed: {"i": the prompt's library index, "t": the text}.</summary>
public record struct PunchlineClientResponsePayload
{
    /// <summary>
    /// -1 when the player wrote a bonus question instead of answering a library prompt.
    /// </summary>
    [JsonInclude, JsonPropertyName("i"), JsonPropertyOrder(0)]
    private int _questionIndex;

    [JsonInclude, JsonPropertyName("t"), JsonPropertyOrder(1)]
    private string? _inputText;

    public PunchlineClientResponsePayload(int questionIndex, string? inputText)
    {
        _questionIndex = questionIndex;
        _inputText = inputText;
    }

    [JsonIgnore]
    public readonly int QuestionIndex => _questionIndex;

    [JsonIgnore]
    public readonly string? InputText => _inputText;
}
