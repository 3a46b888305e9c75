using Lounge.Engine;

namespace Lounge.Framework.Localization;

/// <summary>The languages a build offers, in the order shown, and the answer when no entry matches.</summary>
public sealed class LanguageListAsset : DataAsset
{
    public const string AssetKey = "languages";

    public LanguageAsset? DefaultLanguage { get; set; }

    public LanguageAsset[] AvailableLanguages { get; set; } = [];

    public LanguageAsset? GetLanguageByKind(ZelkLanguage kind) =>
        AvailableLanguages.FirstOrDefault(l => l.Kind == kind) ?? DefaultLanguage;

    /// <summary>Matches the kind's enumeration name exactly (ordinal, case-sensitive).</summary>
    public LanguageAsset? GetLanguageByName(string languageName)
    {
        var index = IndexOfName(languageName);
        return index >= 0 ? AvailableLanguages[index] : DefaultLanguage;
    }

    /// <summary>0 when no entry matches, so the first entry is selected.</summary>
    public int GetLanguageIndexByName(string languageName) => Math.Max(0, IndexOfName(languageName));

    public LanguageAsset? GetActiveLanguage() => GetLanguageByName(ActiveLanguageName());

    public int GetActiveLanguageIndex() => GetLanguageIndexByName(ActiveLanguageName());

    private int IndexOfName(string languageName) =>
        Array.FindIndex(AvailableLanguages, l => string.Equals(l.Kind.ToString(), languageName, StringComparison.Ordinal));

    private static string ActiveLanguageName() =>
        (LocalizationController.Instance ?? throw new InvalidOperationException("The active language needs the localisation controller.")).GetActiveLanguage();
}
