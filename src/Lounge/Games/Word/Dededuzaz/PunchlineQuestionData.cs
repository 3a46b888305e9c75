namespace Lounge.Games.Word.Dededuzaz;

/// <summary>One prompt of a normal round: its two authors with their answers, who may vote on it, and the votes.</summary>
public sealed record PunchlineQuestionData
{
    public int QuestionLibraryIndex { get; set; }

    public string? QuestionText { get; set; }

    public int Round { get; set; }

    public PunchlineAnswerData? Player1AnswerData { get; set; }

    public PunchlineAnswerData? Player2AnswerData { get; set; }

    public List<int> PlayersEligibleToVote { get; set; } = [];

    public Dictionary<int, int> VotesByPlayer { get; set; } = [];

    public int TotalVotesCount => VotesByPlayer.Count;

    public bool PlayerHasQuestion(int connectionId) =>
        Player1AnswerData?.PlayerId == connectionId || Player2AnswerData?.PlayerId == connectionId;

    public bool HasBothPlayersAnswered() => Player1AnswerData is { IsAnswered: true } && Player2AnswerData is { IsAnswered: true };

    /// <summary>Gives the player the first free answer slot; false, changing nothing, without a player or a free slot.</summary>
    public bool SetPlayerWithQuestion(Lounge.Party.Players.PlayerData? playerData)
    {
        if (playerData is null) return false;
        if (Player1AnswerData is null) Player1AnswerData = new PunchlineAnswerData(playerData, QuestionLibraryIndex);
        else if (Player2AnswerData is null) Player2AnswerData = new PunchlineAnswerData(playerData, QuestionLibraryIndex);
        else return false;
        return true;
    }

    /// <summary>Stores the author's answer (a later one replaces it); false when the player authors neither slot.</summary>
    public bool SetPlayerAnswer(int connectionId, string? answerText)
    {
        var slot = Player1AnswerData is { } a && a.PlayerId == connectionId ? a
            : Player2AnswerData is { } b && b.PlayerId == connectionId ? b : null;
        if (slot is null) return false;
        slot.AnswerText = answerText;
        slot.IsAnswered = true;
        return true;
    }

    /// <summary>Option 0 votes for the first answer, 1 for the second; any other option records nothing.</summary>
    public void AddPlayerVote(int connectionId, int voteOptionIndex)
    {
        var answer = voteOptionIndex switch { 0 => Player1AnswerData, 1 => Player2AnswerData, _ => null };
        if (answer is null) return;
        (answer.PlayersThatVoted ??= []).Add(connectionId);
        VotesByPlayer[connectionId] = voteOptionIndex;
    }

    /// <summary>The only given answer, or the one with more voters; none on a tie or when neither was given.</summary>
    public PunchlineAnswerData? GetWinnerAnswer()
    {
        var first = Player1AnswerData is { IsAnswered: true };
        var second = Player2AnswerData is { IsAnswered: true };
        if (first != second) return first ? Player1AnswerData : Player2AnswerData;
        if (!first) return null;
        var a = Player1AnswerData!.VotersCount;
        var b = Player2AnswerData!.VotersCount;
        return a > b ? Player1AnswerData : b > a ? Player2AnswerData : null;
    }

    public void RemovePlayerData(int connectionId)
    {
        Player1AnswerData?.PlayersThatVoted?.Remove(connectionId);
        Player2AnswerData?.PlayersThatVoted?.Remove(connectionId);
        VotesByPlayer.Remove(connectionId);
        PlayersEligibleToVote.Remove(connectionId);
    }
}
