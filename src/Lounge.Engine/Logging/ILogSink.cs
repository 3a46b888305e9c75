namespace Lounge.Engine.Logging;

/// <summary>Where a device's log goes. Writes may come from any thread.</summary>
public interface ILogSink
{
    void Write(LogEntry entry);
}
