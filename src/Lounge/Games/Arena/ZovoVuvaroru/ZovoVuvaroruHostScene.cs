using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Party.MiniGame;
using Lounge.Party.Utils;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// ZovoVuvaroru's arena: a wide square ground (a static box whose top is y = 0) with its walkable area loaded from
/// data, eight spawn points around the centre, the key and fill light, the host camera with the virtual camera that
/// frames the avatars' group from the +z side, the wave controller, the avatar service, and the avatar, weapon, shot
/// and enemy blueprints.
/// </summary>
public static class ZovoVuvaroruHostScene
{
    public const string NavAreaKey = "games/zovovuvaroru/navarea";
    public const float GroundHalfSize = 45f;
    public const float SpawnRingRadius = 3f;
    public const float PlayersBoundRadius = 7f;

    public const int GroundLayer = 12, EnemyLayer = 13, PlayerLayer = 14, ProjectileLayer = 15;

    public static readonly Vector3 CameraOffset = new(0, 16f, 12f);

    private static readonly Color Ground = new(0x2E, 0x3A, 0x5E);
    private static readonly Color GroundLines = new(0x3B, 0x4A, 0x78);

    public static ZovoVuvaroruMGC Build(Transform root, ZovoVuvaroruMGC controller)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        RenderSettings.AmbientLight = new Vector4(0.34f, 0.34f, 0.4f, 1f);
        Light(root, "KeyLight", new Vector3(-0.35f, -1f, -0.5f), 0.8f, new Color(255, 246, 232));
        Light(root, "FillLight", new Vector3(0.6f, -0.4f, 0.7f), 0.22f, new Color(170, 190, 255));
        Physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, PlayerLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, GroundLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, ProjectileLayer);

        Arena(root);
        SpawnPoints(root);

        var services = Child(root, "SceneServices");
        services.GameObject.AddComponent<ScenePlayersController>()._spawnPointSelectionType = SpawnPointSelectionType.Linear;
        var waves = services.GameObject.AddComponent<EnemyWaveController>();
        waves.Settings = WaveSettings.Load();
        waves._enemiesContainer = Child(root, "Enemies");
        controller._waves = waves;

        var group = Child(root, "CameraTargetGroup").GameObject.AddComponent<CameraTargetGroup>();
        controller._cameraTargetGroup = group;
        // Close enough that the camera keeps the whole group large on screen.
        controller._playersBoundRadius = PlayersBoundRadius;
        controller._mainCamera = MainCamera(root, group);

        var blueprints = Child(root, "Blueprints");
        blueprints.GameObject.SetActive(false);
        var projectile = ZovoVuvaroruBlueprints.Projectile(blueprints);
        var weapon = ZovoVuvaroruBlueprints.StarterWeapon(blueprints, projectile);
        controller._zovoVuvaroruScenePlayerBlueprint = ZovoVuvaroruBlueprints.Avatar(blueprints, weapon);
        waves._enemyBlueprint = ZovoVuvaroruBlueprints.Enemy(blueprints);

        var canvas = UiNodes.Canvas("ZovoVuvaroruCanvas", root, 1);
        ZovoVuvaroruRoundScreen.Build(UiNodes.Stretched("Screens", canvas.Transform));
        return controller;
    }

    internal static Transform Child(Transform parent, string name) => Sumo.SumoHostScene.Child(parent, name);

    internal static Material Lit(string name, Color color) => Sumo.SumoHostScene.Lit(name, color);

    internal static MeshRenderer Renderer(Transform at, Mesh mesh, Material material) => Sumo.SumoHostScene.Renderer(at, mesh, material);

    private static void Light(Transform root, string name, Vector3 direction, float intensity, Color color)
    {
        var light = Child(root, name).GameObject.AddComponent<Light>();
        light.Direction = Vector3.Normalize(direction);
        light.Intensity = intensity;
        light.Color = color;
    }

    /// <summary>The ground's box, its drawn floor with a grid of lighter lines, and the walkable area.</summary>
    private static void Arena(Transform root)
    {
        var arena = Child(root, "Arena");
        arena.GameObject.Layer = GroundLayer;
        var box = arena.GameObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(GroundHalfSize * 2, 1f, GroundHalfSize * 2);
        box.Center = new Vector3(0, -0.5f, 0);
        var floor = Child(arena, "Floor");
        floor.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        Renderer(floor, MeshBuilder.Quad(GroundHalfSize * 2, GroundHalfSize * 2), Lit("ZovoGround", Ground));
        var lines = Lit("ZovoGroundLines", GroundLines);
        const float step = 5f;
        for (var i = -GroundHalfSize + step; i < GroundHalfSize; i += step)
        {
            var alongX = Child(arena, "LineX");
            alongX.LocalPosition = new Vector3(0, 0.01f, i);
            Renderer(alongX, MeshBuilder.Box(new Vector3(GroundHalfSize * 2, 0.01f, 0.08f)), lines);
            var alongZ = Child(arena, "LineZ");
            alongZ.LocalPosition = new Vector3(i, 0.01f, 0);
            Renderer(alongZ, MeshBuilder.Box(new Vector3(0.08f, 0.01f, GroundHalfSize * 2)), lines);
        }
        var area = arena.GameObject.AddComponent<Lounge.Engine.Navigation.NavArea>();
        var path = Path.Combine(AssetLoader.DataFolder, NavAreaKey + ".json");
        if (File.Exists(path) && area.LoadJson(File.ReadAllText(path)) > 0) return;
        Log.Warning("[ZovoVuvaroruHostScene.Arena] No walkable area at \"{0}\"; the whole ground is walkable.", NavAreaKey);
        var h = GroundHalfSize - 1f;
        area.AddPolygon(new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h));
    }

    /// <summary>Eight points on a small ring around the centre, at ground height, looking outwards.</summary>
    private static void SpawnPoints(Transform root)
    {
        var points = Child(root, "SpawnPoints");
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.Tau / 8;
            var position = new Vector3(MathF.Sin(angle) * SpawnRingRadius, 0, MathF.Cos(angle) * SpawnRingRadius);
            var point = Child(points, "SpawnPoint" + i);
            point.LocalPosition = position;
            point.GameObject.AddComponent<ScenePlayerSpawnPointBehaviour>();
        }
    }

    private static SceneCamera MainCamera(Transform root, CameraTargetGroup group)
    {
        var at = Child(root, "MainCamera");
        at.Position = CameraOffset;
        at.LocalRotation = TransformMath.LookRotation(-CameraOffset, Vector3.UnitY);
        var camera = at.GameObject.AddComponent<SceneCamera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Palette.BackgroundBottom;
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 200f;
        at.GameObject.AddComponent<CameraBrain>().DefaultBlend = 0.5f;
        var follow = Child(root, "GroupCamera").GameObject.AddComponent<VirtualCamera>();
        follow.Transform.Position = CameraOffset;
        follow.Follow = group.Transform;
        follow.LookAt = group.Transform;
        follow.FollowOffset = CameraOffset;
        follow.FieldOfView = 50f;
        follow.Damping = 0.5f;
        follow.MinimumDistance = 15f;
        follow.MaximumDistance = 34f;
        follow.GroupFramingSize = 0.6f;
        return camera;
    }
}
