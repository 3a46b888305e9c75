using Lounge.Engine.Scenes;

using Lounge.Framework.Core;
namespace Lounge.Framework.States;

/// <summary>
/// The scenes of start-up and of the game states, as registered builders of a device's scenes. The screens'
/// builders fill them; until a scene has one of its own it is empty.
/// </summary>
public static class SystemScenes
{
    public const string SplashScene = "Splash";
    public const string HostMainMenuScene = "Host_MainMenu";
    public const string PhoneMainMenuScene = "Phone_MainMenu";

    /// <summary>The catalogue key of the splash scene.</summary>
    public const string SplashSceneKey = "Splash_Scene";

    public const string HostStateMachineKey = "states/Host_GSM";
    public const string PhoneStateMachineKey = "states/Phone_GSM";

    private static readonly string[] s_scenes = [ZelkProjectSettings.EmptySceneName, SplashScene, HostMainMenuScene, PhoneMainMenuScene];

    /// <summary>Registers an empty builder for every such scene that has none yet.</summary>
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        foreach (var scene in s_scenes)
            if (!scenes.IsRegistered(scene)) scenes.RegisterEmpty(scene);
    }
}
