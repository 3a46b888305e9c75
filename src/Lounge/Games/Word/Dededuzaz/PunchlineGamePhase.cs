namespace Lounge.Games.Word.Dededuzaz;

/// <summary>The phases of a game; they travel as their numbers.</summary>
public enum PunchlineGamePhase
{
    None = -1,
    GameTitle = 0,
    RoundAnnouncement = 1,
    WriteAnswer = 2,
    ShowQuestion = 3,
    VoteAnswer = 4,
    FinalRoundWriteQuestion = 5,
    FinalRoundVoteQuestion = 6,
    FinalRoundWriteAnswer = 7,
    FinalRoundVoteAnswer = 8,
    GameFinish = 9,
}
