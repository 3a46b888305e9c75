namespace Lounge.Engine.Logging;

public sealed class CompositeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogEntry entry)
    {
        foreach (var sink in sinks) sink.Write(entry);
    }
}
