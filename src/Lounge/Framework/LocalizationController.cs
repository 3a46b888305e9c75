using Lounge.Engine;

namespace Lounge.Framework;

/// <summary>
/// The localisation front: every visible text is looked up through it in the current language. An adapter of the
/// localisation package derives from it. Holds so far what the language list reads: the active language.
/// </summary>
public abstract class LocalizationController : SingletonBehaviour<LocalizationController>
{
    private string? _language;

    /// <summary>The cached active language name, resolved on first use.</summary>
    public string GetActiveLanguage()
    {
        if (string.IsNullOrEmpty(_language)) _language = GetActiveLanguageImpl();
        return _language;
    }

    /// <summary>Base: the device's system language name (for example "English").</summary>
    protected virtual string GetActiveLanguageImpl() => Application.SystemLanguage.ToString();
}
