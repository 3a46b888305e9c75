/*
 * Assembles the arena's host scene under a given root and wires its parts into the controller's
 * fields. BuildSteps does the work in slices so that loading can spread it over frames, while
 * Build runs the same slices in one go. Order matters: the target group exists before the camera
 * that follows it, and each blueprint before the one that takes it, from projectile to weapon to
 * avatar. The controller reads these references from its Start onwards.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Logging;
using Lounge.Engine.Physics;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Common;
using Lounge.Party.MiniGame;
using Lounge.Party.Utils;
using Lounge.UI.Layout;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// ZovoVuvaroru's arena: a wide square ground (a static box whose top is y = 0) with its walkable area loaded from
/// data, eight spawn points on a small ring around the centre, the key and fill light, the host camera with the virtual camera that
/// frames the avatars' group from the +z side, the wave controller, the avatar service, and the avatar, weapon, shot
/// and enemy blueprints.
/// </summary>
public static class ZovoVuvaroruHostScene
{
    public const string NavAreaKey = "games/zovovuvaroru/navarea";
    public const float GroundHalfSize = 45f;
    public const float SpawnRingRadius = 3f;
    /// <summary>
    /// Replaces the controller's default of 10; ConfigureScenePlayer copies it to each avatar.
    /// </summary>
    public const float PlayersBoundRadius = 7f;

    public const int GroundLayer = 12, EnemyLayer = 13, PlayerLayer = 14, ProjectileLayer = 15;

    /// <summary>
    /// 16 up and 12 towards +z, so 20 from the point it frames (256 + 144 = 400).
    /// </summary>
    public static readonly Vector3 CameraOffset = new(0, 16f, 12f);

    private static readonly Color Ground = new(0x2E, 0x3A, 0x5E);
    private static readonly Color GroundLines = new(0x3B, 0x4A, 0x78);

    public static ZovoVuvaroruMGC Build(Transform root, ZovoVuvaroruMGC controller)
    {
        ArenaScene.RunAll(BuildSteps(root, controller));
        return controller;
    }

    /// <summary>The same build as slices, each reporting the share of the scene built (see <see cref="ArenaScene.Within"/>).</summary>
    public static IEnumerable<float> BuildSteps(Transform root, ZovoVuvaroruMGC controller)
    {
        // As an iterator, this body starts only when the first share is pulled, so a null argument
        // throws then and not at the call.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        ArenaScene.Lights(root, new Vector4(0.34f, 0.34f, 0.4f, 1f));
        // Enemies do not collide with each other; their crowd keeps them apart instead.
        // Projectiles pass through avatars, the ground and one another. The pair of projectile and
        // enemy is not ignored here, so shots can still meet their targets.
        Physics.IgnoreLayerCollision(EnemyLayer, EnemyLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, PlayerLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, GroundLayer);
        Physics.IgnoreLayerCollision(ProjectileLayer, ProjectileLayer);

        Arena(root);
        yield return 0.3f;
        // The fractions run 0, 0.125 and so on up to 0.875; 1 is left out because it would fall on
        // the first point again.
        ArenaScene.SpawnRing(root, [.. Enumerable.Range(0, 8).Select(i => i / 8f)], SpawnRingRadius, 0f, faceCentre: false);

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
        yield return 0.5f;

        var blueprints = Child(root, "Blueprints");
        // Switched off before anything is built under it, so the templates are inactive from the
        // start and do not play as real avatars or enemies.
        blueprints.GameObject.SetActive(false);
        var projectile = ZovoVuvaroruBlueprints.Projectile(blueprints);
        var weapon = ZovoVuvaroruBlueprints.StarterWeapon(blueprints, projectile);
        controller._zovoVuvaroruScenePlayerBlueprint = ZovoVuvaroruBlueprints.Avatar(blueprints, weapon);
        yield return 0.7f;
        // The wave controller was made two slices earlier and gets its enemy only here, so no wave
        // may start before the build has finished.
        waves._enemyBlueprint = ZovoVuvaroruBlueprints.Enemy(blueprints);
        yield return 0.85f;

        // Runs after the last reported share: a caller that stops at 0.85 gets no round screen, so
        // the sequence must be read to its end.
        var canvas = UiNodes.Canvas("ZovoVuvaroruCanvas", root, 1);
        ZovoVuvaroruRoundScreen.Build(UiNodes.Stretched("Screens", canvas.Transform));
    }

    internal static Transform Child(Transform parent, string name) => ArenaScene.Child(parent, name);

    internal static Material Lit(string name, Color color) => ArenaScene.Lit(name, color);

    internal static MeshRenderer Renderer(Transform at, Mesh mesh, Material material) => ArenaScene.Renderer(at, mesh, material);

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
        // Lines run from -40 to 40 in steps of 5, 17 each way; the strict bound leaves the edge at
        // 45 without one. At y = 0.01 they sit just above the floor, so the surfaces do not
        // flicker.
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
        // A missing file, or one for which LoadJson returns zero or less, falls through to a
        // single square that stops at 44, one unit inside the ground's edge.
        if (File.Exists(path) && area.LoadJson(File.ReadAllText(path)) > 0) return;
        Log.Warning("[ZovoVuvaroruHostScene.Arena] No walkable area at \"{0}\"; the whole ground is walkable.", NavAreaKey);
        var h = GroundHalfSize - 1f;
        area.AddPolygon(new Vector3(-h, 0, -h), new Vector3(h, 0, -h), new Vector3(h, 0, h), new Vector3(-h, 0, h));
    }

    private static SceneCamera MainCamera(Transform root, CameraTargetGroup group)
    {
        var (camera, _) = ArenaScene.MainCamera(root, CameraOffset, nearClipPlane: 0.5f, blend: 0.5f);
        var follow = ArenaScene.GroupCamera(root, "GroupCamera", group, CameraOffset, 0.5f, (15f, 34f), 0.6f);
        // Starts the group camera at its offset from the world's origin, before any avatar has
        // joined the group.
        follow.Transform.Position = CameraOffset;
        return camera;
    }
}
