/*
 * Names a round's outcome, returned by scoring and shown by the host screen.
 */
namespace Lounge.Games.Word.Zodarerudoz;

public enum ZodarerudozVersusRoundResult
{
    None = 0,
    AllGuessesRight = 1,
    SomeGuessesRight = 2,
    AllGuessesWrong = 3,
}
