/*
 * Turns the server manager's connection events into one started-or-stopping flag for listeners,
 * and reads the other values afresh from the network and lobby at each call. The relay runs from
 * construction until Dispose.
 */
using Lounge.Net.Eos;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Net.Lan;

/// <summary>
/// The LAN advertiser's view of the device's networking server (its transports' states and the LAN port) and of
/// the lobby manager's current lobby id.
/// </summary>
public sealed class NetworkLanServerState : ILanServerState, IDisposable
{
    private readonly NetworkManager _network;
    private Action<bool>? _changed;

    public NetworkLanServerState(NetworkManager network)
    {
        _network = network;
        network.ServerManager.OnServerConnectionState += OnServerConnectionState;
    }

    public event Action<bool>? ServerTransportChanged
    {
        add => _changed += value;
        remove => _changed -= value;
    }

    public bool IsServerStarted => _network.ServerManager.Started;

    /// <summary>
    /// Without a LAN transport the comparison is null against Started, which gives false.
    /// </summary>
    public bool IsLanServerStarted => Lan?.ServerState == LocalConnectionState.Started;

    /// <summary>
    /// The local port wins once it is above 0: LocalPort 0 with Port 7000 gives 7000, and no LAN
    /// transport gives 0.
    /// </summary>
    public ushort LanTransportPort => Lan is { } lan ? (ushort)(lan.LocalPort > 0 ? lan.LocalPort : lan.Port) : (ushort)0;

    public string? LobbyId => ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId;

    private LanTransport? Lan => _network.TransportManager.GetTransport<LanTransport>();

    public void Dispose() => _network.ServerManager.OnServerConnectionState -= OnServerConnectionState;

    private void OnServerConnectionState(ServerConnectionStateArgs args)
    {
        // Other states raise nothing. The args' transport is not checked, so listeners must read
        // IsLanServerStarted themselves.
        if (args.ConnectionState == LocalConnectionState.Started) _changed?.Invoke(true);
        else if (args.ConnectionState == LocalConnectionState.Stopping) _changed?.Invoke(false);
    }
}
