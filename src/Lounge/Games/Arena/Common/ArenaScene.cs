using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Cameras;
using Lounge.Engine.Rendering;
using Lounge.Party.MiniGame;
using Lounge.Party.Utils;
using Lounge.UI.SceneHelpers;
using Lounge.UI.Theme;

namespace Lounge.Games.Arena.Common;

/// <summary>
/// What the 3D arena scenes build alike: named children, lit materials and mesh renderers, the key and fill light, the
/// rendering camera with its brain, virtual cameras and rings of spawn points; a game's sleeping scene root, and the
/// running of a scene's slices.
/// </summary>
public static class ArenaScene
{
    /// <summary>The rendering camera's vertical field of view, shared by the cameras that frame the arena from above.</summary>
    public const float FieldOfView = 50f;
    public const float FarClipPlane = 200f;

    public static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent);
        return go.Transform;
    }

    public static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = Child(parent, name);
        child.LocalPosition = localPosition;
        return child;
    }

    public static Material Lit(string name, Color color) => new(Shader.Find(BuiltinShaders.LitName)!) { Name = name, Color = color };

    public static MeshRenderer Renderer(Transform at, Mesh mesh, Material material)
    {
        var renderer = at.GameObject.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    /// <summary>
    /// The ambient light, set when the scene starts (a scene built over frames leaves the one on screen lit as it
    /// was), and a warm key light from above the -z side with a cool fill light from the +z side.
    /// </summary>
    public static void Lights(Transform root, Vector4 ambient)
    {
        Child(root, "AmbientLight").GameObject.AddComponent<AmbientLightControl>().AmbientColor = ambient;
        Light(root, "KeyLight", new Vector3(-0.35f, -1f, -0.5f), 0.8f, new Color(255, 246, 232));
        Light(root, "FillLight", new Vector3(0.6f, -0.4f, 0.7f), 0.22f, new Color(170, 190, 255));
    }

    private static void Light(Transform root, string name, Vector3 direction, float intensity, Color color)
    {
        var light = Child(root, name).GameObject.AddComponent<Light>();
        light.Direction = Vector3.Normalize(direction);
        light.Intensity = intensity;
        light.Color = color;
    }

    /// <summary>The rendering camera at <paramref name="position"/> looking at the centre, on the theme's background, with the brain that follows the live virtual camera.</summary>
    public static (SceneCamera Camera, CameraBrain Brain) MainCamera(Transform root, Vector3 position, float nearClipPlane, float blend)
    {
        var at = Child(root, "MainCamera");
        LookAtCentre(at, position);
        var camera = at.GameObject.AddComponent<SceneCamera>();
        camera.FieldOfView = FieldOfView;
        camera.BackgroundColor = Palette.BackgroundBottom;
        camera.NearClipPlane = nearClipPlane;
        camera.FarClipPlane = FarClipPlane;
        var brain = at.GameObject.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        return (camera, brain);
    }

    /// <summary>Places <paramref name="at"/> at <paramref name="position"/>, looking at the arena's centre.</summary>
    public static void LookAtCentre(Transform at, Vector3 position)
    {
        at.Position = position;
        at.LocalRotation = TransformMath.LookRotation(-position, Vector3.UnitY);
    }

    public static VirtualCamera Virtual(Transform parent, string name, float fieldOfView, bool enabled = true)
    {
        var camera = Child(parent, name).GameObject.AddComponent<VirtualCamera>();
        camera.FieldOfView = fieldOfView;
        camera.Enabled = enabled;
        return camera;
    }

    /// <summary>A virtual camera that follows and frames <paramref name="group"/> from <paramref name="offset"/>, between the two distances.</summary>
    public static VirtualCamera GroupCamera(Transform parent, string name, CameraTargetGroup group, Vector3 offset, float damping,
        (float Minimum, float Maximum) distance, float framingSize, bool enabled = true)
    {
        var camera = Virtual(parent, name, FieldOfView, enabled);
        camera.Follow = group.Transform;
        camera.LookAt = group.Transform;
        camera.FollowOffset = offset;
        camera.Damping = damping;
        camera.MinimumDistance = distance.Minimum;
        camera.MaximumDistance = distance.Maximum;
        camera.GroupFramingSize = framingSize;
        return camera;
    }

    /// <summary>
    /// Spawn points on a ring around the centre at <paramref name="height"/>, made in the order of <paramref name="turns"/>
    /// (each a share of a full turn from +z); each looks at the centre when <paramref name="faceCentre"/> is set.
    /// </summary>
    public static Transform SpawnRing(Transform root, IReadOnlyList<float> turns, float radius, float height, bool faceCentre)
    {
        var points = Child(root, "SpawnPoints");
        for (var i = 0; i < turns.Count; i++)
        {
            var angle = turns[i] * MathF.Tau;
            var position = new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius);
            var point = Child(points, "SpawnPoint" + i, position);
            if (faceCentre) point.LocalRotation = TransformMath.LookRotation(new Vector3(-position.X, 0, -position.Z), Vector3.UnitY);
            point.GameObject.AddComponent<ScenePlayerSpawnPointBehaviour>();
        }
        return points;
    }

    /// <summary>The slices of <paramref name="steps"/> (each reporting its own share 0..1) as shares between <paramref name="from"/> and <paramref name="to"/> of a larger build.</summary>
    public static IEnumerable<float> Within(IEnumerable<float> steps, float from, float to)
    {
        foreach (var share in steps) yield return from + (to - from) * Math.Clamp(share, 0f, 1f);
    }

    /// <summary>Runs every slice of a stepped build at once, for a build in one call.</summary>
    public static void RunAll(IEnumerable<float> steps)
    {
        foreach (var _ in steps) { }
    }

    /// <summary>
    /// Runs a game's stepped host-scene build at once (<paramref name="steps"/> hands its controller to the callback
    /// at the end) and wakes the scene's root, the controller object's parent.
    /// </summary>
    public static T BuildNow<T>(Func<Action<T>, IEnumerable<float>> steps) where T : Component
    {
        ArgumentNullException.ThrowIfNull(steps);
        T? controller = null;
        RunAll(steps(built => controller = built));
        controller!.Transform.Parent!.GameObject.SetActive(true);
        return controller;
    }

    /// <summary>A game's host-scene root named <paramref name="name"/>, asleep, with the controller's object "<paramref name="name"/>MGC" under it.</summary>
    public static (GameObject Root, T Controller) GameRoot<T>(string name) where T : Behaviour, new()
    {
        var root = new GameObject(name);
        root.SetActive(false);
        PauseModalScene.EnsureRegistered();
        var game = new GameObject(name + "MGC");
        game.Transform.SetParent(root.Transform);
        return (root, game.AddComponent<T>());
    }
}
