/*
 * Builds the whole host-side play field in code and wires it into the game controller's fields.
 * BuildSteps does the work as an iterator in slices, and Build runs the same iterator to its end
 * in one go. Private helpers create the water, boat, pools, avatars and lanes under one World
 * transform, from small makers for child objects, sprites, effects and labels. The order matters
 * near the end: lanes append to a shared label list, which the label layer takes after the last
 * lane. A problem in the content is recorded on the controller and does not stop the build.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Games.Arena.Common;
using Lounge.Party.MiniGame;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Utilities;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// DuvadOrizav's host scene, seen by an orthographic camera 10.8 units high: the boat along the top with eight lanes
/// side by side (a cannon hanging under the hull, a stack of platforms on the deck with the avatar's spot on it, a name
/// label, a score popup and a hit-distance glow at the kill point just under the hull), the water up to the hull's
/// waterline, the shape groups rising from below the screen, and the two pools.
/// </summary>
public static class DuvadOrizavHostScene
{
    /// <summary>
    /// Sets the length of the lane array, the number of avatar spawn points and the centring in
    /// LaneX, so these three stay in step.
    /// </summary>
    public const int Lanes = 8;
    public const float CameraHalfHeight = 5.4f;
    /// <summary>
    /// With eight lanes the outer centres sit at x = -7 and 7, so the lanes cover 16 units in all.
    /// </summary>
    public const float LaneSpacing = 2f;
    /// <summary>
    /// 0.2 below the camera's lower edge at -5.4, so a group's origin starts out of view. From here
    /// to KillY is a climb of 6.5 units.
    /// </summary>
    public const float SpawnY = -5.6f;
    public const float KillY = 0.9f;
    public const float CannonY = 1.35f;
    public const float DeckY = 3.05f;
    public const float PlatformHeight = 0.2f;
    /// <summary>
    /// The top of three stacked platforms plus 0.4: 3.05 + 0.6 + 0.4 = 4.05. The name, score and
    /// icon are placed relative to this height, so they move with it.
    /// </summary>
    public const float AvatarY = DeckY + 3 * PlatformHeight + 0.4f;
    /// <summary>
    /// Lies between the kill point (0.9) and the deck (3.05), so shapes are still under water when
    /// they reach the kill point.
    /// </summary>
    public const float WaterTopY = 1.55f;
    public const float WaterHeight = 14f;
    /// <summary>
    /// Wider than the 19.2 units that a 10.8-unit-high view shows at 16:9, so the side edges of the
    /// water stay out of sight there.
    /// </summary>
    public const float WaterWidth = 24f;
    public const float WaterEndY = 3.8f;
    public const float MissY = -7f;
    public const float BoatRockingAngle = -1.2f;
    public const int BoatDamageEffects = 4;

    /// <summary>The sprites' drawing order, back to front.</summary>
    public static class Order
    {
        /// <summary>
        /// Far below the other values, so the translucent water is painted before the rest and
        /// never tints the boat or the shapes.
        /// </summary>
        public const int Water = -10;
        public const int Cabin = -1;
        public const int Hull = 0;
        public const int Cannon = 1;
        public const int BoatDamage = 2;
        public const int Platforms = 3;
        public const int Avatars = 4;
        /// <summary>
        /// Below Shapes, so a glow lies behind the shape it follows; the lanes' hit-distance glow
        /// uses this layer too.
        /// </summary>
        public const int Trails = 5;
        public const int Shapes = 6;
        public const int Balls = 7;
        public const int Effects = 8;
    }

    /// <summary>The parts a scene's tests and the game's other builders reach.</summary>
    public sealed record Parts(SceneCamera Camera, Transform World, WaterSurface2D Water, Transform Boat, ShapesFactory Shapes, CannonBallsFactory Balls,
        PlayerLaneBehaviour[] Lanes, WorldLabelLayer Labels, ScenePlayersController ScenePlayers);

    /// <summary>
    /// The parts arrive through the callback that BuildSteps invokes as its last act, so the
    /// non-null return relies on RunAll taking the iterator to its end.
    /// </summary>
    public static Parts Build(Transform root, DuvadOrizavMGC controller, ShapeCatalogue? shapes, LaneSettings? lanes)
    {
        Parts? parts = null;
        ArenaScene.RunAll(BuildSteps(root, controller, shapes, lanes, built => parts = built));
        return parts!;
    }

    /// <summary>The same build as slices, each reporting the share of the scene built (see <see cref="ArenaScene.Within"/>); the parts go to <paramref name="built"/> at the end.</summary>
    public static IEnumerable<float> BuildSteps(Transform root, DuvadOrizavMGC controller, ShapeCatalogue? shapes, LaneSettings? lanes, Action<Parts> built)
    {
        // In an iterator these checks run when the first slice is taken, not when BuildSteps is
        // called, so a null argument surfaces only once enumeration begins.
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(controller);
        ArgumentNullException.ThrowIfNull(built);
        // Default settings let the scene be built when none are given; the problem check below
        // gets the raw argument, so missing settings are still reported instead of being hidden by
        // the defaults.
        var settings = lanes ?? new LaneSettings();
        controller._contentProblem = Problem(shapes, lanes);
        var world = Child("World", root, Vector3.Zero);

        var cameraObject = new GameObject(SceneCamera.MainCameraTag);
        cameraObject.Transform.SetParent(world);
        // The camera stands at z = 10 and the scene's layers lie around z = 0, so a larger z is
        // nearer to the viewer.
        cameraObject.Transform.LocalPosition = new Vector3(0f, 0f, 10f);
        var camera = cameraObject.AddComponent<SceneCamera>();
        camera.Orthographic = true;
        camera.OrthographicSize = CameraHalfHeight;

        var water = Water(world);
        var boat = Boat(world, out var damage);
        yield return 0.2f;
        var shapeFactory = ShapePool(world, shapes, settings);
        var ballFactory = BallPool(world, settings);
        // Filled by Lane with two labels per lane, 16 in all, and read only after the lane loop.
        var labels = new List<WorldLabel>();
        var laneArray = new PlayerLaneBehaviour[Lanes];
        var players = ScenePlayers(world, out var avatarBlueprint);
        yield return 0.35f;
        // Each lane holds its cannon, platforms, labels and effects: half of them a slice.
        for (var i = 0; i < Lanes; i++)
        {
            laneArray[i] = Lane(world, i, settings, labels);
            // Pauses once, after lane 3 of 0 to 7, so that each slice builds four lanes.
            if (i == Lanes / 2 - 1) yield return 0.6f;
        }
        yield return 0.85f;

        controller._shapesFactory = shapeFactory;
        controller._cannonBallFactory = ballFactory;
        controller._water = water;
        controller._boat = boat;
        controller._waterEndPosition = Child("WaterEnd", world, new Vector3(0f, WaterEndY, 0f));
        controller._boatDamageVfx = damage;
        controller._scenePlayerBlueprint = avatarBlueprint;
        controller._playerLanes = laneArray;
        // One sprite per platform variant, indexed by variant number; the lanes themselves start
        // with variant 0 everywhere.
        controller._platformSprites = [.. Enumerable.Range(0, DuvadOrizavArt.PlatformVariants).Select(DuvadOrizavArt.Platform)];
        controller._boatRockingAngle = BoatRockingAngle;
        // Must follow the lane loop, since the list is complete only then. The layer hangs under
        // the root and not under World, and takes the camera as well as the labels.
        var layer = WorldLabelLayer.Build(root, camera, labels);
        // Comes after the last wiring step, so whoever receives the parts sees a finished
        // controller; a caller that stops enumerating early never gets them.
        built(new Parts(camera, world, water, boat, shapeFactory, ballFactory, laneArray, layer, players));
    }

    /// <summary>Why the shapes and lane content cannot be played together, or none.</summary>
    public static string? Problem(ShapeCatalogue? shapes, LaneSettings? lanes)
    {
        // Reports the first problem found. Lanes are checked before shapes because the shape check
        // needs the largest group size, which is only asked of lane settings that have passed
        // their own validation.
        if (lanes is null) return "the lane settings are missing";
        if (lanes.Validate() is { } laneProblem) return laneProblem;
        if (shapes is null) return "the shape catalogue is missing";
        return shapes.Validate(lanes.LargestGroup());
    }

    /// <summary>The shared overlays of a game's host scene (setup, ranking, game finished).</summary>
    public static InGameOverlays Overlays(Transform root) => InGameOverlayScene.Build(root);

    /// <summary>
    /// Positions are relative to the parent: a child at x = 0 under a lane's root sits on that
    /// lane's centre line.
    /// </summary>
    private static Transform Child(string name, Transform parent, Vector3 position) => ArenaScene.Child(parent, name, position);

    /// <summary>
    /// Without a colour the renderer gets all ones, which leaves the picture's own colours
    /// unchanged. A tinted sprite also gets a SpriteColorSetter bound to its renderer, through
    /// which the ColorSetterComponent on the owning group, ball or lane can recolour it.
    /// </summary>
    private static SpriteRenderer Sprite(string name, Transform parent, Vector3 position, Sprite sprite, Vector4? color = null, bool tinted = false, int order = 0)
    {
        var t = Child(name, parent, position);
        var renderer = t.GameObject.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        renderer.Sprite = sprite;
        renderer.Color = color ?? Vector4.One;
        if (tinted) t.GameObject.AddComponent<SpriteColorSetter>().SpriteRenderer = renderer;
        return renderer;
    }

    /// <summary>
    /// Uses two objects: the outer one carries the player and stays active, while the picture is a
    /// child that starts switched off. Hiding the picture therefore does not switch off the player
    /// or particles added to the outer object.
    /// </summary>
    private static EffectPlayer Effect(string name, Transform parent, Vector3 position, Sprite sprite, float seconds, Vector4? color = null, bool tinted = false, int order = Order.Effects)
    {
        var t = Child(name, parent, position);
        var visual = Sprite("Visual", t, Vector3.Zero, sprite, color, tinted, order);
        visual.GameObject.SetActive(false);
        var effect = t.GameObject.AddComponent<EffectPlayer>();
        effect.Duration = seconds;
        effect.Visual = visual.GameObject;
        return effect;
    }

    /// <summary>Particles for an effect: a burst of <paramref name="burst"/> (or a stream while it plays, at 0), flying out and fading.</summary>
    private static EffectPlayer WithParticles(EffectPlayer effect, int burst, float speed, float size, Color color, float lifetime = 0.6f, float gravity = 0f, float rate = 30f)
    {
        var particles = effect.GameObject.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Loop = true;
        // A burst and a stream exclude each other: with burst 14 the steady rate is 0, and with
        // burst 0 the given rate applies, as for the ball's trail at 40 a second.
        particles.EmissionRate = burst > 0 ? 0f : rate;
        // The arguments are upper limits, and each lower limit is a fraction of them. The default
        // lifetime of 0.6 gives 0.36 to 0.6 seconds, and a speed of 2.5 gives 1 to 2.5.
        particles.StartLifetime = new ParticleRange(lifetime * 0.6f, lifetime);
        particles.StartSpeed = new ParticleRange(speed * 0.4f, speed);
        particles.StartSize = new ParticleRange(size * 0.6f, size);
        particles.StartColor = color;
        particles.EndAlphaFactor = 0f;
        particles.EndSizeFactor = 0.4f;
        particles.GravityModifier = gravity;
        particles.Shape = new ParticleShape(ParticleShapeKind.Sphere, 0.1f);
        // Particles already emitted stay where they are when their emitter moves on, which is what
        // makes a flying ball leave a trail behind it.
        particles.SimulationSpace = ParticleSimulationSpace.World;
        particles.SortingOrder = Order.Effects;
        // Well above what the callers need: the largest burst is 16, and the ball's stream has
        // about 14 alive at once (40 a second for at most 0.35 seconds).
        particles.MaxParticles = 64;
        particles.Texture = DuvadOrizavArt.Glow.Texture;
        effect.Particles = particles;
        effect.BurstCount = burst;
        return effect;
    }

    private static WaterSurface2D Water(Transform world)
    {
        // Places the centre half the height below the waterline: 1.55 - 7 = -5.45. The body then
        // reaches from 1.55 down to -12.45, far beneath the screen.
        var t = Child("Water", world, new Vector3(0f, WaterTopY - WaterHeight / 2f, -1f));
        var body = Sprite("Body", t, Vector3.Zero, DuvadOrizavArt.Block, new Vector4(0.12f, 0.36f, 0.58f, 0.55f), order: Order.Water);
        // Only the body sprite is stretched; its parent keeps scale 1, so the surface component on
        // the parent gets the real width and height as numbers.
        body.Transform.LocalScale = new Vector3(WaterWidth, WaterHeight, 1f);
        var water = t.GameObject.AddComponent<WaterSurface2D>();
        water.Configure(WaterWidth, WaterHeight, 96);
        return water;
    }

    /// <summary>
    /// Lanes and spawn points are children of the world and not of this transform, so moving or
    /// rocking the boat does not carry them along through parenting.
    /// </summary>
    private static Transform Boat(Transform world, out List<GameObject> damage)
    {
        var boat = Child("Boat", world, new Vector3(0f, DeckY - 1f, 0f));
        Sprite("Hull", boat, Vector3.Zero, DuvadOrizavArt.Hull, order: Order.Hull);
        Sprite("Cabin", boat, new Vector3(0f, 1.7f, -0.1f), DuvadOrizavArt.CabinHouse, order: Order.Cabin);
        damage = [];
        for (var i = 0; i < BoatDamageEffects; i++)
        {
            // Alternates left and right while moving outwards: x = -2.5, 3.9, -5.3 and 6.7 for i =
            // 0 to 3. The list keeps this order, and each smoke starts switched off.
            var x = (i % 2 == 0 ? -1 : 1) * (2.5f + i * 1.4f);
            var smoke = Sprite("Damage" + i, boat, new Vector3(x, 0.2f, 0.1f), DuvadOrizavArt.Smoke, order: Order.BoatDamage);
            smoke.GameObject.SetActive(false);
            damage.Add(smoke.GameObject);
        }
        return boat;
    }

    private static ShapesFactory ShapePool(Transform world, ShapeCatalogue? shapes, LaneSettings settings)
    {
        var container = Child("Shapes", world, new Vector3(0f, 0f, 0.5f));
        var factory = container.GameObject.AddComponent<ShapesFactory>();
        // A missing catalogue becomes an empty list, so the scene can still be built while the
        // controller holds the reason it cannot be played.
        factory._shapeConfigs = shapes is null ? [] : [.. shapes.Kinds];
        factory._shapesContainer = container;
        factory._shapeGroupsPerPlayerLane = settings.ShapeGroupsPerPlayerLane;
        // The pool gets a function and no ready group: each call builds a fresh group with the
        // same lane settings.
        factory._shapeGroupBlueprint = parent => ShapeGroup(parent, settings);
        return factory;
    }

    /// <summary>A group of four slots with their trails, under a render container; its colour setter reaches every slot.</summary>
    public static ShapeGroupBehaviour ShapeGroup(Transform? parent, LaneSettings settings)
    {
        var go = new GameObject("ShapeGroup");
        // Switched off before any component is added and returned that way, so nothing on the
        // group is active while its fields are still unset; whoever takes it must activate it.
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var container = Child("Render", go.Transform, Vector3.Zero);
        // Slots and trails share one index and are sized for the largest group; each slot starts
        // hidden, so a smaller group can leave the rest unused.
        var slots = new SpriteRenderer[ShapeCatalogue.MaximumGroupSize];
        var trails = new EffectPlayer?[slots.Length];
        for (var i = 0; i < slots.Length; i++)
        {
            trails[i] = Effect("Trail" + i, container, Vector3.Zero, DuvadOrizavArt.Glow, 0f, new Vector4(1f, 1f, 1f, 0.25f), order: Order.Trails);
            trails[i]!.Transform.LocalScale = new Vector3(ShapeArt.WorldSize * 1.3f);
            slots[i] = Sprite("Slot" + i, container, Vector3.Zero, DuvadOrizavArt.Block, tinted: true, order: Order.Shapes);
            slots[i].GameObject.SetActive(false);
        }
        // Each trail moves under its slot once both exist, so it follows the slot and disappears
        // when that slot is switched off.
        for (var i = 0; i < slots.Length; i++) trails[i]!.Transform.SetParent(slots[i].Transform);
        // The hit effect hangs from the group itself, beside the render container, so it can still
        // be seen when the container with the shapes is hidden.
        var hit = WithParticles(Effect("Hit", go.Transform, Vector3.Zero, DuvadOrizavArt.Glow, 0.3f, tinted: true), 14, 2.5f, 0.16f, Color.White);
        go.AddComponent<ColorSetterComponent>();
        var group = go.AddComponent<ShapeGroupBehaviour>();
        group._spriteRenderers = slots;
        group._trailParticleSystems = trails;
        group._renderContainer = container.GameObject;
        group._shapeHitParticleSystem = hit;
        group._shapeHitAudioClip = DuvadOrizavSounds.Clip(DuvadOrizavSounds.ShapeHit);
        group._wobbleSpeed = settings.WobbleSpeed;
        group._wobbleMaxRange = settings.WobbleMaxRange;
        group._wobbleTrailAngle = settings.WobbleTrailAngle;
        return group;
    }

    private static CannonBallsFactory BallPool(Transform world, LaneSettings settings)
    {
        var container = Child("Balls", world, new Vector3(0f, 0f, 0.6f));
        // The container stays off until its factory has its fields and the pool is filled.
        // FillPool comes after the assignments because the container, count and blueprint are its
        // input; activating earlier would run the factory half set up.
        container.GameObject.SetActive(false);
        var factory = container.GameObject.AddComponent<CannonBallsFactory>();
        factory._cannonBallsContainer = container;
        factory._initialCannonBallsCount = settings.InitialCannonBalls;
        factory._cannonBallBlueprint = parent => Ball(parent, settings);
        factory.FillPool();
        container.GameObject.SetActive(true);
        return factory;
    }

    /// <summary>A ball: its tinted picture, a trail and the tumble's puff.</summary>
    public static CannonBallBehaviour Ball(Transform? parent, LaneSettings settings)
    {
        var go = new GameObject("CannonBall");
        // As with a shape group, the ball is returned inactive with its fields already set, and
        // the user of the pool has to switch it on.
        go.SetActive(false);
        go.Transform.SetParent(parent);
        var picture = Sprite("Picture", go.Transform, Vector3.Zero, DuvadOrizavArt.Ball, tinted: true, order: Order.Balls);
        // Burst 0 makes this a continuous stream, unlike the other particle effects of the scene,
        // which each fire a burst.
        var trail = WithParticles(Effect("Trail", go.Transform, Vector3.Zero, DuvadOrizavArt.Glow, 0f, new Vector4(1f, 1f, 1f, 0.35f)), 0, 0.2f, 0.12f, new Color(0xD8, 0xEE, 0xFF, 0xC0), lifetime: 0.35f, rate: 40f);
        var miss = Effect("Miss", go.Transform, Vector3.Zero, DuvadOrizavArt.Smoke, 0f);
        go.AddComponent<ColorSetterComponent>();
        var ball = go.AddComponent<CannonBallBehaviour>();
        ball._renderer = picture.GameObject;
        ball._trailParticleSystem = trail;
        ball._missParticleSystem = miss;
        ball._missDuration = settings.MissDuration;
        return ball;
    }

    private static ScenePlayersController ScenePlayers(Transform world, out DuvadOrizavScenePlayer blueprint)
    {
        var container = Child("ScenePlayers", world, new Vector3(0f, 0f, 0.3f));
        var players = container.GameObject.AddComponent<ScenePlayersController>();
        // Spawn points are numbered by their x, left to right; players fill the boat from its middle outwards.
        players._autoIndexByPosition = true;
        players._autoIndexAxis = SpawnPointAxis.X;
        players._spawnPointSelectionType = SpawnPointSelectionType.InsideOut;
        players._scenePlayersContainer = container;
        var templates = Child("Templates", world, Vector3.Zero);
        // The template avatar lives under an inactive parent, so it is never shown itself and only
        // serves as the pattern for the players' avatars.
        templates.GameObject.SetActive(false);
        var avatar = new GameObject("DuvadOrizavAvatar");
        avatar.Transform.SetParent(templates);
        var render = Child("Render", avatar.Transform, Vector3.Zero);
        Sprite("Body", render, Vector3.Zero, DuvadOrizavArt.Avatar, order: Order.Avatars);
        blueprint = avatar.AddComponent<DuvadOrizavScenePlayer>();
        blueprint._renderGroup = render;
        blueprint._usePlaceholderModel = false;
        for (var i = 0; i < Lanes; i++)
        {
            // Uses the same LaneX as the lanes, so numbering the points by x gives them the order
            // of the lane array. The bots depend on this: they use a spawn point's index to find
            // their lane.
            var point = Child("Spawn" + i, world, new Vector3(LaneX(i), AvatarY, 0.3f));
            point.GameObject.AddComponent<ScenePlayerSpawnPointBehaviour>();
        }
        return players;
    }

    /// <summary>
    /// Centres the row on x = 0. With eight lanes the middle index is 3.5, so lane 0 is at -7,
    /// lanes 3 and 4 at -1 and 1, and lane 7 at 7. The float division keeps the half.
    /// </summary>
    public static float LaneX(int i) => (i - (Lanes - 1) / 2f) * LaneSpacing;

    private static PlayerLaneBehaviour Lane(Transform world, int i, LaneSettings settings, List<WorldLabel> labels)
    {
        var x = LaneX(i);
        // The root stays at y = 0, so the height constants can be used unchanged as local
        // positions of its children.
        var root = Child("Lane" + i, world, new Vector3(x, 0f, 0.2f));
        var spawn = Child("ShapeSpawn", root, new Vector3(0f, SpawnY, 0f));
        var kill = Child("ShapeKill", root, new Vector3(0f, KillY, 0f));
        var pivot = Child("CannonPivot", root, new Vector3(0f, CannonY, 0.1f));
        var model = Child("CannonModel", pivot, Vector3.Zero);
        Sprite("Barrel", model, new Vector3(0f, -0.45f, 0f), DuvadOrizavArt.Cannon, order: Order.Cannon);
        // Hangs from the pivot, so the muzzle swings with the cannon as it turns. At rest it is at
        // y = 1.35 - 0.9 = 0.45.
        var muzzle = Child("BallSpawn", pivot, new Vector3(0f, -0.9f, 0f));
        var miss = Child("MissDestination", root, new Vector3(0f, MissY, 0f));
        // Kept between 1 and 16 because the build goes on even with settings that failed
        // validation: 0 gives one platform and 20 gives sixteen.
        var platforms = new SpriteRenderer[Math.Clamp(settings.Platforms, 1, 16)];
        // Index 0 is the top platform and the last index rests on the deck. With three, the
        // centres are at 3.55, 3.35 and 3.15, the half step placing each centre inside its own 0.2
        // of height.
        for (var p = 0; p < platforms.Length; p++)
            platforms[p] = Sprite("Platform" + p, root, new Vector3(0f, DeckY + (platforms.Length - 1 - p + 0.5f) * PlatformHeight, 0f), DuvadOrizavArt.Platform(0), tinted: true, order: Order.Platforms);
        var name = Label("Name", root, new Vector3(0f, AvatarY + 0.8f, 0f), 34f, tinted: true);
        var score = Label("Score", root, new Vector3(0f, AvatarY + 0.3f, 0f), 44f);
        labels.Add(name);
        labels.Add(score);
        // Starts fully transparent at the kill point; only its alpha hides it, as the object
        // itself is active.
        var indicator = Sprite("HitDistance", root, new Vector3(0f, KillY, -0.05f), DuvadOrizavArt.Glow, new Vector4(1f, 1f, 1f, 0f), order: Order.Trails);
        indicator.Transform.LocalScale = new Vector3(1.6f, 0.8f, 1f);
        var playerSprite = Sprite("PlayerIcon", root, new Vector3(0.7f, AvatarY + 0.8f, 0f), DuvadOrizavArt.Block, order: Order.Avatars);
        // The sprite helper needs a picture to create the renderer; it is cleared again so that
        // the icon stays empty until a player's sprite is set.
        playerSprite.Sprite = null;

        // Added once the tinted platforms and name label exist beneath the root, so one component
        // per lane covers the parts that take the player's colour.
        root.GameObject.AddComponent<ColorSetterComponent>();
        var lane = root.GameObject.AddComponent<PlayerLaneBehaviour>();
        lane._shapeSpawnPoint = spawn;
        lane._shapeKillPoint = kill;
        lane._cannonPivot = pivot;
        lane._cannonModel = model;
        lane._cannonBallSpawnPivot = muzzle;
        lane._cannonBallMissDestination = miss;
        lane._cannonBallSpeed = settings.CannonBallSpeed;
        lane._scoreText = score;
        lane._nameText = name;
        lane._cannonFireParticleSystem = WithParticles(Effect("Fire", muzzle, Vector3.Zero, DuvadOrizavArt.Glow, 0.15f), 10, 1.5f, 0.2f, new Color(0xFF, 0xD0, 0x80));
        lane._cannonMissParticleSystem = Effect("MissPuff", muzzle, Vector3.Zero, DuvadOrizavArt.Smoke, 0.4f);
        lane._cannonFireSfxClip = DuvadOrizavSounds.Clip(DuvadOrizavSounds.CannonFire);
        lane._cannonMissSfxClip = DuvadOrizavSounds.Clip(DuvadOrizavSounds.CannonMiss);
        lane._laneHitParticleSystem = WithParticles(Effect("LaneHit", kill, Vector3.Zero, DuvadOrizavArt.Glow, 0.4f, new Vector4(1f, 0.4f, 0.3f, 0.9f)), 16, 3f, 0.15f, new Color(0xE0, 0xF4, 0xFF), gravity: 0.6f);
        // Placed at 2.05, the height of the boat's own origin, whereas the lane hit plays at the
        // kill point.
        lane._boatHitParticleSystem = WithParticles(Effect("BoatHit", root, new Vector3(0f, DeckY - 1f, 0f), DuvadOrizavArt.Smoke, 0.6f), 12, 2f, 0.14f, new Color(0xC9, 0x9A, 0x62), gravity: 0.5f);
        lane._laneHitSfxClip = DuvadOrizavSounds.Clip(DuvadOrizavSounds.LaneHit);
        lane._boatHitSfxClip = DuvadOrizavSounds.Clip(DuvadOrizavSounds.BoatHit);
        lane._hitDistanceIndicatorRenderer = indicator;
        lane._hitDistanceIndicatorRange = settings.HitDistanceIndicatorRange;
        lane._platforms = platforms;
        lane._playerSprite = playerSprite;
        lane._shapeBaseSpeed = settings.ShapeBaseSpeed;
        lane._difficultyScalingCurve = settings.DifficultyScaling.ToCurve();
        lane._shapeSpeedDifficultyCurve = settings.ShapeSpeedByDifficulty.ToCurve();
        lane._shapeMaxCountDifficultyCurve = settings.ShapeMaxCountByDifficulty.ToCurve();
        // Reads exactly the first two entries as the ends of the range, so the setting must hold
        // at least two; a shorter one throws here.
        lane._shapeSpawnIntervalRange = new Vector2(settings.SpawnInterval[0], settings.SpawnInterval[1]);
        lane._shapeSpawnIntervalOffsetDifficultyCurve = settings.SpawnIntervalOffsetByDifficulty.ToCurve();
        lane._cannonShotTargetRotateDuration = settings.CannonShotTargetRotateDuration;
        // Copies the offsets, so each lane owns its list and a change to one does not reach the
        // settings or another lane.
        lane._playerPlatformsStandOffset = [.. settings.StandOffsets];
        lane._scoreTextAnimationDuration = settings.ScoreTextAnimationDuration;
        lane._scoreTextVerticalMovement = settings.ScoreTextVerticalMovement;
        lane._nameTextFadeDuration = settings.NameTextFadeDuration;
        return lane;
    }

    private static WorldLabel Label(string name, Transform parent, Vector3 position, float fontSize, bool tinted = false)
    {
        var t = Child(name, parent, position);
        var label = t.GameObject.AddComponent<WorldLabel>();
        label.FontSize = fontSize;
        // Labels are built invisible and stay so until their alpha is raised.
        label.Alpha = 0f;
        label.TakesPlayerColor = tinted;
        return label;
    }
}
