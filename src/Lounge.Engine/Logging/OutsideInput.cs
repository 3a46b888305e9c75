namespace Lounge.Engine.Logging;

/// <summary>Where the refusals of one source's input go (for example, one network connection's guard).</summary>
public interface IOutsideInputSink
{
    /// <summary>One refusal of the message being handled: its log line, which the sink may bound.</summary>
    void Refused(LogLevel level, string message);
}

/// <summary>
/// The source of the input being handled on this thread. Code that refuses outside input (a payload that does not
/// parse, an event out of range) reports it through <see cref="Refused(LogLevel, string)"/>: inside a scope the
/// source's sink gets it (and can bound the lines and count the source's bad messages), outside one it is logged.
/// </summary>
public static class OutsideInput
{
    [ThreadStatic]
    private static Scope? t_current;

    /// <summary>Marks everything handled until the scope is disposed as coming from this sink's source.</summary>
    public static Scope From(IOutsideInputSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new Scope(sink, t_current);
        t_current = scope;
        return scope;
    }

    public static void Refused(LogLevel level, string message)
    {
        if (t_current is { } scope)
        {
            scope.RefusedCount++;
            scope.Sink.Refused(level, message);
        }
        else
        {
            Log.Write(level, message, null);
        }
    }

    public static void Refused(LogLevel level, string format, params object?[] args) => Refused(level, Log.Format(format, args));

    public sealed class Scope : IDisposable
    {
        private readonly Scope? _outer;
        private bool _disposed;

        internal Scope(IOutsideInputSink sink, Scope? outer)
        {
            Sink = sink;
            _outer = outer;
        }

        public IOutsideInputSink Sink { get; }

        /// <summary>Refusals reported inside this scope.</summary>
        public int RefusedCount { get; internal set; }

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (ReferenceEquals(t_current, this)) t_current = _outer;
        }
    }
}
