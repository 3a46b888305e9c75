using Lounge.Engine;
using Lounge.Engine.Scenes;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.UI.Screens;

namespace Lounge.Games.Word.Zariz;

/// <summary>Zariz's host scene and its phone screen's blueprint, registered on a device.</summary>
public static class ZarizGame
{
    public const string SceneName = "Zariz";
    public const string CatalogueKey = "games/zariz/Zariz";
    public const string PhoneScreenConfigurationKey = "screens/phone/zariz";

    /// <summary>Registers the host scene's builder and the phone screen's blueprint on the current device.</summary>
    public static void Register(SceneManager scenes)
    {
        ArgumentNullException.ThrowIfNull(scenes);
        scenes.Register(SceneName, _ => Build());
        ZarizClientGameScreen.Register();
    }

    /// <summary>Builds the host scene in the current device: the controller, its dialogs and the host screens; the asset stands in for the activity when none is played.</summary>
    public static ZarizMGC Build(Party.Configuration.MiniGameConfigurationSO? asset = null)
    {
        var root = new GameObject("Zariz");
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();
        var game = new GameObject("ZarizMGC");
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<ZarizMGC>();
        controller._cardsDeck = CardsDeck.Shipped;
        controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenConfigurationKey);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        ZarizHostScene.Build(root.Transform, controller._cardsDeck);
        ZarizHostScene.Overlays(root.Transform);
        game.AddComponent<Common.BotJoinKey>();
        root.SetActive(true);
        return controller;
    }
}
