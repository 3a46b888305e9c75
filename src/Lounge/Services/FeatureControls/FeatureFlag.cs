using Lounge.Framework.Localization;

namespace Lounge.Services.FeatureControls;

/// <summary>A feature's release status per interface language; "Any" applies to every language.</summary>
public sealed class FeatureFlag
{
    public const string LanguageWildcard = "Any";

    private readonly string _key;
    private Dictionary<string, FeatureReleaseStatus>? _statusPerLanguage;

    public FeatureFlag(string key, IEnumerable<FeatureFlagLanguageConfig> languageConfigs)
    {
        _key = key;
        UpdateReleaseStatusPerLanguages(languageConfigs);
    }

    public string Key => _key;

    /// <summary>The statuses came from a remote value.</summary>
    public bool LoadedFromRemoteConfig { get; set; }

    public IReadOnlyDictionary<string, FeatureReleaseStatus> StatusPerLanguage => _statusPerLanguage ??= [];

    /// <summary>The active language's entry, else the "Any" entry, else the default.</summary>
    public FeatureReleaseStatus GetReleaseStatus(FeatureReleaseStatus defaultReleaseStatus)
    {
        var map = _statusPerLanguage;
        if (map is null) return defaultReleaseStatus;
        var language = LocalizationController.DoesInstanceExist()?.GetActiveLanguage();
        if (language is not null && map.TryGetValue(language, out var status)) return status;
        return map.TryGetValue(LanguageWildcard, out var any) ? any : defaultReleaseStatus;
    }

    public bool IsAvailableForUsage(FeatureReleaseStatus defaultReleaseStatus) => IsFeatureAvailableForUsage(GetReleaseStatus(defaultReleaseStatus));

    public static bool IsFeatureAvailableForUsage(FeatureReleaseStatus status) => status > FeatureReleaseStatus.ClosedTest;

    /// <summary>Rebuilds the map from the list in order, so a later duplicate language wins.</summary>
    public void UpdateReleaseStatusPerLanguages(IEnumerable<FeatureFlagLanguageConfig> languageConfigs)
    {
        ArgumentNullException.ThrowIfNull(languageConfigs);
        _statusPerLanguage ??= [];
        _statusPerLanguage.Clear();
        foreach (var config in languageConfigs) _statusPerLanguage[config.Language!] = config.ReleaseStatus;
    }
}
