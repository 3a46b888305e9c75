using Lounge.Platform.Eos.Service;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// Reaches a service served by <see cref="EosSocketServer"/>, by default on this machine. Each platform opens its
/// own TCP connection when it first sends, and again after a loss.
/// </summary>
public sealed class SocketEosBackend : EosBackend
{
    public SocketEosBackend(string host = "127.0.0.1", int port = EosSocketServer.DefaultPort)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(host);
        ArgumentOutOfRangeException.ThrowIfLessThan(port, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);
        Host = host;
        Port = port;
    }

    public string Host { get; }
    public int Port { get; }

    /// <summary>Real seconds to wait for the TCP connection and for the service's handshake answer.</summary>
    public double ConnectTimeoutSeconds { get; init; } = 5;

    public int MaxFrameBytes { get; init; } = EosWire.DefaultMaxFrameBytes;

    internal override EosLink Open(IEosLinkEvents events) => new SocketEosLink(this, events);

    public override string ToString() => $"{Host}:{Port}";
}
