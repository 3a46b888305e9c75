using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Networking.Transports;

/// <summary>
/// The LAN UDP transport over LiteNetLib, run in manual mode from the device's network poll: no library threads,
/// sends pushed out by an update right after them, IPv6, broadcast, NAT punching and NTP left off. LiteNetLib's
/// own ping and disconnect time-out run on real time; the network manager's per-client time-out governs, so the
/// LiteNetLib one is only a long back-stop (<see cref="PeerTimeoutMilliseconds"/>).
/// </summary>
public sealed class LanTransport : Transport
{
    private const string DefaultKey = "lounge-lan";

    private readonly Dictionary<int, LiteNetPeer> _peers = [];
    private readonly List<(LiteNetPeer peer, long deadline)> _closingAfterFlush = [];
    private LiteNetManager? _server;
    private LiteNetManager? _client;
    private LiteNetPeer? _serverPeer;
    private ServerListener? _serverListener;
    private ClientListener? _clientListener;
    private long _lastServerUpdate;
    private long _lastClientUpdate;
    private LiteNetManager? _stoppedClient;

    /// <summary>Address the server binds to ("0.0.0.0" serves every interface; tests use "127.0.0.1").</summary>
    public string BindAddress { get; set; } = "0.0.0.0";

    /// <summary>Address the client's socket binds to.</summary>
    public string ClientBindAddress { get; set; } = "0.0.0.0";

    /// <summary>Server port; 0 takes a free one, read back from <see cref="LocalPort"/> once started.</summary>
    public override ushort Port { get; set; } = 7770;

    public override string ClientAddress { get; set; } = "127.0.0.1";

    /// <summary>The port the server is bound to while it runs (the chosen one when <see cref="Port"/> was 0).</summary>
    public int LocalPort => _server?.LocalPort ?? 0;

    public int MaxConnections { get; set; } = 64;

    /// <summary>Connection key both sides must present; not a secret, it keeps strangers' UDP traffic out.</summary>
    public string ConnectionKey { get; set; } = DefaultKey;

    /// <summary>LiteNetLib's own silence limit, in real milliseconds; longer than any client time-out override in use.</summary>
    public int PeerTimeoutMilliseconds { get; set; } = 120_000;

    /// <summary>How long a disconnect after flush waits for the client to close before it cuts, in real milliseconds.</summary>
    public int FlushTimeoutMilliseconds { get; set; } = 2_000;

    public override bool StartServer()
    {
        if (_server is not null) return true;
        QueueState(true, LocalConnectionState.Starting);
        if (!TryParseAddress(BindAddress, out var bind))
        {
            Log.Warning("[LanTransport] Bind address {0} is not an IPv4 address.", BindAddress);
            QueueState(true, LocalConnectionState.Stopped);
            return false;
        }
        _serverListener = new ServerListener(this);
        var manager = CreateManager(_serverListener);
        if (!manager.StartInManualMode(bind, IPAddress.IPv6Any, Port))
        {
            Log.Warning("[LanTransport] Could not bind the server to {0}:{1}.", BindAddress, Port);
            QueueState(true, LocalConnectionState.Stopped);
            _serverListener = null;
            return false;
        }
        _server = manager;
        _lastServerUpdate = Stopwatch.GetTimestamp();
        QueueState(true, LocalConnectionState.Started);
        return true;
    }

    public override void StopServer()
    {
        var server = _server;
        if (server is null) return;
        QueueState(true, LocalConnectionState.Stopping);
        _server = null;
        _serverListener = null;
        server.Stop(sendDisconnectMessages: true);
        foreach (var id in _peers.Keys.ToArray()) QueueRemoteState(id, RemoteConnectionState.Stopped);
        _peers.Clear();
        _closingAfterFlush.Clear();
        QueueState(true, LocalConnectionState.Stopped);
    }

    public override bool StartClient()
    {
        if (_client is not null) return true;
        QueueState(false, LocalConnectionState.Starting);
        if (!TryParseAddress(ClientAddress, out var target) || !TryParseAddress(ClientBindAddress, out var bind))
        {
            Log.Warning("[LanTransport] Server address {0} is not an IPv4 address.", ClientAddress);
            QueueState(false, LocalConnectionState.Stopped);
            return false;
        }
        _clientListener = new ClientListener(this);
        var manager = CreateManager(_clientListener);
        if (!manager.StartInManualMode(bind, IPAddress.IPv6Any, 0))
        {
            Log.Warning("[LanTransport] Could not open the client's socket on {0}.", ClientBindAddress);
            QueueState(false, LocalConnectionState.Stopped);
            _clientListener = null;
            return false;
        }
        _client = manager;
        _lastClientUpdate = Stopwatch.GetTimestamp();
        _serverPeer = manager.Connect(new IPEndPoint(target, Port), ConnectionKey);
        manager.ManualUpdate(0);
        return true;
    }

    public override void StopClient()
    {
        var client = _client;
        if (client is null) return;
        QueueState(false, LocalConnectionState.Stopping);
        _client = null;
        _clientListener = null;
        _serverPeer = null;
        client.Stop(sendDisconnectMessages: true);
        QueueState(false, LocalConnectionState.Stopped);
    }

    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (_peers.TryGetValue(connectionId, out var peer)) peer.Send(data, Delivery(channel));
    }

    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel)
    {
        if (_serverPeer is { ConnectionState: LiteNetLib.ConnectionState.Connected } peer) peer.Send(data, Delivery(channel));
    }

    public override void Flush()
    {
        if (_server is not null) Update(_server, ref _lastServerUpdate);
        if (_client is not null) Update(_client, ref _lastClientUpdate);
    }

    public override void DisconnectClient(int connectionId, bool immediately)
    {
        if (!_peers.TryGetValue(connectionId, out var peer) || _server is null) return;
        if (immediately)
        {
            _server.DisconnectPeer(peer);
            return;
        }
        // LiteNetLib drops unacknowledged reliable data at a disconnect, and its queue count does not tell what is
        // acknowledged. The network manager's close message rides behind the data; the client disconnects once
        // it has read it, and the cut comes only if it has not done so in time.
        if (!IsClosing(peer))
            _closingAfterFlush.Add((peer, Environment.TickCount64 + FlushTimeoutMilliseconds));
    }

    public override void Poll()
    {
        LibraryLog.Tick();
        RaiseQueuedStates();
        if (_server is { } server)
        {
            Update(server, ref _lastServerUpdate);
            server.PollEvents();
            FinishFlushedDisconnects();
        }
        RaiseQueuedStates();
        if (_client is { } client)
        {
            Update(client, ref _lastClientUpdate);
            client.PollEvents();
        }
        if (_stoppedClient is { } stopped)
        {
            _stoppedClient = null;
            stopped.Stop(sendDisconnectMessages: false);
        }
        RaiseQueuedStates();
    }

    // A loop, not a lambda: this runs for every message received, and a capturing lambda allocates each time.
    private bool IsClosing(LiteNetPeer peer)
    {
        foreach (var (closing, _) in _closingAfterFlush)
            if (closing == peer) return true;
        return false;
    }

    private void FinishFlushedDisconnects()
    {
        for (var i = _closingAfterFlush.Count - 1; i >= 0; i--)
        {
            var (peer, deadline) = _closingAfterFlush[i];
            if (Environment.TickCount64 < deadline) continue;
            _closingAfterFlush.RemoveAt(i);
            _server?.DisconnectPeer(peer);
        }
    }

    private LiteNetManager CreateManager(ILiteNetEventListener listener)
    {
        LibraryLog.Install();
        return new(listener)
        {
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = false,
            BroadcastReceiveEnabled = false,
            NatPunchEnabled = false,
            UnsyncedEvents = false,
            AutoRecycle = true,
            DisconnectTimeout = PeerTimeoutMilliseconds,
        };
    }

    private static void Update(LiteNetManager manager, ref long last)
    {
        var now = Stopwatch.GetTimestamp();
        var elapsed = (float)Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
        manager.ManualUpdate(elapsed);
    }

    private static DeliveryMethod Delivery(Channel channel) =>
        channel == Channel.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered;

    private static Channel ChannelOf(DeliveryMethod method) =>
        method == DeliveryMethod.Unreliable ? Channel.Unreliable : Channel.Reliable;

    private static bool TryParseAddress(string text, out IPAddress address)
    {
        if (string.Equals(text, "localhost", StringComparison.OrdinalIgnoreCase))
        {
            address = IPAddress.Loopback;
            return true;
        }
        return IPAddress.TryParse(text, out address!) && address.AddressFamily == AddressFamily.InterNetwork;
    }

    private abstract class ListenerBase : ILiteNetEventListener
    {
        public abstract void OnPeerConnected(LiteNetPeer peer);
        public abstract void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo);
        public abstract void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod);
        public abstract void OnConnectionRequest(LiteConnectionRequest request);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) =>
            Log.Warning("[LanTransport] Socket error {0} with {1}.", socketError, endPoint);

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) { }
        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency) { }
        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress) { }
        public void OnMessageDelivered(LiteNetPeer peer, object userData) { }
    }

    private sealed class ServerListener(LanTransport transport) : ListenerBase
    {
        private bool Current => ReferenceEquals(transport._serverListener, this);

        public override void OnConnectionRequest(LiteConnectionRequest request)
        {
            if (!Current || transport._peers.Count >= transport.MaxConnections)
            {
                request.Reject();
                return;
            }
            request.AcceptIfKey(transport.ConnectionKey);
        }

        public override void OnPeerConnected(LiteNetPeer peer)
        {
            if (!Current) return;
            transport._peers[peer.Id] = peer;
            transport.RaiseRemoteState(peer.Id, RemoteConnectionState.Started);
        }

        public override void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
        {
            if (!Current || !transport._peers.TryGetValue(peer.Id, out var known) || known != peer) return;
            transport._peers.Remove(peer.Id);
            transport._closingAfterFlush.RemoveAll(c => c.peer == peer);
            transport.RaiseRemoteState(peer.Id, RemoteConnectionState.Stopped);
        }

        public override void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (!Current || !transport._peers.ContainsKey(peer.Id)) return;
            if (transport.IsClosing(peer)) return;
            transport.RaiseServerReceived(peer.Id, reader.GetRemainingBytesSpan(), ChannelOf(deliveryMethod));
        }
    }

    private sealed class ClientListener(LanTransport transport) : ListenerBase
    {
        private bool Current => ReferenceEquals(transport._clientListener, this);

        public override void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

        public override void OnPeerConnected(LiteNetPeer peer)
        {
            if (!Current) return;
            // Raised now, so that the data LiteNetLib hands over next in this dispatch finds the client started.
            transport.QueueState(false, LocalConnectionState.Started);
            transport.RaiseQueuedStates();
        }

        public override void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
        {
            if (!Current) return;
            Log.Info("[LanTransport] Disconnected from the server: {0}.", disconnectInfo.Reason);
            var client = transport._client;
            transport._client = null;
            transport._clientListener = null;
            transport._serverPeer = null;
            transport.QueueState(false, LocalConnectionState.Stopping);
            transport.QueueState(false, LocalConnectionState.Stopped);
            transport.RaiseQueuedStates();
            // Stopping LiteNetLib from inside its own event dispatch is unsafe: the poll stops it afterwards.
            transport._stoppedClient = client;
        }

        public override void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            if (Current) transport.RaiseClientReceived(reader.GetRemainingBytesSpan(), ChannelOf(deliveryMethod));
        }
    }
}
