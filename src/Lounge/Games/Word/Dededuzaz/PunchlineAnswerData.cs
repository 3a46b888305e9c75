/*
 * Holds one author's answer, its voters' ids and its points, and passes those points on to the
 * author's PlayerData when there is one.
 */
using Lounge.Party.Players;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>One author's answer to a prompt, with the voters it won and the points it earned.</summary>
public sealed record PunchlineAnswerData
{
    public PunchlineAnswerData() { }

    public PunchlineAnswerData(PlayerData? playerData, int questionLibraryIndex)
    {
        // Without a player the record keeps its defaults: the index argument is dropped as well,
        // and PlayersThatVoted stays null, which VotersCount reads as zero.
        if (playerData is null) return;
        PlayerData = playerData;
        PlayerId = playerData.ConnectionId;
        PlayerName = playerData.PlayerName;
        QuestionLibraryIndex = questionLibraryIndex;
        PlayersThatVoted = [];
    }

    public PlayerData? PlayerData { get; set; }

    public int PlayerId { get; set; }

    public string? PlayerName { get; set; }

    public int QuestionLibraryIndex { get; set; }

    public string? AnswerText { get; set; }

    public bool IsAnswered { get; set; }

    public List<int>? PlayersThatVoted { get; set; }

    public int VoteScore { get; set; }

    public int BonusScore { get; set; }

    public int VotersCount => PlayersThatVoted?.Count ?? 0;

    /// <summary>
    /// VoteScore is overwritten, but the player's AddRoundScore receives the value on each call, so
    /// call this once per result.
    /// </summary>
    public void SetRoundScore(int voteScoreValue)
    {
        VoteScore = voteScoreValue;
        PlayerData?.AddRoundScore(voteScoreValue);
    }

    public void SetBonusScore(int bonusScoreValue)
    {
        BonusScore = bonusScoreValue;
        PlayerData?.AddRoundScore(bonusScoreValue);
    }
}
