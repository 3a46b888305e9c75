using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Sumo;
using Lounge.Games.Arena.Sumo.Crates;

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
