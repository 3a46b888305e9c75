using Lounge.Engine;
using Lounge.Engine.Logging;

using Lounge.Framework.Core;
namespace Lounge.Framework.Localization;

/// <summary>
/// The localisation front: every visible text is looked up through it by key in the current language. Without an
/// adapter every text shows as its key between number signs and the active language is the device's system
/// language; the adapter of the localisation package overrides the lookups and the language switch.
/// </summary>
public abstract class LocalizationController : SingletonBehaviour<LocalizationController>
{
    public const string ActiveLanguageLog = "[LocalizationController.Start] Active Language: {0}";

    /// <summary>Set in the editor; nothing reads it.</summary>
    public string forceLanguage = "";

    private string? _language;

    /// <summary>Raised after the language changed.</summary>
    public event LanguageChangeDelegate? EvtLanguageChanged;

    /// <summary>The cached active language name, resolved on first use.</summary>
    public string GetActiveLanguage()
    {
        if (string.IsNullOrEmpty(_language)) _language = GetActiveLanguageImpl();
        return _language;
    }

    /// <summary>Nothing when equal to the cached language; otherwise caches it, applies it and raises the event.</summary>
    public void SetLanguage(string language)
    {
        if (string.Equals(language, _language, StringComparison.Ordinal)) return;
        _language = language;
        _SetLanguage(language);
        EvtLanguageChanged?.Invoke(this);
    }

    /// <summary>Resolves the active language and logs it.</summary>
    protected override void Start() => Log.Info(ActiveLanguageLog, GetActiveLanguage());

    /// <summary>Base: "#" + key + "#", so a missing adapter shows on screen.</summary>
    public virtual string GetTranslation(string key) => "#" + key + "#";

    /// <summary>Whether the front has the texts of a language (by its enumeration name); a front that cannot tell says yes.</summary>
    public virtual bool HasLanguage(string language) => true;

    /// <summary>Base: "#" + key + "-" + language + "#".</summary>
    public virtual string GetTranslation(string key, string overrideLanguage) => "#" + key + "-" + overrideLanguage + "#";

    /// <summary>Base: the device's system language name (for example "English").</summary>
    protected virtual string GetActiveLanguageImpl() => Application.SystemLanguage.ToString();

    /// <summary>Base: the numeric value of the device's system language.</summary>
    public virtual int GetActiveLanguageKindAsInteger() => (int)Application.SystemLanguage;

    /// <summary>Base: nothing; the adapter switches the localisation package.</summary>
    protected virtual void _SetLanguage(string language) { }

    /// <summary>Localised assets are not provided.</summary>
    public T GetTranslatedObject<T>(string assetKey) => throw new NotImplementedException($"Localised assets are not provided (asked for \"{assetKey}\").");
}
