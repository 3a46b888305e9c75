/*
 * Checks how a device derives scaled and unscaled time from the harness clock. The static Time
 * members are read and set inside the device's Run, so they act on that device.
 */
using Lounge.Engine;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class TimeTests
{
    [Fact]
    public void Scaled_time_follows_the_time_scale_and_unscaled_time_the_clock()
    {
        using var harness = new DeviceHarness(seed: 30, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        harness.RunFrames(10);
        d.Run(() => Time.TimeScale = 0.5f);
        harness.RunFrames(10);
        d.Run(() =>
        {
            // Unscaled time is 20 * 0.1 = 2.0; scaled time is 10 * 0.1 at scale 1 plus 10 * 0.05
            // at scale 0.5, which gives 1.5.
            Assert.Equal(20, Time.FrameCount);
            Assert.Equal(2.0, Time.UnscaledTime, 6);
            Assert.Equal(1.5, Time.ScaledTime, 5);
            Assert.Equal(0.05f, Time.DeltaTime, 5);
            Assert.Equal(0.1f, Time.UnscaledDeltaTime, 5);
        });
    }

    [Fact]
    public void A_stalled_frame_moves_scaled_time_by_at_most_the_maximum_step()
    {
        using var harness = new DeviceHarness(seed: 31);
        var d = harness.AddDevice("d");
        harness.Frame();
        harness.Clock.Advance(5);
        d.Step();
        Assert.Equal(d.Runtime.Time.MaximumDeltaTime, d.Runtime.Time.DeltaTime, 5);
        // The cap applies to the delta only: unscaled time keeps the full 5 second stall plus the
        // one ordinary frame.
        Assert.Equal(5 + 1f / 60f, d.Runtime.Time.UnscaledTime, 4);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_negative_or_undefined_time_scale_is_refused(float scale)
    {
        using var harness = new DeviceHarness(seed: 32);
        var d = harness.AddDevice("d");
        Assert.Throws<ArgumentOutOfRangeException>(() => d.Run(() => Time.TimeScale = scale));
    }
}
