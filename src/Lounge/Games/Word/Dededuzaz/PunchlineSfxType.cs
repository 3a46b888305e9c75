/*
 * Names the game's sound cues, which screens pass to PunchlineServerScreen.PlaySfx, each with a
 * fixed number.
 */
namespace Lounge.Games.Word.Dededuzaz;

/// <summary>The game's sound moments.</summary>
public enum PunchlineSfxType
{
    ShowQuestion = 0,
    QuestionMoveUp = 1,
    AnswersAppear = 2,
    NamesReveal = 3,
    VotesReveal = 4,
    FinishWritting = 5,
    Dededuzaz = 6,
    InfoTransition = 7,
    Points = 8,
    Bonus = 9,
    Ranking = 10,
    FinalRoundWinner = 11,
}
