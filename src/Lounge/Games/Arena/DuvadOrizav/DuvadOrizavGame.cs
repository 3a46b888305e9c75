using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Common;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.UI.Screens;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>DuvadOrizav's module: its host scene and its configuration type (the phone's drawing screen registers beside them).</summary>
public static class DuvadOrizavGame
{
    public const string SceneName = "DuvadOrizav";
    public const string CatalogueKey = "games/duvadorizav/DuvadOrizav";
    public const string PhoneScreenConfigurationKey = "screens/phone/duvadorizav";

    /// <summary>The "$type" of DuvadOrizav's catalogue files.</summary>
    public const string ConfigurationTypeName = "DuvadOrizav";

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddSteppedScene(SceneName, () => BuildSteps());
        games.AddPhoneScreen(Phone.DuvadOrizavClientScreen.BlueprintKey, Phone.DuvadOrizavClientScreen.Build);
        games.AddConfiguration<DuvadOrizavConfigurationSO>(ConfigurationTypeName);
    }

    /// <summary>
    /// Builds the host scene in the current device: the controller, its dialogs, the boat with its lanes, the pools
    /// and the shared overlays; the asset stands in for the activity when none is played.
    /// </summary>
    public static DuvadOrizavMGC Build(MiniGameConfigurationSO? asset = null, ShapeCatalogue? shapes = null, LaneSettings? lanes = null)
        => ArenaScene.BuildNow<DuvadOrizavMGC>(built => BuildSteps(asset, shapes, lanes, built));

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(MiniGameConfigurationSO? asset = null, ShapeCatalogue? shapes = null, LaneSettings? lanes = null, Action<DuvadOrizavMGC>? built = null)
    {
        var (root, controller) = ArenaScene.GameRoot<DuvadOrizavMGC>(SceneName);
        controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenConfigurationKey);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.1f;
        DuvadOrizavHostScene.Parts? parts = null;
        var scene = DuvadOrizavHostScene.BuildSteps(root.Transform, controller, shapes ?? ShapeCatalogue.Shipped, lanes ?? LaneSettings.Shipped, made => parts = made);
        foreach (var share in ArenaScene.Within(scene, 0.1f, 0.75f)) yield return share;
        yield return 0.75f;
        controller._oceanBackdrop = Ocean.OceanScene.Build(parts!.World, parts.Water).Backdrop;
        yield return 0.9f;
        Host.DuvadOrizavHostScreens.Build(root.Transform);
        controller.GameObject.AddComponent<Word.Common.BotJoinKey>();
        built?.Invoke(controller);
    }
}
