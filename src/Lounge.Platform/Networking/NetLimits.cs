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
}
