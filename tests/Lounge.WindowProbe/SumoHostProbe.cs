using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Crates;
using Lounge.Games.Arena.Sumo.Marks;
using Lounge.Games.Arena.Sumo.PowerUps;

namespace Lounge.WindowProbe;

/// <summary>One ball as the round's screenshot shows it: its player, colour, centre and radius on screen, its label's rectangle.</summary>
public sealed record SumoBallShot(string Name, string Color, float[] Center, float RadiusPixels, Rect Label);

/// <summary>
/// Where the Sumo round's things landed in its screenshots (window pixels from the top left); <c>Crate</c> holds the
/// dropped crate's box face towards the cameras and its parachute's centre (x, y, x, y).
/// </summary>
public sealed record SumoReport(int ScreenWidth, int ScreenHeight, float[] ArenaCenter, float[] OffArena, List<SumoBallShot> Balls, float SlowTimeScale, List<string> Errors, float[]? Crate = null);

/// <summary>
/// The whole host in a real window (splash, login, room on loopback with the online services on the given port),
/// with three bots and no phone: it loads Sumo, starts it from its setup, drops a crate and saves the round half a
/// second into its first match ("sumo-round.png"), then the slow motion when a round is won ("sumo-slow.png"), with a report.
/// </summary>
public static class SumoHostProbe
{
    public const string Title = "Lounge sumo host";
    public const string RoundShot = "sumo-round.png", SlowShot = "sumo-slow.png", ReadyFile = "sumo.json";
    public const int Width = BotHostProbe.Width, Height = BotHostProbe.Height;

    public static int Run(string output, int port)
    {
        using var host = BotHostProbe.Open(ref output, Title, "sumo-probe-host", port);
        if (host is null) return ProbeWindow.NoDisplay;
        var runtime = host.Runtime;
        var ok = host.StartGame<SumoMGC>("Sumo", game => game.CurrentActionRoundState == SumoMGC.ActionRoundState.Match);
        List<SumoBallShot> balls = [];
        float[] centre = [], off = [];
        float[]? crate = null;
        if (ok)
        {
            var dropped = runtime.Run(DropCrate);
            // Half a second into the match: the balls have left their places but not yet met.
            var matchClock = Stopwatch.StartNew();
            ok = host.Until(() => matchClock.Elapsed > TimeSpan.FromSeconds(0.5));
            host.Window.Shot(RoundShot);
            (balls, centre, off) = runtime.Run(Measure);
            crate = runtime.Run(() => CratePoints(dropped));
        }
        var slow = 1f;
        if (ok && host.Until(() => Time.TimeScale < 0.1f))
        {
            host.Window.Shot(SlowShot);
            slow = runtime.Run(() => Time.TimeScale);
        }
        return ok && ProbeFiles.SaveReport(output, RoundShot, ReadyFile, new SumoReport(Width, Height, centre, off, balls, slow, host.Errors(), crate)) ? 0 : 1;
    }

    public const string PowerUpReadyFile = "sumo-powerups.json";
    public const string BeforeShot = "sumo-powerups-before.png", FreezeRayShot = "sumo-freeze-ray.png", FrozenShot = "sumo-frozen.png",
        GhostShot = "sumo-ghost.png", EnlargeShot = "sumo-enlarge.png", ShrinkShot = "sumo-shrink.png", BombShot = "sumo-bomb.png", BlastShot = "sumo-blast.png";

    /// <summary>How far ahead of the launcher the target stands, and the third ball beside it.</summary>
    public const float TargetDistance = 5f, SideDistance = 4.5f;

    /// <summary>The blast mark's points: on its scorched disc, and on its glowing rim.</summary>
    public const float BlastDiscRadius = 1.2f, BlastRimRadius = 2.2f;

    public const int BlastDirections = 8;

    /// <summary>
    /// The same host, its match held still: the balls keep their places (no steering, no dashes, no crates), the
    /// launcher aiming where its bot's stick settled, the target ahead of it and the third ball beside it nearer the cameras.
    /// Each power-up is handed over through the developer panel's page and fired or used, and its effect saved once it
    /// shows: the freeze ray in flight over its ground mark, the frozen target, the ghost, the enlarged third ball,
    /// the shrunk target, the bomb's countdown over the target and the blast's mark, after a shot of the balls as
    /// they stood ("sumo-powerups-before.png"). Every effect is cleared before the next.
    /// </summary>
    /// <remarks>
    /// Effect points: the freeze ray's beam between launcher and target; the ray's ground mark beyond the target, in
    /// the frozen shot (the beam gone, the mark not yet fading); the blast's disc and rim points, up to
    /// <see cref="BlastDirections"/> each round its centre, each with its radius (<see cref="BlastDiscRadius"/> or
    /// <see cref="BlastRimRadius"/>) as its third number.
    /// </remarks>
    public static int RunPowerUps(string output, int port)
    {
        using var host = BotHostProbe.Open(ref output, Title, "sumo-powerups-probe-host", port);
        if (host is null) return ProbeWindow.NoDisplay;
        var runtime = host.Runtime;
        var shots = new List<SumoPowerUpShot>();
        SumoScenePlayer[] balls = [];
        var aim = Vector3.UnitX;
        bool Held(Func<bool> shown) => host.Until(() => Hold(balls) && shown());
        bool Save(string file, Func<float[]> ground, Func<List<float[]>>? points = null, Func<Rect?>? text = null)
        {
            host.Window.Shot(file);
            shots.Add(runtime.Run(() => new SumoPowerUpShot(file, [.. balls.Select(PowerUpBall)], ground(), points?.Invoke() ?? [], text?.Invoke())));
            return true;
        }
        void Clear() => runtime.Run(() =>
        {
            foreach (var ball in balls) ball.PowerUpBehaviour?.ClearAllStatusEffects();
        });
        var ok = host.StartGame<SumoMGC>("Sumo", game => game.CurrentActionRoundState == SumoMGC.ActionRoundState.Match);
        // The bots' decisions of the match's start spent (one comes up to 0.8 s after the first), their sticks settled.
        var settle = Stopwatch.StartNew();
        ok = ok && host.Until(() => StillBots() && settle.Elapsed > TimeSpan.FromSeconds(1));
        if (ok) (balls, aim) = runtime.Run(Place);
        var a = aim;
        var side = SideOf(a);
        Vector3 Spot(SumoScenePlayer ball, Vector3 offset) => Flat(ball.Body!.Position) + offset;
        ok = ok && balls.Length == 3 && Held(CameraSettled) && Save(BeforeShot, () => ScreenPoint(Spot(balls[2], side * 2f)));

        // The freeze ray fired at the target: in flight, its mark grown most of the way.
        ok = ok && runtime.Run(() => Fire(balls[0], SumoPowerUpType.FreezeRay));
        ok = ok && Held(() => EngineObject.FindFirstObjectByType<SumoFreezeRaySkillProjectile>() is { Ray.Strength: >= 0.6f, RenderGroup.ActiveSelf: true });
        ok = ok && Save(FreezeRayShot, () => ScreenPoint(Spot(balls[0], -side * 2.2f)), () => [ScreenPoint(balls[0].Body!.Position + a * 2.5f)]);
        ok = ok && Held(() => Has<SumoFreezePlayerStatusEffectBehaviour>(balls[1]) && EngineObject.FindFirstObjectByType<SumoFreezeRaySkillProjectile>() is null);
        // Bare ground beside the mark on the cameras' side, nearer the arena's middle (the far side can reach the rim).
        ok = ok && Save(FrozenShot, () => ScreenPoint(Spot(balls[0], a * 7.5f + side * 2.2f)), () => [ScreenPoint(Spot(balls[0], a * 7.5f))]);
        Clear();

        // The ray's mark faded from the ground before the next effect.
        ok = ok && Held(NoMarks) && runtime.Run(() => Fire(balls[2], SumoPowerUpType.Ghost));
        ok = ok && Held(() => Effect<SumoGhostPlayerStatusEffectBehaviour>(balls[2]) is { } ghost && ghost.Alpha <= ghost.StatusEffectSO!.TransparentAlpha + 0.005f);
        ok = ok && Save(GhostShot, () => ScreenPoint(Spot(balls[2], side * 2f)));
        Clear();

        ok = ok && runtime.Run(() => Fire(balls[2], SumoPowerUpType.Enlarge));
        ok = ok && Held(() => balls[2].RenderGroup!.LocalScale.X >= 1.499f && Resting(balls[2]));
        ok = ok && Save(EnlargeShot, () => ScreenPoint(Spot(balls[2], side * 2.5f)));
        Clear();

        // The shrink shot flies from the launcher to the target, once the grown ball is back on the ground at its size.
        ok = ok && Held(() => balls.All(b => MathF.Abs(b.RenderGroup!.LocalScale.X - 1f) < 0.001f && Resting(b))) && runtime.Run(() => Fire(balls[0], SumoPowerUpType.Shrink));
        ok = ok && Held(() => balls[1].RenderGroup!.LocalScale.X <= 0.601f && Resting(balls[1]));
        ok = ok && Save(ShrinkShot, () => ScreenPoint(Spot(balls[1], side * 2f)));
        Clear();

        // The bomb shot sticks to the target; its countdown shows over it, and the blast is set off at once after.
        ok = ok && Held(() => balls.All(b => MathF.Abs(b.RenderGroup!.LocalScale.X - 1f) < 0.001f && Resting(b))) && runtime.Run(() => Fire(balls[0], SumoPowerUpType.StickyBomb));
        ok = ok && Held(() => Effect<SumoStickyBombPlayerStatusEffectBehaviour>(balls[1]) is { IsTicking: true } && balls[1].WarningText is { Text.Length: > 0, GameObject.ActiveInHierarchy: true });
        ok = ok && Save(BombShot, () => ScreenPoint(Spot(balls[1], side * 2f)), text: () => TextRect(balls[1].WarningText!));
        var blast = Vector3.Zero;
        ok = ok && runtime.Run(() =>
        {
            blast = Flat(balls[1].Body!.Position);
            Effect<SumoStickyBombPlayerStatusEffectBehaviour>(balls[1])!.Explode();
            return true;
        });
        // The blast's swelling ball gone, its mark still at full strength.
        ok = ok && Held(() => EngineObject.FindFirstObjectByType<SumoBombBlast>() is null);
        ok = ok && Save(BlastShot, () => ScreenPoint(blast - side * 4.5f), () => [.. Round(blast, BlastDiscRadius), .. Round(blast, BlastRimRadius)]);

        return ok && ProbeFiles.SaveReport(output, BlastShot, PowerUpReadyFile, new SumoPowerUpReport(Width, Height, shots, host.Errors())) ? 0 : 1;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static bool NoMarks() =>
        SumoMGC.Current?.ArenaGroundShaderPropertyManager is { } marks && marks.BufferOf<ArenaRay>() is not { Count: > 0 } && marks.BufferOf<ArenaPoint>() is not { Count: > 0 };

    /// <summary>The ball has risen or sunk to its new radius on the ground.</summary>
    private static bool Resting(SumoScenePlayer ball) => MathF.Abs(ball.Body!.Position.Y - ball.ColliderRadius) < 0.03f;

    /// <summary>The ground direction at right angles to the aim, towards the cameras.</summary>
    private static Vector3 SideOf(Vector3 aim)
    {
        var side = new Vector3(-aim.Z, 0, aim.X);
        return side.Z < 0 ? -side : side;
    }

    /// <summary>Points round the centre on the ground (x, y, and the radius), those on the arena's painted centre ring left out.</summary>
    private static List<float[]> Round(Vector3 centre, float radius) =>
        [.. Enumerable.Range(0, BlastDirections)
            .Select(i => centre + radius * new Vector3(MathF.Cos(i * MathF.Tau / BlastDirections), 0, MathF.Sin(i * MathF.Tau / BlastDirections)))
            .Where(p => MathF.Abs(Flat(p).Length() - 1.7f) > 0.35f)
            .Select(p => (float[])[.. ScreenPoint(p), radius])];

    /// <summary>Every bot decides no more and no crates drop; true once three balls' sticks have reached where their bots steer them.</summary>
    private static bool StillBots()
    {
        if (SumoMGC.Current is not { } game) return false;
        EngineObject.FindFirstObjectByType<SumoPowerUpSpawnerController>()?.StopDrops();
        var settled = 0;
        foreach (var ball in game.ScenePlayers)
        {
            if (!EngineObject.IsAlive(ball)) continue;
            ball._botAiTickRateRange = new Vector2(1e5f);
            ball.PowerUpBlocksControl = true;
            if (ball.PlayerData?.PlayerBehaviour is { } input && Vector2.Distance(input.Analog1Input, ball.BotTargetStick) < 0.01f) settled++;
        }
        return settled >= 3;
    }

    /// <summary>
    /// The launcher, the target ahead of it along its aim and the third ball beside it, all at rest. The launcher is
    /// the ball aiming most nearly across the view; the bots' sticks stay as they settled, and with control blocked
    /// they only aim.
    /// </summary>
    private static (SumoScenePlayer[], Vector3) Place()
    {
        var balls = SumoMGC.Current!.ScenePlayersMap.OrderBy(p => p.Key.PlayerIndex).Select(p => p.Value).OfType<SumoScenePlayer>().Take(3).ToArray();
        if (balls.Length < 3 || balls.Any(b => b.Body is null)) return ([], Vector3.UnitX);
        var launcher = balls.MaxBy(b => MathF.Abs(Flat(b.AimDirection).X))!;
        var aim = Flat(launcher.AimDirection);
        if (aim.Length() < 0.5f) return ([], Vector3.UnitX);
        aim = Vector3.Normalize(aim);
        balls = [launcher, .. balls.Where(b => !ReferenceEquals(b, launcher))];
        var side = SideOf(aim);
        var y = launcher.Body!.Position.Y;
        // The pair centred on the arena, a little away from the cameras so the third ball has room nearer them.
        var start = new Vector3(0, y, 0) - aim * (TargetDistance / 2) - side * 1.5f;
        Vector3[] spots = [start, start + aim * TargetDistance, start + side * SideDistance];
        for (var i = 0; i < 3; i++)
        {
            var body = balls[i].Body!;
            body.Position = spots[i];
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        return (balls, aim);
    }

    /// <summary>Keeps the held match still (a freeze's end gives control back); true.</summary>
    private static bool Hold(SumoScenePlayer[] balls)
    {
        foreach (var ball in balls)
            if (EngineObject.IsAlive(ball)) ball.PowerUpBlocksControl = true;
        return true;
    }

    private static Vector3? s_cameraAt;
    private static int s_cameraStill;

    /// <summary>True once the view has stood still for a dozen frames.</summary>
    private static bool CameraSettled()
    {
        if (SumoMGC.Current?.MainCamera is not { } camera) return false;
        var at = camera.Transform.Position;
        s_cameraStill = s_cameraAt is { } was && Vector3.Distance(was, at) < 0.001f ? s_cameraStill + 1 : 0;
        s_cameraAt = at;
        return s_cameraStill >= 12;
    }

    /// <summary>Hands the power-up to the ball through the developer panel's page and fires or uses it; false when either failed.</summary>
    private static bool Fire(SumoScenePlayer ball, SumoPowerUpType type)
    {
        if (SumoPowerUpController.DoesInstanceExist() is not SumoPowerUpController { DebugOptions: { } options } || ball.PlayerData is not { } player) return false;
        if (!options.Give(player.PlayerIndex, type)) return false;
        ball.TryActivatePowerUp();
        return ball.PowerUpBehaviour?.AvailablePowerUpSkillSO is null;
    }

    private static T? Effect<T>(SumoScenePlayer ball) where T : class =>
        ball.PowerUpBehaviour?.ActiveStatusEffects.OfType<T>().FirstOrDefault(e => e is EngineObject o && EngineObject.IsAlive(o));

    private static bool Has<T>(SumoScenePlayer ball) where T : class => Effect<T>(ball) is not null;

    private static SumoPowerUpBall PowerUpBall(SumoScenePlayer ball)
    {
        var camera = SumoMGC.Current!.MainCamera!;
        var right = Vector3.Transform(Vector3.UnitX, camera.WorldRotation);
        var at = ball.Body!.Position;
        var centre = ScreenPoint(at);
        float Radius(float r)
        {
            var edge = ScreenPoint(at + right * r);
            return Vector2.Distance(new Vector2(centre[0], centre[1]), new Vector2(edge[0], edge[1]));
        }
        var scale = ball.RenderGroup?.LocalScale.X ?? 1f;
        return new SumoPowerUpBall(centre, Radius(SumoBallBlueprint.BallRadius), Radius(SumoBallBlueprint.BallRadius * scale),
            SumoScenePlayer.ToColor(ball.PlayerData!.PlayerColor).ToHex());
    }

    private static Rect? TextRect(WorldText text)
    {
        var at = text.ScreenRect(SumoMGC.Current!.MainCamera!, DeviceRuntime.CurrentOrThrow.Renderer!, out var size);
        return at is { } p ? new Rect(p.X, p.Y, size.X, size.Y) : null;
    }

    /// <summary>A crate dropped at once between the balls, still under its parachute at the round's shot.</summary>
    private static SumoPowerUpCrate? DropCrate()
    {
        var crate = EngineObject.FindFirstObjectByType<SumoPowerUpSpawnerController>()?.DropNewCrate(null);
        if (crate is not null) crate.Transform.Position = new Vector3(2.5f, 4f, 1.5f);
        return crate;
    }

    private static float[]? CratePoints(SumoPowerUpCrate? crate)
    {
        if (!EngineObject.IsAlive(crate) || crate._parachuteRenderer is not { } canopy) return null;
        // The box's face towards the cameras, below the canopy.
        var face = crate.Transform.Position + new Vector3(0, -0.25f, 0.56f) * SumoCrateBlueprint.CrateSize;
        return [.. ScreenPoint(face), .. ScreenPoint(canopy.Transform.Position)];
    }

    private static float[] ScreenPoint(Vector3 world) => BotHostProbe.ScreenPoint(SumoMGC.Current!.MainCamera!, world);

    private static (List<SumoBallShot>, float[], float[]) Measure()
    {
        var game = SumoMGC.Current!;
        var camera = game.MainCamera!;
        var renderer = DeviceRuntime.CurrentOrThrow.Renderer!;
        float[] Screen(Vector3 world) => ScreenPoint(world);
        var balls = new List<SumoBallShot>();
        var right = Vector3.Transform(Vector3.UnitX, camera.WorldRotation);
        foreach (var (player, ball) in game.ScenePlayersMap)
        {
            if (ball?.Body is not { } body || !ball.GameObject.ActiveSelf) continue;
            var centre = Screen(body.Position);
            var edge = Screen(body.Position + right * SumoBallBlueprint.BallRadius);
            var label = ball._playerNameText!;
            var at = label.ScreenRect(camera, renderer, out var size) ?? Vector2.Zero;
            balls.Add(new SumoBallShot(player.PlayerName, SumoScenePlayer.ToColor(player.PlayerColor).ToHex(), centre,
                Vector2.Distance(new Vector2(centre[0], centre[1]), new Vector2(edge[0], edge[1])), new Rect(at.X, at.Y, size.X, size.Y)));
        }
        // A point of bare ground between the spawn ring and the centre mark, and one beyond the arena's edge.
        return (balls, Screen(new Vector3(-3.2f, 0, 2.4f)), Screen(new Vector3(0, 0, -SumoHostScene.ArenaRadius - 6f)));
    }
}

/// <summary>A ball in a power-up screenshot: its centre, the radius a ball of the default size and one of its drawn size make there, its player's colour.</summary>
public sealed record SumoPowerUpBall(float[] Center, float DefaultRadiusPixels, float DrawnRadiusPixels, string Color);

/// <summary>
/// One power-up screenshot: its file, the three balls (the launcher, the target ahead of it, the third beside it),
/// a point of bare ground near the effect, the effect's own points (see <see cref="SumoHostProbe"/>) and the
/// countdown text's rectangle when it shows.
/// </summary>
public sealed record SumoPowerUpShot(string File, List<SumoPowerUpBall> Balls, float[] Ground, List<float[]> Points, Rect? Text = null);

public sealed record SumoPowerUpReport(int ScreenWidth, int ScreenHeight, List<SumoPowerUpShot> Shots, List<string> Errors);
