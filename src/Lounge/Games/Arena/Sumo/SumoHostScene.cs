using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.Party.MiniGame;
using Lounge.Party.Utils;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Sumo;

/// <summary>
/// Sumo's arena scene: the round arena (its ground with the mark shader, its rim and its collider) over an empty
/// drop, the spawn points around the centre, the key and fill light, the rendering camera with its four virtual
/// cameras and the balls' target group, the scene's avatar service, countdown and crate spawner, and the ball and
/// dash-streak blueprints. The cameras stand on the arena's +z side looking down at about 45 degrees.
/// </summary>
public static class SumoHostScene
{
    public const float ArenaRadius = 10f;
    public const float ArenaThickness = 1.2f;

    /// <summary>The physics layer of the arena's ground.</summary>
    public const int ArenaLayer = 12;
    public const float SpawnRingRadius = 6f;

    /// <summary>The overview camera's place and the offsets of the following cameras from their targets.</summary>
    public static readonly Vector3 OverviewPosition = new(0, 20f, 19f);
    public static readonly Vector3 RoundOffset = new(0, 14f, 11f);
    public static readonly Vector3 WinnerOffset = new(0, 3f, 7f);
    public static readonly Vector3 DefeatOffset = new(0, 6f, 9f);

    // Calm, darker arena tones under the bright player colours.
    private static readonly Color Ground = new(0x3A, 0x41, 0x7A);
    private static readonly Color Rim = new(0xC3, 0xC8, 0xEE);
    private static readonly Color Plinth = new(0x1E, 0x22, 0x46);

    public static SumoMGC Build(Transform root, SumoMGC controller)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        RenderSettings.AmbientLight = new Vector4(0.32f, 0.32f, 0.38f, 1f);
        Light(root, "KeyLight", new Vector3(-0.35f, -1f, -0.5f), 0.8f, new Color(255, 246, 232));
        Light(root, "FillLight", new Vector3(0.6f, -0.4f, 0.7f), 0.22f, new Color(170, 190, 255));

        controller._arenaRadius = ArenaRadius;
        controller._arenaGroundMaterial = Arena(root);
        SpawnPoints(root);

        var services = Child(root, "SceneServices");
        // The service numbers the points in the order they were made; the lowest free number goes first.
        services.GameObject.AddComponent<ScenePlayersController>()._spawnPointSelectionType = SpawnPointSelectionType.LinearReverse;
        services.GameObject.AddComponent<CountdownTimerController>();
        services.GameObject.AddComponent<SumoPowerUpSpawnerController>();

        var group = Child(root, "CameraTargetGroup").GameObject.AddComponent<CameraTargetGroup>();
        controller._cameraTargetGroup = group;
        controller._mainCamera = MainCamera(root);
        controller._virtualCameras = Cameras(root, group);

        var blueprints = Child(root, "Blueprints");
        blueprints.GameObject.SetActive(false);
        var streak = SumoBallBlueprint.DashStreak(blueprints);
        controller._sumoSceneObjectBlueprint = SumoBallBlueprint.Build(blueprints, streak);
        return controller;
    }

    internal static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        return go.Transform;
    }

    private static void Light(Transform root, string name, Vector3 direction, float intensity, Color color)
    {
        var light = Child(root, name).GameObject.AddComponent<Light>();
        light.Direction = Vector3.Normalize(direction);
        light.Intensity = intensity;
        light.Color = color;
    }

    /// <summary>
    /// The arena: a lit disc on a plinth, its rim, and one static cylinder on <see cref="ArenaLayer"/> whose top is
    /// the ground at height 0. A ball is out as soon as it is farther than the radius from the centre, which can be
    /// while it still rests on the rim; an out ball passes through the arena's layer, so it drops off where it left.
    /// </summary>
    private static Material Arena(Transform root)
    {
        var arena = Child(root, "Arena");
        arena.GameObject.Layer = ArenaLayer;
        var collider = arena.GameObject.AddComponent<CylinderCollider>();
        collider.Radius = ArenaRadius;
        collider.Height = ArenaThickness;
        collider.Center = new Vector3(0, -ArenaThickness / 2, 0);
        collider.Friction = 0.4f;

        var ground = Child(arena, "Ground");
        ground.LocalPosition = new Vector3(0, 0.001f, 0);
        var groundMaterial = Marks.ArenaGroundShader.CreateMaterial();
        groundMaterial.Color = Ground;
        Renderer(ground, MeshBuilder.Disc(ArenaRadius, 96), groundMaterial);

        // The plinth's top stays clear below the ground disc, so the two never fight over the same depth.
        var plinth = Child(arena, "Plinth");
        plinth.LocalPosition = new Vector3(0, -ArenaThickness / 2 - 0.06f, 0);
        Renderer(plinth, MeshBuilder.Cylinder(ArenaRadius, ArenaThickness, 96), Lit("ArenaPlinth", Plinth));

        var rim = Child(arena, "Rim");
        rim.LocalPosition = new Vector3(0, 0.01f, 0);
        Renderer(rim, MeshBuilder.Ring(ArenaRadius - 0.35f, ArenaRadius, 96), Lit("ArenaRim", Rim));

        var centre = Child(arena, "CentreMark");
        centre.LocalPosition = new Vector3(0, 0.008f, 0);
        Renderer(centre, MeshBuilder.Ring(1.6f, 1.8f, 64), Lit("ArenaCentre", new Color(0x8A, 0x91, 0xC2)));
        return groundMaterial;
    }

    internal static Material Lit(string name, Color color) => new(Shader.Find(BuiltinShaders.LitName)!) { Name = name, Color = color };

    internal static MeshRenderer Renderer(Transform at, Mesh mesh, Material material)
    {
        var renderer = at.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// Eight points on a ring around the centre, one ball's radius above the ground, each looking at the centre, made
    /// in the order they are handed out: front and back, right and left, then the diagonals, so players face off.
    /// </summary>
    private static void SpawnPoints(Transform root)
    {
        float[] turns = [0f, 0.5f, 0.25f, -0.25f, 0.125f, -0.375f, -0.125f, 0.375f];
        var points = Child(root, "SpawnPoints");
        for (var i = 0; i < turns.Length; i++)
        {
            var angle = turns[i] * MathF.Tau;
            var position = new Vector3(MathF.Sin(angle) * SpawnRingRadius, SumoBallBlueprint.BallRadius, MathF.Cos(angle) * SpawnRingRadius);
            var point = Child(points, "SpawnPoint" + i);
            point.LocalPosition = position;
            point.LocalRotation = TransformMath.LookRotation(new Vector3(-position.X, 0, -position.Z), Vector3.UnitY);
            point.GameObject.AddComponent<ScenePlayerSpawnPointBehaviour>();
        }
    }

    private static SceneCamera MainCamera(Transform root)
    {
        var at = Child(root, "MainCamera");
        at.Position = OverviewPosition;
        at.LocalRotation = TransformMath.LookRotation(-OverviewPosition, Vector3.UnitY);
        var camera = at.GameObject.AddComponent<SceneCamera>();
        camera.FieldOfView = 50f;
        camera.BackgroundColor = Palette.BackgroundBottom;
        camera.NearClipPlane = 1f;
        camera.FarClipPlane = 200f;
        var brain = at.GameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = 0.6f;
        // Blends keep their pace through slow motion.
        brain.IgnoreTimeScale = true;
        return camera;
    }

    private static VirtualCamera[] Cameras(Transform root, CameraTargetGroup group)
    {
        var cameras = Child(root, "VirtualCameras");
        var overview = Virtual(cameras, "Overview", 50f);
        overview.Transform.Position = OverviewPosition;
        overview.Transform.LocalRotation = TransformMath.LookRotation(-OverviewPosition, Vector3.UnitY);
        var round = Virtual(cameras, "Round", 50f);
        round.Follow = group.Transform;
        round.LookAt = group.Transform;
        round.FollowOffset = RoundOffset;
        round.Damping = 0.6f;
        // Close enough to follow the balls, far enough to keep the arena's edge in view around them.
        round.MinimumDistance = 23f;
        round.MaximumDistance = 34f;
        round.GroupFramingSize = 0.75f;
        var winner = Virtual(cameras, "Winner", 40f);
        winner.FollowOffset = WinnerOffset;
        var defeat = Virtual(cameras, "Defeat", 45f);
        defeat.FollowOffset = DefeatOffset;
        defeat.Damping = 0.25f;
        return [overview, round, winner, defeat];
    }

    private static VirtualCamera Virtual(Transform parent, string name, float fieldOfView)
    {
        var camera = Child(parent, name).GameObject.AddComponent<VirtualCamera>();
        camera.FieldOfView = fieldOfView;
        camera.Enabled = false;
        return camera;
    }
}
