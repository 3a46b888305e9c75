using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;

namespace Lounge.Engine;

// Frame timing, frame pacing and the low-memory notification of one device.
public sealed partial class DeviceRuntime
{
    /// <summary>Real seconds between two looks at the memory pressure.</summary>
    public const double MemoryCheckIntervalSeconds = 1.0;

    private FrameTimingManager? _frameTimings;
    private int _appliedFrameRate = int.MinValue;
    private IRenderer? _pacedRenderer;
    private double _nextMemoryCheck;
    private bool _memoryLow;
    private Action? _lowMemory;

    /// <summary>The device's frame timing: CPU and GPU time of recent frames.</summary>
    public FrameTimingManager FrameTimings => _frameTimings ??= new FrameTimingManager(this);

    /// <summary>Where the memory pressure is read; the garbage collector's measure unless set.</summary>
    public IMemoryPressureSource MemoryPressure { get; set; } = new GcMemoryPressureSource();

    /// <summary>Low memory reported by the number of times the notification was raised.</summary>
    public int LowMemoryNotifications { get; private set; }

    /// <summary>
    /// Raised on the main thread, at the start of a frame, when the memory load reaches its high threshold; once per
    /// crossing (again only after the load went back below).
    /// </summary>
    public event Action? LowMemory
    {
        add => _lowMemory += value;
        remove => _lowMemory -= value;
    }

    private void ApplyTargetFrameRate()
    {
        if (Renderer is not { } renderer) return;
        // The rate the game asks for (TargetFrameRate) reaches a window's renderer; a headless host paces itself.
        if (ReferenceEquals(renderer, _pacedRenderer) && _appliedFrameRate == TargetFrameRate) return;
        _pacedRenderer = renderer;
        _appliedFrameRate = TargetFrameRate;
        renderer.SetTargetFrameRate(TargetFrameRate);
    }

    private void CheckMemoryPressure()
    {
        var now = Time.RealtimeSinceStartup;
        if (now < _nextMemoryCheck) return;
        _nextMemoryCheck = now + MemoryCheckIntervalSeconds;
        bool low;
        try
        {
            var threshold = MemoryPressure.HighMemoryLoadThresholdBytes;
            low = threshold > 0 && MemoryPressure.MemoryLoadBytes >= threshold;
        }
        catch (Exception e)
        {
            Log.Exception($"[DeviceRuntime] The memory pressure could not be read: {e.Message}", e);
            return;
        }
        if (low == _memoryLow) return;
        _memoryLow = low;
        if (!low) return;
        LowMemoryNotifications++;
        if (_lowMemory is not { } handlers) return;
        foreach (var handler in handlers.GetInvocationList()) Guard((Action)handler, "low-memory notification");
    }
}
