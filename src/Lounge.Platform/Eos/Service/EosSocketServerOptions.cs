using System.Net;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Service;

public sealed class EosSocketServerOptions
{
    /// <summary>Loopback by default; <see cref="IPAddress.Any"/> (or one interface's address) serves a local network.</summary>
    public IPAddress BindAddress { get; init; } = IPAddress.Loopback;

    /// <summary>0 picks a free port (see <see cref="EosSocketServer.LocalEndPoint"/>).</summary>
    public int Port { get; init; } = EosSocketServer.DefaultPort;

    public int MaxFrameBytes { get; init; } = EosWire.DefaultMaxFrameBytes;

    /// <summary>Connections beyond this many are closed at once.</summary>
    public int MaxClients { get; init; } = 64;

    /// <summary>Connections from one remote address beyond this many are closed at once, so one address cannot take every slot.</summary>
    public int MaxClientsPerAddress { get; init; } = 16;

    /// <summary>A client that has not said hello within this time is closed.</summary>
    public TimeSpan HelloTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A client silent for this long is closed; clients ping every 15 s.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Receives one line per client connected, refused or closed (with the reason); called on background threads.</summary>
    public Action<string>? Log { get; init; }
}
