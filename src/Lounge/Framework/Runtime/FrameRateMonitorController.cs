using Lounge.Engine;

using Lounge.Framework.Core;
namespace Lounge.Framework.Runtime;

/// <summary>
/// The frame rate of each frame and a smoothed one (the smoothed frame time starts at 0, so the smoothed rate starts
/// high and falls towards the real one by a factor of 0.9 per frame).
/// </summary>
public sealed class FrameRateMonitorController : SingletonBehaviour<FrameRateMonitorController>
{
    public const float SmoothingFactor = 0.1f;

    private float _smoothedFrameTime;

    public int FrameRate { get; private set; }

    public int SmoothedFrameRate { get; private set; }

    public float SmoothedFrameTime => _smoothedFrameTime;

    public event Action<FrameRateMonitorController>? EvtFpsTimingsUpdated;

    protected override void Update()
    {
        if (!IsRegisteredInstance) return;
        // A frame that took no time says nothing about the rate; 1 / 0 would be infinite.
        var dt = Time.UnscaledDeltaTime;
        if (!(dt > 0)) return;
        FrameRate = ToRate(dt);
        _smoothedFrameTime += (dt - _smoothedFrameTime) * SmoothingFactor;
        SmoothedFrameRate = ToRate(_smoothedFrameTime);
        EvtFpsTimingsUpdated?.Invoke(this);
    }

    internal static int ToRate(double seconds) => RoundRate(1.0 / seconds);

    /// <summary>A rate to the nearest whole number, halves to even (30.5 gives 30, 31.5 gives 32).</summary>
    internal static int RoundRate(double framesPerSecond) => (int)Math.Min(int.MaxValue, Math.Round(framesPerSecond, MidpointRounding.ToEven));
}
