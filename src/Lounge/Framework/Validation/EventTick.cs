using Lounge.Engine;

namespace Lounge.Framework.Validation;

/// <summary>A polled periodic timer on the scaled game clock or the real-time clock; the next interval starts at the poll that fired.</summary>
public sealed class EventTick
{
    private readonly bool _useUnscaledTime;
    private bool _stopped;

    public EventTick(float deltaSeconds, bool useUnscaledTime)
    {
        _useUnscaledTime = useUnscaledTime;
        DeltaSeconds = deltaSeconds;
        Reset();
    }

    public double StartTime { get; private set; }

    public float DeltaSeconds { get; private set; }

    public double GetTime() => _useUnscaledTime ? Time.UnscaledTime : Time.ScaledTime;

    public bool TimeIsUp()
    {
        if (_stopped || GetTime() < StartTime + DeltaSeconds) return false;
        Reset();
        return true;
    }

    public void Reset()
    {
        StartTime = GetTime();
        _stopped = false;
    }

    public void Stop() => _stopped = true;

    /// <summary>Changes the interval without restarting it.</summary>
    public void SetNewDelta(float deltaSeconds) => DeltaSeconds = deltaSeconds;
}
