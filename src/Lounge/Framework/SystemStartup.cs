using Lounge.Engine;
using Lounge.Platform.CrashReports;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.UI;

namespace Lounge.Framework;

/// <summary>
/// The application's entry into the framework: reads the build settings, sets the build's store, and loads the
/// first scene, whose keep-alive controllers come up and register; the game controller then runs its start-up.
/// </summary>
public static class SystemStartup
{
    public const string FirstSceneKey = "Initialization";
    public const string ControllersObjectName = "FrameworkControllers";

    /// <summary>Starts the framework on a device; call once, before the device's first frame.</summary>
    public static void Start(DeviceRuntime runtime) => Start(runtime, configure: null);

    /// <summary>As <see cref="Start(DeviceRuntime)"/>, letting a test adjust the controllers before they wake.</summary>
    internal static void Start(DeviceRuntime runtime, Action<GameObject>? configure)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var scope = runtime.Enter();
        CrashReporter.Current.InstallUnhandledExceptionHandler();
        var settings = AssetLoader.Load<ZelkBuildSettings>(ZelkBuildSettings.AssetKey);
        if (settings is not null) GameConfigController.SetCurrentStoreFromBuildSettings(settings);
        runtime.Scenes.Register(FirstSceneKey, _ => BuildFirstScene(settings, configure));
        runtime.Scenes.LoadScene(FirstSceneKey);
    }

    private static void BuildFirstScene(ZelkBuildSettings? settings, Action<GameObject>? configure)
    {
        // Built inactive so every field is set before the controllers wake, as a scene file would have them.
        var root = new GameObject(ControllersObjectName);
        root.SetActive(false);

        Add<RoutineHelper>(root);
        Add<ManagerController>(root).defaultManagers = [];
        Add<PauseController>(root);
        Add<GameConfigController>(root)._buildSettings = settings;
        Add<SteamworksController>(root);
        var analytics = Add<AnalyticsController>(root);
        analytics._buildSettings = settings;
        analytics._defaultAnalyticsServices = [DataAsset.Create<MockAnalyticsService>()];
        Add<GameController>(root);
        ScreenControllerScene.Build(root.Transform);

        configure?.Invoke(root);
        root.SetActive(true);
    }

    private static T Add<T>(GameObject root) where T : SingletonBehaviour<T>, new()
    {
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(root.Transform);
        var controller = child.AddComponent<T>();
        controller.dontDestroyOnLoad = true;
        return controller;
    }
}
