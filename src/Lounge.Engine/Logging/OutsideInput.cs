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
    private static IOutsideInputSink? t_sink;

    [ThreadStatic]
    private static int t_refused;

    /// <summary>Marks everything handled until the scope is disposed as coming from this sink's source.</summary>
    public static Scope From(IOutsideInputSink sink)
    {
        ArgumentNullException.ThrowIfNull(sink);
        var scope = new Scope(sink, t_sink, t_refused);
        t_sink = sink;
        t_refused = 0;
        return scope;
    }

    public static void Refused(LogLevel level, string message)
    {
        if (t_sink is { } sink)
        {
            t_refused++;
            sink.Refused(level, message);
        }
        else
        {
            Log.Write(level, message, null);
        }
    }

    public static void Refused(LogLevel level, string format, params object?[] args) => Refused(level, Log.Format(format, args));

    /// <summary>A value, so that marking each received message allocates nothing; dispose it once, innermost first.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly IOutsideInputSink _sink;
        private readonly IOutsideInputSink? _outer;
        private readonly int _outerRefused;

        internal Scope(IOutsideInputSink sink, IOutsideInputSink? outer, int outerRefused)
        {
            _sink = sink;
            _outer = outer;
            _outerRefused = outerRefused;
        }

        /// <summary>Refusals reported inside this scope so far (while it is the innermost one).</summary>
        public int RefusedCount => ReferenceEquals(t_sink, _sink) ? t_refused : 0;

        public void Dispose()
        {
            if (!ReferenceEquals(t_sink, _sink)) return;
            t_sink = _outer;
            t_refused = _outerRefused;
        }
    }
}
