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

    /// <summary>
    /// Connections without a logged-in user (before hello, or greeted and not signed in) beyond this many: the
    /// oldest of them is closed to make room, so that they never take the slots of signed-in devices.
    /// </summary>
    public int MaxUnauthenticatedClients { get; init; } = 16;

    /// <summary>A greeted client that has not logged a user in within this time of connecting is closed.</summary>
    public TimeSpan SignInTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>A client that has not said hello within this time is closed.</summary>
    public TimeSpan HelloTimeout { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>A client silent for this long is closed; clients ping every 15 s.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>Receives one line per client connected, refused or closed (with the reason); called on background threads.</summary>
    public Action<string>? Log { get; init; }
}
