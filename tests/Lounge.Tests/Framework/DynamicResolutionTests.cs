/*
 * Checks how a DynamicResolutionController lowers and raises the render scale from measured frame
 * times, and when it turns itself off. Rig builds a device with half-second frames, sets the
 * static FrameTiming source and only then adds the controller; the tests then move time forward
 * and read the resizes the source has recorded. Expected counts rest on the timetable of a first
 * change at about twenty seconds and then one every five. Two tests do without a source, so that
 * the device's renderer decides whether frames can be timed.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Runtime;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class DynamicResolutionTests
{
    /// <summary>
    /// Stands in for the platform's timer with one adjustable frame time. The GPU gets the full
    /// value and the CPU half of it, so the two can be told apart in the log, as with 0.080 and
    /// 0.040. Resizes are recorded and also reflected in the scale factors, as a renderer that
    /// obeyed the request would do.
    /// </summary>
    private sealed class FakeTiming : IFrameTimingSource
    {
        public ulong CpuTimerFrequency { get; set; } = 1_000_000;
        public ulong GpuTimerFrequency { get; set; } = 1_000_000;
        public double FrameTime;
        public readonly List<(float, float)> Resizes = [];

        public void CaptureFrameTimings() { }

        public bool TryGetLatestFrameTiming(out double cpuFrameTime, out double gpuFrameTime)
        {
            cpuFrameTime = FrameTime / 2;
            gpuFrameTime = FrameTime;
            return true;
        }

        public void ResizeBuffers(float widthScale, float heightScale)
        {
            Resizes.Add((widthScale, heightScale));
            WidthScaleFactor = widthScale;
            HeightScaleFactor = heightScale;
        }

        public float WidthScaleFactor { get; private set; } = 1;
        public float HeightScaleFactor { get; private set; } = 1;
    }

    /// <summary>
    /// The caller must dispose the returned harness. The source is set before the component is
    /// added, so the controller meets it from its first step. Each resize event adds one number to
    /// the list, and the tests use only how many there are.
    /// </summary>
    private static (DeviceHarness, TestDevice, DynamicResolutionController, List<float>) Rig(FakeTiming? timing, int seed)
    {
        var harness = new DeviceHarness(seed, frameSeconds: 0.5f);
        var d = harness.AddDevice("d", configure: b => b.Screen(1000, 500, 96));
        var resized = new List<float>();
        var controller = d.Run(() =>
        {
            DynamicResolutionController.FrameTiming = timing;
            var c = new GameObject("resolution").AddComponent<DynamicResolutionController>();
            c.EvtResolutionResized += (w, _, width, height, _, _, _, _) => resized.Add(w * 1000 + width + height);
            return c;
        });
        return (harness, d, controller, resized);
    }

    [Fact]
    public void Slow_frames_reduce_the_scale_every_five_seconds_from_twenty_down_to_the_minimum()
    {
        var timing = new FakeTiming { FrameTime = 0.08 };
        var (harness, d, controller, resized) = Rig(timing, 1300);
        using var _ = harness;
        // Nothing may happen before twenty seconds, even though the frames are slow from the
        // start.
        harness.AdvanceSeconds(19.5);
        Assert.Empty(timing.Resizes);

        harness.AdvanceSeconds(1);
        Assert.Equal([(0.9f, 0.9f)], timing.Resizes);
        Assert.True(d.Log.Contains("[DynamicResolutionController] [Resolution Changed] Scale: 0.900x0.900\nResolution: 900x450\nScaleFactor: 0.900x0.900\nGPU: 0.080 CPU: 0.040", LogLevel.Info));

        // The scale falls by 0.1 at a time through 0.8, 0.7 and 0.6 to 0.5, which takes about
        // twenty seconds more. The rest of the minute shows that no resize is requested once the
        // minimum is reached.
        harness.AdvanceSeconds(60);
        Assert.Equal(5, timing.Resizes.Count);
        Assert.Equal(0.5f, controller.WidthScale, 4);
        Assert.Equal(5, resized.Count);
    }

    /// <summary>
    /// Both limits belong to the range in which nothing changes: 0.05 seconds is not yet slow and a
    /// thirtieth of a second not yet fast. Forty seconds leaves room for several checks.
    /// </summary>
    [Theory]
    [InlineData(0.05)]
    [InlineData(1.0 / 30)]
    public void A_frame_time_at_either_limit_keeps_the_scale(double frameTime)
    {
        var timing = new FakeTiming { FrameTime = frameTime };
        var (harness, _, _, _) = Rig(timing, 1301);
        using var _ = harness;
        harness.AdvanceSeconds(40);
        Assert.Empty(timing.Resizes);
    }

    [Fact]
    public void Fast_frames_raise_a_reduced_scale_back_but_never_above_one()
    {
        var timing = new FakeTiming { FrameTime = 0.08 };
        var (harness, _, controller, _) = Rig(timing, 1302);
        using var _ = harness;
        // After 26 seconds two reductions have taken place, at about 20 and 25, which gives 0.8.
        // Two raises bring it back to 1, and the remaining fast checks add no resize, so the total
        // stays at four.
        harness.AdvanceSeconds(26);
        Assert.Equal(0.8f, controller.WidthScale, 4);
        timing.FrameTime = 0.01;
        harness.AdvanceSeconds(30);
        Assert.Equal(1f, controller.WidthScale, 4);
        Assert.Equal(4, timing.Resizes.Count);
    }

    [Fact]
    public void Without_frame_timing_the_controller_switches_itself_off()
    {
        // A GPU timer frequency of zero is enough to count as having no timing, although the fake
        // would still deliver values.
        var (harness, d, controller, _) = Rig(new FakeTiming { GpuTimerFrequency = 0 }, 1303);
        using var _ = harness;
        harness.Frame();
        Assert.False(controller.GameObject.ActiveSelf);
        Assert.True(d.Log.Contains(DynamicResolutionController.NoTimingLog, LogLevel.Info));
    }

    [Fact]
    public void Without_a_source_set_the_devices_own_frame_timing_drives_it_when_its_renderer_times_the_gpu()
    {
        var renderer = new TimedRenderer(1000, 500) { GpuSecondsPerFrame = 0.08 };
        var harness = new DeviceHarness(1304, frameSeconds: 0.5f);
        using var _ = harness;
        var d = harness.AddDevice("d", configure: b => b.Screen(1000, 500, 96));
        // The renderer is exchanged before the controller is created, so that the controller finds
        // one that can time the GPU.
        d.Runtime.Renderer = renderer;
        var controller = d.Run(() => new GameObject("resolution").AddComponent<DynamicResolutionController>());

        harness.AdvanceSeconds(20.5);

        Assert.True(controller.GameObject.ActiveSelf);
        Assert.Equal([(0.9f, 0.9f)], renderer.Resizes);
        Assert.Equal(0.08, controller.GpuFrameTime, 6);
        // The CPU time is really measured here and differs between runs, so it is only held to a
        // range and the log text is compared up to that number.
        Assert.InRange(controller.CpuFrameTime, 1e-9, 0.5);
        Assert.True(d.Log.Contains("[DynamicResolutionController] [Resolution Changed] Scale: 0.900x0.900\nResolution: 900x450\nScaleFactor: 0.900x0.900\nGPU: 0.080 CPU: ", LogLevel.Info));
    }

    [Fact]
    public void A_headless_device_without_a_source_has_no_dynamic_resolution()
    {
        var (harness, d, controller, _) = Rig(null, 1305);
        using var _ = harness;
        // The renderer is replaced before the first frame runs, and that one frame is enough for
        // the controller to deactivate its object.
        d.Runtime.Renderer = new Lounge.Engine.Rendering.NullRenderer();
        harness.Frame();
        Assert.False(controller.GameObject.ActiveSelf);
        Assert.True(d.Log.Contains("[DynamicResolutionController] The platform does not time frames: no dynamic resolution on this device.", LogLevel.Info));
    }
}
