/*
 * Builds a small arena scene in a real window and takes three shots of it through one camera: the
 * plain view, a pillar-boxed view and an orthographic 2D view. Run steps the engine, while Scene
 * owns the objects and turns known world positions into window pixels through the camera as it
 * stands at that moment. That makes the order matter: the main report is measured before Box
 * changes the camera, the boxed ball after it, and Flat moves the camera before its own shot. The
 * measurements and the logged errors go into one WorldReport, saved last.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Games.Arena.Sumo.Marks;

namespace Lounge.WindowProbe;

/// <summary>Where the world probe's things landed on screen (window pixels from the top left) and what they are.</summary>
public sealed record WorldReport(
    int ScreenWidth,
    int ScreenHeight,
    float[] BallCenter,
    float[] BallLitSide,
    float[] BallShadedSide,
    float BallRadiusPixels,
    string BallColor,
    float[] PointMark,
    float[] RayMark,
    float[] PlainGround,
    float[] ShadowPoint,
    float[] SpriteCenter,
    string SpriteColor,
    Rect LabelRect,
    string LabelText,
    int CompiledShaders,
    bool RiderShown,
    float[] SparksCenter,
    List<string> Errors)
{
    /// <summary>The ball's middle in the pillar-boxed shot.</summary>
    public float[] BoxedBallCenter { get; init; } = [];

    /// <summary>The 2D shot's points.</summary>
    public FlatReport Flat { get; init; } = new([], [], [], []);
}

/// <summary>
/// The orthographic 2D shot (window pixels from the top left): where only the lower sprite shows, where the two
/// overlap (the higher sorting order on top, though it lies farther back), and the left and right of a flipped sprite.
/// </summary>
public sealed record FlatReport(float[] LowerOnly, float[] Overlap, float[] FlippedLeft, float[] FlippedRight);

/// <summary>
/// The 3D pass in a real window: a lit ball with its ground shadow and name label on the arena ground, which shows
/// a blast point and a freeze ray from the mark arrays, and a camera-facing sprite. Saves a screenshot and a report
/// of where each thing should be.
/// </summary>
public static class WorldProbe
{
    public const string Title = "Lounge world probe";
    /// <summary>
    /// The report names points in the PNGs, so a changed camera or object position has to go
    /// through Scene's projection again rather than be patched here.
    /// </summary>
    public const string ReadyFile = "world.json", ScreenshotFile = "world.png", BoxedScreenshotFile = "world-boxed.png", FlatScreenshotFile = "world-2d.png";

    /// <summary>The second shot's camera: pillar-boxed to the middle three quarters, over this background.</summary>
    public static readonly Rect BoxedRect = new(0.125f, 0f, 0.75f, 1f);
    public static readonly Color BoxedBackground = new(40, 12, 60);
    public static readonly Color Spark = new(60, 255, 90);
    public static readonly Color LowerInk = new(220, 40, 40), UpperInk = new(40, 200, 60), LeftInk = new(30, 60, 230), RightInk = new(240, 220, 20);
    /// <summary>
    /// The arena's ground is a disc of radius 8 around the origin, so 200 units along x leaves it
    /// far outside the orthographic view.
    /// </summary>
    private static readonly Vector3 FlatAt = new(200, 0, 0);
    /// <summary>
    /// Shared by the window, the report and the y flip in Scene.Screen; a window of another height
    /// would shift the reported y values.
    /// </summary>
    public const int Width = 960, Height = 540;

    public static readonly Color Ball = new(0xE6, 0x9F, 0x00);
    public static readonly Color SpriteInk = new(255, 0, 255);

    /// <summary>
    /// Returns NoDisplay without a display, 0 once the report is saved and 1 if saving fails. A
    /// rider that does not load changes only RiderShown in the report, not the exit code.
    /// </summary>
    public static int Run(string output)
    {
        // Takes output by reference, so this check comes before any path is built from it.
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Desktop,
            ScreenWidth = Width,
            ScreenHeight = Height,
            PersistentDataPath = Path.Combine(output, "device"),
        };
        using var probe = new ProbeWindow(output, Title, facts, input: false);
        var runtime = probe.Runtime;
        runtime.ClearColor = new Color(16, 18, 30);
        // Content is configured before the scene is built, because the Scene constructor already
        // asks for the rider's model.
        Lounge.Composition.LoungeComposition.ConfigureContent(runtime);
        var scene = runtime.Run(() => new Scene());
        // The rider's model arrives through a callback, so the engine is stepped until the
        // callback has set RiderShown. After 300 frames, or when the window closes, the probe goes
        // on without it.
        for (var frame = 0; frame < 300 && !scene.RiderShown && !probe.Window.ShouldClose; frame++) runtime.Step();
        probe.ShotAt(3, ScreenshotFile);
        // Measured while the camera still stands as in the first shot. The empty error list is
        // only a placeholder, replaced when the report is saved.
        var report = runtime.Run(() => scene.Report(probe.Renderer.CompiledShaderCount, []));
        runtime.Run(scene.Box);
        probe.ShotAt(3, BoxedScreenshotFile);
        // Projected again because Box has changed the camera's rectangle; the position in the
        // first report belongs to the full-window view.
        var boxedBall = runtime.Run(scene.BallOnScreen);
        // Flat sets up the camera and sprites and returns their projected points at once, so the
        // shot must follow it with no camera change between.
        var flat = runtime.Run(scene.Flat);
        probe.ShotAt(3, FlatScreenshotFile);
        // Read after the last shot, so errors logged during any of the three views are included.
        // With a sink other than MemoryLogSink the list is empty, which then says nothing about
        // errors.
        var errors = runtime.LogSink is MemoryLogSink log ? log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList() : [];
        var saved = ProbeFiles.SaveReport(output, FlatScreenshotFile, ReadyFile, report with { Errors = errors, BoxedBallCenter = boxedBall, Flat = flat });
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    /// <summary>
    /// Holds the probe's objects and the camera that both draws and measures them. Run constructs
    /// it and calls its methods inside runtime.Run; the constructor builds the arena, and Box and
    /// Flat later alter the same camera in place.
    /// </summary>
    private sealed class Scene
    {
        /// <summary>
        /// The height equals BallRadius, so the ball just touches the ground at y = 0.
        /// </summary>
        private static readonly Vector3 BallAt = new(0, 1, 0);
        private static readonly Vector3 PointAt = new(-4.5f, 0, 1.5f);
        private static readonly Vector3 RayFrom = new(1.5f, 0, 2.5f);
        private static readonly Vector3 RayDirection = Vector3.Normalize(new Vector3(1, 0, -0.4f));
        private static readonly Vector3 SpriteAt = new(4.5f, 2.2f, -1f);
        private static readonly Vector3 RiderAt = new(-2.5f, 1, -3f);
        private static readonly Vector3 SparksAt = new(-3f, 0.5f, 4.5f);
        private const float BallRadius = 1f;
        private const string RiderModel = "Character_Robot";

        /// <summary>
        /// Set by the model's load callback, which may run after the constructor has returned; Run
        /// polls it between frames.
        /// </summary>
        public bool RiderShown { get; private set; }

        private readonly SceneCamera _camera;
        private readonly WorldText _label;
        private readonly Light _light;

        public Scene()
        {
            _camera = new GameObject(SceneCamera.MainCameraTag).AddComponent<SceneCamera>();
            _camera.FieldOfView = 45;
            _camera.Transform.LocalPosition = new Vector3(0, 9, 11);
            // The direction is the target minus the camera's position, here (0, -9, -10.5), so
            // LocalPosition has to be set first.
            _camera.Transform.LocalRotation = TransformMath.LookRotation(new Vector3(0, 0, 0.5f) - _camera.Transform.LocalPosition, Vector3.UnitY);
            _light = new GameObject("Sun").AddComponent<Light>();
            // Points the way the light travels; Report negates it to find the ball's lit side.
            _light.Direction = new Vector3(-0.5f, -1f, -0.4f);
            var fill = new GameObject("Fill").AddComponent<Light>();
            fill.Direction = new Vector3(0.6f, -0.4f, 0.7f);
            fill.Intensity = 0.22f;
            fill.Color = new Color(170, 190, 255);
            RenderSettings.AmbientLight = new Vector4(0.25f, 0.27f, 0.35f, 1);

            var ground = new GameObject("Ground").AddComponent<MeshRenderer>();
            ground.Mesh = MeshBuilder.Disc(8f, 64);
            // The material is assigned before ground.Material is handed to the mark manager below,
            // which relies on it being there.
            ground.SharedMaterial = ArenaGroundShader.CreateMaterial();
            var marks = new ShaderPropertyManager(ground.Material!);
            marks.Configure<ArenaRay>();
            marks.Configure<ArenaPoint>();
            marks.Add(new ArenaPoint(PointAt, 1f));
            marks.Add(new ArenaRay(RayFrom, RayDirection, 1f));
            // The marks added above reach the shader through this component, which calls their
            // Update in each LateUpdate.
            ground.GameObject.AddComponent<MarkPusher>().Marks = marks;

            var ball = new GameObject("Ball").AddComponent<MeshRenderer>();
            ball.Mesh = MeshBuilder.Sphere(BallRadius, 24, 36);
            ball.SharedMaterial = new Material(BuiltinShaders.Lit) { Color = Ball };
            ball.Transform.LocalPosition = BallAt;
            var shadow = ball.GameObject.AddComponent<BlobShadow>();
            shadow.Radius = 1.4f;

            // A player's character rides on a second ball, as the arena games show them.
            var rider = new GameObject("Rider ball").AddComponent<MeshRenderer>();
            rider.Mesh = ball.Mesh;
            rider.SharedMaterial = new Material(BuiltinShaders.Lit) { Color = new Color(0x56, 0xB4, 0xE9) };
            rider.Transform.LocalPosition = RiderAt;
            rider.GameObject.AddComponent<BlobShadow>().Radius = 1.4f;
            // A burst of sparks that stay where they were emitted, drawn as camera-facing dots.
            var sparks = new GameObject("Sparks").AddComponent<ParticleSystem>();
            sparks.Transform.LocalPosition = SparksAt;
            // With no continuous emission the burst below is the only source, and zero speed with
            // a long lifetime keeps it around SparksAt, where Report expects it. Emit comes after
            // the settings so that the particles are born with them.
            sparks.EmissionRate = 0;
            sparks.StartLifetime = 100f;
            sparks.StartSpeed = 0f;
            sparks.StartSize = 0.5f;
            sparks.StartColor = Spark;
            sparks.Shape = new ParticleShape(ParticleShapeKind.Sphere, Radius: 0.35f);
            sparks.Emit(40);

            var loader = new GameObject("Loader").AddComponent<Lounge.Party.Content.AddressableAssetsController>();
            // Success is judged by a CharacterModel found under the instance, not by the load
            // alone: a model without one leaves RiderShown false and Run waits out its frame
            // limit.
            loader.TryLoadAsset<GameObject>(RiderModel, (blueprint, _) =>
            {
                // Placed before it wakes: its animation keeps the place it had when enabled as its rest pose.
                var model = EngineObject.Instantiate(blueprint);
                model.Transform.LocalPosition = RiderAt + new Vector3(0, BallRadius * 0.8f, 0);
                model.Transform.LocalScale = new Vector3(0.8f);
                model.SetActive(true);
                RiderShown = model.GetComponentInChildren<Lounge.Party.Content.CharacterModel>() is not null;
            });

            _label = new GameObject("Label").AddComponent<WorldText>();
            _label.Text = "Ana";
            _label.FontSize = 32;
            // The ball's top is at y = 2 and the label sits at 1 + 1.8 = 2.8, leaving a gap above
            // the ball.
            _label.Transform.LocalPosition = BallAt + new Vector3(0, 1.8f, 0);

            var texture = new Texture2D(16, 16);
            var pixels = new Color[16 * 16];
            // Makes the outermost ring of pixels transparent and the inner 14 by 14 opaque. The
            // ring keeps the same ink with alpha 0, so filtering at the border mixes in no other
            // colour.
            for (var y = 0; y < 16; y++)
                for (var x = 0; x < 16; x++)
                    pixels[y * 16 + x] = x is 0 or 15 || y is 0 or 15 ? SpriteInk.WithAlpha((byte)0) : SpriteInk;
            texture.SetPixels(pixels);
            var sprite = new GameObject("Streak").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(texture);
            sprite.Size = new Vector2(1.6f, 1.6f);
            sprite.Billboard = true;
            sprite.Transform.LocalPosition = SpriteAt;
        }

        /// <summary>Pillar-boxes the camera over a background of its own.</summary>
        public void Box()
        {
            // In a window 960 pixels wide this view starts at x = 120 and is 720 wide, ending at
            // 840; the background shows on both sides.
            _camera.Rect = BoxedRect;
            _camera.BackgroundColor = BoxedBackground;
        }

        /// <summary>
        /// Uses the camera's current state, so the result differs before and after Box.
        /// </summary>
        public float[] BallOnScreen() => Screen(BallAt);

        /// <summary>An orthographic camera over a 2D corner of the world far from the arena, with three flat sprites.</summary>
        public FlatReport Flat()
        {
            // Undoes what Box set, as the same camera is reused for the 2D view.
            _camera.Rect = new Rect(0, 0, 1, 1);
            _camera.BackgroundColor = null;
            _camera.Orthographic = true;
            _camera.OrthographicSize = 3;
            _camera.Transform.LocalPosition = FlatAt + new Vector3(0, 0, 10);
            // Unrotated at z = 10 the camera looks toward negative z, so the upper sprite at z =
            // -2 is farther away than the lower one at 0.
            _camera.Transform.LocalRotation = Quaternion.Identity;
            _label.GameObject.SetActive(false);
            FlatSprite("Lower", FlatAt, Solid(LowerInk), order: 0);
            // Relative to FlatAt, the lower sprite spans -1 to 1 on both axes and this one 0 to 2,
            // so they share the square from 0 to 1. The report samples its middle, (0.5, 0.5), and
            // (-0.5, -0.5) where only the lower one lies.
            FlatSprite("Upper", FlatAt + new Vector3(1, 1, -2), Solid(UpperInk), order: 1);
            var halves = new Texture2D(2, 1);
            halves.SetPixels([LeftInk, RightInk]);
            // Spans x from -5 to -3 around FlatAt. Flipped, its left half, sampled at -4.5, should
            // show RightInk and its right half, at -3.5, LeftInk.
            FlatSprite("Flipped", FlatAt + new Vector3(-4, 0, 0), halves, order: 0).FlipX = true;
            return new FlatReport(Screen(FlatAt + new Vector3(-0.5f, -0.5f, 0)), Screen(FlatAt + new Vector3(0.5f, 0.5f, 0)),
                Screen(FlatAt + new Vector3(-4.5f, 0, 0)), Screen(FlatAt + new Vector3(-3.5f, 0, 0)));
        }

        /// <summary>
        /// Size is set to 2 by 2 world units whatever the texture's pixel size, so the 2 by 1
        /// texture also fills a square. The renderer is returned so that a caller can still flip
        /// it.
        /// </summary>
        private static SpriteRenderer FlatSprite(string name, Vector3 at, Texture2D texture, int order)
        {
            var sprite = new GameObject(name).AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(texture);
            sprite.Size = new Vector2(2, 2);
            sprite.SortingOrder = order;
            sprite.Transform.LocalPosition = at;
            return sprite;
        }

        private static Texture2D Solid(Color color)
        {
            var texture = new Texture2D(4, 4);
            texture.SetPixels(Enumerable.Repeat(color, 16).ToArray());
            return texture;
        }

        public WorldReport Report(int compiledShaders, List<string> errors)
        {
            var toLight = -_light.Direction;
            var toCamera = Vector3.Normalize(_camera.Transform.Position - BallAt);
            // Points on the ball's visible face: toward the light, and away from it.
            var lit = BallAt + Vector3.Normalize(toCamera + Vector3.Normalize(toLight) * 0.9f) * BallRadius * 0.8f;
            // Since 0.9 is below 1, the camera direction outweighs the light in both sums, so both
            // points stay on the side facing the camera. The factor 0.8 keeps them inside the
            // ball's outline.
            var shaded = BallAt + Vector3.Normalize(toCamera - Vector3.Normalize(toLight) * 0.9f) * BallRadius * 0.8f;
            // A sideways step of one radius, at right angles to the view direction; its pixel
            // distance from the centre gives BallRadiusPixels.
            var edge = Screen(BallAt + Vector3.Normalize(Vector3.Cross(toCamera, Vector3.UnitY)) * BallRadius);
            var center = Screen(BallAt);
            var renderer = DeviceRuntime.CurrentOrThrow.Renderer!;
            // When the label has no screen rectangle, its position is reported as (0, 0).
            var at = _label.ScreenRect(_camera, renderer, out var size) ?? Vector2.Zero;
            // The ray is sampled 3 units along its direction, near (4.29, 0, 1.39), and the plain
            // ground about 5.7 units from the centre, still on the disc of radius 8.
            return new WorldReport(Width, Height, center, Screen(lit), Screen(shaded),
                Vector2.Distance(new Vector2(center[0], center[1]), new Vector2(edge[0], edge[1])), Ball.ToHex(),
                Screen(PointAt), Screen(RayFrom + RayDirection * 3f), Screen(new Vector3(-1.5f, 0, -5.5f)), Screen(VisibleShadowPoint()),
                Screen(SpriteAt), SpriteInk.ToHex(), new Rect(at.X, at.Y, size.X, size.Y), _label.Text, compiledShaders, RiderShown, Screen(SparksAt), errors);
        }

        // A point of the shadow's inner part that the ball does not hide from the camera.
        private Vector3 VisibleShadowPoint()
        {
            var eye = _camera.Transform.Position;
            // Tries points on a circle of radius 0.9, within the shadow's 1.4, and returns the
            // first whose line of sight passes the ball's centre by more than 1.05 radii. From the
            // camera at (0, 9, 11), angle 0 gives (0.9, 0, 0), missed by about 1.16, so it is
            // taken at once.
            for (var angle = 0; angle < 360; angle += 15)
            {
                var a = angle * MathF.PI / 180;
                var p = new Vector3(BallAt.X + MathF.Cos(a) * 0.9f, 0, BallAt.Z + MathF.Sin(a) * 0.9f);
                var d = Vector3.Normalize(p - eye);
                var toBall = BallAt - eye;
                var along = Vector3.Dot(toBall, d);
                if ((toBall - d * along).Length() > BallRadius * 1.05f) return p;
            }
            // Reached when the ball covers the whole circle: the point right below its centre.
            return BallAt with { Y = 0 };
        }

        private float[] Screen(Vector3 world)
        {
            // WorldToScreenPoint counts y upward while the report counts it downward: 400 becomes
            // 540 - 400 = 140.
            var s = _camera.WorldToScreenPoint(world);
            return [s.X, Height - s.Y];
        }
    }

    /// <summary>
    /// Refreshes the mark arrays in LateUpdate, and does nothing while Marks is null, as it is
    /// between AddComponent and the assignment.
    /// </summary>
    private sealed class MarkPusher : Behaviour
    {
        public ShaderPropertyManager? Marks { get; set; }

        protected override void LateUpdate() => Marks?.Update();
    }
}
