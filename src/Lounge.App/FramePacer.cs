using System.Diagnostics;

namespace Lounge.App;

/// <summary>
/// Holds a loop to a frame rate in real time: each call returns at the next frame's due time, sleeping until then.
/// A loop that fell more than a few frames behind starts afresh rather than rushing to catch up.
/// </summary>
internal sealed class FramePacer
{
    private const int MaxFramesBehind = 3;

    private long _due = -1;

    public void Wait(int framesPerSecond)
    {
        var period = Stopwatch.Frequency / Math.Max(1, framesPerSecond);
        var now = Stopwatch.GetTimestamp();
        if (_due < 0 || now - _due > MaxFramesBehind * period)
        {
            _due = now + period;
            return;
        }
        var wait = _due - now;
        if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        _due += period;
    }
}
