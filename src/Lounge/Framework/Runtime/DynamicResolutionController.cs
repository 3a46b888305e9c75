/*
 * Adjusts the render scale from measured frame times. Start picks the timing source and switches
 * the game object off when either timer frequency is 0. At each due check Update asks Decide for a
 * direction, steps and clamps both scales, then resizes the buffers, logs and raises
 * EvtResolutionResized. Decide also stores the measured times that the log, the event and
 * CalculatedFpsRate use. Update does nothing until Start has set the source.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;

using Lounge.Framework.Core;
using Lounge.Framework.Extensions;
namespace Lounge.Framework.Runtime;

/// <summary>
/// Scales the render buffers down when frames are slow and back up when they are fast, checked every 5 s of real
/// time from 20 s after start-up. A device whose platform does not time frames has no dynamic resolution.
/// </summary>
public sealed class DynamicResolutionController : SingletonBehaviour<DynamicResolutionController>
{
    public const int MinimumFrameRate = 20;
    public const int DecentFrameRate = 30;
    public const int KNumFrameTimings = 2;
    public const float CheckFpsInterval = 5.0f;
    public const float FirstCheckTime = 20f;

    public const string ResizedLog = "[DynamicResolutionController] [Resolution Changed] Scale: {0:F3}x{1:F3}\nResolution: {2}x{3}\nScaleFactor: {4:F3}x{5:F3}\nGPU: {6:F3} CPU: {7:F3}";
    public const string NoTimingLog = "[DynamicResolutionController] The platform does not time frames: no dynamic resolution on this device.";

    private static readonly DeviceLocal<IFrameTimingSource?> s_frameTiming = new();

    public float maxResolutionWidthScale = 1f;
    public float maxResolutionHeightScale = 1f;
    public float minResolutionWidthScale = 0.5f;
    public float minResolutionHeightScale = 0.5f;
    public float scaleWidthIncrement = 0.1f;
    public float scaleHeightIncrement = 0.1f;

    private double _maxFrameTime;
    private double _decentFrameTime;
    private double _nextCheckTime = FirstCheckTime;
    private IFrameTimingSource? _timing;

    /// <summary>The current device's frame-timing facility; unset, the device's own (<see cref="EngineFrameTimingSource"/>).</summary>
    public static IFrameTimingSource? FrameTiming
    {
        get => s_frameTiming.Value;
        set => s_frameTiming.Value = value;
    }

    public float WidthScale { get; private set; } = 1f;
    public float HeightScale { get; private set; } = 1f;
    public double CpuFrameTime { get; private set; }
    public double GpuFrameTime { get; private set; }

    /// <summary>
    /// Frame times are in seconds, so 0.05 gives 20. Before the first measurement both are 0 and
    /// the floating-point division yields infinity.
    /// </summary>
    public double CalculatedFpsRate => 1.0 / Math.Max(CpuFrameTime, GpuFrameTime);

    public event ResolutionResizedDelegate? EvtResolutionResized;

    protected override void Start()
    {
        // The limits are 0.05 s and about 0.033 s; the gap between them is a band where the scale
        // stays put, which damps flipping up and down.
        _maxFrameTime = 1.0 / MinimumFrameRate;
        _decentFrameTime = 1.0 / DecentFrameRate;
        // The source is chosen once here, so assigning FrameTiming later does not change a
        // controller that has already started.
        _timing = s_frameTiming.For(Runtime) ?? new EngineFrameTimingSource(Runtime);
        if (_timing.GpuTimerFrequency == 0 || _timing.CpuTimerFrequency == 0)
        {
            Log.Info(NoTimingLog);
            GameObject.SetActive(false);
        }
    }

    protected override void Update()
    {
        if (!IsRegisteredInstance || _timing is null) return;
        var now = Time.RealtimeSinceStartup;
        if (now < _nextCheckTime) return;
        // Moved on before the decision, so a check that ends in Keep also waits the full interval.
        _nextCheckTime = now + CheckFpsInterval;
        var operation = Decide();
        if (operation == ChangeResolutionOperation.Keep) return;
        if (operation == ChangeResolutionOperation.Increase && WidthScale >= 1f) return;
        // The operation's sign sets the direction: with the defaults, Reduce takes 1 to 1 + 0.1 *
        // -1 = 0.9, and at 0.5 the step to 0.4 is clamped back to 0.5.
        var width = Math.Clamp(WidthScale + scaleWidthIncrement * (int)operation, minResolutionWidthScale, maxResolutionWidthScale);
        var height = Math.Clamp(HeightScale + scaleHeightIncrement * (int)operation, minResolutionHeightScale, maxResolutionHeightScale);
        // At a limit the clamp returns the present scales, so no resize, log line or event
        // follows.
        if (width.Approximately(WidthScale) && height.Approximately(HeightScale)) return;
        WidthScale = width;
        HeightScale = height;
        _timing.ResizeBuffers(width, height);
        // Pixel sizes come from the factors the source reports after the resize, not from the
        // scales requested above.
        var pixelsWide = (int)Math.Ceiling(_timing.WidthScaleFactor * Screen.Width);
        var pixelsHigh = (int)Math.Ceiling(_timing.HeightScaleFactor * Screen.Height);
        Log.Info(ResizedLog, width, height, pixelsWide, pixelsHigh, _timing.WidthScaleFactor, _timing.HeightScaleFactor, GpuFrameTime, CpuFrameTime);
        EvtResolutionResized?.Invoke(width, height, pixelsWide, pixelsHigh, _timing.WidthScaleFactor, _timing.HeightScaleFactor, GpuFrameTime, CpuFrameTime);
    }

    private ChangeResolutionOperation Decide()
    {
        if (Time.FrameCount < 3) return ChangeResolutionOperation.Keep;
        _timing!.CaptureFrameTimings();
        if (!_timing.TryGetLatestFrameTiming(out var cpu, out var gpu)) return ChangeResolutionOperation.Keep;
        CpuFrameTime = cpu;
        GpuFrameTime = gpu;
        // The slower processor decides: CPU 0.02 with GPU 0.06 reduces, a slowest time of 0.04
        // keeps, and 0.02 increases.
        var slowest = Math.Max(cpu, gpu);
        if (slowest > _maxFrameTime) return ChangeResolutionOperation.Reduce;
        return slowest < _decentFrameTime ? ChangeResolutionOperation.Increase : ChangeResolutionOperation.Keep;
    }
}
