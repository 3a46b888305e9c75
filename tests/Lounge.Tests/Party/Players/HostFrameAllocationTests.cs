using Lounge.Games.Word.Dededuzaz;
using Lounge.Games.Word.Zodarerudoz;
using Lounge.Net.Eos;
using Lounge.TestSupport;
using Lounge.Tests.Games.Word.Dededuzaz;
using Lounge.Tests.Games.Word.Zariz;
using Lounge.Tests.Games.Word.Zodarerudoz;
using Lounge.Tests.Screens;
using Lounge.Tests.Screens.Host;
using Xunit.Abstractions;

namespace Lounge.Tests.Party.Players;

/// <summary>A steady host frame with eight phones allocates nothing; only the once-a-second beats (pings, a clock's label) may.</summary>
public sealed class HostFrameAllocationTests(ITestOutputHelper output)
{
    private const int Phones = 8;
    private const int MeasuredFrames = 600;

    // Ten seconds of frames: in the lobby a few beats a second may allocate, a per-frame allocation would show in
    // every frame; a round clock's seconds label pops once a second; the other screens allocate in no frame.
    private const int MostAllocatingFrames = MeasuredFrames / 10;
    private const int OncePerSecond = MeasuredFrames / 60;

    /// <summary>The host's frames that allocated on its thread, with every device stepped each frame.</summary>
    private static (int frames, long bytes) AllocatingHostFrames(DeviceHarness harness, TestDevice host)
    {
        var frames = 0;
        long bytes = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            harness.Clock.Advance(harness.FrameSeconds);
            for (var k = 0; k < harness.Devices.Count; k++)
            {
                var device = harness.Devices[k];
                if (device != host)
                {
                    device.Runtime.Step();
                    continue;
                }
                var before = GC.GetAllocatedBytesForCurrentThread();
                device.Runtime.Step();
                var frame = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frame > 0) frames++;
                bytes += frame;
            }
        }
        return (frames, bytes);
    }

    /// <summary>
    /// A party brought to a steady screen: its harness, its host, whether it is still on that screen, what to dispose,
    /// and the most of the measured frames that may allocate.
    /// </summary>
    private sealed record Steady(DeviceHarness Harness, TestDevice Host, Func<bool> StillThere, IDisposable Rig, int MostAllocating = 0);

    private static readonly Dictionary<string, Func<Steady>> Screens = new()
    {
        ["the lobby"] = () =>
        {
            var rig = new ScreensRig(seed: 7301);
            var host = MainMenuTests.HostAtHome(rig);
            var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
            for (var i = 0; i < Phones; i++) MainMenuTests.JoinPhone(rig, host, code, "phone-" + i, players: i + 1);
            rig.Harness.RunFrames(300);
            return new(rig.Harness, host, () => true, rig, MostAllocatingFrames);
        },
        ["a Zariz round"] = () =>
        {
            var rig = new ZarizRig();
            for (var i = 0; i < Phones; i++) rig.JoinPhone("P" + i);
            var game = rig.StartActivity(rounds: 3, roundTime: 90);
            Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
            rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.RoundStarted), "round started", 900);
            rig.Harness.RunFrames(120);
            return new(rig.Harness, rig.Host.Device, () => rig.Host.Run(() => game.RoundStarted), rig, OncePerSecond);
        },
        // Versus shows its round clock's seconds.
        ["a Zodarerudoz Versus guess"] = () => ZodarGuess<ZodarerudozVersusMGC>(ZodarRig.VersusId, OncePerSecond),
        ["a Zodarerudoz Coop guess"] = () => ZodarGuess<ZodarerudozCoopMGC>(ZodarRig.CoopId, 0),
        ["a Dededuzaz answer writing"] = () => Dededuzaz(vote: false),
        ["a Dededuzaz vote"] = () => Dededuzaz(vote: true),
    };

    private static Steady ZodarGuess<T>(string id, int mostAllocating) where T : ZodarerudozBaseMGC
    {
        var rig = new ZodarRig();
        for (var i = 0; i < Phones; i++) rig.JoinPhone("P" + i);
        var game = rig.StartActivity<T>(id);
        ZodarerudozVersusFlowTests.StartGuessing(rig, game);
        rig.Harness.RunFrames(120);
        return new(rig.Harness, rig.Host.Device, () => rig.Host.Run(() => game.GamePhase) == ZodarerudozGamePhase.Guess, rig, mostAllocating);
    }

    private static Steady Dededuzaz(bool vote)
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

    public static TheoryData<string> ScreenNames => [.. Screens.Keys];

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void A_steady_host_frame_with_eight_phones_allocates_nothing(string screen)
    {
        var steady = Screens[screen]();
        using var rig = steady.Rig;

        var (frames, bytes) = AllocatingHostFrames(steady.Harness, steady.Host);

        output.WriteLine($"{screen}: {frames} of {MeasuredFrames} frames allocated, {bytes} B in all");
        Assert.True(steady.StillThere(), $"{screen}: the party left the screen while it was measured");
        Assert.True(frames <= steady.MostAllocating, $"{screen}: {frames} of {MeasuredFrames} frames allocated ({bytes} B in all), at most {steady.MostAllocating} may");
        steady.Host.AssertNoErrors();
    }
}
