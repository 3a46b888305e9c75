using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Platform.Localization;

namespace Lounge.Services.Backend;

/// <summary>
/// The localisation front of the running system over the terms package: lookups come from the package's terms in
/// its current language, and the front's language follows the package's. The package is read from the data folder's
/// "localization" files when the device has none installed, starting in the device's system language when the
/// package has it.
/// </summary>
public sealed class TermsLocalizationController : LocalizationController
{
    public const string TermsFolder = "localization";
    public const string UnknownLanguageWarning = "[TermsLocalizationController.SetLanguage] The localisation package has no language \"{0}\"; it stays in {1}.";

    private TermsPackage? _package;

    private TermsPackage Package => _package ??= TermsPackage.Current ?? InstallFromDataFolder();

    protected override void Awake()
    {
        base.Awake();
        if (IsRegisteredInstance) _ = Package;
    }

    protected override void Start()
    {
        base.Start();
        Package.LanguageChanged += OnPackageLanguageChanged;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_package is not null) _package.LanguageChanged -= OnPackageLanguageChanged;
    }

    public override string GetTranslation(string key)
    {
        var text = Package.GetTranslation(key);
        return string.IsNullOrWhiteSpace(text) ? base.GetTranslation(key) : text;
    }

    public override string GetTranslation(string key, string overrideLanguage)
    {
        var text = Package.GetTranslation(key, overrideLanguage);
        return string.IsNullOrWhiteSpace(text) ? base.GetTranslation(key, overrideLanguage) : text;
    }

    protected override string GetActiveLanguageImpl() => Package.CurrentLanguage;

    /// <summary>By the beginning of the package's language name: Portuguese 1, Spanish 2, anything else 0.</summary>
    public override int GetActiveLanguageKindAsInteger()
    {
        var name = Package.CurrentLanguage;
        if (name.StartsWith(nameof(ZelkLanguage.Portuguese), StringComparison.Ordinal)) return (int)ZelkLanguage.Portuguese;
        if (name.StartsWith(nameof(ZelkLanguage.Spanish), StringComparison.Ordinal)) return (int)ZelkLanguage.Spanish;
        return (int)ZelkLanguage.English;
    }

    public override bool HasLanguage(string language) => Package.Languages.Any(l => string.Equals(l.Name, language, StringComparison.Ordinal));

    protected override void _SetLanguage(string language)
    {
        if (!Package.TrySetLanguage(language)) Log.Warning(UnknownLanguageWarning, language, Package.CurrentLanguage);
    }

    private void OnPackageLanguageChanged() => SetLanguage(Package.CurrentLanguage);

    private static TermsPackage InstallFromDataFolder()
    {
        var package = TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, TermsFolder), Application.SystemLanguage.ToString());
        TermsPackage.Install(package);
        return package;
    }
}
