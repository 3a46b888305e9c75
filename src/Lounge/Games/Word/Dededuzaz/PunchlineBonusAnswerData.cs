/*
 * Keeps one player's bonus answer with its voters, and gives points to the answer and the player
 * together.
 */
using Lounge.Party.Players;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>One player's answer to the chosen bonus question.</summary>
public sealed record PunchlineBonusAnswerData
{
    public PunchlineBonusAnswerData() { }

    public PunchlineBonusAnswerData(PlayerData? playerData)
    {
        if (playerData is null) return;
        PlayerData = playerData;
        PlayerId = playerData.ConnectionId;
        QuestionLibraryIndex = playerData.ConnectionId;
    }

    public PlayerData? PlayerData { get; set; }

    public int PlayerId { get; set; }

    public int QuestionLibraryIndex { get; set; }

    public string? AnswerText { get; set; }

    /// <summary>
    /// Stays null until the first vote arrives; the count below reads null as zero.
    /// </summary>
    public List<int>? PlayersThatVotedOnTheAnswer { get; set; }

    public int VoteScore { get; set; }

    public int TotalVotesOntheAnswerCount => PlayersThatVotedOnTheAnswer?.Count ?? 0;

    /// <summary>
    /// Adds without looking for duplicates; PunchlineBonusQuestionData.AddPlayerVoteAnswer checks
    /// that first.
    /// </summary>
    public void AddPlayerlVote(int connectionId) => (PlayersThatVotedOnTheAnswer ??= []).Add(connectionId);

    /// <summary>
    /// Accumulates over calls: 100 and then 50 leaves VoteScore at 150, with each part also passed
    /// to the player.
    /// </summary>
    public void AddRoundScore(int voteScoreValue)
    {
        VoteScore += voteScoreValue;
        PlayerData?.AddRoundScore(voteScoreValue);
    }
}
