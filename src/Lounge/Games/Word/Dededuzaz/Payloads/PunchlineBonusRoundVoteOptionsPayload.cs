/*
 * Packs bonus questions or answers into one dictionary keyed by the author's id, so both kinds
 * travel in the same shape.
 */
using System.Text.Json.Serialization;

namespace Lounge.Games.Word.Dededuzaz.Payloads;

/// <summary>The bonus-round options, author's connection id to text: {"c":{"3":"…","5":"…"}}, in list order.</summary>
public record struct PunchlineBonusRoundVoteOptionsPayload
{
    [JsonInclude, JsonPropertyName("c")]
    private Dictionary<int, string?>? _voteOptions;

    public PunchlineBonusRoundVoteOptionsPayload(IEnumerable<PunchlineBonusQuestionData>? questions)
    {
        _voteOptions = [];
        if (questions is null) return;
        // The indexer overwrites, so two entries with the same PlayerId leave the later text
        // instead of throwing as Add would.
        foreach (var q in questions) _voteOptions[q.PlayerId] = q.QuestionText;
    }

    public PunchlineBonusRoundVoteOptionsPayload(IEnumerable<PunchlineBonusAnswerData>? answers)
    {
        _voteOptions = [];
        if (answers is null) return;
        foreach (var a in answers) _voteOptions[a.PlayerId] = a.AnswerText;
    }

    /// <summary>
    /// A default struct or a null "c" reads as an empty dictionary, so callers can loop without a
    /// null check.
    /// </summary>
    [JsonIgnore]
    public readonly IReadOnlyDictionary<int, string?> VoteOptions => _voteOptions ?? (IReadOnlyDictionary<int, string?>)System.Collections.ObjectModel.ReadOnlyDictionary<int, string?>.Empty;
}
