using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Common;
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
        games.AddSteppedScene(SceneName, () => BuildSteps());
        games.AddPhoneScreen(Phone.SumoClientJoystickScreen.BlueprintKey, Phone.SumoClientJoystickScreen.Build);
        games.AddConfiguration<SumoConfigurationSO>(ConfigurationTypeName);
    }

    /// <summary>The shared in-game overlays: setup, round start and finish, ranking, the game's finish.</summary>
    public static InGameOverlays Overlays(Transform root) => Host.SumoHostOverlays.Build(root);

    /// <summary>Builds the host scene in the current device; the asset stands in for the activity when none is played.</summary>
    public static SumoMGC Build(Party.Configuration.MiniGameConfigurationSO? asset = null)
        => ArenaScene.BuildNow<SumoMGC>(built => BuildSteps(asset, built));

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(Party.Configuration.MiniGameConfigurationSO? asset = null, Action<SumoMGC>? built = null)
    {
        var root = new GameObject("Sumo");
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();
        var audio = new GameObject("SumoAudioController");
        audio.Transform.SetParent(root.Transform);
        audio.AddComponent<SumoAudioController>().UseGeneratedClips();
        yield return 0.1f;
        var game = new GameObject("SumoMGC");
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<SumoMGC>();
        // The phone controller's screen configuration, once its data is there.
        if (AssetLoader.Exists(PhoneScreenConfigurationKey))
            controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenConfigurationKey);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.2f;
        foreach (var share in ArenaScene.Within(SumoHostScene.BuildSteps(root.Transform, controller), 0.2f, 0.85f)) yield return share;
        yield return 0.85f;
        Overlays(root.Transform);
        built?.Invoke(controller);
    }
}
