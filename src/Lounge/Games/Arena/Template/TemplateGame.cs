using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Physics;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Common;
using Lounge.Games.Word.Common;
using Lounge.Party.Configuration;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Template;

/// <summary>The template game's module: its host scene, its phone screen's blueprint and its configuration type.</summary>
public static class TemplateGame
{
    public const string SceneName = "Template";
    public const string PhoneScreenConfigurationKey = "screens/phone/template";

    /// <summary>The "$type" of the template game's catalogue file.</summary>
    public const string ConfigurationTypeName = "Template";

    public const string TitleTerm = "TEMPLATE/TITLE";
    public const string HostHintTerm = "TEMPLATE/HOST_HINT";
    public const int SpawnPoints = 8;

    /// <summary>Distance between two spawn points along X.</summary>
    public const float SpawnSpacing = 2f;

    /// <summary>The side of the square ground the spawn points stand on, its top at the scene's height 0.</summary>
    public const float GroundSize = 40f;

    /// <summary>The avatar's capsule.</summary>
    public const float AvatarRadius = 0.4f, AvatarHeight = 1.8f;

    public static void Register(GameRegistry games)
    {
        ArgumentNullException.ThrowIfNull(games);
        games.AddSteppedScene(SceneName, () => BuildSteps());
        games.AddPhoneScreen(TemplateClientScreen.BlueprintKey, TemplateClientScreen.Build);
        games.AddConfiguration<TemplateConfigurationSO>(ConfigurationTypeName);
    }

    /// <summary>
    /// Builds the host scene in the current device: the controller, its dialogs, the avatars' blueprint and spawn
    /// points, the game's title and the shared overlays; the asset stands in for the activity when none is played.
    /// </summary>
    public static TemplateMGC Build(MiniGameConfigurationSO? asset = null, bool useScenePlayers = true)
        => ArenaScene.BuildNow<TemplateMGC>(built => BuildSteps(asset, useScenePlayers, built));

    /// <summary>The same build as slices, one a frame when the scene loads; the root is left inactive.</summary>
    public static IEnumerable<float> BuildSteps(MiniGameConfigurationSO? asset = null, bool useScenePlayers = true, Action<TemplateMGC>? built = null)
    {
        var root = new GameObject("Template");
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();

        var templates = new GameObject("Templates");
        templates.Transform.SetParent(root.Transform);
        templates.SetActive(false);
        var avatar = new GameObject("TemplateScenePlayer");
        avatar.Transform.SetParent(templates.Transform);
        var model = new GameObject("Model");
        model.Transform.SetParent(avatar.Transform);
        var render = new GameObject("RenderGroup");
        render.Transform.SetParent(avatar.Transform);
        var blueprint = avatar.AddComponent<TemplateScenePlayer>();
        blueprint._modelContainer = model.Transform;
        blueprint._renderGroup = render.Transform;
        var capsule = avatar.AddComponent<CharacterController>();
        capsule.Radius = AvatarRadius;
        capsule.Height = AvatarHeight;
        // Resting on the ground, the capsule keeps its skin's gap below it: the object's position is then the ground's height.
        capsule.Center = new Vector3(0f, AvatarHeight / 2 + capsule.SkinWidth, 0f);
        blueprint._characterController = capsule;
        blueprint._walkBound = GroundSize / 2 - AvatarRadius;

        var ground = new GameObject("Ground");
        ground.Transform.SetParent(root.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(GroundSize, 1f, GroundSize);

        var scene = new GameObject("ScenePlayers");
        scene.Transform.SetParent(root.Transform);
        var players = scene.AddComponent<ScenePlayersController>();
        players._spawnPointSelectionType = SpawnPointSelectionType.Linear;
        players._scenePlayersContainer = scene.Transform;
        for (var i = 0; i < SpawnPoints; i++)
        {
            var point = new GameObject("Spawn" + i);
            point.Transform.SetParent(root.Transform);
            point.Transform.LocalPosition = new Vector3((i - (SpawnPoints - 1) / 2f) * SpawnSpacing, 0f, 0f);
            point.AddComponent<ScenePlayerSpawnPointBehaviour>()._index = i;
        }
        yield return 0.3f;

        var game = new GameObject("TemplateMGC");
        game.Transform.SetParent(root.Transform);
        var controller = game.AddComponent<TemplateMGC>();
        controller._useScenePlayers = useScenePlayers;
        controller._templateScenePlayerBlueprint = blueprint;
        controller._clientScreenConfig = AssetLoader.Load<ZelkScreenConfiguration>(PhoneScreenConfigurationKey);
        controller._feedbackInvoker = MiniGameFeedbackScene.Build(root.Transform);
        controller._gameConfigurationSO = asset;
        yield return 0.6f;

        var canvas = HostCanvas.Create("TemplateCanvas", root.Transform, 1);
        ThemeWidgets.Term(UiNodes.Node("Title", canvas, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -160), new Vector2(0, 140)), TitleTerm,
            TypeScale.Title, Palette.TextPrimary, TextAnchor.MiddleCenter, bold: true);
        ThemeWidgets.Term(UiNodes.Node("Hint", canvas, new Vector2(0, 0.5f), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(-400, 200)), HostHintTerm,
            TypeScale.Heading, Palette.TextSecondary, TextAnchor.MiddleCenter);
        yield return 0.8f;
        InGameOverlayScene.Build(root.Transform);
        game.AddComponent<BotJoinKey>();
        built?.Invoke(controller);
    }
}
