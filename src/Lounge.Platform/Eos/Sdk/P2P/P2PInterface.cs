using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Eos.Sdk.P2P;

/// <summary>
/// Peer-to-peer traffic of one platform through the relay: packets of at most <see cref="MaxPacketSize"/> bytes
/// to a remote user on a named socket and a channel, delivered reliably and in order per connection. Sending to
/// a peer opens the connection; the receiver is told of a connection request and gets the peer's packets once it
/// accepts (packets sent before are held, in order). Received packets are queued when the device's frame sees them
/// and read with <see cref="ReceivePacket"/>, typically in the device's network poll; nothing is received inside a
/// send. Notifications come in a later frame than what caused them.
/// </summary>
public sealed class P2PInterface
{
    /// <summary>The largest packet, in bytes, as the vendor's relay takes it; a transport splits larger messages.</summary>
    public const int MaxPacketSize = 1170;

    /// <summary>Packets held for one connection not accepted yet; more are dropped, with one warning per connection.</summary>
    public const int MaxHeldPackets = 64;

    /// <summary>Connections not accepted yet that are kept; packets opening more are dropped.</summary>
    public const int MaxPendingConnections = 64;

    public const string HeldFullWarning = "[EosP2P] Dropping packets from {0} on socket {1}: the connection is not accepted and {2} are held already.";
    public const string PendingFullWarning = "[EosP2P] Dropping packets of new connections (from {0} on socket {1} first): {2} connections wait to be accepted.";

    /// <summary>Packets come from the service and not yet seen by the device's frame; more are dropped, with a warning.</summary>
    public const int MaxArrivingPackets = 4096;

    public const string ArrivalsFullWarning = "[EosP2P] Dropping packets from {0} on socket {1}: {2} packets wait for the device's frame ({3} dropped so far).";

    // Packets come from the service, in order, each handed to the device's frame by one mailbox post; their
    // buffers are kept for the next packets, so a steady stream allocates nothing.
    private readonly Queue<Packet> _arrivals = new();
    private readonly Stack<Packet> _freePackets = new();
    private readonly Action _deliverArrival;
    private bool _warnedArrivalsFull;
    private int _droppedArrivals;
    private (string From, string Socket) _firstDropped;

    private bool _warnedPendingFull;

    private readonly PlatformInterface _platform;
    private readonly Dictionary<(ProductUserId Local, ProductUserId Remote, string Socket), Connection> _connections = [];
    private readonly LinkedList<Packet> _received = new();

    // Nodes of packets read, reused for the next packets received (up to the held limit).
    private readonly Stack<LinkedListNode<Packet>> _freeNodes = new();
    private readonly NotifyList<OnIncomingConnectionRequestInfo> _requests;
    private readonly NotifyList<OnPeerConnectionEstablishedInfo> _established;
    private readonly NotifyList<OnRemoteConnectionClosedInfo> _closed;
    private RelayControl _relayControl = RelayControl.AllowRelays;

    internal P2PInterface(PlatformInterface platform)
    {
        _platform = platform;
        _requests = new NotifyList<OnIncomingConnectionRequestInfo>(platform.NextNotificationId);
        _established = new NotifyList<OnPeerConnectionEstablishedInfo>(platform.NextNotificationId);
        _closed = new NotifyList<OnRemoteConnectionClosedInfo>(platform.NextNotificationId);
        _deliverArrival = DeliverArrival;
    }

    /// <summary>Packets received and not yet read, for every local user.</summary>
    public int QueuedPacketCount => _received.Count;

    /// <summary>
    /// Queues a packet for the remote user and returns at once: <see cref="Result.Success"/> when it was taken,
    /// <see cref="Result.InvalidParameters"/> for a bad user, socket name (see <see cref="SocketId"/>) or size,
    /// <see cref="Result.InvalidUser"/> when the local user is not logged in. A peer that cannot be reached is
    /// reported by the connection-closed notification.
    /// </summary>
    public Result SendPacket(in SendPacketOptions options)
    {
        _platform.CheckCaller();
        if (!TryKey(options.LocalUserId, options.RemoteUserId, options.SocketId, out var key) || options.Data.Length > MaxPacketSize) return Result.InvalidParameters;
        if (!IsLoggedIn(key.Local)) return Result.InvalidUser;
        if (_platform.Simulation.TakeFault(EosOperation.SendPacket) is { } fault) return fault.NeverAnswer ? Result.Success : fault.Result;
        var connection = GetOrAdd(key);
        if (!options.DisableAutoAcceptConnection && !connection.LocalAccepted) Accept(key, connection);
        if (_relayControl == RelayControl.NoRelays)
        {
            Close(key, ConnectionClosedReason.ConnectionFailed);
            return Result.Success;
        }
        _platform.SendPacket(key.Local.ToString(), key.Remote.ToString(), key.Socket, options.Channel, options.Data.Span);
        return Result.Success;
    }

    /// <summary>
    /// Takes the oldest received packet of the local user (of one channel when asked): <see cref="Result.NotFound"/>
    /// when there is none, <see cref="Result.InvalidParameters"/> (the packet stays queued) when it is larger than
    /// <paramref name="outData"/> or the options' maximum.
    /// </summary>
    public Result ReceivePacket(in ReceivePacketOptions options, out ProductUserId? outPeerId, out SocketId outSocketId, out byte outChannel, Span<byte> outData, out uint outBytesWritten)
    {
        _platform.CheckCaller();
        (outPeerId, outSocketId, outChannel, outBytesWritten) = (null, default, 0, 0);
        if (options.LocalUserId is not { } local) return Result.InvalidParameters;
        var node = Find(local, options.RequestedChannel);
        if (node is null) return Result.NotFound;
        var packet = node.Value;
        if (packet.Length > Math.Min(options.MaxDataSizeBytes, (uint)outData.Length)) return Result.InvalidParameters;
        packet.Data.CopyTo(outData);
        (outPeerId, outSocketId, outChannel, outBytesWritten) = (packet.Remote, new SocketId(packet.Socket), packet.Channel, (uint)packet.Length);
        Unqueue(node);
        return Result.Success;
    }

    /// <summary>The size of the packet <see cref="ReceivePacket"/> would take next; <see cref="Result.NotFound"/> when none.</summary>
    public Result GetNextReceivedPacketSize(in GetNextReceivedPacketSizeOptions options, out uint outPacketSizeBytes)
    {
        _platform.CheckCaller();
        outPacketSizeBytes = 0;
        if (options.LocalUserId is not { } local) return Result.InvalidParameters;
        if (Find(local, options.RequestedChannel) is not { } node) return Result.NotFound;
        outPacketSizeBytes = (uint)node.Value.Length;
        return Result.Success;
    }

    /// <summary>Accepts the remote user's connection on the socket, now or before it asks; its held packets become readable.</summary>
    public Result AcceptConnection(in AcceptConnectionOptions options)
    {
        _platform.CheckCaller();
        if (!TryKey(options.LocalUserId, options.RemoteUserId, options.SocketId, out var key)) return Result.InvalidParameters;
        if (!IsLoggedIn(key.Local)) return Result.InvalidUser;
        var connection = GetOrAdd(key);
        if (!connection.LocalAccepted) Accept(key, connection);
        return Result.Success;
    }

    /// <summary>Closes (or refuses) a connection; the remote user is told <see cref="ConnectionClosedReason.ClosedByPeer"/>.</summary>
    public Result CloseConnection(in CloseConnectionOptions options)
    {
        _platform.CheckCaller();
        if (!TryKey(options.LocalUserId, options.RemoteUserId, options.SocketId, out var key)) return Result.InvalidParameters;
        if (!IsLoggedIn(key.Local)) return Result.InvalidUser;
        CloseLocally(key);
        return Result.Success;
    }

    /// <summary>Closes every connection of the local user on the socket.</summary>
    public Result CloseConnections(in CloseConnectionsOptions options)
    {
        _platform.CheckCaller();
        if (options.LocalUserId is not { } local || options.SocketId is not { } socket || !SocketId.IsValidName(socket.SocketName)) return Result.InvalidParameters;
        if (!IsLoggedIn(local)) return Result.InvalidUser;
        foreach (var key in _connections.Keys.Where(k => k.Local == local && k.Socket == socket.SocketName).ToArray()) CloseLocally(key);
        return Result.Success;
    }

    public ulong AddNotifyPeerConnectionRequest(in AddNotifyPeerConnectionOptions options, Action<OnIncomingConnectionRequestInfo> callback)
    {
        var (local, socket) = Filter(options);
        return local is null ? 0 : _requests.Add(callback, i => i.LocalUserId == local && (socket is null || i.SocketId == socket));
    }

    public void RemoveNotifyPeerConnectionRequest(ulong notificationId) => _requests.Remove(notificationId);

    public ulong AddNotifyPeerConnectionEstablished(in AddNotifyPeerConnectionOptions options, Action<OnPeerConnectionEstablishedInfo> callback)
    {
        var (local, socket) = Filter(options);
        return local is null ? 0 : _established.Add(callback, i => i.LocalUserId == local && (socket is null || i.SocketId == socket));
    }

    public void RemoveNotifyPeerConnectionEstablished(ulong notificationId) => _established.Remove(notificationId);

    public ulong AddNotifyPeerConnectionClosed(in AddNotifyPeerConnectionOptions options, Action<OnRemoteConnectionClosedInfo> callback)
    {
        var (local, socket) = Filter(options);
        return local is null ? 0 : _closed.Add(callback, i => i.LocalUserId == local && (socket is null || i.SocketId == socket));
    }

    public void RemoveNotifyPeerConnectionClosed(ulong notificationId) => _closed.Remove(notificationId);

    public Result SetRelayControl(in SetRelayControlOptions options)
    {
        _platform.CheckCaller();
        if (!Enum.IsDefined(options.RelayControl)) return Result.InvalidParameters;
        _relayControl = options.RelayControl;
        return Result.Success;
    }

    public Result GetRelayControl(out RelayControl outRelayControl)
    {
        _platform.CheckCaller();
        outRelayControl = _relayControl;
        return Result.Success;
    }

    /// <summary>A packet of the JSON form.</summary>
    internal void OnPacket(EosP2PMessage message)
    {
        if (message is not { From: { } from, To: { } to, Socket: { } socket, Data: { Length: <= MaxPacketSize } data }) return;
        Packet packet;
        lock (_arrivals) packet = RentPacket();
        packet.Set(from, to, socket, message.Channel, data);
        Deliver(packet);
    }

    /// <summary>A packet from the service, on any thread: copied, and seen by the device's frame in order with the notices.</summary>
    internal void Arrive(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data, double latency)
    {
        if (data.Length > MaxPacketSize) return;
        lock (_arrivals)
        {
            if (_arrivals.Count >= MaxArrivingPackets)
            {
                // Told in the device's frame: this may be any thread.
                if (_droppedArrivals++ == 0) _firstDropped = (from, socket);
                return;
            }
            var packet = RentPacket();
            packet.Set(from, to, socket, channel, data);
            _arrivals.Enqueue(packet);
            // Posted under the same lock: the posts run in the order the packets were queued.
            _platform.Mailbox.Post(_deliverArrival, latency, ordered: true);
        }
    }

    private void DeliverArrival()
    {
        Packet packet;
        var dropped = 0;
        (string From, string Socket) first = default;
        lock (_arrivals)
        {
            if (!_arrivals.TryDequeue(out packet!)) return;
            if (_droppedArrivals > 0 && !_warnedArrivalsFull)
            {
                (dropped, first, _warnedArrivalsFull) = (_droppedArrivals, _firstDropped, true);
            }
            if (_arrivals.Count == 0) (_warnedArrivalsFull, _droppedArrivals) = (false, 0);
        }
        if (dropped > 0) Log.Warning(ArrivalsFullWarning, first.From, LogText.Quote(first.Socket), MaxArrivingPackets, dropped);
        Deliver(packet);
    }

    private Packet RentPacket() => _freePackets.TryPop(out var kept) ? kept : new Packet();

    private void ReturnPacket(Packet packet)
    {
        lock (_arrivals)
            if (_freePackets.Count < MaxHeldPackets * 4) _freePackets.Push(packet);
    }

    private void Deliver(Packet packet)
    {
        if (!TryKey(ProductUserId.FromString(packet.To), ProductUserId.FromString(packet.From), new SocketId(packet.Socket), out var key) || !IsLoggedIn(key.Local))
        {
            ReturnPacket(packet);
            return;
        }
        (packet.Local, packet.Remote) = (key.Local, key.Remote);
        if (_relayControl == RelayControl.NoRelays)
        {
            ReturnPacket(packet);
            _platform.SendOneWay(EosKinds.P2PClose, new EosP2PMessage(key.Local.ToString(), key.Remote.ToString(), key.Socket, Reason: (int)ConnectionClosedReason.ConnectionFailed));
            return;
        }
        if (!_connections.TryGetValue(key, out var connection))
        {
            if (_connections.Values.Count(c => !c.LocalAccepted) >= MaxPendingConnections)
            {
                ReturnPacket(packet);
                if (!_warnedPendingFull) Log.Warning(PendingFullWarning, key.Remote, LogText.Quote(key.Socket), MaxPendingConnections);
                _warnedPendingFull = true;
                return;
            }
            _connections.Add(key, connection = new Connection());
        }
        if (connection.LocalAccepted)
        {
            Queue(packet);
            Contacted(key, connection);
            return;
        }
        if (connection.Held.Count >= MaxHeldPackets)
        {
            ReturnPacket(packet);
            if (!connection.WarnedHeldFull) Log.Warning(HeldFullWarning, key.Remote, LogText.Quote(key.Socket), MaxHeldPackets);
            connection.WarnedHeldFull = true;
            return;
        }
        connection.Held.Add(packet);
        if (connection.RequestRaised) return;
        connection.RequestRaised = true;
        RaiseRequestLater(key, connection);
    }

    // Apart from the packet's path, whose entry would otherwise allocate the lambda's capture of the key.
    private void RaiseRequestLater((ProductUserId Local, ProductUserId Remote, string Socket) key, Connection connection) =>
        Later(key, connection, () => _requests.Raise(new OnIncomingConnectionRequestInfo(key.Local, key.Remote, new SocketId(key.Socket))));

    internal void OnAccepted(EosP2PMessage message)
    {
        if (TryIncoming(message, out var key) && _connections.TryGetValue(key, out var connection) && connection.LocalAccepted) Established(key, connection);
    }

    internal void OnClosed(EosP2PMessage message)
    {
        if (!TryIncoming(message, out var key)) return;
        var reason = Enum.IsDefined((ConnectionClosedReason)message.Reason) ? (ConnectionClosedReason)message.Reason : ConnectionClosedReason.Unknown;
        Close(key, reason);
    }

    /// <summary>A local user logged out: its connections close with <paramref name="reason"/> and its unread packets go.</summary>
    internal void DropUser(ProductUserId user, ConnectionClosedReason reason)
    {
        foreach (var key in _connections.Keys.Where(k => k.Local == user).ToArray()) Close(key, reason);
        for (var node = _received.First; node is not null;)
        {
            var next = node.Next;
            if (node.Value.Local == user) Unqueue(node);
            node = next;
        }
    }

    private bool IsLoggedIn(ProductUserId user) => _platform.GetConnectInterface().IsLoggedIn(user);

    private Connection GetOrAdd((ProductUserId, ProductUserId, string) key)
    {
        if (!_connections.TryGetValue(key, out var connection)) _connections.Add(key, connection = new Connection());
        return connection;
    }

    private void Accept((ProductUserId Local, ProductUserId Remote, string Socket) key, Connection connection)
    {
        connection.LocalAccepted = true;
        if (connection.Held.Count == 0) return;
        foreach (var packet in connection.Held) Queue(packet);
        connection.Held.Clear();
        Contacted(key, connection);
    }

    /// <summary>The first packet got through an accepted connection: tell the sender, and count the connection as up.</summary>
    private void Contacted((ProductUserId Local, ProductUserId Remote, string Socket) key, Connection connection)
    {
        if (!connection.SentAccept)
        {
            connection.SentAccept = true;
            _platform.SendOneWay(EosKinds.P2PAccept, new EosP2PMessage(key.Local.ToString(), key.Remote.ToString(), key.Socket));
        }
        Established(key, connection);
    }

    private void Established((ProductUserId Local, ProductUserId Remote, string Socket) key, Connection connection)
    {
        if (connection.Established) return;
        connection.Established = true;
        RaiseEstablishedLater(key, connection);
    }

    private void RaiseEstablishedLater((ProductUserId Local, ProductUserId Remote, string Socket) key, Connection connection) =>
        Later(key, connection, () => _established.Raise(new OnPeerConnectionEstablishedInfo(
            key.Local, key.Remote, new SocketId(key.Socket), ConnectionEstablishedType.NewConnection, NetworkConnectionType.RelayedConnection)));

    private void CloseLocally((ProductUserId Local, ProductUserId Remote, string Socket) key)
    {
        _connections.Remove(key);
        _platform.SendOneWay(EosKinds.P2PClose, new EosP2PMessage(key.Local.ToString(), key.Remote.ToString(), key.Socket, Reason: (int)ConnectionClosedReason.ClosedByPeer));
    }

    private void Close((ProductUserId Local, ProductUserId Remote, string Socket) key, ConnectionClosedReason reason)
    {
        if (!_connections.Remove(key)) return;
        var info = new OnRemoteConnectionClosedInfo(key.Local, key.Remote, new SocketId(key.Socket), reason);
        _platform.Mailbox.Post(() => _closed.Raise(info), 0, ordered: true);
    }

    /// <summary>Raises a notification in a later frame, if the connection is still the same one then.</summary>
    private void Later((ProductUserId, ProductUserId, string) key, Connection connection, Action raise) =>
        _platform.Mailbox.Post(() =>
        {
            if (_connections.TryGetValue(key, out var current) && current == connection) raise();
        }, 0, ordered: true);

    private void Queue(Packet packet)
    {
        if (_freeNodes.TryPop(out var node))
        {
            node.Value = packet;
            _received.AddLast(node);
        }
        else _received.AddLast(packet);
    }

    private void Unqueue(LinkedListNode<Packet> node)
    {
        _received.Remove(node);
        ReturnPacket(node.Value);
        node.Value = null!;
        if (_freeNodes.Count < MaxHeldPackets) _freeNodes.Push(node);
    }

    private LinkedListNode<Packet>? Find(ProductUserId local, byte? channel)
    {
        for (var node = _received.First; node is not null; node = node.Next)
            if (node.Value.Local == local && (channel is null || node.Value.Channel == channel)) return node;
        return null;
    }

    private (ProductUserId? Local, SocketId? Socket) Filter(in AddNotifyPeerConnectionOptions options)
    {
        _platform.CheckCaller();
        if (options.SocketId is { } socket && !SocketId.IsValidName(socket.SocketName)) return (null, null);
        return (options.LocalUserId, options.SocketId);
    }

    private static bool TryKey(ProductUserId? local, ProductUserId? remote, SocketId? socket, out (ProductUserId Local, ProductUserId Remote, string Socket) key)
    {
        key = default;
        if (local is null || remote is null || local == remote || socket is not { } s || !SocketId.IsValidName(s.SocketName)) return false;
        key = (local, remote, s.SocketName);
        return true;
    }

    private bool TryIncoming(EosP2PMessage message, out (ProductUserId Local, ProductUserId Remote, string Socket) key) =>
        TryKey(ProductUserId.FromString(message.To), ProductUserId.FromString(message.From), message.Socket is { } s ? new SocketId(s) : null, out key)
        && IsLoggedIn(key.Local);

    private sealed class Connection
    {
        public bool LocalAccepted;
        public bool SentAccept;
        public bool Established;
        public bool RequestRaised;
        public bool WarnedHeldFull;
        public readonly List<Packet> Held = [];
    }

    /// <summary>A received packet in a buffer of its own, kept for reuse once read; the buffer grows to the largest packet it held.</summary>
    private sealed class Packet
    {
        private byte[] _buffer = [];

        public string From { get; private set; } = "";
        public string To { get; private set; } = "";
        public string Socket { get; private set; } = "";
        public ProductUserId Local { get; set; } = null!;
        public ProductUserId Remote { get; set; } = null!;
        public byte Channel { get; private set; }
        public int Length { get; private set; }
        public ReadOnlySpan<byte> Data => _buffer.AsSpan(0, Length);

        public void Set(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data)
        {
            (From, To, Socket, Channel, Length) = (from, to, socket, channel, data.Length);
            if (_buffer.Length < data.Length) _buffer = new byte[Math.Max(data.Length, 64)];
            data.CopyTo(_buffer);
        }
    }
}
