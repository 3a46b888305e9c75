namespace Lounge.Framework.Runtime;

/// <summary>The frame-rate calculation in double precision, fed by its owner; frames of no time are skipped.</summary>
public sealed class FrameMonitor
{
    private double _smoothedFrameTime;

    public int FrameRate { get; private set; }

    public double SmoothedFrameRate { get; private set; }

    /// <summary>Raised after each fed frame with the smoothed rate.</summary>
    public event Action<double>? EvtFpsUpdated;

    public void Update(float deltaTime)
    {
        if (!(deltaTime > 0)) return;
        FrameRate = FrameRateMonitorController.ToRate(deltaTime);
        _smoothedFrameTime += (deltaTime - _smoothedFrameTime) * FrameRateMonitorController.SmoothingFactor;
        SmoothedFrameRate = 1.0 / _smoothedFrameTime;
        EvtFpsUpdated?.Invoke(SmoothedFrameRate);
    }
}
