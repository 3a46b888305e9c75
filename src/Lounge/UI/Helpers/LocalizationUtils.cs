using Lounge.Engine.Logging;
using Lounge.Framework.Localization;
namespace Lounge.UI.Helpers;

/// <summary>Lookups of translated content through the localisation front.</summary>
public static class LocalizationUtils
{
    public const string KeyNotFoundError = "[GetAssetTranslation.{0}] KeyNotFound: {1}";
    public const string NoTranslatedAssetsWarning = "[GetAssetTranslation] The localisation front provides no translated assets (asked for \"{0}\").";

    /// <summary>
    /// The translated asset of type T for the term, or none. A term the front has no text for (its visible
    /// "#term#" placeholder included) is logged as not found; a front without translated assets gives none, with a
    /// warning, rather than failing its caller.
    /// </summary>
    public static T? GetAssetTranslation<T>(string term) where T : class
    {
        var front = LocalizationController.DoesInstanceExist();
        var text = front?.GetTranslation(term);
        if (front is null || string.IsNullOrWhiteSpace(text) || text == MissingPlaceholder(term))
        {
            Log.Error(KeyNotFoundError, 0, term);
            return null;
        }
        try
        {
            return front.GetTranslatedObject<T>(term);
        }
        catch (NotImplementedException)
        {
            Log.Warning(NoTranslatedAssetsWarning, term);
            return null;
        }
    }

    /// <summary>The text of a key in the current language; without a front, the front's own placeholder for a missing text.</summary>
    public static string Translate(string key) => LocalizationController.DoesInstanceExist()?.GetTranslation(key) ?? MissingPlaceholder(key);

    private static string MissingPlaceholder(string term) => "#" + term + "#";
}
