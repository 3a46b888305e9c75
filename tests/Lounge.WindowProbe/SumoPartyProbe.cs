using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Games.Arena.Sumo;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;

namespace Lounge.WindowProbe;

/// <summary>
/// Sumo's host in a real window that two phones of the app join (the whole host, its room on loopback with the online
/// services served on the given port). Once both have joined it loads Sumo and starts it after its setup has shown;
/// every player starts a round short of the winning score, so the first round won wins the game. In the match it logs
/// every ball's place on the ground and in the window a few times a second, then the slow motion and the winner's view.
/// </summary>
public static class SumoPartyProbe
{
    public const string Title = "Lounge sumo party host";
    public const string MatchLog = "[Probe] Sumo match";
    public const string BallLog = "[Probe] Ball {0} at {1:F2} {2:F2} on screen {3:F0} {4:F0}";
    public const string ChargeLog = "[Probe] Ball {0} charges its dash";
    public const string DashLog = "[Probe] Ball {0} dashed";
    public const string SlowLog = "[Probe] Slow motion {0:F3}";
    public const string WinnerLog = "[Probe] Winner {0} shown";

    private static readonly LoopbackHostProbe.SetupStart s_setup = new("[Probe] Sumo setup shown", TimeSpan.FromSeconds(1));
    private static readonly Dictionary<string, (bool Charging, bool Available)> s_dash = [];
    private static int s_frame;
    private static System.Diagnostics.Stopwatch? s_winnerClock;
    private static readonly TimeSpan WinnerBlend = TimeSpan.FromSeconds(0.6);

    public static int Run(string folder, int port) => LoopbackHostProbe.Run(Title, "sumo-party-probe-host", folder, port, TimeSpan.FromSeconds(240), Drive);

    private static int Drive(int stage)
    {
        switch (stage)
        {
            case 0:
                return NetworkPlayersController.DoesInstanceExist()?.PlayersData.Values.Count(p => p.IsMobile) >= 2 && LoopbackHostProbe.PhoneJoined(bots: 0) ? 1 : 0;
            case 1:
                return LoopbackHostProbe.TryLoadGame("Sumo") ? 2 : 1;
            case 2:
                if (BaseMiniGameController.DoesInstanceExist() is not SumoMGC { State: MiniGameState.GameSetup }) return 2;
                return s_setup.TryStart() ? 3 : 2;
            case 3:
                if (SumoMGC.Current is not { CurrentActionRoundState: SumoMGC.ActionRoundState.Match } game) return 3;
                var maxScore = (game.GameConfiguration as SumoConfiguration)?.MaxScore ?? 3;
                foreach (var player in game.ScenePlayersMap.Keys) player.Score = maxScore - 1;
                Log.Info(MatchLog);
                return 4;
            case 4:
                if (SumoMGC.Current is not { } match) return 4;
                if (match.CurrentActionRoundState == SumoMGC.ActionRoundState.Match)
                {
                    LogDashes(match);
                    if (++s_frame % 6 == 0) LogBalls(match);
                }
                if (Time.TimeScale >= 0.1f) return 4;
                Log.Info(SlowLog, Time.TimeScale);
                return 5;
            case 5:
                // The view turns to the winner as the slow motion eases out, and has blended there a moment later.
                if (Time.TimeScale < 0.5f) return 5;
                s_winnerClock ??= System.Diagnostics.Stopwatch.StartNew();
                if (s_winnerClock.Elapsed < WinnerBlend || SumoMGC.Current is not { } won) return 5;
                var winner = won.ScenePlayersMap.Keys.FirstOrDefault(p => !p.IsDefeated);
                Log.Info(WinnerLog, winner?.PlayerName ?? "nobody");
                return 6;
            default:
                return stage;
        }
    }

    private static void LogBalls(SumoMGC game)
    {
        if (game.MainCamera is not { } camera) return;
        foreach (var (player, ball) in game.ScenePlayersMap)
        {
            if (ball?.Body is not { } body || !ball.GameObject.ActiveSelf) continue;
            var s = camera.WorldToScreenPoint(body.Position);
            Log.Info(BallLog, player.PlayerName, body.Position.X, body.Position.Z, s.X, 720 - s.Y);
        }
    }

    /// <summary>A ball's dash as it changes: the charge begun, the dash spent (it waits for its cooldown).</summary>
    private static void LogDashes(SumoMGC game)
    {
        foreach (var (player, ball) in game.ScenePlayersMap)
        {
            if (ball is null) continue;
            var now = (ball.DashCharging, ball.DashAvailable);
            if (s_dash.TryGetValue(player.PlayerName, out var was))
            {
                if (now.DashCharging && !was.Charging) Log.Info(ChargeLog, player.PlayerName);
                if (was.Available && !now.DashAvailable) Log.Info(DashLog, player.PlayerName);
            }
            s_dash[player.PlayerName] = now;
        }
    }
}
