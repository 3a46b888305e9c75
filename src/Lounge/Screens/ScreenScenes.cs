/*
 * Ties the splash, host menu and phone menu scene keys to their builders, then passes the same
 * scene manager to the word games' own registration methods.
 */
using Lounge.Engine.Scenes;
using Lounge.Framework.States;

namespace Lounge.Screens;

/// <summary>Registers the builders of the screens' scenes (before the empty defaults are filled in).</summary>
public static class ScreenScenes
{
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        // The lambda defers the build: registering constructs no splash objects, and the builder's
        // argument is ignored.
        scenes.Register(SystemScenes.SplashScene, _ => SplashScene.Build());
        scenes.Register(SystemScenes.HostMainMenuScene, _ => Host.MainMenuScene.Build());
        scenes.Register(SystemScenes.PhoneMainMenuScene, _ => Phone.PhoneScene.Build());
        Games.Word.Zariz.ZarizGame.Register(scenes);
        Games.Word.Zodarerudoz.ZodarerudozScene.Register(scenes);
        Games.Word.Dededuzaz.DededuzazScene.Register(scenes);
        // Unlike the calls above, this one is not handed the scene manager.
        Games.Word.Dededuzaz.PunchlineClientScreen.Register();
    }
}
