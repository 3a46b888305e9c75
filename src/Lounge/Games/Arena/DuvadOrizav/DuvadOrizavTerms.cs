using Lounge.Framework.Localization;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>DuvadOrizav's localisation terms.</summary>
public static class DuvadOrizavTerms
{
    public const string Title = "DUVADORIZAV/TITLE";
    public const string Description = "DUVADORIZAV/DESCRIPTION";
    public const string TutorialDraw = "DUVADORIZAV/TUTORIAL_DRAW";
    public const string TutorialDefend = "DUVADORIZAV/TUTORIAL_DEFEND";
    public const string TutorialBoat = "DUVADORIZAV/TUTORIAL_BOAT";

    /// <summary>The term in the current language; the term itself without a localisation front.</summary>
    public static string Translate(string term) => LocalizationController.DoesInstanceExist() is { } localization ? localization.GetTranslation(term) : term;
}
