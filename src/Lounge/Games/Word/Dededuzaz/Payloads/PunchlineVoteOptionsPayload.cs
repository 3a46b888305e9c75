/*
 * Carries one face-off to the phone: the prompt's index, its text and two answers. The private
 * fields are what JSON reads and writes, in the given order, and the ignored properties expose
 * them read-only.
 */
using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>The prompt under vote and its two answers: {"p","t","c","d"}.</summary>
public record struct PunchlineVoteOptionsPayload
{
    [JsonInclude, JsonPropertyName("p"), JsonPropertyOrder(0)]
    private int _questionIndex;

    [JsonInclude, JsonPropertyName("t"), JsonPropertyOrder(1)]
    private string? _questionText;

    /// <summary>
    /// Option 1 is voted for as 0 and option 2 as 1, so swapping these fields would credit the
    /// wrong answer.
    /// </summary>
    [JsonInclude, JsonPropertyName("c"), JsonPropertyOrder(2)]
    private string? _voteOption1Text;

    [JsonInclude, JsonPropertyName("d"), JsonPropertyOrder(3)]
    private string? _voteOption2Text;

    public PunchlineVoteOptionsPayload(int questionIndex, string? questionText, string? voteOption1Text, string? voteOption2Text)
    {
        _questionIndex = questionIndex;
        _questionText = questionText;
        _voteOption1Text = voteOption1Text;
        _voteOption2Text = voteOption2Text;
    }

    [JsonIgnore]
    public readonly int QuestionIndex => _questionIndex;

    [JsonIgnore]
    public readonly string? QuestionText => _questionText;

    [JsonIgnore]
    public readonly string? VoteOption1Text => _voteOption1Text;

    [JsonIgnore]
    public readonly string? VoteOption2Text => _voteOption2Text;
}
