using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Common;
using Lounge.Games.Word.Common;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;

namespace Lounge.Games.Arena.Sample;

/// <summary>
/// The developer sample's module: its host scene (also as the sample lobby's scene, with the lobby panel over it), its
/// phone question screen's blueprint and its configuration type.
/// </summary>
public static class SampleGame
{
    public const string SceneName = "SampleGame";
    public const string LobbySceneName = "SampleLobby";
    public const string PhoneScreenConfigurationKey = "screens/phone/sample-question";

    /// <summary>The "$type" of the sample's catalogue files.</summary>
    public const string ConfigurationTypeName = "SampleGame";

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddSteppedScene(SceneName, () => BuildSteps());
        games.AddSteppedScene(LobbySceneName, () => BuildSteps(withLobbyPanel: true));
        games.AddPhoneScreen(SampleGameClientQuestionScreen.BlueprintKey, SampleGameClientQuestionScreen.Build);
        games.AddConfiguration<SampleGameConfigurationSO>(ConfigurationTypeName);
    }

    /// <summary>
    /// Builds the host scene in the current device: the controller, its dialogs, the shared setup overlay and the
    /// sample's plain overlays; the asset stands in for the activity when none is played.
    /// </summary>
    public static SampleGameMGC Build(MiniGameConfigurationSO? asset = null, bool withLobbyPanel = false)
        => ArenaScene.BuildNow<SampleGameMGC>(built => BuildSteps(asset, withLobbyPanel, built));

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(MiniGameConfigurationSO? asset = null, bool withLobbyPanel = false, Action<SampleGameMGC>? built = null)
    {
        var (root, controller) = ArenaScene.GameRoot<SampleGameMGC>(SceneName);
        controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenConfigurationKey);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.3f;
        SampleHostScene.Build(root.Transform);
        yield return 0.6f;
        InGameOverlayScene.Build(root.Transform, new InGameOverlayOptions { RoundStart = false, AnimatedRoundResults = false, Ranking = false, GameFinished = false });
        if (withLobbyPanel) SampleLobbyManagerScreen.Build(root.Transform);
        controller.GameObject.AddComponent<BotJoinKey>();
        built?.Invoke(controller);
    }
}
