namespace Lounge.Framework.Runtime;

/// <summary>The platform's frame timing (CPU and GPU time of recent frames) and its scalable render buffers.</summary>
public interface IFrameTimingSource
{
    /// <summary>Ticks per second of the CPU timer; 0 when the platform does not time frames.</summary>
    ulong CpuTimerFrequency { get; }

    ulong GpuTimerFrequency { get; }

    /// <summary>Takes the timings of the frames since the last capture.</summary>
    void CaptureFrameTimings();

    /// <summary>The latest captured frame's CPU and GPU time in seconds; false when none was captured.</summary>
    bool TryGetLatestFrameTiming(out double cpuFrameTime, out double gpuFrameTime);

    /// <summary>Resizes the scalable render buffers to the given fractions of the screen.</summary>
    void ResizeBuffers(float widthScale, float heightScale);

    /// <summary>The width fraction the buffers have after the last resize, as the platform reports it.</summary>
    float WidthScaleFactor { get; }

    float HeightScaleFactor { get; }
}
