/*
 * Checks what a device runtime measures and passes on while it steps: CPU and GPU time per frame,
 * time per frame step, the target frame rate given to the renderer and the low-memory signal. A
 * manual clock drives the frames, but CPU time is real time, so behaviours spin for a real 20 ms
 * to make a frame slow. Test renderers and a settable memory source supply the other figures. The
 * last class checks the memory source that is based on the garbage collector.
 */
using System.Diagnostics;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class FrameTimingTests
{
    private sealed class Busy : Behaviour
    {
        /// <summary>
        /// Zero until a test sets it, so the loop ends at once and the frame stays short.
        /// </summary>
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
        // Timings come newest first: index 0 is the 20 ms frame, index 1 the short one before it.
        // The upper bound of a second leaves room for a slow machine.
        Assert.InRange(latest[0].CpuFrameTime, 0.02, 1);
        Assert.Equal(0.012, latest[0].GpuFrameTime);
        Assert.True(latest[1].CpuFrameTime < 0.02);

        // A capture takes only the frames since the last one.
        timings.CaptureFrameTimings();
        Assert.Equal(0, timings.GetLatestTimings(2, latest));
    }

    private sealed class BusyLate : Behaviour
    {
        protected override void LateUpdate()
        {
            var start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < 0.02) { }
        }
    }

    [Theory]
    [InlineData(nameof(FrameStep.Update))]
    [InlineData(nameof(FrameStep.LateUpdate))]
    public void The_step_timer_writes_a_line_per_frame_charging_the_work_to_the_step_that_did_it(string busyStep)
    {
        var clock = new ManualClock();
        using var runtime = new DeviceRuntime(new DeviceOptions { Clock = clock, Renderer = new TimedRenderer() });
        // This frame runs without a timer and is not counted: the timer's own lines start at 0
        // below.
        runtime.Step();
        Assert.Null(runtime.StepTimer);
        var output = new StringWriter();
        runtime.StepTimer = new FrameStepTimer(output);
        runtime.Run(() =>
        {
            var busy = new GameObject("busy");
            if (busyStep == nameof(FrameStep.Update)) busy.AddComponent<Busy>().Seconds = 0.02;
            else busy.AddComponent<BusyLate>();
        });
        for (var i = 0; i < 3; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        var header = FrameStepTimer.Header.Split('\t');
        Assert.Equal(["frame", "work_ms", "slowest", "slowest_ms", .. Enum.GetNames<FrameStep>()], header);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r').Split('\t')).ToArray();
        Assert.Equal(3, lines.Length);
        Assert.Equal(["0", "1", "2"], lines.Select(l => l[0]));
        Assert.All(lines, l => Assert.Equal(header.Length, l.Length));
        var last = lines[^1];
        Assert.Equal(busyStep, last[2]);
        // Drops the slowest step's name, which is not a number. What remains is work_ms,
        // slowest_ms and then one value for each step.
        var ms = last[1..].Where((_, i) => i != 1).Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(ms[0], 20, 1000);
        // work_ms is the sum of the step columns except the last, so the slice leaves out the
        // final step. The tolerance of 0.01 ms allows for rounding in the printed values.
        Assert.Equal(ms[0], ms[2..^1].Sum(), 0.01);

        runtime.StepTimer = null;
        runtime.Step();
        Assert.Equal(3, output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void A_headless_device_has_no_gpu_timer()
    {
        // A null renderer and no renderer at all have to look the same to callers: a frequency of
        // 0 means there is no GPU time to read.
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
        // Set while there is no renderer, so the value has to be kept and handed over once one is
        // attached.
        runtime.Run(() => Application.TargetFrameRate = 30);
        runtime.Step();
        var renderer = new TimedRenderer();
        runtime.Renderer = renderer;
        // Three steps at an unchanged rate must give one call, not three.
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
        // Throws at each signal. The frames must go on, and the other listener must still be
        // reached.
        runtime.LowMemory += () => throw new InvalidOperationException("a failing listener");

        void Seconds(double s)
        {
            // Steps in quarter seconds, so Seconds(2) is eight frames.
            for (var t = 0.0; t < s; t += 0.25) { clock.Advance(0.25); runtime.Step(); }
        }

        Seconds(2);
        Assert.Equal(0, raised);
        // The load stays above the threshold for twelve frames, yet gives one signal. Falling to
        // 500 arms it again, and a load equal to the threshold of 900 counts as a crossing, which
        // gives the second.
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
        // The figures may arrive after the read above, so this polls for up to five seconds
        // instead of reading once.
        Assert.True(SpinWait.SpinUntil(() => source.HighMemoryLoadThresholdBytes > 0, 5000));
        Assert.InRange(source.MemoryLoadBytes, 1, long.MaxValue);
    }
}
