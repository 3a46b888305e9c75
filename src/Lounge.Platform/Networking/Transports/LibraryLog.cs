using System.Runtime.CompilerServices;
using Lounge.Engine;
using Lounge.Engine.Logging;
using LiteNetLib;

namespace Lounge.Platform.Networking.Transports;

/// <summary>
/// The UDP library's own log lines (for example one per garbage datagram) in the log of the device whose network
/// poll raised them, rate-bounded per device: <see cref="NetLimits.LibraryLinesPerWindow"/> lines in each
/// <see cref="NetLimits.LibraryLogWindowSeconds"/>, the rest counted and told. Without it they would go to the
/// console, unbounded.
/// </summary>
internal sealed class LibraryLog : INetLogger
{
    public const string Prefix = "[LiteNetLib] ";

    private static readonly LibraryLog s_instance = new();
    private readonly ConditionalWeakTable<DeviceRuntime, LogRateLimiter> _limiters = [];

    /// <summary>Routes the library's logger here (process-wide; once is enough).</summary>
    public static void Install() => NetDebug.Logger = s_instance;

    /// <summary>Tells the current device's dropped count of a window that is over.</summary>
    public static void Tick()
    {
        if (DeviceRuntime.Current is { } runtime && s_instance._limiters.TryGetValue(runtime, out var limiter)) limiter.Tick();
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        // One line, bounded: the text may carry a stack trace or bytes a peer sent.
        var text = Prefix + LogText.Quote(Format(str, args), 2 * LogText.DefaultMaxLength);
        // Warnings at most: where a library failure matters (a port already taken) the transport logs its own line.
        var logLevel = level is NetLogLevel.Error or NetLogLevel.Warning ? LogLevel.Warning : LogLevel.Info;
        // The library may log from a thread with no device: the engine's log sends that to standard error.
        if (DeviceRuntime.Current is not { } runtime)
        {
            Log.Write(logLevel, text, null);
            return;
        }
        var limiter = _limiters.GetValue(runtime, static r =>
            new LogRateLimiter(NetLimits.LibraryLinesPerWindow, NetLimits.LibraryLogWindowSeconds, () => r.Time.RealtimeSinceStartup));
        limiter.Write(logLevel, text);
    }

    private static string Format(string format, object[]? args)
    {
        if (args is null || args.Length == 0) return format;
        try
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return format + " " + string.Join(", ", args);
        }
    }
}
