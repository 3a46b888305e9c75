using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Ads;
using Lounge.Platform.Attribution;
using Lounge.Platform.Embrace;
using Lounge.Platform.Firebase;
using Lounge.Framework.Core;
using Lounge.Platform.LocalCloud;
using Lounge.Platform.PlayFab;
using Lounge.Platform.Reachability;
using Lounge.Services.Backend;

namespace Lounge.Services;

/// <summary>
/// Sets up the local vendor stand-ins that the online services call (PlayFab, Firebase, attribution, session
/// analytics) on one device, over the folder that the processes of one machine share, and starts the attribution SDK as its
/// vendor's scene object would. The stand-ins reach their "vendor" only while the device's reachability verifier
/// reports a verified connection.
/// </summary>
public static class ServicePlatform
{
    /// <summary>The environment variable that names the shared cloud folder.</summary>
    public const string CloudDirVariable = "LOUNGE_CLOUD_DIR";

    /// <summary>The environment variable that sets the stand-ins' answer latency in milliseconds (0: the next frame).</summary>
    public const string CloudLatencyVariable = "LOUNGE_CLOUD_LATENCY_MS";

    /// <summary>The attribution SDK's key when none is given; the stand-in only checks that there is one.</summary>
    public const string DefaultAttributionApiKey = "lounge-local";

    public const string ConfiguredLog = "[ServicePlatform] Online services keep their cloud state in \"{0}\".";
    public const string BadLatencyWarning = "[ServicePlatform] {0} must be a whole number of milliseconds from 0, not \"{1}\"; the stand-ins keep their own latency.";
    /// <summary>The PlayFab stand-in's folder under the shared cloud folder.</summary>
    public const string PlayFabFolderName = "playfab";

    public const string DefaultedLog = "[ServicePlatform] The online-service stand-ins were not set up; this device keeps their cloud state in its own folder \"{0}\".";

    private static readonly DeviceLocal<bool> s_configured = new();

    /// <summary>Whether <see cref="Configure"/> ran on the current device.</summary>
    public static bool IsConfigured => s_configured.Value;

    /// <summary>
    /// Sets the stand-ins up on <paramref name="runtime"/> (a fresh start of each SDK). A null or blank
    /// <paramref name="cloudRoot"/> takes the machine's default folder. <paramref name="adjust"/> may change each
    /// stand-in's settings (latency, injected failures) before it is set up. A PlayFab client already installed on
    /// the device (a test's) stays; otherwise one is installed over "playfab" in the folder, with the title id of the
    /// backend settings.
    /// </summary>
    public static void Configure(DeviceRuntime runtime, string? cloudRoot, Action<LocalCloudSettings>? adjust = null,
        string attributionApiKey = DefaultAttributionApiKey)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var scope = runtime.Enter();
        var root = string.IsNullOrWhiteSpace(cloudRoot) ? LocalCloudSettings.DefaultRootFolder : Path.GetFullPath(cloudRoot);
        var verifier = InternetReachabilityVerifier.For(runtime);
        T Settings<T>(T settings) where T : LocalCloudSettings
        {
            settings.RootFolder = root;
            settings.IsOnline = () => verifier.Status == InternetReachabilityStatus.NetVerified;
            adjust?.Invoke(settings);
            return settings;
        }
        if (!PlayFabClient.IsInstalled)
        {
            var playFab = Settings(new PlayFabSettings());
            var titleId = AssetLoader.Load<BackendSettings>(BackendSettings.AssetKey)?.TitleId ?? "";
            PlayFabClient.Install(new PlayFabClient(new PlayFabCloud(Path.Combine(playFab.RootFolder, PlayFabFolderName), playFab.Time), titleId)
            {
                LatencySeconds = playFab.LatencySeconds,
            });
        }
        FirebaseApp.Configure(Settings(new FirebaseSettings()));
        SingularSdk.Configure(Settings(new SingularSettings()));
        EmbraceSdk.Configure(Settings(new EmbraceSettings()));
        MobileAds.Configure(Settings(new AdsSettings()));
        SingularSdk.Start(attributionApiKey);
        s_configured.Value = true;
        Log.Info(ConfiguredLog, root);
    }

    /// <summary>
    /// As <see cref="Configure"/>, with the folder named by <see cref="CloudDirVariable"/> (else the machine's
    /// default) and, when <see cref="CloudLatencyVariable"/> is set, that latency.
    /// </summary>
    public static void ConfigureFromEnvironment(DeviceRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var latencyText = Environment.GetEnvironmentVariable(CloudLatencyVariable);
        double? latency = null;
        if (!string.IsNullOrWhiteSpace(latencyText))
        {
            if (int.TryParse(latencyText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var ms)) latency = ms / 1000.0;
            else runtime.Run(() => Log.Warning(BadLatencyWarning, CloudLatencyVariable, latencyText));
        }
        Configure(runtime, Environment.GetEnvironmentVariable(CloudDirVariable), settings =>
        {
            if (latency is { } seconds) settings.LatencySeconds = seconds;
        });
    }

    /// <summary>Sets the stand-ins up in the device's own data folder when nothing set them up before.</summary>
    internal static void EnsureConfigured(DeviceRuntime runtime)
    {
        if (s_configured.For(runtime)) return;
        var data = runtime.Facts.PersistentDataPath;
        var root = string.IsNullOrEmpty(data) ? LocalCloudSettings.DefaultRootFolder : Path.Combine(data, "cloud");
        runtime.Run(() => Log.Info(DefaultedLog, root));
        Configure(runtime, root);
    }

    /// <summary>The shared settings as the PlayFab stand-in takes them: its folder, latency and clock.</summary>
    private sealed class PlayFabSettings : LocalCloudSettings;
}
