using System.Diagnostics;
using System.Numerics;
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Framework.Core;
using Lounge.Games.Arena.Sumo;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;

namespace Lounge.WindowProbe;

/// <summary>One ball as the round's screenshot shows it: its player, colour, centre and radius on screen, its label's rectangle.</summary>
public sealed record SumoBallShot(string Name, string Color, float[] Center, float RadiusPixels, Rect Label);

/// <summary>Where the Sumo round's things landed in its screenshots (window pixels from the top left).</summary>
public sealed record SumoReport(int ScreenWidth, int ScreenHeight, float[] ArenaCenter, float[] OffArena, List<SumoBallShot> Balls, float SlowTimeScale, List<string> Errors);

/// <summary>
/// The whole host in a real window (splash, login, room on loopback with the online services on the given port),
/// with three bots and no phone: it loads Sumo, starts it from its setup and saves the round half a second into its
/// first match ("sumo-round.png"), then the slow motion when a round is won ("sumo-slow.png"), with a report.
/// </summary>
public static class SumoHostProbe
{
    public const string Title = "Lounge sumo host";
    public const string RoundShot = "sumo-round.png", SlowShot = "sumo-slow.png", ReadyFile = "sumo.json";
    public const int Width = 1280, Height = 720;

    public static int Run(string output, int port)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts
        {
            Kind = DeviceKind.Desktop,
            Model = "Desktop",
            ScreenWidth = Width,
            ScreenHeight = Height,
            Dpi = 96,
            Orientation = ScreenOrientation.LandscapeLeft,
            PersistentDataPath = Path.Combine(output, "device"),
            UniqueId = "sumo-probe-host",
        };
        var log = new MemoryLogSink();
        using var probe = new ProbeWindow(output, Title, facts, name: "host", log: log);
        var runtime = probe.Runtime;
        EosSocketServer? server = null;
        runtime.Run(() =>
        {
            EosSettings.ConfigFolder = AssetLoader.DataFolder;
            var service = new EosService();
            EosSettings.Backend = new InProcessEosBackend(service);
            server = new EosSocketServer(service, new EosSocketServerOptions { BindAddress = System.Net.IPAddress.Loopback, Port = port });
            server.Start();
            LoungeComposition.Start(runtime, withScreens: true);
        });
        var clock = Stopwatch.StartNew();
        var limit = TimeSpan.FromSeconds(150);
        var stage = 0;
        var ok = probe.Until(() => (stage = Drive(stage)) >= 3, clock, limit);
        List<SumoBallShot> balls = [];
        float[] centre = [], off = [];
        if (ok)
        {
            // Half a second into the match: the balls have left their places but not yet met.
            var matchClock = Stopwatch.StartNew();
            ok = probe.Until(() => matchClock.Elapsed > TimeSpan.FromSeconds(0.5), clock, limit);
            probe.Shot(RoundShot);
            (balls, centre, off) = runtime.Run(Measure);
        }
        var slow = 1f;
        if (ok && probe.Until(() => Time.TimeScale < 0.1f, clock, limit))
        {
            probe.Shot(SlowShot);
            slow = runtime.Run(() => Time.TimeScale);
        }
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        var saved = ok && ProbeFiles.SaveReport(output, RoundShot, ReadyFile, new SumoReport(Width, Height, centre, off, balls, slow, errors));
        runtime.Dispose();
        server?.Dispose();
        return saved ? 0 : 1;
    }

    private static int Drive(int stage)
    {
        switch (stage)
        {
            case 0:
                if (BotPlayersController.DoesInstanceExist() is not { } bots || NetworkPlayersController.DoesInstanceExist() is not { } players) return 0;
                if (ZelkScreenController.DoesInstanceExist() is { ActiveModalScreen: { } modal })
                {
                    modal.CloseModalScreen();
                    return 0;
                }
                bots.AddBotPlayer();
                return players.PlayersData.Count >= 3 ? 1 : 0;
            case 1:
                if (GameDataController.Instance?.GameConfig?.MiniGameConfigs.FirstOrDefault(g => g.Alias == "Sumo") is not { } asset) return 1;
                return ActivityController.Instance!.TryLoadActivity(asset) ? 2 : 1;
            case 2:
                if (BaseMiniGameController.DoesInstanceExist() is not SumoMGC game) return 2;
                if (game.State == MiniGameState.GameSetup && EngineObject.FindFirstObjectByType<GameSetupScreen>() is { IsScreenVisible: true } setup) setup.TryStartGame();
                return game.CurrentActionRoundState == SumoMGC.ActionRoundState.Match ? 3 : 2;
            default:
                return stage;
        }
    }

    private static (List<SumoBallShot>, float[], float[]) Measure()
    {
        var game = SumoMGC.Current!;
        var camera = game.MainCamera!;
        var renderer = DeviceRuntime.CurrentOrThrow.Renderer!;
        float[] Screen(Vector3 world)
        {
            var s = camera.WorldToScreenPoint(world);
            return [s.X, Height - s.Y];
        }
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
