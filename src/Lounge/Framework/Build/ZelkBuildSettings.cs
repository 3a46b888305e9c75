using System.Text.Json.Serialization;
using Lounge.Engine;

namespace Lounge.Framework.Build;

/// <summary>
/// The build's facts (written when the build is made) and per-build switches; loaded from the asset
/// <see cref="AssetKey"/>. <see cref="OnlineVersion"/> is what the version handshake compares.
/// </summary>
public sealed class ZelkBuildSettings : DataAsset
{
    public const string AssetKey = "build-settings";
    public const string StoreNameSteam = "Steam";
    public const string StoreNameSteamDemo = "SteamDemo";
    public const string StoreNameDrmFree = "DrmFree";
    public const string StoreNameCloud = "Cloud";

    [JsonInclude, JsonPropertyName("isDemo")]
    internal bool _isDemo;

    [JsonInclude, JsonPropertyName("externalLinksEnabled")]
    internal bool _externalLinksEnabled = true;

    [JsonInclude, JsonPropertyName("simulateAsOutsideEditor")]
    internal bool _simulateAsOutsideEditor;

    [JsonInclude, JsonPropertyName("allGamesEnabled")]
    internal bool _allGamesEnabled;

    /// <summary>The name of a store value, or empty.</summary>
    [JsonInclude, JsonPropertyName("storeOverride")]
    internal string _storeOverride = "";

    public List<BuildSceneDetails> ScenesInBuild { get; set; } = [];
    public string LastBuildTime { get; set; } = "";
    public string ScriptingBackend { get; set; } = "";
    public string RepositoryChangeset { get; set; } = "";
    public string RepositoryBranch { get; set; } = "";
    public string BundlesVersion { get; set; } = "";
    public string OnlineVersion { get; set; } = "";

    [JsonIgnore]
    public string LastBuildDate => LastBuildTime;

    /// <summary>Only host builds can be demos: always false on an iPhone or Android player.</summary>
    [JsonIgnore]
    public bool IsDemo => _isDemo && !IsMobilePlayer;

    [JsonIgnore] public bool ExternalLinksEnabled => _externalLinksEnabled;
    [JsonIgnore] public bool SimulateAsOutsideEditor => _simulateAsOutsideEditor;
    [JsonIgnore] public bool AllGamesEnabled => _allGamesEnabled;
    [JsonIgnore] public string StoreOverride => _storeOverride;
    [JsonIgnore] public bool HasStoreNameOverride => !string.IsNullOrEmpty(_storeOverride);

    internal static bool IsMobilePlayer => Application.Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;
}
