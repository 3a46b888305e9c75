using Lounge.Engine;
using Lounge.Platform.CrashReports;
using Lounge.Platform.PlayFab;
using Lounge.Platform.Reachability;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;

namespace Lounge.Framework;

/// <summary>
/// The application's entry into the framework: reads the build settings, sets the build's store, and loads the
/// first scene, whose keep-alive controllers come up and register; the game controller then runs its start-up.
/// </summary>
public static class SystemStartup
{
    public const string FirstSceneKey = "Initialization";
    public const string ControllersObjectName = "FrameworkControllers";

    /// <summary>The environment variable naming the folder shared by the local stand-ins of one machine.</summary>
    public const string CloudFolderVariable = "LOUNGE_CLOUD_DIR";

    public const string PlayFabFolderName = "playfab";
    public const string PlatformMissingMessage = "The platform stand-ins are not installed on this device: call SystemStartup.InstallPlatform before SystemStartup.Start.";

    /// <summary>
    /// Installs on the device what the system's start-up needs of the platform: the PlayFab client over its cloud
    /// folder (the given one, else the one under <see cref="CloudFolderVariable"/>, else the machine's default) with
    /// the title id of the backend settings, and the internet reachability verifier. A client already installed stays.
    /// </summary>
    public static void InstallPlatform(DeviceRuntime runtime, PlayFabCloud? cloud = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var scope = runtime.Enter();
        if (!PlayFabClient.IsInstalled)
        {
            var settings = AssetLoader.Load<BackendSettings>(BackendSettings.AssetKey);
            PlayFabClient.Install(new PlayFabClient(cloud ?? new PlayFabCloud(PlayFabRootFolder()), settings?.TitleId ?? ""));
        }
        _ = InternetReachabilityVerifier.Instance;
    }

    /// <summary>The PlayFab stand-in's folder: "playfab" under <see cref="CloudFolderVariable"/> when it is set, else the machine's default.</summary>
    public static string PlayFabRootFolder() =>
        Environment.GetEnvironmentVariable(CloudFolderVariable) is { Length: > 0 } root
            ? Path.Combine(Path.GetFullPath(root), PlayFabFolderName)
            : PlayFabCloud.DefaultRootFolder;

    /// <summary>Starts the framework on a device; call once, after <see cref="InstallPlatform"/> and before the device's first frame.</summary>
    public static void Start(DeviceRuntime runtime) => Start(runtime, configure: null);

    /// <summary>As <see cref="Start(DeviceRuntime)"/>, letting a test adjust the controllers before they wake.</summary>
    internal static void Start(DeviceRuntime runtime, Action<GameObject>? configure)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var scope = runtime.Enter();
        if (!PlayFabClient.IsInstalled) throw new InvalidOperationException(PlatformMissingMessage);
        CrashReporter.Current.InstallUnhandledExceptionHandler();
        var settings = AssetLoader.Load<ZelkBuildSettings>(ZelkBuildSettings.AssetKey);
        if (settings is not null) GameConfigController.SetCurrentStoreFromBuildSettings(settings);
        var backendSettings = AssetLoader.Load<BackendSettings>(BackendSettings.AssetKey);
        runtime.Scenes.Register(FirstSceneKey, _ => BuildFirstScene(settings, backendSettings, configure));
        runtime.Scenes.LoadScene(FirstSceneKey);
    }

    private static void BuildFirstScene(ZelkBuildSettings? settings, BackendSettings? backendSettings, Action<GameObject>? configure)
    {
        // Built inactive so every field is set before the controllers wake, as a scene file would have them.
        var root = new GameObject(ControllersObjectName);
        root.SetActive(false);

        Add<RoutineHelper>(root);
        Add<ManagerController>(root).defaultManagers = [];
        Add<PauseController>(root);
        Add<GameConfigController>(root)._buildSettings = settings;
        Add<SteamworksController>(root);
        Add<DeviceIdController>(root);
        // The preferences controller comes before the back end, which reads its stored account info when it wakes.
        Add<ZelkPrefsController, PlayfabZelkPrefsController>(root);
        Add<LocalizationController, TermsLocalizationController>(root);
        Add<ZelkRemoteSettingsController, CachedRemoteSettingsController>(root);
        Add<BackendController, PlayfabBackendController>(root).recoveryEmailTemplateId = backendSettings?.RecoveryEmailTemplateId ?? "";
        var analytics = Add<AnalyticsController>(root);
        analytics._buildSettings = settings;
        analytics._defaultAnalyticsServices = [DataAsset.Create<MockAnalyticsService>()];
        Add<GameController>(root);

        configure?.Invoke(root);
        root.SetActive(true);
    }

    private static T Add<T>(GameObject root) where T : SingletonBehaviour<T>, new() => Add<T, T>(root);

    private static TImpl Add<TSingleton, TImpl>(GameObject root) where TSingleton : SingletonBehaviour<TSingleton> where TImpl : TSingleton, new()
    {
        var child = new GameObject(typeof(TImpl).Name);
        child.Transform.SetParent(root.Transform);
        var controller = child.AddComponent<TImpl>();
        controller.dontDestroyOnLoad = true;
        return controller;
    }
}
