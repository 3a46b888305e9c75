namespace Lounge.Engine.Logging;

/// <summary>Writes every entry to each sink; one sink that throws keeps neither the others nor the caller from going on.</summary>
public sealed class CompositeLogSink(params ILogSink[] sinks) : ILogSink
{
    private readonly bool[] _reported = new bool[sinks.Length];

    public void Write(LogEntry entry)
    {
        for (var i = 0; i < sinks.Length; i++)
        {
            try
            {
                sinks[i].Write(entry);
            }
            catch (Exception e)
            {
                if (_reported[i]) continue;
                _reported[i] = true;
                LogSinkFailure.Report($"the log sink {sinks[i].GetType().Name}", e);
            }
        }
    }
}
