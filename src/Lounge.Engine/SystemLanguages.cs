/*
 * Maps a culture to a SystemLanguage by matching its English language name to the enum's member
 * names, after handling Chinese by script or region and a few languages by code.
 */
using System.Globalization;

namespace Lounge.Engine;

public static class SystemLanguages
{
    /// <summary>The language of a culture, as the device reports it (Unknown when not listed).</summary>
    public static SystemLanguage FromCulture(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        // A regional culture uses its parent's name, so "pt-BR" gives "Portuguese"; a neutral one
        // such as "fr" has the nameless invariant parent and uses its own.
        var english = culture.TwoLetterISOLanguageName switch
        {
            "nb" or "nn" or "no" => "Norwegian",
            "sr" or "hr" or "bs" => "SerboCroatian",
            _ => culture.Parent is { Name.Length: > 0 } p && p != culture ? p.EnglishName : culture.EnglishName,
        };
        var first = english.Split(' ', '(')[0];
        return Enum.TryParse<SystemLanguage>(first, ignoreCase: true, out var lang) ? lang : SystemLanguage.Unknown;
    }
}
