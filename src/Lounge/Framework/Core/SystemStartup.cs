using Lounge.Engine;
using Lounge.Framework.Build;
using Lounge.Framework.Content;
using Lounge.Framework.States;
using Lounge.Platform.CrashReports;
using Lounge.Services.Backend;

namespace Lounge.Framework.Core;

/// <summary>
/// The application's entry into the framework: reads the build settings, sets the build's store, and loads the
/// first scene, whose keep-alive controllers come up and register; the game controller then runs its start-up.
/// What the scenes and controllers are comes from the composition root (<see cref="IStartupComposition"/>).
/// </summary>
public static class SystemStartup
{
    public const string FirstSceneKey = "Initialization";
    public const string ControllersObjectName = "FrameworkControllers";
    public const string DevelopmentSettingsKey = "development-settings";
    public const string DesktopGameControllerName = "DesktopGameController";
    public const string MobileGameControllerName = "MobileGameController";

    /// <summary>The frame rate the first scene's game configuration asks of the engine.</summary>
    public const int TargetFrameRate = 60;

    /// <summary>
    /// Starts the framework on a device; call once, before the device's first frame. With <paramref name="withScreens"/>
    /// the screens' scenes are built (the splash gate, which then chooses the role, and the menus), as the app runs;
    /// without, the scenes are empty and the role is chosen at once. <paramref name="configure"/> lets a test adjust
    /// the controllers before they wake.
    /// </summary>
    public static void Start(DeviceRuntime runtime, IStartupComposition app, bool withScreens, Action<GameObject>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(app);
        using var scope = runtime.Enter();
        CrashReporter.Current.InstallUnhandledExceptionHandler();
        app.Configure(runtime);
        ContentSystem.EnsureConfigured(runtime);
        if (withScreens) app.RegisterScenes(runtime.Scenes);
        SystemScenes.Register(runtime.Scenes);
        var settings = AssetLoader.Load<ZelkBuildSettings>(ZelkBuildSettings.AssetKey);
        if (settings is not null) GameConfigController.SetCurrentStoreFromBuildSettings(settings);
        var controllers = app.FirstSceneControllers(settings, initializeRoleOnStart: !withScreens);
        runtime.Scenes.Register(FirstSceneKey, _ => BuildFirstScene(controllers, configure));
        runtime.Scenes.LoadScene(FirstSceneKey);
    }

    private static void BuildFirstScene(Action<GameObject> controllers, Action<GameObject>? configure)
    {
        // Built inactive so every field is set before the controllers wake, as a scene file would have them.
        var root = new GameObject(ControllersObjectName);
        root.SetActive(false);
        controllers(root);
        configure?.Invoke(root);
        root.SetActive(true);
    }
}
