using Lounge.Net.Eos;
using Lounge.TestSupport;
using Lounge.Tests.Games.Word.Zariz;
using Lounge.Tests.Screens;
using Lounge.Tests.Screens.Host;

namespace Lounge.Tests.Party.Players;

/// <summary>A steady host frame with eight phones allocates nothing; only the once-a-second beats (pings, a clock's label) may.</summary>
public sealed class HostFrameAllocationTests
{
    private const int Phones = 8;
    private const int MeasuredFrames = 600;

    // Ten seconds of frames: a few beats a second may allocate, a per-frame allocation would show in every frame.
    private const int MostAllocatingFrames = MeasuredFrames / 10;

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

    [Fact]
    public void A_steady_lobby_frame_with_eight_phones_allocates_nothing()
    {
        using var rig = new ScreensRig(seed: 7301);
        var host = MainMenuTests.HostAtHome(rig);
        var code = host.Run(() => ZNetLobbyManagerEOS.Instance!.LobbyId)!;
        for (var i = 0; i < Phones; i++) MainMenuTests.JoinPhone(rig, host, code, "phone-" + i, players: i + 1);
        rig.Harness.RunFrames(300);

        var (frames, bytes) = AllocatingHostFrames(rig.Harness, host);

        Assert.True(frames <= MostAllocatingFrames, $"{frames} of {MeasuredFrames} lobby frames allocated ({bytes} B in all)");
        host.AssertNoErrors();
    }

    [Fact]
    public void A_steady_frame_of_a_round_with_eight_phones_allocates_nothing()
    {
        using var rig = new ZarizRig();
        for (var i = 0; i < Phones; i++) rig.JoinPhone("P" + i);
        var game = rig.StartActivity(rounds: 3, roundTime: 90);
        Assert.True(rig.Host.Run(() => game.TryStartGame(out _)));
        rig.Harness.RunUntilOrFail(() => rig.Host.Run(() => game.RoundStarted), "round started", 900);
        rig.Harness.RunFrames(120);

        var (frames, bytes) = AllocatingHostFrames(rig.Harness, rig.Host.Device);

        Assert.True(rig.Host.Run(() => game.RoundStarted), "the round still runs");
        Assert.True(frames <= MostAllocatingFrames, $"{frames} of {MeasuredFrames} round frames allocated ({bytes} B in all)");
        rig.Host.Device.AssertNoErrors();
    }
}
