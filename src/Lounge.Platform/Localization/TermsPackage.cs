using System.Globalization;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Localization;

/// <summary>
/// The localisation package of one device: terms by key and language, read from one JSON file per language, and
/// the current language. Every language here is written left to right, so texts need no display fix. Changing the
/// language raises <see cref="LanguageChanged"/> inside the call, on the device's main thread.
/// </summary>
public sealed class TermsPackage
{
    public const string UnreadableFileError = "[TermsPackage] Language file \"{0}\" could not be read and is skipped: {1}";
    public const string DuplicateLanguageWarning = "[TermsPackage] Language \"{0}\" of \"{1}\" is already loaded; the file is skipped.";
    public const string NoLanguagesError = "[TermsPackage] No language file found in \"{0}\": every text shows as its key.";

    private static readonly DeviceLocal<TermsPackage?> s_current = new();
    private static readonly JsonSerializerOptions FileJson = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private readonly List<TermsLanguage> _languages;
    private TermsLanguage? _current;

    public TermsPackage(IEnumerable<TermsLanguage> languages, string? startLanguage = null)
    {
        _languages = [.. languages];
        _current = Find(startLanguage) ?? _languages.FirstOrDefault();
    }

    /// <summary>The current device's package, or null before one is installed.</summary>
    public static TermsPackage? Current => s_current.Value;

    public static void Install(TermsPackage package) => s_current.Value = package ?? throw new ArgumentNullException(nameof(package));

    /// <summary>
    /// Reads every "*.json" language file of the folder, in file-name order; an unreadable file is logged and skipped.
    /// The package starts in <paramref name="startLanguage"/> when it has it, else in the first language.
    /// </summary>
    public static TermsPackage LoadFolder(string folder, string? startLanguage = null)
    {
        var languages = new List<TermsLanguage>();
        var files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).ToArray() : [];
        foreach (var path in files)
        {
            try
            {
                var file = JsonSerializer.Deserialize<TermsFile>(File.ReadAllText(path), FileJson);
                if (file is null || string.IsNullOrWhiteSpace(file.Language)) throw new JsonException("the file names no language");
                if (languages.Any(l => string.Equals(l.Name, file.Language, StringComparison.Ordinal)))
                {
                    Log.Warning(DuplicateLanguageWarning, file.Language, path);
                    continue;
                }
                languages.Add(new TermsLanguage(file.Language, file.Code ?? "", file.Terms ?? []));
            }
            catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
            {
                Log.Error(UnreadableFileError, path, e.Message);
            }
        }
        if (languages.Count == 0) Log.Error(NoLanguagesError, folder);
        return new TermsPackage(languages, startLanguage);
    }

    public IReadOnlyList<TermsLanguage> Languages => _languages;

    public IEnumerable<string> LanguageNames => _languages.Select(l => l.Name);

    /// <summary>The current language's name; empty for a package with no language.</summary>
    public string CurrentLanguage => _current?.Name ?? "";

    public string CurrentLanguageCode => _current?.Code ?? "";

    /// <summary>Number and date formats of the current language; the invariant ones when its code names no culture.</summary>
    public CultureInfo CurrentCulture => CultureOf(CurrentLanguageCode);

    /// <summary>The culture of a language code ("pt", "en"), or the invariant culture for none or an unknown one.</summary>
    public static CultureInfo CultureOf(string? code)
    {
        if (string.IsNullOrWhiteSpace(code)) return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(code);
        }
        catch (CultureNotFoundException)
        {
            return CultureInfo.InvariantCulture;
        }
    }

    /// <summary>Raised after the current language changed.</summary>
    public event Action? LanguageChanged;

    public bool HasLanguage(string? name) => Find(name) is not null;

    /// <summary>Makes the language current; false (nothing changes) for a language the package lacks.</summary>
    public bool TrySetLanguage(string? name)
    {
        var language = Find(name);
        if (language is null) return false;
        if (ReferenceEquals(language, _current)) return true;
        _current = language;
        LanguageChanged?.Invoke();
        return true;
    }

    /// <summary>Whether the term exists in the current language.</summary>
    public bool HasTerm(string term) => _current is not null && _current.Terms.ContainsKey(term);

    /// <summary>The term's text in the language (the current one when none is named), or null when either is missing.</summary>
    public string? GetTranslation(string term, string? language = null)
    {
        var source = language is null ? _current : Find(language);
        return source is not null && source.Terms.TryGetValue(term, out var text) ? text : null;
    }

    private TermsLanguage? Find(string? name) =>
        name is null ? null : _languages.FirstOrDefault(l => string.Equals(l.Name, name, StringComparison.Ordinal));
}
