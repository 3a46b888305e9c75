using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.Framework.Build;
using Lounge.Framework.Content;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Games.Arena.Sample;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Template;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Zariz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Party.Content;
using Lounge.Party.MiniGame;
using Lounge.Platform.Content;
using Lounge.Screens;
using Lounge.Screens.Host;
using Lounge.Screens.Phone;
using Lounge.Services;
using Lounge.Services.Backend;
using Lounge.Timelines;

namespace Lounge.Composition;

/// <summary>
/// The composition root: the one place above the subsystems that names them all and wires them into a device's
/// start-up (<see cref="SystemStartup"/>): the games, the screens' scenes, the content's asset types, how assets are
/// read, and the first scene's controllers.
/// </summary>
public sealed class LoungeComposition : IStartupComposition
{
    private readonly GameRegistry _games = Games();

    private LoungeComposition()
    {
    }

    /// <summary>Every game of the app, each registered by its module.</summary>
    public static GameRegistry Games()
    {
        var games = new GameRegistry();
        ZarizGame.Register(games);
        ZodarerudozGame.Register(games);
        DededuzazGame.Register(games);
        SumoGame.Register(games);
        DuvadOrizavGame.Register(games);
        TemplateGame.Register(games);
        SampleGame.Register(games);
        ZovoVuvaroruGame.Register(games);
        return games;
    }

    /// <summary>Starts the whole app on a device with empty scenes and the role chosen at once; call once, before the device's first frame.</summary>
    public static void Start(DeviceRuntime runtime) => Start(runtime, withScreens: false, configure: null);

    /// <summary>
    /// As <see cref="Start(DeviceRuntime)"/>; with <paramref name="withScreens"/> the screens' and games' scenes are
    /// built (the splash gate, which then chooses the role, the menus and the games), as the app runs.
    /// </summary>
    public static void Start(DeviceRuntime runtime, bool withScreens) => Start(runtime, withScreens, configure: null);

    /// <summary>As <see cref="Start(DeviceRuntime)"/>, letting a test adjust the controllers before they wake.</summary>
    internal static void Start(DeviceRuntime runtime, Action<GameObject>? configure) => Start(runtime, withScreens: false, configure);

    internal static void Start(DeviceRuntime runtime, bool withScreens, Action<GameObject>? configure) =>
        SystemStartup.Start(runtime, new LoungeComposition(), withScreens, configure);

    /// <summary>
    /// Makes the device read asset files as the app does (the start-up's assets described at build time, catalogue
    /// entries as their games' types) and have the app's asset types whenever its content system is set up. The
    /// start-up does this; alone, it serves a device that builds only some of the app's controllers.
    /// </summary>
    public static void UseAppAssets(DeviceRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Run(() => UseAppAssets(Games()));
    }

    /// <summary>Configures the device's content system (a fresh start) as the app has it: <see cref="UseAppAssets(DeviceRuntime)"/>, then the set-up.</summary>
    public static void ConfigureContent(DeviceRuntime runtime, ContentSettings? settings = null)
    {
        UseAppAssets(runtime);
        ContentSystem.Configure(runtime, settings);
    }

    void IStartupComposition.Configure(DeviceRuntime runtime)
    {
        UseAppAssets(_games);
        ServicePlatform.EnsureConfigured(runtime);
    }

    void IStartupComposition.RegisterScenes(SceneManager scenes)
    {
        scenes.RegisterStepped(SystemScenes.SplashScene, _ => SplashScene.BuildSteps(splash => SplashTimeline.Attach(splash)));
        scenes.RegisterStepped(SystemScenes.HostMainMenuScene, _ => MainMenuScene.BuildSteps());
        scenes.Register(SystemScenes.PhoneMainMenuScene, _ => PhoneScene.Build());
        _games.RegisterScenes(scenes, () =>
        {
            GameIntroCinematic.Place();
            SceneLoadingUI.BuildOnOwnCanvas();
        });
    }

    Action<GameObject> IStartupComposition.FirstSceneControllers(ZelkBuildSettings? settings, bool initializeRoleOnStart)
    {
        var backendSettings = AssetLoader.Load<BackendSettings>(BackendSettings.AssetKey);
        return root => FirstScene.AddControllers(root, settings, backendSettings, initializeRoleOnStart);
    }

    /// <summary>How the current device reads assets, and the asset types of the subsystems above the framework.</summary>
    private static void UseAppAssets(GameRegistry games)
    {
        AssetLoader.UseJsonOptions(AssetJsonOptions.For(games));
        ContentSystem.UseAssetTypes(PartyContent.RegisterAssetTypes);
    }
}
