using System.Net;

namespace Lounge.Platform.Eos;

public sealed class EosSocketServerOptions
{
    /// <summary>Loopback by default; <see cref="IPAddress.Any"/> (or one interface's address) serves a local network.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (see <see cref="EosSocketServer.LocalEndPoint"/>).</summary>
    public int Port { get; init; } = EosSocketServer.DefaultPort;

    public int MaxFrameBytes { get; init; } = EosWire.DefaultMaxFrameBytes;

    /// <summary>Connections beyond this many are closed at once.</summary>
    public int MaxClients { get; init; } = 64;

    /// <summary>Receives one line per client connected, refused or closed (with the reason); called on background threads.</summary>
    public Action<string>? Log { get; init; }
}
