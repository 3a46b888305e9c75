using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>A prompt for its author ("p" its library index) or the chosen bonus question ("p" -1).</summary>
public record struct PunchlineQuestionPayload
{
    [JsonInclude, JsonPropertyName("p"), JsonPropertyOrder(0)]
    private int _questionIndex;

    [JsonInclude, JsonPropertyName("t"), JsonPropertyOrder(1)]
    private string? _questionText;

    public PunchlineQuestionPayload(int questionIndex, string? questionText)
    {
        _questionIndex = questionIndex;
        _questionText = questionText;
    }

    [JsonIgnore]
    public readonly int QuestionIndex => _questionIndex;

    [JsonIgnore]
    public readonly string? QuestionText => _questionText;
}
