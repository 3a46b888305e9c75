namespace Lounge.Platform.Networking;

/// <summary>Bounds that every reader enforces on input from the wire, and that writers refuse to exceed.</summary>
public static class NetLimits
{
    /// <summary>Largest UTF-8 byte count of one string field (64 KiB).</summary>
    public const int MaxStringBytes = 64 * 1024;

    /// <summary>Largest library message, framing included (256 KiB).</summary>
    public const int MaxMessageBytes = 256 * 1024;

    /// <summary>Malformed messages a connection may send before it is disconnected (the next one disconnects it).</summary>
    public const int MaxMalformedMessages = 3;

    /// <summary>Well-formed messages whose content a connection's handlers refuse (a payload that does not parse) in one second before it is disconnected.</summary>
    public const int MaxBadMessagesPerSecond = 20;

    /// <summary>Refusal lines logged per connection in each <see cref="BadInputLogWindowSeconds"/>; the rest are counted.</summary>
    public const int BadInputLinesPerWindow = 10;

    public const double BadInputLogWindowSeconds = 10;

    /// <summary>Lines of the UDP library's own log let through per device in each <see cref="LibraryLogWindowSeconds"/>.</summary>
    public const int LibraryLinesPerWindow = 10;

    public const double LibraryLogWindowSeconds = 10;
}
