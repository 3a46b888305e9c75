using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Framework.Audio;
using Lounge.Framework.Build;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Framework.Preferences;
using Lounge.Framework.Routines;
using Lounge.Framework.Runtime;
using Lounge.Services;
using Lounge.Services.Analytics;
using Lounge.Services.Backend;
using Lounge.Services.Embrace;
using Lounge.Services.Firebase;
using Lounge.Services.LiveOps;
using Lounge.Services.PlayFab;
using Lounge.Services.Singular;
using Lounge.UI.Screens;

namespace Lounge.Composition;

/// <summary>
/// The keep-alive controllers of the first scene (<see cref="SystemStartup.FirstSceneKey"/>), in the order they
/// wake: the framework's, the services', the players' and the live operations', then the screen controller.
/// </summary>
internal static partial class FirstScene
{
    public static void AddControllers(GameObject root, ZelkBuildSettings? settings, BackendSettings? backendSettings, bool initializeRoleOnStart)
    {
        Add<RoutineHelper>(root);
        Add<ManagerController>(root).defaultManagers = [DataAsset.Create<TutorialManager>(), DataAsset.Create<Lounge.UI.Widgets.BlueLightFilterManager>()];
        Add<PauseController>(root);
        var config = Add<GameConfigController>(root);
        config._buildSettings = settings;
        config._targetFrameRate = SystemStartup.TargetFrameRate;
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
        AddFeatureControls(root);
        ScreenControllerScene.Build(root.Transform);
        Lounge.UI.Widgets.BlueLightTint.Build(root.Transform);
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
