using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>A vote: {"p": the prompt's library index (-1 in the bonus round), "a": the option or the chosen author's connection id}.</summary>
public record struct PunchlineClientVotePayload
{
    [JsonInclude, JsonPropertyName("p"), JsonPropertyOrder(0)]
    private int _questionIndex;

    [JsonInclude, JsonPropertyName("a"), JsonPropertyOrder(1)]
    private int _voteOptionIndex;

    public PunchlineClientVotePayload(int questionIndex, int voteOptionIndex)
    {
        _questionIndex = questionIndex;
        _voteOptionIndex = voteOptionIndex;
    }

    [JsonIgnore]
    public readonly int QuestionIndex => _questionIndex;

    [JsonIgnore]
    public readonly int VoteOptionIndex => _voteOptionIndex;
}
