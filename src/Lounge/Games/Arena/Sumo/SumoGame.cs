using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;

namespace Lounge.Games.Arena.Sumo;

/// <summary>Sumo's module: its host scene and its configuration type.</summary>
public static class SumoGame
{
    public const string SceneName = "Sumo";
    public const string CatalogueKey = "games/sumo/Sumo";
    public const string PhoneScreenConfigurationKey = "screens/phone/sumo";

    /// <summary>The "$type" of Sumo's catalogue file.</summary>
    public const string ConfigurationTypeName = "Sumo";

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddScene(SceneName, () => Build());
        games.AddConfiguration<SumoConfigurationSO>(ConfigurationTypeName);
    }

    /// <summary>The shared in-game overlays: setup, round start and finish, ranking, the game's finish.</summary>
    public static InGameOverlays Overlays(Transform root) => InGameOverlayScene.Build(root);

    /// <summary>Builds the host scene in the current device; the asset stands in for the activity when none is played.</summary>
    public static SumoMGC Build(Party.Configuration.MiniGameConfigurationSO? asset = null)
    {
        var root = new GameObject("Sumo");
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();
        var audio = new GameObject("SumoAudioController");
        audio.Transform.SetParent(root.Transform);
        audio.AddComponent<SumoAudioController>().UseGeneratedClips();
        var game = new GameObject("SumoMGC");
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<SumoMGC>();
        // The phone controller's screen configuration, once its data is there.
        if (AssetLoader.Exists(PhoneScreenConfigurationKey))
            controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenConfigurationKey);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        SumoHostScene.Build(root.Transform, controller);
        Overlays(root.Transform);
        root.SetActive(true);
        return controller;
    }
}
