using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Content;
using Lounge.Framework.States;
using Lounge.Platform.CrashReports;
using Lounge.Services;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Services.Embrace;
using Lounge.Services.Firebase;
using Lounge.Services.LiveOps;
using Lounge.Services.PlayFab;
using Lounge.Services.Singular;
using Lounge.UI.Screens;
using Lounge.Framework.Audio;
using Lounge.Framework.Build;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;
using Lounge.Framework.Routines;
using Lounge.Framework.Runtime;
namespace Lounge.Framework.Core;

/// <summary>
/// The application's entry into the framework: reads the build settings, sets the build's store, and loads the
/// first scene, whose keep-alive controllers come up and register; the game controller then runs its start-up.
/// </summary>
public static partial class SystemStartup
{
    public const string FirstSceneKey = "Initialization";
    public const string ControllersObjectName = "FrameworkControllers";

    /// <summary>Starts the framework on a device with empty scenes and the role chosen at once; call once, before the device's first frame.</summary>
    public static void Start(DeviceRuntime runtime) => Start(runtime, withScreens: false, configure: null);

    /// <summary>
    /// As <see cref="Start(DeviceRuntime)"/>; with <paramref name="withScreens"/> the screens' scenes are built (the
    /// splash gate, which then chooses the role, and the menus), as the app runs.
    /// </summary>
    public static void Start(DeviceRuntime runtime, bool withScreens) => Start(runtime, withScreens, configure: null);

    /// <summary>As <see cref="Start(DeviceRuntime)"/>, letting a test adjust the controllers before they wake.</summary>
    internal static void Start(DeviceRuntime runtime, Action<GameObject>? configure) => Start(runtime, withScreens: false, configure);

    internal static void Start(DeviceRuntime runtime, bool withScreens, Action<GameObject>? configure)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var scope = runtime.Enter();
        CrashReporter.Current.InstallUnhandledExceptionHandler();
        ServicePlatform.EnsureConfigured(runtime);
        ContentSystem.EnsureConfigured(runtime);
        if (withScreens) Lounge.Screens.ScreenScenes.Register(runtime.Scenes);
        SystemScenes.Register(runtime.Scenes);
        var settings = AssetLoader.Load<ZelkBuildSettings>(ZelkBuildSettings.AssetKey);
        if (settings is not null) GameConfigController.SetCurrentStoreFromBuildSettings(settings);
        var backendSettings = AssetLoader.Load<BackendSettings>(BackendSettings.AssetKey);
        runtime.Scenes.Register(FirstSceneKey, _ => BuildFirstScene(settings, backendSettings, !withScreens, configure));
        runtime.Scenes.LoadScene(FirstSceneKey);
    }

    /// <summary>The frame rate the first scene's game configuration asks of the engine.</summary>
    public const int TargetFrameRate = 60;

    private static void BuildFirstScene(ZelkBuildSettings? settings, BackendSettings? backendSettings, bool initializeRoleOnStart, Action<GameObject>? configure)
    {
        // Built inactive so every field is set before the controllers wake, as a scene file would have them.
        var root = new GameObject(ControllersObjectName);
        root.SetActive(false);

        Add<RoutineHelper>(root);
        Add<ManagerController>(root).defaultManagers = [DataAsset.Create<Lounge.Services.LiveOps.TutorialManager>(), DataAsset.Create<Lounge.UI.Widgets.BlueLightFilterManager>()];
        Add<PauseController>(root);
        var config = Add<GameConfigController>(root);
        config._buildSettings = settings;
        config._targetFrameRate = TargetFrameRate;
        Add<SteamworksController>(root);
        Add<HacksController>(root);
        Add<DeviceIdController>(root);
        // The preferences controller comes before the back end, which reads its stored account info when it wakes.
        Add<ZelkPrefsController, PlayfabZelkPrefsController>(root);
        Add<LocalizationController, TermsLocalizationController>(root);
        Add<ZelkRemoteSettingsController, ZelkFirebaseRemoteSettingsController>(root);
        Add<SettingsController>(root)._miscDebugSettings = DataAsset.Create<MiscDebugSettings>();
        Add<BackendController, PlayfabBackendController>(root).recoveryEmailTemplateId = backendSettings?.RecoveryEmailTemplateId ?? "";
        // After the back end, whose login event loads the statistics; before analytics, which reads the session count.
        Add<SessionDataController>(root);
        Add<StatisticsController>(root);
        // Before analytics: the session SDK takes calls once started, and Firebase hears the first crash keys.
        AddChild<EmbraceInitializer>(root);
        Add<ZelkFirebaseController>(root);
        var analytics = Add<AnalyticsController>(root);
        analytics._buildSettings = settings;
        analytics._defaultAnalyticsServices =
        [
            DataAsset.Create<MockAnalyticsService>(),
            DataAsset.Create<FirebaseAnalyticsService>(),
            DataAsset.Create<PlayfabAnalyticsService>(),
            DataAsset.Create<SingularAnalyticsService>(),
            DataAsset.Create<EmbraceAnalyticsService>(),
        ];
        AddAudio(root);
        AddContentAndRuntimeServices(root);
        AddPlayersAndRole(root, initializeRoleOnStart);
        AddLiveOps(root);
        ScreenControllerScene.Build(root.Transform);

        configure?.Invoke(root);
        root.SetActive(true);
    }

    /// <summary>The audio controller with its music, effect-template and narration sources routed to the standard mixer.</summary>
    private static void AddAudio(GameObject root)
    {
        var audio = Add<AudioController>(root);
        var mixer = AudioMixer.Default;
        AudioSource Source(string name, string group)
        {
            var source = AddChild<AudioSource>(audio.GameObject);
            source.GameObject.Name = name;
            source.OutputAudioMixerGroup = mixer.FindGroup(group);
            return source;
        }
        audio.musicSource = Source("MusicSource", AudioMixer.MusicGroupName);
        audio.musicSource.Loop = true;
        audio.effectTemplateSource = Source("SfxTemplateSource", AudioMixer.SfxGroupName);
        audio.narrationSource = Source("NarrationSource", AudioMixer.NarrationGroupName);
        InterfaceSounds.Assign(audio);
    }

    private static T Add<T>(GameObject root) where T : SingletonBehaviour<T>, new() => Add<T, T>(root);

    private static TImpl Add<TSingleton, TImpl>(GameObject root) where TSingleton : SingletonBehaviour<TSingleton> where TImpl : TSingleton, new()
    {
        var controller = AddChild<TImpl>(root);
        controller.dontDestroyOnLoad = true;
        return controller;
    }

    private static T AddChild<T>(GameObject root) where T : Component, new()
    {
        var child = new GameObject(typeof(T).Name);
        child.Transform.SetParent(root.Transform);
        return child.AddComponent<T>();
    }
}
