/*
 * Builds the tap game's host scene in code, together with the catalogue asset that describes the
 * game. Register hands the runtime a factory that calls Build when the scene is wanted, while a
 * test may also call Build directly with its own asset. Build assembles an inactive object tree,
 * wires the avatar blueprint, spawn points, controller and feedback, and activates the root as its
 * last step. Overlays, if asked for, are added before that activation, so they start together with
 * the rest.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;
using Lounge.UI.Layout;

namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>The test game's host scene: its controller, dialogs, avatars and a row of spawn points along X.</summary>
public static class TapGameScene
{
    /// <summary>
    /// SceneName is the name the factory is registered under, while SceneKey is what the asset's
    /// scene reference carries.
    /// </summary>
    public const string SceneName = "TapGame";
    public const string SceneKey = "TapGame_Scene";
    public const string GameId = "TapGame_7f3a";
    public const string Alias = "TapGame";

    /// <summary>
    /// No asset is passed on, so a scene built this way leaves _gameConfigurationSO null.
    /// </summary>
    public static void Register(DeviceRuntime runtime, int spawnPoints = 8, InGameOverlayOptions? overlays = null) =>
        runtime.Scenes.Register(SceneName, _ => Build(spawnPoints, overlays: overlays));

    /// <summary>The catalogue asset of the game: three rounds, two to eight players.</summary>
    public static TapGameConfigurationSO Asset(int rounds = 3, int minimumPlayers = 2, int maximumPlayers = 8, bool useRoundCount = true)
    {
        // In a string opened with two dollar signs single braces are literal JSON and double
        // braces insert values. The boolean is spelled out because C# would write True, which is
        // not valid JSON.
        var json = $$"""
            { "id": "{{GameId}}", "alias": "{{Alias}}",
              "configuration": { "minimumPlayers": {{minimumPlayers}}, "maximumPlayers": {{maximumPlayers}}, "useRoundCount": {{(useRoundCount ? "true" : "false")}}, "roundCount": {{rounds}}, "maxTapPoints": 10 } }
            """;
        var asset = System.Text.Json.JsonSerializer.Deserialize<TapGameConfigurationSO>(json, Lounge.Framework.Core.AssetLoader.JsonOptions)!;
        // The scene reference is not part of the JSON, so it has to be set after deserialising.
        asset.SceneAsset = new Lounge.Platform.Content.AssetReference(SceneKey);
        return asset;
    }

    /// <summary>
    /// Builds the scene's objects in the current device; the asset stands in for the activity when none is played.
    /// With overlays the scene also places those shared in-game overlays and the game's own host screen.
    /// </summary>
    public static TapGameMGC Build(int spawnPoints, TapGameConfigurationSO? asset = null, InGameOverlayOptions? overlays = null)
    {
        var root = new GameObject("TapGame");
        // The root stays inactive while the parts are wired, because TapGameMGC.Start reads the
        // avatar blueprint and configures the spawn points, and both are set only after their
        // components are added.
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();

        var templates = new GameObject("Templates");
        templates.Transform.SetParent(root.Transform);
        // This node has its own inactive flag, so the blueprint below it stays dormant when the
        // root is switched on.
        templates.SetActive(false);
        var avatar = new GameObject("TapAvatar");
        avatar.Transform.SetParent(templates.Transform);
        var model = new GameObject("Model");
        model.Transform.SetParent(avatar.Transform);
        var blueprint = avatar.AddComponent<ScenePlayerBehaviour>();
        blueprint._modelContainer = model.Transform;

        var scene = new GameObject("ScenePlayers");
        scene.Transform.SetParent(root.Transform);
        var players = scene.AddComponent<ScenePlayersController>();
        players._spawnPointSelectionType = SpawnPointSelectionType.LinearReverse;
        players._scenePlayersContainer = scene.Transform;
        for (var i = 0; i < spawnPoints; i++)
        {
            var point = new GameObject("Spawn" + i);
            point.Transform.SetParent(root.Transform);
            point.Transform.LocalPosition = new Vector3(i * 2f, 0f, 0f);
            // The index follows the position along X: point 3 stands at x = 6. A count of zero
            // leaves the scene without spawn points.
            point.AddComponent<ScenePlayerSpawnPointBehaviour>()._index = i;
        }

        var game = new GameObject("TapGameMGC");
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<TapGameMGC>();
        controller._avatarBlueprint = blueprint;
        controller._clientScreenConfig = System.Text.Json.JsonSerializer.Deserialize<ZelkScreenConfiguration>(
            "{\"screenId\":\"" + TapGameMGC.TapScreen + "\"}", Lounge.Framework.Core.AssetLoader.JsonOptions);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        if (overlays is not null) BuildOverlays(root.Transform, overlays);
        // Must come after all the wiring above; a field assigned later could be missed by the
        // components' Start.
        root.SetActive(true);
        return controller;
    }

    private static void BuildOverlays(Transform root, InGameOverlayOptions options)
    {
        var overlays = InGameOverlayScene.Build(root, options);
        var screen = InGameOverlayScene.Screen<TapHostScreen>(overlays.Canvas.Transform, "TapHostScreen");
        // The game's screen sits under the overlays.
        screen.Transform.SetSiblingIndex(0);
        var label = UiNodes.Node("Tapped", screen.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(800, 160));
        // Set before the root is activated. TapHostScreen.Refresh does nothing while this field is
        // null.
        screen._tappedText = Lounge.UI.Theme.ThemeWidgets.Label(label, "", Lounge.UI.Theme.TypeScale.Title, Lounge.UI.Theme.Palette.TextPrimary, Lounge.Engine.UI.Typography.TextAnchor.MiddleCenter, bold: true);
    }
}
