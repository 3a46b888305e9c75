using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.ZovoVuvaroru;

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
    public const int Width = BotHostProbe.Width, Height = BotHostProbe.Height;

    public static int Run(string output, int port)
    {
        using var host = BotHostProbe.Open(ref output, Title, "zovo-probe-host", port);
        if (host is null) return ProbeWindow.NoDisplay;
        var runtime = host.Runtime;
        var ok = host.StartGame<ZovoVuvaroruMGC>("ZovoVuvaroru", game => game.CurrentGameState == ZovoVuvaroruMGC.ZovoVuvaroruGameState.WaveActive);
        ZovoReport? report = null;
        if (ok)
        {
            // Enemies on screen near the avatars: some in view for a while.
            ok = host.Until(() => OnScreen(out _) >= 4);
            host.Window.Shot(RoundShot);
            report = runtime.Run(() => Measure(host.Errors()));
        }
        return ok && report is not null && ProbeFiles.SaveReport(output, RoundShot, ReadyFile, report) ? 0 : 1;
    }

    private static float[] Screen(Vector3 world) => BotHostProbe.ScreenPoint(ZovoVuvaroruMGC.Current!.MainCamera!, world);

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

    private static ZovoReport Measure(List<string> errors)
    {
        var game = ZovoVuvaroruMGC.Current!;
        OnScreen(out var enemies);
        var avatars = game.ScenePlayers.Values.Where(a => a?.CharacterController is not null)
            .Select(a => Screen(a!.CharacterController!.Transform.Position + new Vector3(0, 0.85f, 0))).ToList();
        var screen = EngineObject.FindFirstObjectByType<ZovoVuvaroruRoundScreen>()!;
        // Bare ground half way between the group and the view's lower edge.
        var ground = Screen(game.CameraTargetGroup!.Transform.Position + new Vector3(3.5f, 0, 5f));
        return new ZovoReport(Width, Height, avatars, enemies, ground, game.Waves!.EnemiesKilled, screen.KillCountText, screen.RoundTimeText, errors);
    }
}
