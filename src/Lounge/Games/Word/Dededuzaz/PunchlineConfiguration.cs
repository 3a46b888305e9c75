/*
 * Holds the numbers that steer a game: the bonus round's index, the scores and the time limits of
 * the phases. The private fields carry the JSON names and the defaults, while the read-only
 * properties hand the values to other code and stay out of the JSON. A key that is missing from
 * the JSON leaves the field's initial value standing.
 */
using System.Text.Json.Serialization;
using Lounge.Party.Configuration;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>The game's setup: which round is the bonus round, the points and the time limits of the phases.</summary>
public sealed class PunchlineConfiguration : MiniGameConfiguration
{
    /// <summary>
    /// The serializer skips private fields unless they carry JsonInclude; without it a configured
    /// index would be ignored and the 2 would stay.
    /// </summary>
    [JsonInclude, JsonPropertyName("bonusRoundIndex")]
    private int _bonusRoundIndex = 2;

    /// <summary>
    /// An explicit null in the JSON replaces this default list, which is why BaseScoreValuePerRound
    /// is nullable and its readers have to handle null.
    /// </summary>
    [JsonInclude, JsonPropertyName("baseScoreValuePerRound")]
    private List<int>? _baseScoreValuePerRound = [1000, 1500, 2000];

    [JsonInclude, JsonPropertyName("bonusRoundQuestionScoreValue")]
    private int _bonusRoundQuestionScoreValue = 500;

    [JsonInclude, JsonPropertyName("normalRoundAnswerTime")]
    private float _normalRoundAnswerTime = 45f;

    [JsonInclude, JsonPropertyName("bonusRoundQuestionTime")]
    private float _bonusRoundQuestionTime = 60f;

    [JsonInclude, JsonPropertyName("normalRoundFaceOffTime")]
    private float _normalRoundFaceOffTime = 30f;

    [JsonInclude, JsonPropertyName("bonusRoundAnswerTime")]
    private float _bonusRoundAnswerTime = 60f;

    [JsonInclude, JsonPropertyName("bonusRoundQuestionVoteTime")]
    private float _bonusRoundQuestionVoteTime = 30f;

    [JsonInclude, JsonPropertyName("bonusRoundAnswerVoteTime")]
    private float _bonusRoundAnswerVoteTime = 30f;

    [JsonIgnore] public int BonusRoundIndex => _bonusRoundIndex;
    [JsonIgnore] public IReadOnlyList<int>? BaseScoreValuePerRound => _baseScoreValuePerRound;
    [JsonIgnore] public int BonusRoundQuestionScoreValue => _bonusRoundQuestionScoreValue;
    [JsonIgnore] public float NormalRoundAnswerTime => _normalRoundAnswerTime;
    [JsonIgnore] public float BonusRoundQuestionTime => _bonusRoundQuestionTime;
    [JsonIgnore] public float NormalRoundFaceOffTime => _normalRoundFaceOffTime;
    [JsonIgnore] public float BonusRoundAnswerTime => _bonusRoundAnswerTime;
    [JsonIgnore] public float BonusRoundQuestionVoteTime => _bonusRoundQuestionVoteTime;
    [JsonIgnore] public float BonusRoundAnswerVoteTime => _bonusRoundAnswerVoteTime;
}

/// <summary>The game's catalogue asset.</summary>
public sealed class PunchlineConfigurationSO : MiniGameConfigurationSO<PunchlineConfiguration>;
