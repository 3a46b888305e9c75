using System.Diagnostics;
using System.Numerics;
using Lounge.Composition;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Games.Arena.ZovoVuvaroru;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Screens.Host.InGame;
using Lounge.UI.Screens;

namespace Lounge.WindowProbe;

/// <summary>Where the round's things landed in its screenshot (window pixels from the top left).</summary>
public sealed record ZovoReport(int ScreenWidth, int ScreenHeight, List<float[]> Avatars, List<float[]> Enemies, float[] Ground, int Kills, string KillText, string TimeText, List<string> Errors);

/// <summary>
/// The whole host in a real window with three bots: it loads ZovoVuvaroru, starts it from its setup and, once
/// enemies have closed in on the avatars, saves the round ("zovo-round.png") with a report.
/// </summary>
public static class ZovoHostProbe
{
    public const string Title = "Lounge zovovuvaroru host";
    public const string RoundShot = "zovo-round.png", ReadyFile = "zovo.json";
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
            UniqueId = "zovo-probe-host",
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
        ZovoReport? report = null;
        if (ok)
        {
            // Enemies on screen near the avatars: some in view for a while.
            ok = probe.Until(() => runtime.Run(() => OnScreen(out _) >= 4), clock, limit);
            probe.Shot(RoundShot);
            report = runtime.Run(() => Measure(log));
        }
        var saved = ok && report is not null && ProbeFiles.SaveReport(output, RoundShot, ReadyFile, report);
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
                if (GameDataController.Instance?.GameConfig?.MiniGameConfigs.FirstOrDefault(g => g.Alias == "ZovoVuvaroru") is not { } asset) return 1;
                return ActivityController.Instance!.TryLoadActivity(asset) ? 2 : 1;
            case 2:
                if (BaseMiniGameController.DoesInstanceExist() is not ZovoVuvaroruMGC game) return 2;
                if (game.State == MiniGameState.GameSetup && EngineObject.FindFirstObjectByType<GameSetupScreen>() is { IsScreenVisible: true } setup) setup.TryStartGame();
                return game.CurrentGameState == ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveActive ? 3 : 2;
            default:
                return stage;
        }
    }

    private static float[] Screen(Vector3 world)
    {
        var s = ZovoVuvaroruMGC.Current!.MainCamera!.WorldToScreenPoint(world);
        return [s.X, Height - s.Y];
    }

    private static bool InView(float[] p) => p[0] is > 20 and < Width - 20 && p[1] is > 20 and < Height - 20;

    private static int OnScreen(out List<float[]> points)
    {
        points = [];
        if (ZovoVuvaroruMGC.Current?.Waves is not { } waves) return 0;
        foreach (var enemy in waves.EnemiesAlive)
        {
            var p = Screen(enemy.Transform.Position + new Vector3(0, ZovoVuvaroruBlueprints.EnemyHeight / 2, 0));
            if (InView(p)) points.Add(p);
        }
        return points.Count;
    }

    private static ZovoReport Measure(MemoryLogSink log)
    {
        var game = ZovoVuvaroruMGC.Current!;
        OnScreen(out var enemies);
        var avatars = game.ScenePlayers.Values.Where(a => a?.CharacterController is not null)
            .Select(a => Screen(a!.CharacterController!.Transform.Position + new Vector3(0, 0.85f, 0))).ToList();
        var screen = EngineObject.FindFirstObjectByType<ZovoVuvaroruRoundScreen>()!;
        var errors = log.Entries.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToList();
        // Bare ground half way between the group and the view's lower edge.
        var ground = Screen(game.CameraTargetGroup!.Transform.Position + new Vector3(3.5f, 0, 5f));
        return new ZovoReport(Width, Height, avatars, enemies, ground, game.Waves!.EnemiesKilled, screen.KillCountText, screen.RoundTimeText, errors);
    }
}
