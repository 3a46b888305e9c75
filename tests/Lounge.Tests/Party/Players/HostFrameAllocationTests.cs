/*
 * Measures how many frames of one device allocate managed memory while a full party sits on a
 * steady screen. SteadyScreens supplies the screens and their limits, AllocatingFrames steps the
 * whole party and watches one device, and the two theories apply it to the host and to a phone.
 */
using Lounge.TestSupport;
using Xunit.Abstractions;

namespace Lounge.Tests.Party.Players;

/// <summary>A steady host or phone frame in a party of eight allocates nothing; only the once-a-second beats (the lobby's relayed messages, a clock's label) may.</summary>
[Collection(AllocationCollection.Name)]
public sealed class HostFrameAllocationTests(ITestOutputHelper output)
{
    private const int MeasuredFrames = SteadyScreens.MeasuredFrames;

    /// <summary>The measured device's frames that allocated on its thread, with every device stepped each frame.</summary>
    private static (int frames, long bytes) AllocatingFrames(DeviceHarness harness, TestDevice measured)
    {
        var frames = 0;
        long bytes = 0;
        for (var i = 0; i < MeasuredFrames; i++)
        {
            // The clock moves once per frame, before any device steps, so the whole party sees the
            // same time. The devices are stepped one by one here so that a single one can be
            // measured.
            harness.Clock.Advance(harness.FrameSeconds);
            for (var k = 0; k < harness.Devices.Count; k++)
            {
                var device = harness.Devices[k];
                if (device != measured)
                {
                    // Stepped outside the two counter readings, so what the other devices allocate
                    // is not charged to the measured one.
                    device.Runtime.Step();
                    continue;
                }
                // The counter covers the current thread only and grows with each allocation,
                // whatever the collector frees. Three steps that allocate 0, 48 and 0 bytes give
                // one frame and 48 bytes.
                var before = GC.GetAllocatedBytesForCurrentThread();
                device.Runtime.Step();
                var frame = GC.GetAllocatedBytesForCurrentThread() - before;
                if (frame > 0) frames++;
                bytes += frame;
            }
        }
        return (frames, bytes);
    }

    public static TheoryData<string> ScreenNames => [.. SteadyScreens.Names];

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void A_steady_host_frame_with_eight_phones_allocates_nothing(string screen)
    {
        var steady = SteadyScreens.Build(screen);
        using var rig = steady.Rig;

        var (frames, bytes) = AllocatingFrames(steady.Harness, steady.Host);

        output.WriteLine($"{screen}: {frames} of {MeasuredFrames} frames allocated, {bytes} B in all");
        // Checked before the count, since a low count means nothing if the party had moved to
        // another screen.
        Assert.True(steady.StillThere(), $"{screen}: the party left the screen while it was measured");
        Assert.True(frames <= steady.MostAllocating, $"{screen}: {frames} of {MeasuredFrames} frames allocated ({bytes} B in all), at most {steady.MostAllocating} may");
        steady.Host.AssertNoErrors();
    }

    [Theory]
    [MemberData(nameof(ScreenNames))]
    public void A_steady_phone_frame_in_a_party_of_eight_allocates_nothing(string screen)
    {
        var steady = SteadyScreens.Build(screen);
        using var rig = steady.Rig;
        var phone = steady.Phone;

        var (frames, bytes) = AllocatingFrames(steady.Harness, phone);

        output.WriteLine($"{screen}, {phone.Name}: {frames} of {MeasuredFrames} frames allocated, {bytes} B in all");
        Assert.True(steady.StillThere(), $"{screen}: the party left the screen while it was measured");
        // The phone has its own limit, separate from the host's, and it counts frames, not bytes.
        Assert.True(frames <= steady.MostAllocatingOnPhone, $"{screen}, {phone.Name}: {frames} of {MeasuredFrames} frames allocated ({bytes} B in all), at most {steady.MostAllocatingOnPhone} may");
    }
}
