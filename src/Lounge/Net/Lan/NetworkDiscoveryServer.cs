using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Platform.Reachability;

namespace Lounge.Net.Lan;

/// <summary>
/// Advertises the room on the local network: while the server runs on the LAN transport it sends the device's record
/// every <see cref="_broadcastInterval"/> seconds of game time, once the lobby id is known and the device reaches a
/// network through a LAN.
/// </summary>
public sealed class NetworkDiscoveryServer : SingletonBehaviour<NetworkDiscoveryServer>
{
    public const string DefaultGameName = "QX";
    public const string StartBroadcastingLog = "[NetworkDiscoveryServer.StartBroadcasting] LobbyId: {0}";

    internal NetworkDiscoveryConnectionManager? _networkDiscoveryConnectionManager;

    /// <summary>Whether broadcasting starts and stops with the server by itself (a scene setting).</summary>
    internal bool _automatic = true;

    internal string _gameName = DefaultGameName;

    /// <summary>Seconds of game time between two datagrams, 0.1 to 10.</summary>
    internal float _broadcastInterval = 2f;

    private float _nextTime;
    private string? _lobbyId;
    private bool _isBroadcasting;
    private ILanServerState? _subscribed;

    public bool IsBroadcasting => _isBroadcasting;

    public string? LobbyId => _lobbyId;

    public void StartBroadcasting(string? lobbyId)
    {
        Log.Info(StartBroadcastingLog, lobbyId ?? "null");
        _lobbyId = lobbyId;
        _isBroadcasting = true;
    }

    protected override void Awake()
    {
        base.Awake();
        if (!EngineObject.IsAlive(_networkDiscoveryConnectionManager)) _networkDiscoveryConnectionManager = GetComponent<NetworkDiscoveryConnectionManager>();
        _broadcastInterval = Math.Clamp(_broadcastInterval, 0.1f, 10f);
    }

    protected override void Start()
    {
        if (!_automatic || !IsRegisteredInstance) return;
        // Without a source set for the device, the device's own networking server and lobby are followed.
        if (LanServerState.Current is null && Lounge.Platform.Networking.NetworkManager.Current is { } network) LanServerState.Current = new NetworkLanServerState(network);
        if (LanServerState.Current is not { } server) return;
        _subscribed = server;
        server.ServerTransportChanged += OnServerTransportChanged;
        if (server.IsServerStarted) OnServerTransportChanged(true);
    }

    protected override void Update()
    {
        if (!_isBroadcasting || Time.ScaledTime < _nextTime) return;
        if (_networkDiscoveryConnectionManager?.Connection is not { } connection || !connection.IsUdpClientValid()) return;
        if (string.IsNullOrEmpty(_lobbyId) || !NetworkReachabilityReport.IsReachableViaLocalAreaNetwork) return;
        connection.Send(_nextTime, _gameName, _lobbyId);
        _nextTime = (float)(Time.ScaledTime + _broadcastInterval);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_subscribed is { } server) server.ServerTransportChanged -= OnServerTransportChanged;
        _subscribed = null;
    }

    private void OnServerTransportChanged(bool started)
    {
        if (!started)
        {
            _isBroadcasting = false;
            return;
        }
        // The host serves the LAN first and the relay later: by the relay's start the lobby id is known.
        if (_subscribed is { IsLanServerStarted: true } server) StartBroadcasting(server.LobbyId);
    }
}
