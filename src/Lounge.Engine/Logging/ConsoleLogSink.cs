namespace Lounge.Engine.Logging;

/// <summary>Writes entries to standard output (errors to standard error), optionally with a device tag.</summary>
public sealed class ConsoleLogSink(string? tag = null, LogLevel minimum = LogLevel.Info) : ILogSink
{
    private static readonly Lock ConsoleLock = new();

    public void Write(LogEntry entry)
    {
        if (entry.Level < minimum) return;
        var text = tag is null ? entry.ToString() : $"{tag} {entry}";
        lock (ConsoleLock)
        {
            try
            {
                if (entry.Level >= LogLevel.Error) Console.Error.WriteLine(text);
                else Console.Out.WriteLine(text);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or System.Text.EncoderFallbackException)
            {
                // A closed or broken console must not stop the device; the file log still has the line.
            }
        }
    }
}
