using System.Numerics;
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.UI.Screens;

namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>The test game's host scene: its controller, dialogs, avatars and a row of spawn points along X.</summary>
public static class TapGameScene
{
    public const string SceneName = "TapGame";
    public const string SceneKey = "TapGame_Scene";
    public const string GameId = "TapGame_7f3a";
    public const string Alias = "TapGame";

    public static void Register(DeviceRuntime runtime, int spawnPoints = 8) => runtime.Scenes.Register(SceneName, _ => Build(spawnPoints));

    /// <summary>The catalogue asset of the game: three rounds, two to eight players.</summary>
    public static TapGameConfigurationSO Asset(int rounds = 3, int minimumPlayers = 2, int maximumPlayers = 8)
    {
        var json = $$"""
            { "id": "{{GameId}}", "alias": "{{Alias}}",
              "configuration": { "minimumPlayers": {{minimumPlayers}}, "maximumPlayers": {{maximumPlayers}}, "useRoundCount": true, "roundCount": {{rounds}}, "maxTapPoints": 10 } }
            """;
        var asset = System.Text.Json.JsonSerializer.Deserialize<TapGameConfigurationSO>(json, Lounge.Framework.Core.AssetLoader.JsonOptions)!;
        asset.SceneAsset = new Lounge.Platform.Content.AssetReference(SceneKey);
        return asset;
    }

    /// <summary>Builds the scene's objects in the current device; the asset stands in for the activity when none is played.</summary>
    public static TapGameMGC Build(int spawnPoints, TapGameConfigurationSO? asset = null)
    {
        var root = new GameObject("TapGame");
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();

        var templates = new GameObject("Templates");
        templates.Transform.SetParent(root.Transform);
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
        root.SetActive(true);
        return controller;
    }
}
