using System.Diagnostics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A device's frame timing: the CPU time of each frame, measured around the frame's work (input to the end of the
/// draw calls, without the renderer's present and frame-pacing wait), and the GPU time its renderer reports. The
/// timings of recent frames are kept; <see cref="CaptureFrameTimings"/> takes a copy to read. It also holds the
/// scale of the renderer's scalable buffers.
/// </summary>
public sealed class FrameTimingManager
{
    /// <summary>Frames kept between two captures.</summary>
    public const int Capacity = 8;

    private readonly DeviceRuntime _runtime;
    private readonly FrameTiming[] _recent = new FrameTiming[Capacity];
    private readonly FrameTiming[] _captured = new FrameTiming[Capacity];
    private int _recentCount;
    private int _recentNext;
    private int _capturedCount;
    private long _frameStart;

    internal FrameTimingManager(DeviceRuntime runtime) => _runtime = runtime;

    /// <summary>Ticks per second of the CPU timer.</summary>
    public ulong CpuTimerFrequency => (ulong)Stopwatch.Frequency;

    /// <summary>Ticks per second of the GPU timer; 0 when the device's renderer cannot time the graphics device (headless).</summary>
    public ulong GpuTimerFrequency => _runtime.Renderer?.GpuTimerFrequency ?? 0;

    /// <summary>The width fraction of the render buffers, as the renderer reported it after the last resize.</summary>
    public float WidthScaleFactor { get; private set; } = 1f;

    public float HeightScaleFactor { get; private set; } = 1f;

    /// <summary>Frames timed since the device started.</summary>
    public long FramesTimed { get; private set; }

    /// <summary>Copies the timings of the frames since the last capture (the latest <see cref="Capacity"/> at most).</summary>
    public void CaptureFrameTimings()
    {
        _capturedCount = _recentCount;
        for (var i = 0; i < _recentCount; i++)
            _captured[i] = _recent[(_recentNext - 1 - i + Capacity) % Capacity];
        _recentCount = 0;
    }

    /// <summary>
    /// Writes up to <paramref name="count"/> captured timings into <paramref name="timings"/>, latest first, and
    /// returns how many it wrote.
    /// </summary>
    public int GetLatestTimings(int count, FrameTiming[] timings)
    {
        ArgumentNullException.ThrowIfNull(timings);
        var n = Math.Min(Math.Min(count, timings.Length), _capturedCount);
        Array.Copy(_captured, timings, n);
        return n;
    }

    /// <summary>Resizes the renderer's scalable buffers; the factors are what the renderer reports afterwards.</summary>
    public void ResizeBuffers(float widthScale, float heightScale)
    {
        var applied = _runtime.Renderer?.ResizeRenderBuffers(widthScale, heightScale) ?? System.Numerics.Vector2.One;
        WidthScaleFactor = applied.X;
        HeightScaleFactor = applied.Y;
    }

    internal void BeginFrame() => _frameStart = Stopwatch.GetTimestamp();

    /// <summary>Ends the CPU part of the frame: called after the draw calls, before the renderer presents.</summary>
    internal double EndCpuPart() => Stopwatch.GetElapsedTime(_frameStart).TotalSeconds;

    internal void Record(double cpuSeconds, double gpuSeconds)
    {
        _recent[_recentNext] = new FrameTiming(cpuSeconds, gpuSeconds);
        _recentNext = (_recentNext + 1) % Capacity;
        if (_recentCount < Capacity) _recentCount++;
        FramesTimed++;
    }
}
