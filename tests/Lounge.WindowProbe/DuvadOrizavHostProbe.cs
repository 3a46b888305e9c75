using Lounge.Engine.Logging;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Party.MiniGame;

namespace Lounge.WindowProbe;

/// <summary>
/// The host of the shape-drawing boat game in a real window (the whole host, its room on loopback with the online
/// services served on the given port). Once a phone has joined it adds a bot, loads the game and starts it after its
/// setup has shown. In play it logs which shape the phone's player should draw (one of the lowest group of their
/// lane not yet fired upon) whenever that changes, and every hit of every lane; a few seconds after the phone's second
/// hit the boat takes all its health in damage and sinks.
/// </summary>
public static class DuvadOrizavHostProbe
{
    public const string Title = "Lounge duvadorizav host";
    public const string SetupShownLog = "[Probe] DuvadOrizav setup shown";
    public const string StartedLog = "[Probe] DuvadOrizav started with {0} players";
    public const string DrawLog = "[Probe] Draw {0} in lane {1} (#{2})";
    public const string HitLog = "[Probe] Lane {0} hit {1}";
    public const string SinkLog = "[Probe] The boat sinks";

    /// <summary>How long after the phone's second hit the boat sinks: time for a screenshot of the play.</summary>
    private static readonly TimeSpan SinkAfter = TimeSpan.FromSeconds(5);

    private static readonly TimeSpan SetupShownFor = TimeSpan.FromSeconds(3);
    private static readonly LoopbackHostProbe.SetupStart s_setup = new(SetupShownLog, SetupShownFor);
    private static (ShapeGroupBehaviour? Group, string? Name) s_lastDraw;
    private static int s_draws;
    private static int s_phoneHits;
    private static System.Diagnostics.Stopwatch? s_sinkClock;

    public static int Run(string folder, int port) => LoopbackHostProbe.Run(Title, "duvadorizav-probe-host", folder, port, TimeSpan.FromSeconds(180), Drive);

    private static int Drive(int stage)
    {
        switch (stage)
        {
            case 0:
                return LoopbackHostProbe.PhoneJoined(bots: 1) ? 1 : 0;
            case 1:
                return LoopbackHostProbe.TryLoadGame("DuvadOrizav") ? 2 : 1;
            case 2:
                if (BaseMiniGameController.DoesInstanceExist() is not DuvadOrizavMGC { State: MiniGameState.GameSetup } game) return 2;
                if (!s_setup.TryStart()) return 2;
                Log.Info(StartedLog, game.PlayersData.Count);
                return 3;
            case 3:
                if (BaseMiniGameController.DoesInstanceExist() is not DuvadOrizavMGC { State: MiniGameState.InGame } playing) return 3;
                foreach (var lane in playing.PlayerLanes)
                {
                    lane.OnShapeAttacked += (l, _, name) =>
                    {
                        Log.Info(HitLog, l.Index, name);
                        if (l.ScenePlayer?.PlayerData is { IsBot: false } && ++s_phoneHits == 2) s_sinkClock = System.Diagnostics.Stopwatch.StartNew();
                    };
                }
                return 4;
            case 4:
                if (BaseMiniGameController.DoesInstanceExist() is not DuvadOrizavMGC { State: MiniGameState.InGame } game2) return 4;
                if (s_sinkClock?.Elapsed > SinkAfter)
                {
                    // As a group reaching a broken lane would: the boat takes all its health in damage.
                    Log.Info(SinkLog);
                    game2.DamagePlayerLane(game2.PlayerLanes.First(l => l.ScenePlayer is not null), 0f, game2.BoatHealth);
                    return 5;
                }
                foreach (var lane in game2.PlayerLanes)
                {
                    if (lane.ScenePlayer?.PlayerData is not { IsBot: false }) continue;
                    var lowest = lane.ShapeGroups.Where(g => g.IsAlive && g.ShapeCount > 0).OrderBy(g => g.Transform.Position.Y).FirstOrDefault();
                    var name = lowest?.GetShapes()?.FirstOrDefault(lowest.HasShapeNotFiredUpon);
                    if (name is null || (lowest, name) == s_lastDraw) continue;
                    s_lastDraw = (lowest, name);
                    Log.Info(DrawLog, name, lane.Index, ++s_draws);
                }
                return 4;
            default:
                return stage;
        }
    }
}
