using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Common;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>ZovoVuvaroru's module: its host scene, its phone's upgrade screen and its configuration type.</summary>
public static class ZovoVuvaroruGame
{
    public const string SceneName = "ZovoVuvaroru";
    public const string CatalogueKey = "games/zovovuvaroru/ZovoVuvaroru";
    public const string ConfigurationTypeName = "ZovoVuvaroru";

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddSteppedScene(SceneName, () => BuildSteps());
        games.AddPhoneScreen(ZovoVuvaroruClientScreen.BlueprintKey, ZovoVuvaroruClientScreen.Build);
        games.AddConfiguration<ZovoVuvaroruConfigurationSO>(ConfigurationTypeName);
    }

    /// <summary>Builds the host scene in the current device; the asset stands in for the activity when none is played.</summary>
    public static ZovoVuvaroruMGC Build(Party.Configuration.MiniGameConfigurationSO? asset = null)
        => ArenaScene.BuildNow<ZovoVuvaroruMGC>(built => BuildSteps(asset, built));

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(Party.Configuration.MiniGameConfigurationSO? asset = null, Action<ZovoVuvaroruMGC>? built = null)
    {
        var (root, controller) = ArenaScene.GameRoot<ZovoVuvaroruMGC>(SceneName);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.1f;
        foreach (var share in ArenaScene.Within(ZovoVuvaroruHostScene.BuildSteps(root.Transform, controller), 0.1f, 0.9f)) yield return share;
        yield return 0.9f;
        InGameOverlayScene.Build(root.Transform);
        built?.Invoke(controller);
    }
}
