/*
 * Adapts one runtime's frame timing manager to IFrameTimingSource. CaptureFrameTimings fills a
 * reused array and its count, and TryGetLatestFrameTiming reads only those, so its answer is as
 * old as the last capture. The remaining members forward to the manager.
 */
using Lounge.Engine;
using Lounge.Engine.Rendering;

namespace Lounge.Framework.Runtime;

/// <summary>The device's own frame timing (<see cref="DeviceRuntime.FrameTimings"/>) as dynamic resolution reads it.</summary>
public sealed class EngineFrameTimingSource(DeviceRuntime runtime) : IFrameTimingSource
{
    private readonly FrameTiming[] _latest = new FrameTiming[DynamicResolutionController.KNumFrameTimings];
    private int _count;

    private FrameTimingManager Timings => runtime.FrameTimings;

    public ulong CpuTimerFrequency => Timings.CpuTimerFrequency;

    public ulong GpuTimerFrequency => Timings.GpuTimerFrequency;

    public void CaptureFrameTimings()
    {
        Timings.CaptureFrameTimings();
        _count = Timings.GetLatestTimings(_latest.Length, _latest);
    }

    public bool TryGetLatestFrameTiming(out double cpuFrameTime, out double gpuFrameTime)
    {
        // With a count of 0 both times come out as 0 and the result is false; entries left from an
        // earlier capture are ignored.
        var latest = _count > 0 ? _latest[0] : default;
        cpuFrameTime = latest.CpuFrameTime;
        gpuFrameTime = latest.GpuFrameTime;
        return _count > 0;
    }

    public void ResizeBuffers(float widthScale, float heightScale) => Timings.ResizeBuffers(widthScale, heightScale);

    public float WidthScaleFactor => Timings.WidthScaleFactor;

    public float HeightScaleFactor => Timings.HeightScaleFactor;
}
