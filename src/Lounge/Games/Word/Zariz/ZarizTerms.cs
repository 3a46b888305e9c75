/*
 * Holds the keys of the game's texts and looks them up through the localisation controller. The
 * constants are keys rather than display text, so code that builds its own strings has to pass
 * them through Translate first.
 */
using Lounge.Framework.Localization;

namespace Lounge.Games.Word.Zariz;

/// <summary>Zariz's localisation terms.</summary>
public static class ZarizTerms
{
    public const string Title = "ZARIZ/TITLE";
    public const string Description = "ZARIZ/DESCRIPTION";
    public const string PhoneHint = "ZARIZ/PHONE_HINT";
    public const string CoolDown = "ZARIZ/COOLDOWN";
    public const string Wrong = "ZARIZ/WRONG";
    public const string RoundOver = "ZARIZ/ROUND_OVER";
    public const string Right = "ZARIZ/RIGHT";
    public const string FinalRound = "ZARIZ/FINAL_ROUND";
    public const string WonSuffix = "ZARIZ/WON_SUFFIX";
    /// <summary>
    /// The wrong-answer mark joins this directly to the player's name, so any space between them
    /// has to come from the translation.
    /// </summary>
    public const string WrongSuffix = "ZARIZ/WRONG_SUFFIX";
    public const string SetupRounds = "ZARIZ/SETUP_ROUNDS";
    public const string SetupTime = "ZARIZ/SETUP_TIME";
    public const string AddBotHint = "ZARIZ/ADD_BOT_HINT";

    /// <summary>The term in the current language; the term itself without a localisation front.</summary>
    public static string Translate(string term) => LocalizationController.DoesInstanceExist() is { } localization ? localization.GetTranslation(term) : term;
}
