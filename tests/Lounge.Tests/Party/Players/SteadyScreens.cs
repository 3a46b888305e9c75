using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Net.Eos;
using Lounge.TestSupport;
using Lounge.Tests.Games.Word.Dededuzaz;
using Lounge.Tests.Games.Word.Zariz;
using Lounge.Tests.Games.Word.Zodarerudoz;
using Lounge.Tests.Screens;
using Lounge.Tests.Screens.Host;

namespace Lounge.Tests.Party.Players;

/// <summary>
/// Parties of a host and eight phones brought to a screen that stays as it is for a while: the lobby and each
/// game's steady phase. The allocation tests and the benchmarks step them.
/// </summary>
public static class SteadyScreens
{
    public const int Phones = 8;

    /// <summary>Frames the allocation tests measure: ten seconds.</summary>
    public const int MeasuredFrames = 600;

    // No steady frame allocates: the lobby's relayed messages and LAN broadcasts, a round clock popping its seconds
    // label included.

    public static IEnumerable<string> Names => s_screens.Keys;

    public static SteadyScreen Build(string name) => s_screens[name]();

    /// <summary>
    /// A party brought to a steady screen: its harness, its host, whether it is still on that screen, what to dispose,
    /// and the most of the measured frames that may allocate on the host and on its last phone.
    /// </summary>
    public sealed record SteadyScreen(DeviceHarness Harness, TestDevice Host, Func<bool> StillThere, IDisposable Rig, int MostAllocating = 0, int MostAllocatingOnPhone = 0)
    {
        public TestDevice Phone => Harness.Devices[^1];
    }

    private static readonly Dictionary<string, Func<SteadyScreen>> s_screens = new()
    {
        ["the lobby"] = () =>
        {
            var rig = new ScreensRig(seed: 7301);
            var host = MainMenuTests.HostAtHome(rig);
            var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
            for (var i = 0; i < Phones; i++) MainMenuTests.JoinPhone(rig, host, code, "phone-" + i, players: i + 1);
            rig.Harness.RunFrames(300);
            return new(rig.Harness, host, () => true, rig);
        },
        ["a Zariz round"] = () =>
        {
            var rig = new ZarizRig();
            for (var i = 0; i < Phones; i++) rig.JoinPhone("P" + i);
            var game = rig.StartActivity(rounds: 3, roundTime: 90);
            Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.RoundStarted), "round started", 900);
            rig.Harness.RunFrames(120);
            return new(rig.Harness, rig.Host.Device, () => rig.Host.Run(() => game.RoundStarted), rig);
        },
        ["a Zodarerudoz Versus guess"] = () => ZodarGuess<ZodarerudozVersusMGC>(ZodarRig.VersusId),
        ["a Zodarerudoz Coop guess"] = () => ZodarGuess<ZodarerudozCoopMGC>(ZodarRig.CoopId),
        ["a Dededuzaz answer writing"] = () => Dededuzaz(vote: false),
        ["a Dededuzaz vote"] = () => Dededuzaz(vote: true),
    };

    private static SteadyScreen ZodarGuess<T>(string id) where T : ZodarerudozBaseMGC
    {
        var rig = new ZodarRig();
        for (var i = 0; i < Phones; i++) rig.JoinPhone("P" + i);
        var game = rig.StartActivity<T>(id);
        ZodarerudozVersusFlowTests.StartGuessing(rig, game);
        rig.Harness.RunFrames(120);
        return new(rig.Harness, rig.Host.Device, () => rig.Host.Run(() => game.GamePhase) == ZodarerudozGamePhase.Guess, rig);
    }

    private static SteadyScreen Dededuzaz(bool vote)
    {
        var rig = new DededuzazRig();
        for (var i = 0; i < Phones; i++) rig.JoinPhone("P" + i);
        rig.StartActivity();
        rig.StartGame();
        rig.Presented();
        rig.Presented();
        var phase = PunchlineGamePhase.WriteAnswer;
        if (vote)
        {
            PunchlinePlay.AnswerAll(rig);
            rig.RunUntilPhase(PunchlineGamePhase.ShowQuestion);
            rig.Presented();
            phase = PunchlineGamePhase.VoteAnswer;
        }
        rig.RunUntilPhase(phase);
        rig.Harness.RunFrames(120);
        return new(rig.Harness, rig.Host.Device, () => rig.Phase == phase, rig);
    }

}
