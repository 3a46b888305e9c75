using System.Globalization;

namespace Lounge.Engine.Logging;

/// <summary>
/// Logs to the current device's sink. Texts with "{0}" placeholders take their arguments; a call from a thread
/// with no current device goes to standard error so nothing is lost.
/// </summary>
public static class Log
{
    public static void Info(string message) => Write(LogLevel.Info, message, null);
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, Format(format, args), null);
    public static void Warning(string message) => Write(LogLevel.Warning, message, null);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, Format(format, args), null);
    public static void Error(string message) => Write(LogLevel.Error, message, null);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, Format(format, args), null);
    public static void Exception(Exception exception) => Write(LogLevel.Exception, exception.Message, exception);
    public static void Exception(string message, Exception exception) => Write(LogLevel.Exception, message, exception);

    public static void Write(LogLevel level, string message, Exception? exception)
    {
        var runtime = DeviceRuntime.Current;
        if (runtime is null)
        {
            Console.Error.WriteLine(new LogEntry(level, message, exception, 0, 0).ToString());
            return;
        }
        runtime.WriteLog(level, message, exception);
    }

    internal static string Format(string format, object?[] args)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            // A text with stray braces is still worth logging as it stands.
            return format + " " + string.Join(", ", args);
        }
    }
}
