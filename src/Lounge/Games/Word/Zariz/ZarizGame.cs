using Lounge.Games.Word.Common;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.UI.Screens;

namespace Lounge.Games.Word.Zariz;

/// <summary>Zariz's module: its host scene, its phone screen's blueprint and its configuration type.</summary>
public static class ZarizGame
{
    public const string SceneName = "Zariz";
    public const string CatalogueKey = "games/zariz/Zariz";
    public const string PhoneScreenConfigurationKey = "screens/phone/zariz";

    /// <summary>The "$type" of Zariz's catalogue files.</summary>
    public const string ConfigurationTypeName = "Zariz";

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddSteppedScene(SceneName, () => BuildSteps());
        games.AddPhoneScreen(ZarizClientGameScreen.BlueprintKey, ZarizClientGameScreen.Build);
        games.AddConfiguration<ZarizConfigurationSO>(ConfigurationTypeName);
    }

    /// <summary>Builds the host scene in the current device: the controller, its dialogs and the host screens; the asset stands in for the activity when none is played.</summary>
    public static ZarizMGC Build(Party.Configuration.MiniGameConfigurationSO? asset = null)
    {
        ZarizMGC? controller = null;
        foreach (var _ in BuildSteps(asset, built => controller = built)) { }
        controller!.Transform.Parent!.GameObject.SetActive(true);
        return controller;
    }

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(Party.Configuration.MiniGameConfigurationSO? asset = null, Action<ZarizMGC>? built = null)
    {
        var root = new GameObject("Zariz");
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();
        var game = new GameObject("ZarizMGC");
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<ZarizMGC>();
        controller._cardsDeck = CardsDeck.Shipped;
        controller._startRoundAudioClip = WordGameSounds.Clip(WordGameSounds.RoundStart);
        controller._finishRoundAudioClip = WordGameSounds.Clip(WordGameSounds.RoundEnd);
        controller._correctAnswerAudioClip = WordGameSounds.Clip(WordGameSounds.Right);
        controller._errorAudioClips = [WordGameSounds.Clip(WordGameSounds.Wrong), WordGameSounds.Clip(WordGameSounds.WrongLow)];
        yield return 0.2f;
        controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenConfigurationKey);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.4f;
        ZarizHostScene.Build(root.Transform, controller._cardsDeck);
        yield return 0.8f;
        ZarizHostScene.Overlays(root.Transform);
        game.AddComponent<Common.BotJoinKey>();
        built?.Invoke(controller);
    }
}
