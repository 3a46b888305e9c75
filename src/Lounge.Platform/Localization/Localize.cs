using Lounge.Engine;
using Lounge.Engine.UI.Typography;
namespace Lounge.Platform.Localization;

/// <summary>
/// Shows a term of the localisation package on the text of its object, in the current language, while it is
/// enabled; again after every language change. <see cref="OnLocalize"/> follows each localisation.
/// </summary>
public sealed class Localize : Behaviour
{
    private string _term = "";

    public string Term
    {
        get => _term;
        set => _term = value ?? "";
    }

    /// <summary>Raised after each localisation of this text.</summary>
    public event Action? OnLocalize;

    /// <summary>Sets the term and shows its translation now (when enabled).</summary>
    public void SetTerm(string term)
    {
        Term = term;
        OnLocalizeNow();
    }

    /// <summary>Shows the term's translation (nothing while disabled or for a term the package lacks).</summary>
    public void OnLocalizeNow()
    {
        if (!Enabled || _term.Length == 0) return;
        LocalizationEvents.Watch();
        if (TermsPackage.Current?.GetTranslation(_term) is not { } text) return;
        if (GetComponent<Text>() is { } target) target.Content = text;
        OnLocalize?.Invoke();
    }

    protected override void OnEnable() => OnLocalizeNow();
}

/// <summary>
/// The package's global notification: after a language change every enabled <see cref="Localize"/> shows its new
/// translation, then <see cref="OnLocalizeEvent"/> is raised.
/// </summary>
public static class LocalizationEvents
{
    private static readonly DeviceEvent<Action> s_onLocalize = new();
    private static readonly DeviceLocal<TermsPackage?> s_watched = new();

    public static event Action OnLocalizeEvent
    {
        add
        {
            Watch();
            s_onLocalize.Add(value);
        }
        remove => s_onLocalize.Remove(value);
    }

    /// <summary>Follows the current package's language changes (once per package).</summary>
    internal static void Watch()
    {
        var package = TermsPackage.Current;
        if (package is null || ReferenceEquals(package, s_watched.Value)) return;
        s_watched.Value = package;
        package.LanguageChanged += LocalizeAll;
    }

    /// <summary>Localises every enabled text and raises the notification.</summary>
    public static void LocalizeAll()
    {
        foreach (var localize in EngineObject.FindObjectsByType<Localize>()) localize.OnLocalizeNow();
        s_onLocalize.Handler?.Invoke();
    }
}

/// <summary>Localised assets (narration recordings) of the current device, by asset name.</summary>
public static class LocalizedAssets
{
    private static readonly DeviceLocal<Dictionary<string, object>> s_assets = new(() => new Dictionary<string, object>(StringComparer.Ordinal));

    public static void Register(string name, object asset) => s_assets.Value[name] = asset;

    public static T? Find<T>(string? name) where T : class =>
        name is not null && s_assets.Value.TryGetValue(name, out var asset) ? asset as T : null;
}
