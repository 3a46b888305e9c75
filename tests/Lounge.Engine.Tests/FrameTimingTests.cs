using System.Diagnostics;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class FrameTimingTests
{
    private sealed class Busy : Behaviour
    {
        public double Seconds;

        protected override void Update()
        {
            var start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < Seconds) { }
        }
    }

    [Fact]
    public void The_cpu_time_of_a_frame_is_measured_around_its_work_and_the_gpu_time_comes_from_the_renderer()
    {
        var clock = new ManualClock();
        var renderer = new TimedRenderer { GpuSecondsPerFrame = 0.012 };
        using var runtime = new DeviceRuntime(new DeviceOptions { Clock = clock, Renderer = renderer });
        var busy = runtime.Run(() => new GameObject("busy").AddComponent<Busy>());
        for (var i = 0; i < 3; i++) { clock.Advance(1 / 60.0); runtime.Step(); }
        busy.Seconds = 0.02;
        clock.Advance(1 / 60.0);
        runtime.Step();

        var timings = runtime.FrameTimings;
        Assert.Equal((ulong)Stopwatch.Frequency, timings.CpuTimerFrequency);
        Assert.Equal(renderer.GpuTimerFrequency, timings.GpuTimerFrequency);
        timings.CaptureFrameTimings();
        var latest = new FrameTiming[2];
        Assert.Equal(2, timings.GetLatestTimings(2, latest));
        Assert.InRange(latest[0].CpuFrameTime, 0.02, 1);
        Assert.Equal(0.012, latest[0].GpuFrameTime);
        Assert.True(latest[1].CpuFrameTime < 0.02);

        // A capture takes only the frames since the last one.
        timings.CaptureFrameTimings();
        Assert.Equal(0, timings.GetLatestTimings(2, latest));
    }

    [Fact]
    public void A_headless_device_has_no_gpu_timer()
    {
        using var headless = new DeviceRuntime(new DeviceOptions { Clock = new ManualClock(), Renderer = new NullRenderer() });
        using var bare = new DeviceRuntime(new DeviceOptions { Clock = new ManualClock() });
        Assert.Equal(0UL, headless.FrameTimings.GpuTimerFrequency);
        Assert.Equal(0UL, bare.FrameTimings.GpuTimerFrequency);
        Assert.Equal(GraphicsDeviceInfo.Null, GraphicsDeviceInfo.Of(headless.Renderer));
        Assert.Equal(GraphicsDeviceInfo.Null, GraphicsDeviceInfo.Of(bare.Renderer));
    }

    [Fact]
    public void The_target_frame_rate_reaches_the_renderer_once_per_change_and_also_a_renderer_set_later()
    {
        var clock = new ManualClock();
        using var runtime = new DeviceRuntime(new DeviceOptions { Clock = clock });
        runtime.Run(() => Application.TargetFrameRate = 30);
        runtime.Step();
        var renderer = new TimedRenderer();
        runtime.Renderer = renderer;
        for (var i = 0; i < 3; i++) runtime.Step();
        runtime.Run(() => Application.TargetFrameRate = 0);
        runtime.Step();
        runtime.Step();

        // 0 or less is the renderer's default pacing.
        Assert.Equal([30, 0], renderer.TargetFrameRates);
    }

    [Fact]
    public void Low_memory_is_raised_once_per_crossing_of_the_threshold()
    {
        var clock = new ManualClock();
        var memory = new FixedMemoryPressure { MemoryLoadBytes = 100, HighMemoryLoadThresholdBytes = 900 };
        using var runtime = new DeviceRuntime(new DeviceOptions { Clock = clock }) { MemoryPressure = memory };
        var raised = 0;
        runtime.Run(() => Application.LowMemory += () => raised++);
        runtime.LowMemory += () => throw new InvalidOperationException("a failing listener");

        void Seconds(double s)
        {
            for (var t = 0.0; t < s; t += 0.25) { clock.Advance(0.25); runtime.Step(); }
        }

        Seconds(2);
        Assert.Equal(0, raised);
        memory.MemoryLoadBytes = 950;
        Seconds(3);
        Assert.Equal(1, raised);
        memory.MemoryLoadBytes = 500;
        Seconds(2);
        memory.MemoryLoadBytes = 900;
        Seconds(2);
        Assert.Equal(2, raised);
        Assert.Equal(2, runtime.LowMemoryNotifications);
    }
}

public sealed class GcMemoryPressureTests
{
    [Fact]
    public void The_collector_source_reports_its_measure_after_a_collection()
    {
        var source = new GcMemoryPressureSource();
        GC.Collect();
        _ = source.MemoryLoadBytes;
        Assert.True(SpinWait.SpinUntil(() => source.HighMemoryLoadThresholdBytes > 0, 5000));
        Assert.InRange(source.MemoryLoadBytes, 1, long.MaxValue);
    }
}
