using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Common;
using Lounge.Games.Arena.Sumo.Crates;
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

    /// <summary>
    /// The spawn points' turns around the centre, in the order they are handed out: front and back, right and left, then
    /// the diagonals, so players face off.
    /// </summary>
    private static readonly float[] SpawnTurns = [0f, 0.5f, 0.25f, -0.25f, 0.125f, -0.375f, -0.125f, 0.375f];

    public static SumoMGC Build(Transform root, SumoMGC controller)
    {
        ArenaScene.RunAll(BuildSteps(root, controller));
        return controller;
    }

    /// <summary>The same build as slices, each reporting the share of the scene built (see <see cref="ArenaScene.Within"/>).</summary>
    public static IEnumerable<float> BuildSteps(Transform root, SumoMGC controller)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        ArenaScene.Lights(root, new Vector4(0.32f, 0.32f, 0.38f, 1f));
        controller._arenaRadius = ArenaRadius;
        controller._arenaGroundMaterial = Arena(root);
        yield return 0.3f;

        ArenaScene.SpawnRing(root, SpawnTurns, SpawnRingRadius, SumoBallBlueprint.BallRadius, faceCentre: true);
        var services = Child(root, "SceneServices");
        // The service numbers the points in the order they were made; the lowest free number goes first.
        services.GameObject.AddComponent<ScenePlayersController>()._spawnPointSelectionType = SpawnPointSelectionType.LinearReverse;
        services.GameObject.AddComponent<CountdownTimerController>();
        var spawner = services.GameObject.AddComponent<SumoPowerUpSpawnerController>();
        services.GameObject.AddComponent<SumoPowerUpController>();

        var group = Child(root, "CameraTargetGroup").GameObject.AddComponent<CameraTargetGroup>();
        controller._cameraTargetGroup = group;
        var (camera, brain) = ArenaScene.MainCamera(root, OverviewPosition, nearClipPlane: 1f, blend: 0.6f);
        // Blends keep their pace through slow motion.
        brain.IgnoreTimeScale = true;
        controller._mainCamera = camera;
        controller._virtualCameras = Cameras(root, group);
        yield return 0.6f;

        var blueprints = Child(root, "Blueprints");
        blueprints.GameObject.SetActive(false);
        var streak = SumoBallBlueprint.DashStreak(blueprints);
        controller._sumoSceneObjectBlueprint = SumoBallBlueprint.Build(blueprints, streak);
        yield return 0.85f;
        spawner._sumoPowerUpCrate = SumoCrateBlueprint.Build(blueprints);
    }

    internal static Transform Child(Transform parent, string name) => ArenaScene.Child(parent, name);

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

    internal static Material Lit(string name, Color color) => ArenaScene.Lit(name, color);

    internal static MeshRenderer Renderer(Transform at, Mesh mesh, Material material) => ArenaScene.Renderer(at, mesh, material);

    private static VirtualCamera[] Cameras(Transform root, CameraTargetGroup group)
    {
        var cameras = Child(root, "VirtualCameras");
        var overview = ArenaScene.Virtual(cameras, "Overview", ArenaScene.FieldOfView, enabled: false);
        ArenaScene.LookAtCentre(overview.Transform, OverviewPosition);
        // Close enough to follow the balls, far enough to keep the arena's edge in view around them.
        var round = ArenaScene.GroupCamera(cameras, "Round", group, RoundOffset, 0.6f, (23f, 34f), 0.75f, enabled: false);
        var winner = ArenaScene.Virtual(cameras, "Winner", 40f, enabled: false);
        winner.FollowOffset = WinnerOffset;
        var defeat = ArenaScene.Virtual(cameras, "Defeat", 45f, enabled: false);
        defeat.FollowOffset = DefeatOffset;
        defeat.Damping = 0.25f;
        return [overview, round, winner, defeat];
    }
}
