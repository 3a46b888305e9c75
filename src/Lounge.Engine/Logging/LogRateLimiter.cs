using System.Globalization;

namespace Lounge.Engine.Logging;

/// <summary>
/// Lets at most <c>linesPerWindow</c> lines through in each window of <c>windowSeconds</c> and counts the rest.
/// Once a window with dropped lines is over (at the next write or <see cref="Tick"/>), or at <see cref="Flush"/>,
/// one line tells how many: the last dropped text followed by "(1,234 more like this in the last 10 s)".
/// Lines go to the current device's log. Safe to call from any thread.
/// </summary>
public sealed class LogRateLimiter
{
    private readonly int _linesPerWindow;
    private readonly double _windowSeconds;
    private readonly Func<double> _clock;
    private readonly Lock _lock = new();
    private double _windowStart = double.NegativeInfinity;
    private int _lines;
    private long _dropped;
    private LogLevel _droppedLevel;
    private string _droppedText = "";

    /// <param name="clock">Seconds, never decreasing (a device's real time).</param>
    public LogRateLimiter(int linesPerWindow, double windowSeconds, Func<double> clock)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(linesPerWindow);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(windowSeconds);
        ArgumentNullException.ThrowIfNull(clock);
        _linesPerWindow = linesPerWindow;
        _windowSeconds = windowSeconds;
        _clock = clock;
    }

    /// <summary>Lines dropped in the current window and not yet told.</summary>
    public long Dropped
    {
        get { lock (_lock) return _dropped; }
    }

    /// <summary>The text that tells how many lines like <paramref name="text"/> were dropped.</summary>
    public static string Summary(string text, long dropped, double windowSeconds) => string.Create(CultureInfo.InvariantCulture,
        $"{text} ({dropped:N0} more like this in the last {windowSeconds:0.#} s)");

    /// <summary>Logs the line unless this window's allowance is spent; true when it was logged.</summary>
    public bool Write(LogLevel level, string message)
    {
        string? summary;
        LogLevel summaryLevel;
        bool pass;
        lock (_lock)
        {
            summary = Roll(_clock(), out summaryLevel);
            pass = _lines < _linesPerWindow;
            if (pass)
            {
                _lines++;
            }
            else
            {
                _dropped++;
                _droppedLevel = level;
                _droppedText = message;
            }
        }
        if (summary is not null) Log.Write(summaryLevel, summary, null);
        if (pass) Log.Write(level, message, null);
        return pass;
    }

    /// <summary>Tells the dropped count of a window that is over.</summary>
    public void Tick()
    {
        string? summary;
        LogLevel level;
        lock (_lock) summary = Roll(_clock(), out level);
        if (summary is not null) Log.Write(level, summary, null);
    }

    /// <summary>Tells the dropped count now, window over or not (the source is going away).</summary>
    public void Flush()
    {
        string? summary;
        LogLevel level;
        lock (_lock) summary = TakeSummary(out level);
        if (summary is not null) Log.Write(level, summary, null);
    }

    private string? Roll(double now, out LogLevel level)
    {
        level = default;
        if (now - _windowStart < _windowSeconds) return null;
        _windowStart = now;
        _lines = 0;
        return TakeSummary(out level);
    }

    private string? TakeSummary(out LogLevel level)
    {
        level = _droppedLevel;
        if (_dropped == 0) return null;
        var summary = Summary(_droppedText, _dropped, _windowSeconds);
        _dropped = 0;
        _droppedText = "";
        return summary;
    }
}
