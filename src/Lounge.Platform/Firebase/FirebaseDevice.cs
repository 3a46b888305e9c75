/*
 * Holds the Firebase state of each device runtime, which the static Firebase classes look up
 * through Current on each call. Configure has to run on a device first; it swaps in a whole new
 * object, so the check's answer, the app and the collection switches start over together. The
 * dependency check later fills in CheckedStatus and App, and UnavailableReason is worked out from
 * CheckedStatus and AppDisposed at each read.
 */
using Lounge.Engine;
using Lounge.Platform.LocalCloud;

namespace Lounge.Platform.Firebase;

/// <summary>The Firebase stand-in's state on one device: settings, files, the check's answer, the app.</summary>
internal sealed class FirebaseDevice
{
    internal const string Product = "firebase";

    private static readonly DeviceLocal<FirebaseDevice?> s_current = new();

    private FirebaseRemoteConfig? _remoteConfig;

    private FirebaseDevice(FirebaseSettings settings, DeviceRuntime runtime)
    {
        Settings = settings;
        Runtime = runtime;
        var install = LocalCloudPaths.InstallFolder(settings, runtime, Product);
        Analytics = new CallLog(Path.Combine(install, "analytics.jsonl"), settings);
        Crashlytics = new CallLog(Path.Combine(install, "crashlytics.jsonl"), settings);
        RemoteConfigStatePath = Path.Combine(install, "remote-config-client.json");
        ServerFilePath = Path.Combine(LocalCloudPaths.ProductFolder(settings, Product), "remote-config.json");
    }

    public FirebaseSettings Settings { get; }
    public DeviceRuntime Runtime { get; }
    public CallLog Analytics { get; }
    public CallLog Crashlytics { get; }
    public string RemoteConfigStatePath { get; }
    public string ServerFilePath { get; }

    /// <summary>The dependency check's answer; null until it came (or when it faulted).</summary>
    public DependencyStatus? CheckedStatus { get; set; }

    /// <summary>
    /// Still null before the check answers, yet UnavailableReason is null then too, so calls made
    /// that early are not dropped.
    /// </summary>
    public FirebaseApp? App { get; set; }

    /// <summary>
    /// Stays true until Configure replaces this object: a later check that answers Available then
    /// leaves App null.
    /// </summary>
    public bool AppDisposed { get; set; }

    public bool AnalyticsCollectionEnabled { get; set; } = true;

    public bool CrashlyticsCollectionEnabled { get; set; } = true;

    /// <summary>
    /// Created on first read, because its constructor loads the saved state file; later reads share
    /// that instance and its in-memory defaults.
    /// </summary>
    public FirebaseRemoteConfig RemoteConfig => _remoteConfig ??= new FirebaseRemoteConfig(this);

    /// <summary>Why Firebase calls do nothing now, or null when they work.</summary>
    public string? UnavailableReason =>
        AppDisposed ? "the default app was disposed"
        : CheckedStatus is { } status && status != DependencyStatus.Available ? $"dependency status {status}"
        : null;

    public static FirebaseDevice Current
    {
        get
        {
            var runtime = DeviceRuntime.CurrentOrThrow;
            return s_current.For(runtime)
                ?? throw new InvalidOperationException($"Firebase is not configured on device \"{runtime.Name}\": call FirebaseApp.Configure first.");
        }
    }

    public static void Configure(FirebaseSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.Validate();
        var runtime = DeviceRuntime.CurrentOrThrow;
        // For returns a reference to the device's slot, so this assignment stores the new state.
        // It comes after Validate, so settings that throw there leave the earlier state in place.
        // Answers already pending hold the old object and complete against it.
        s_current.For(runtime) = new FirebaseDevice(settings, runtime);
    }
}
