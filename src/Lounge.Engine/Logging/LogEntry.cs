namespace Lounge.Engine.Logging;

/// <summary>One logged line, stamped with the device's frame and real time.</summary>
public sealed record LogEntry(LogLevel Level, string Message, Exception? Exception, int Frame, double Time)
{
    public override string ToString()
    {
        var level = Level switch
        {
            LogLevel.Info => "INFO",
            LogLevel.Warning => "WARN",
            LogLevel.Error => "ERROR",
            _ => "EXCEPTION",
        };
        // Logs read the same under every culture: "0.017", never "0,017".
        var text = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"[{Time,9:0.000}] {level} {Message}");
        return Exception is null ? text : text + Environment.NewLine + Exception;
    }
}
