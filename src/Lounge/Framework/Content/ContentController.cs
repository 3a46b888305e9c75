using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Development;
using Lounge.Platform.Content;

using Lounge.Framework.Core;
namespace Lounge.Framework.Content;

/// <summary>
/// Chooses the base address of the content server and looks after the device's bundle cache: the whole cache is
/// cleared when the engine version differs from the previous run's. The chosen address is handed to the content
/// system whenever it changes.
/// </summary>
public sealed partial class ContentController : SingletonBehaviour<ContentController>
{
    public const string OverrideBundlesUrlPrefsKey = "OverrideBundlesUrl";
    public const string EngineVersionPrefsKey = "ContentController.EngineVersion";

    public const string UsingServerUrlLog = "[ContentController.Start] Using Server Url: {0}. Use Custom Host: {1}";
    public const string EngineVersionChangedLog = "[ContentController.Start] Engine version changed from \"{0}\" to \"{1}\"; clearing the bundle cache. Clear Cache On Editor: {2}";
    public const string NoConfigError = "[ContentController] No content configuration is set: no hosting address is known.";
    public const string NoAddressLog = "[ContentController] No content server address is set: remote bundles come from the content catalogue's own location.";
    public const string RefusedAddressError = "[ContentController] The content server address \"{0}\" is refused: {1}";

    private static readonly DeviceLocal<string> s_serverAddress = new(() => "");
    private static readonly DeviceLocal<string?> s_overrideAddress = new();

    /// <summary>The hosting addresses (set by the scene's builder).</summary>
    internal AddressablesContentConfigAsset? _config;

    private bool _loadedBundlesUrlValue;

    /// <summary>The engine version this run stores and compares with the previous run's.</summary>
    public static string EngineVersion { get; } = typeof(DeviceRuntime).Assembly.GetName().Version?.ToString() ?? "0";

    /// <summary>The base address of the content server: the accepted override, the custom host, or the hosting address.</summary>
    public static string ServerUrl
    {
        get
        {
            if (s_overrideAddress.Value is { } accepted) return accepted;
            var dev = DevSettings;
            if (dev is not null && dev.UseCustomContentHostUrl) return dev.CustomContentHostUrl;
            return s_serverAddress.Value;
        }
    }

    /// <summary>True once the override preference was answered, or at start when there is no backend.</summary>
    public bool LoadedBundlesUrlValue => _loadedBundlesUrlValue;

    public bool HasOverride => s_overrideAddress.For(Runtime) is not null;

    public string DefaultServerBaseUrl => _config?.DefaultHostingUrl ?? "";
    public string StagingServerBaseUrl => _config?.StagingHostingUrl ?? "";

    public static bool UseStagingServerBaseUrl => DevSettings?.UseStagingUrl ?? false;
    public static bool UseCustomHost => DevSettings?.UseCustomContentHostUrl ?? false;

    // The editor-set asset itself: a copy loaded from the developer settings file never moves the content server.
    private static DevelopmentSettingsSO? DevSettings => DevSettingsController.DoesInstanceExist()?.DevSettings;

    protected override void Awake()
    {
        base.Awake();
        if (!IsRegisteredInstance) return;
        if (_config is null) Log.Error(NoConfigError);
        s_serverAddress.Value = (UseStagingServerBaseUrl ? _config?.StagingHostingUrl : _config?.DefaultHostingUrl) ?? "";
        s_overrideAddress.Value = null;
        ApplyServerUrl();
    }

    protected override void Start()
    {
        if (!IsRegisteredInstance) return;
        CheckEngineVersion();
        StartOverrideRefresh();
        Log.Info(UsingServerUrlLog, ServerUrl, UseCustomHost);
    }

    private void CheckEngineVersion()
    {
        var previous = PlayerPrefs.GetString(EngineVersionPrefsKey);
        if (!string.IsNullOrEmpty(previous) && !string.Equals(previous, EngineVersion, StringComparison.Ordinal))
        {
            Log.Info(EngineVersionChangedLog, previous, EngineVersion, DevSettings?.ClearCacheOnEditor ?? false);
            ZelkResourceManagerUtils.ClearWholeBundleCache();
        }
        PlayerPrefs.SetString(EngineVersionPrefsKey, EngineVersion);
        PlayerPrefs.Save();
    }

    /// <summary>Hands the chosen address to the content system; an empty one keeps the content system's own.</summary>
    private static void ApplyServerUrl()
    {
        var url = ServerUrl;
        if (string.IsNullOrEmpty(url))
        {
            Log.Info(NoAddressLog);
            return;
        }
        if (!Addressables.TrySetRemoteLoadPath(url, out var error)) Log.Error(RefusedAddressError, url, error);
    }
}
