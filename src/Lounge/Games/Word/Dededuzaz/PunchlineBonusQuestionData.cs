/*
 * Follows a bonus question through two votes: one on the question itself, collected in
 * PlayersThatVoted, and one on its answers, collected inside each answer. Answers are keyed by
 * connection id, so an answer must be set before votes for it count. RemovePlayerData takes one
 * connection out of both.
 */
using Lounge.Party.Players;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>A question one player wrote in the bonus round, its voters and, once chosen, everybody's answers to it.</summary>
public sealed record PunchlineBonusQuestionData
{
    public PunchlineBonusQuestionData() { }

    /// <summary>
    /// Without a player the question still keeps its text, under id 0.
    /// </summary>
    public PunchlineBonusQuestionData(PlayerData? playerData, string? questionText)
    {
        PlayerData = playerData;
        PlayerId = playerData?.ConnectionId ?? 0;
        QuestionText = questionText;
    }

    public PlayerData? PlayerData { get; }

    public int PlayerId { get; }

    public string? QuestionText { get; set; }

    public Dictionary<int, PunchlineBonusAnswerData> AnswersByPlayer { get; } = [];

    public List<int> PlayersEligibleToVote { get; set; } = [];

    public List<int> PlayersThatVoted { get; set; } = [];

    public int VoteScore { get; set; }

    public int BonusScore { get; set; }

    public PunchlineBonusAnswerData? FinalRoundBestAnswerData { get; set; }

    public int TotalVotesCount => PlayersThatVoted.Count;

    /// <summary>
    /// A second answer from the same player replaces only the text; votes and score already on it
    /// stay.
    /// </summary>
    public void SetPlayerAnswer(PlayerData playerData, string? answerText)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        if (AnswersByPlayer.TryGetValue(playerData.ConnectionId, out var known)) known.AnswerText = answerText;
        else AnswersByPlayer[playerData.ConnectionId] = new PunchlineBonusAnswerData(playerData) { AnswerText = answerText };
    }

    public void AddPlayerVoteQuestion(int connectionId)
    {
        if (!PlayersThatVoted.Contains(connectionId)) PlayersThatVoted.Add(connectionId);
    }

    public void AddPlayerVoteAnswer(int connectionId, int targetPlayerId)
    {
        // A vote for a player who has no answer is ignored. The next check drops a repeat vote by
        // the same voter, but only on this same answer.
        if (!AnswersByPlayer.TryGetValue(targetPlayerId, out var answer)) return;
        if (answer.PlayersThatVotedOnTheAnswer?.Contains(connectionId) == true) return;
        answer.AddPlayerlVote(connectionId);
    }

    public void SetRoundScore(int voteScoreValue)
    {
        VoteScore = voteScoreValue;
        PlayerData?.AddRoundScore(voteScoreValue);
    }

    public void RemovePlayerData(int connectionId)
    {
        AnswersByPlayer.Remove(connectionId);
        PlayersEligibleToVote.Remove(connectionId);
        PlayersThatVoted.Remove(connectionId);
        // The connection's votes on the remaining answers go too; VoteScore values already set are
        // not recalculated.
        foreach (var answer in AnswersByPlayer.Values) answer.PlayersThatVotedOnTheAnswer?.Remove(connectionId);
    }
}
