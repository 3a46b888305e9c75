using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Games.Word.Common;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;
using Lounge.Games.Word.Dededuzaz.Host;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>The host scene of the write-and-vote game (registered by <see cref="DededuzazGame"/>): its controller, the game's dialogs and its host screens.</summary>
public static class DededuzazScene
{
    public const string SceneName = "Dededuzaz";
    public const string SceneKey = "Dededuzaz_Scene";
    public const string AssetKey = "games/dededuzaz";
    public const string PhoneScreenKey = "screens/phone/dededuzaz";

    /// <summary>Builds the scene's objects in the current device (the host screens unless told); the asset stands in for the activity when none is played.</summary>
    public static PunchlineMGC Build(PunchlineConfigurationSO? asset = null, bool withScreens = true)
    {
        PunchlineMGC? controller = null;
        foreach (var _ in BuildSteps(asset, withScreens, built => controller = built)) { }
        controller!.Transform.Parent!.GameObject.SetActive(true);
        return controller;
    }

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(PunchlineConfigurationSO? asset = null, bool withScreens = true, Action<PunchlineMGC>? built = null)
    {
        var root = new GameObject(SceneName);
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();
        var game = new GameObject(nameof(PunchlineMGC));
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<PunchlineMGC>();
        controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenKey);
        yield return 0.2f;
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.4f;
        if (withScreens)
        {
            DededuzazHostScene.Build(root.Transform);
            yield return 0.7f;
            // The game's own announcement opens each round, so the shared countdown is left out.
            var overlays = InGameOverlayScene.Build(root.Transform, new InGameOverlayOptions { RoundStart = false });
            OverlayParts.Replace<GameSetupScreen, PunchlineSetupServerScreen>(overlays.Setup!);
        }
        built?.Invoke(controller);
    }
}
