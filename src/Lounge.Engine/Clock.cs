using System.Diagnostics;

namespace Lounge.Engine;

/// <summary>A source of real (wall) seconds, read once per frame by the device runtime.</summary>
public interface IClock
{
    double Now { get; }
}

/// <summary>The machine's monotonic clock.</summary>
public sealed class RealClock : IClock
{
    private readonly long _start = Stopwatch.GetTimestamp();

    public double Now => Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>A clock that moves only when told to; tests share one between devices.</summary>
public sealed class ManualClock : IClock
{
    private double _now;

    public ManualClock(double start = 0) => _now = start;

    public double Now => Volatile.Read(ref _now);

    public void Advance(double seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), "A clock cannot go back.");
        Volatile.Write(ref _now, _now + seconds);
    }
}
