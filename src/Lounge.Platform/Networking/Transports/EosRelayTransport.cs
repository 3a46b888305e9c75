/*
 * Carries messages between a server and its clients as relay packets whose first byte tells their
 * kind. Starting a side finds the local user, registers for relay notices and queues state
 * changes; the client then sends a connect packet and counts as started only when the accept
 * packet comes back. Poll moves waiting packets into one queue and handles them in order, joining
 * split messages before raising them. Relay notices outside the poll only accept a link or add a
 * closing to that queue. Both sides share the queue, the kept buffers and the single send buffer,
 * so a packet must be sent before the next is built.
 */
using System.Buffers.Binary;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Networking.Transports;

/// <summary>
/// A transport over the online services' peer-to-peer relay: the server serves every logged-in user that connects
/// on its socket; the client connects to the user named by <see cref="RemoteProductUserId"/>. Messages larger than a
/// relay packet are split and put back together in order. Packets are read, and every event raised, in the poll.
/// Packets are read into kept buffers and sent from one: a steady stream allocates nothing.
/// </summary>
public sealed class EosRelayTransport : Transport
{
    public const string DefaultSocketName = "ZNET";
    public const string MalformedWarning = "[EosRelayTransport] Dropped a malformed packet from {0}: {1}";
    public const string NoPlatformWarning = "[EosRelayTransport] Cannot start the {0}: {1}";
    public const string ConnectTimeoutWarning = "[EosRelayTransport] The server {0} did not answer within {1} s.";
    public const string FullWarning = "[EosRelayTransport] Refused {0}: {1} clients are connected.";


    /// <summary>
    /// These numbers are the first byte on the wire, so both ends must agree on them. Connect,
    /// accept and disconnect packets are that one byte alone.
    /// </summary>
    private const byte KindConnect = 1;
    private const byte KindAccept = 2;
    private const byte KindData = 3;
    private const byte KindDataFirst = 4;
    private const byte KindDataPart = 5;
    private const byte KindDisconnect = 6;
    /// <summary>
    /// Kind and channel, then the whole message.
    /// </summary>
    private const int DataHeader = 2;
    /// <summary>
    /// Kind, channel and the total length as a little-endian int: 1 + 1 + 4 bytes.
    /// </summary>
    private const int FirstHeader = 6;
    /// <summary>
    /// Kind only; the channel and the total were given by the first packet.
    /// </summary>
    private const int PartHeader = 1;

    /// <summary>
    /// Both maps hold the same peers: packets arrive by user, sends and closings come by connection
    /// id. A peer must enter and leave both together.
    /// </summary>
    private readonly Dictionary<ProductUserId, Peer> _peersByUser = [];
    private readonly Dictionary<int, Peer> _peersById = [];
    // Packets and closings in the order they came: a closing pulls the packets before it first.
    private readonly Queue<Incoming> _incoming = new();
    private readonly Stack<byte[]> _freeBuffers = new();
    /// <summary>
    /// Every outgoing packet is built here, so its bytes hold only until the next one is written.
    /// </summary>
    private readonly byte[] _packet = new byte[P2PInterface.MaxPacketSize];
    private readonly byte[] _receive = new byte[P2PInterface.MaxPacketSize];
    /// <summary>
    /// The platform and user of a side are set while it runs and cleared when it stops; the
    /// platform can be released in between, so IsReleased is tested before each use.
    /// </summary>
    private PlatformInterface? _serverPlatform;
    private PlatformInterface? _clientPlatform;
    private ProductUserId? _serverUser;
    private ProductUserId? _clientUser;
    /// <summary>
    /// The client's only peer. It has id -1 and is in neither map.
    /// </summary>
    private Peer? _server;
    private ulong _serverRequestNotification;
    private ulong _serverClosedNotification;
    private ulong _clientClosedNotification;
    /// <summary>
    /// Not reset when the server stops, so a restarted server goes on with fresh ids.
    /// </summary>
    private int _nextConnectionId;
    /// <summary>
    /// Sum of the full lengths of the peers' unfinished messages, not of the bytes received so far.
    /// Reassemble adds to it and Release subtracts; a buffer dropped without Release would use up
    /// the shared limit for good.
    /// </summary>
    private long _gatheredBytes;
    private double _connectDeadline;

    /// <summary>The platform whose relay carries the traffic; the device's manager's platform unless set.</summary>
    public Func<PlatformInterface?> PlatformSource { get; set; } = static () => EosManager.Instance?.GetPlatformInterface();

    /// <summary>The peer-to-peer socket the server listens on and the client connects to.</summary>
    public string SocketName { get; set; } = DefaultSocketName;

    /// <summary>The product user id (text) of the server the client connects to.</summary>
    public string? RemoteProductUserId { get; set; }

    /// <summary>Clients the server keeps at most, as the LAN transport; one more is told to disconnect.</summary>
    public int MaxConnections { get; set; } = 64;

    /// <summary>
    /// Bytes of unfinished messages held for all peers together (each peer holds at most one, of at most
    /// <see cref="NetLimits.MaxMessageBytes"/>); a message that would go beyond is dropped as malformed.
    /// </summary>
    public long MaxUnfinishedBytes { get; set; } = 8 << 20;

    public override string ClientAddress
    {
        get => RemoteProductUserId ?? "";
        set => RemoteProductUserId = value;
    }

    /// <summary>Seconds of real time the client waits for the server to accept it.</summary>
    public double ConnectTimeoutSeconds { get; set; } = 10;

    /// <summary>
    /// Built from the current name at each use, so SocketName must stay the same while a side runs:
    /// the notices were registered for the name at the start.
    /// </summary>
    private SocketId Socket => new(SocketName);

    public override bool StartServer()
    {
        if (ServerState is LocalConnectionState.Started or LocalConnectionState.Starting) return true;
        // Queued before the checks, so a failed start still shows as Starting followed by Stopped.
        QueueState(true, LocalConnectionState.Starting);
        if (!TryLocal("server", out var platform, out var user))
        {
            QueueState(true, LocalConnectionState.Stopped);
            return false;
        }
        (_serverPlatform, _serverUser) = (platform, user);
        var p2p = platform.GetP2PInterface();
        var filter = new AddNotifyPeerConnectionOptions { LocalUserId = user, SocketId = Socket };
        _serverRequestNotification = p2p.AddNotifyPeerConnectionRequest(filter, OnConnectionRequest);
        _serverClosedNotification = p2p.AddNotifyPeerConnectionClosed(filter, OnClosedNotice);
        QueueState(true, LocalConnectionState.Started);
        return true;
    }

    public override void StopServer()
    {
        if (ServerState is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
        QueueState(true, LocalConnectionState.Stopping);
        // Must come before the platform and user are cleared, because Close needs them to send the
        // disconnect packet. The copy is needed as Close removes from the map.
        foreach (var peer in _peersById.Values.ToArray()) Close(peer, tellPeer: true);
        // A released platform can take no calls, so its notices are removed only while it lives.
        if (_serverPlatform is { IsReleased: false } platform)
        {
            var p2p = platform.GetP2PInterface();
            p2p.RemoveNotifyPeerConnectionRequest(_serverRequestNotification);
            p2p.RemoveNotifyPeerConnectionClosed(_serverClosedNotification);
        }
        (_serverPlatform, _serverUser) = (null, null);
        QueueState(true, LocalConnectionState.Stopped);
    }

    public override bool StartClient()
    {
        if (ClientState is LocalConnectionState.Started or LocalConnectionState.Starting) return true;
        QueueState(false, LocalConnectionState.Starting);
        if (!TryLocal("client", out var platform, out var user))
        {
            QueueState(false, LocalConnectionState.Stopped);
            return false;
        }
        // Text that gives no user id, or gives the local user's own, ends the start before
        // anything is registered with the relay.
        if (ProductUserId.FromString(RemoteProductUserId) is not { } remote || remote == user)
        {
            Log.Warning(NoPlatformWarning, "client", $"\"{RemoteProductUserId}\" is not another user's product user id");
            QueueState(false, LocalConnectionState.Stopped);
            return false;
        }
        (_clientPlatform, _clientUser) = (platform, user);
        var p2p = platform.GetP2PInterface();
        _clientClosedNotification = p2p.AddNotifyPeerConnectionClosed(new AddNotifyPeerConnectionOptions { LocalUserId = user, SocketId = Socket }, OnClosedNotice);
        // Accepted before anything comes, as a client does for its server.
        p2p.AcceptConnection(new AcceptConnectionOptions { LocalUserId = user, RemoteUserId = remote, SocketId = Socket });
        _server = new Peer(remote, -1);
        // Unscaled time keeps the wait the same when game time is paused or slowed.
        _connectDeadline = DeviceRuntime.CurrentOrThrow.Time.UnscaledTime + ConnectTimeoutSeconds;
        // The state stays Starting after this packet; OnClientPacket moves it to Started on the
        // accept, or Poll gives up at the deadline.
        _packet[0] = KindConnect;
        Send(platform, user, _server, 1);
        return true;
    }

    public override void StopClient()
    {
        if (ClientState is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
        QueueState(false, LocalConnectionState.Stopping);
        EndClient(tellServer: true);
        QueueState(false, LocalConnectionState.Stopped);
    }

    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        // A message for an id that was closed meanwhile is dropped without a word.
        if (_serverPlatform is { IsReleased: false } platform && _serverUser is { } user && _peersById.TryGetValue(connectionId, out var peer))
            SendMessage(platform, user, peer, data, channel);
    }

    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel)
    {
        // Nothing is held back for later: what is sent before the server accepts is dropped.
        if (ClientState != LocalConnectionState.Started) return;
        if (_clientPlatform is { IsReleased: false } platform && _clientUser is { } user && _server is { } server)
            SendMessage(platform, user, server, data, channel);
    }

    /// <summary>The relay keeps the order of one connection: a disconnect sent after the data arrives after it.</summary>
    public override void DisconnectClient(int connectionId, bool immediately)
    {
        // The peer leaves the maps at once, so later sends to this id do nothing.
        if (_peersById.TryGetValue(connectionId, out var peer)) Close(peer, tellPeer: true);
    }

    public override void Poll()
    {
        // States queued by calls between polls are told before any new packet is handled.
        RaiseQueuedStates();
        PullPackets();
        while (_incoming.TryDequeue(out var incoming))
        {
            if (incoming.Closed is { } closed) OnClosed(closed);
            else
            {
                var packet = incoming.Buffer.AsSpan(0, incoming.Length);
                // The sender is compared with the chosen server for client packets, so another
                // user's packets on the same socket are ignored. After a stop _server is null and
                // the client packets left in the queue fall away.
                if (incoming.AsServer) OnServerPacket(incoming.From, packet);
                else if (_server is { } server && incoming.From == server.User) OnClientPacket(server, packet);
                // Given back only after the handlers return, because a message that fits one
                // packet is a view into this buffer.
                if (_freeBuffers.Count < MaxKeptBuffers) _freeBuffers.Push(incoming.Buffer);
            }
        }
        // Tested after the queue is empty, so an accept that came in this very poll still counts
        // even when the deadline has passed.
        if (ClientState == LocalConnectionState.Starting && _server is { } pending && DeviceRuntime.CurrentOrThrow.Time.UnscaledTime > _connectDeadline)
        {
            Log.Warning(ConnectTimeoutWarning, pending.User, ConnectTimeoutSeconds);
            StopClient();
        }
        // Without its platform the client can neither send nor receive. StopClient then skips the
        // relay calls and only clears the state.
        if (_clientPlatform is { IsReleased: true } && ClientState != LocalConnectionState.Stopped) StopClient();
        RaiseQueuedStates();
    }

    /// <summary>
    /// On false both results are null and must not be used. The checks run from the socket name to
    /// the platform to the login, and each failure logs its own reason.
    /// </summary>
    private bool TryLocal(string what, out PlatformInterface platform, out ProductUserId user)
    {
        platform = null!;
        user = null!;
        if (!SocketId.IsValidName(SocketName))
        {
            Log.Warning(NoPlatformWarning, what, $"\"{SocketName}\" is not a socket name");
            return false;
        }
        if (PlatformSource() is not { IsReleased: false } p)
        {
            Log.Warning(NoPlatformWarning, what, "the online services have not started");
            return false;
        }
        if (p.GetConnectInterface().GetLoggedInUserByIndex(0) is not { } u)
        {
            Log.Warning(NoPlatformWarning, what, "no user is logged in");
            return false;
        }
        (platform, user) = (p, u);
        return true;
    }

    private void OnConnectionRequest(OnIncomingConnectionRequestInfo info)
    {
        // This opens only the relay link. The user becomes a client, with an id and a check for
        // room, when its connect packet reaches OnServerPacket.
        if (_serverPlatform is { IsReleased: false } platform && info.LocalUserId == _serverUser)
            platform.GetP2PInterface().AcceptConnection(new AcceptConnectionOptions { LocalUserId = info.LocalUserId, RemoteUserId = info.RemoteUserId, SocketId = info.SocketId });
    }

    /// <summary>A closing is told outside the poll: the packets that came before it are taken first, to keep their order.</summary>
    private void OnClosedNotice(OnRemoteConnectionClosedInfo info)
    {
        PullPackets();
        // The empty array does not reach the kept buffers, where Pull would find it too small:
        // Poll takes the closing branch for this entry.
        _incoming.Enqueue(new Incoming(info.RemoteUserId, false, [], 0, info));
    }

    private void PullPackets()
    {
        if (_serverPlatform is { IsReleased: false } server && _serverUser is { } serverUser) Pull(server, serverUser, asServer: true);
        if (_clientPlatform is { IsReleased: false } client && _clientUser is { } clientUser) Pull(client, clientUser, asServer: false);
    }

    private void Pull(PlatformInterface platform, ProductUserId user, bool asServer)
    {
        var p2p = platform.GetP2PInterface();
        var options = new ReceivePacketOptions { LocalUserId = user, MaxDataSizeBytes = (uint)_receive.Length };
        // Reads until the relay reports something other than success, which is also how an empty
        // queue ends the loop.
        while (p2p.ReceivePacket(options, out var from, out var socket, out _, _receive, out var length) == Result.Success)
        {
            // Dropping empty packets here is what lets the handlers read the kind at index 0
            // without a length check.
            if (from is null || socket.SocketName != SocketName || length == 0) continue;
            // Each packet gets its own buffer because the next read overwrites _receive. All have
            // the largest packet size, so any kept one fits any packet.
            var buffer = _freeBuffers.TryPop(out var kept) ? kept : new byte[P2PInterface.MaxPacketSize];
            _receive.AsSpan(0, (int)length).CopyTo(buffer);
            _incoming.Enqueue(new Incoming(from, asServer, buffer, (int)length, null));
        }
    }

    private void OnServerPacket(ProductUserId from, ReadOnlySpan<byte> packet)
    {
        // Packets can still be queued when a handler stops the server; they are dropped here.
        if (_serverPlatform is not { IsReleased: false } platform || _serverUser is not { } user) return;
        if (packet[0] == KindConnect)
        {
            // A user connecting again ends its earlier connection.
            if (_peersByUser.TryGetValue(from, out var earlier)) Close(earlier, tellPeer: false);
            // Counted after the earlier connection is closed, so a user reconnecting to a full
            // server is let in: with 64 of 64 connected, its own closing leaves 63.
            if (_peersById.Count >= MaxConnections)
            {
                Log.Warning(FullWarning, from, MaxConnections);
                _packet[0] = KindDisconnect;
                // This peer only addresses the reply. It enters no map and no state is reported
                // for it.
                Send(platform, user, new Peer(from, -1), 1);
                RaiseQueuedStates();
                return;
            }
            var peer = new Peer(from, _nextConnectionId++);
            _peersByUser[from] = peer;
            _peersById[peer.Id] = peer;
            _packet[0] = KindAccept;
            // The accept goes out before the connection is reported, because handlers of that
            // event send data at once and the client ignores data until it has the accept.
            Send(platform, user, peer, 1);
            QueueRemoteState(peer.Id, RemoteConnectionState.Started);
            RaiseQueuedStates();
            return;
        }
        // Only a connect packet makes a user known; anything else from a user without a connection
        // is ignored.
        if (!_peersByUser.TryGetValue(from, out var known)) return;
        if (packet[0] == KindDisconnect)
        {
            Close(known, tellPeer: false);
            RaiseQueuedStates();
            return;
        }
        if (Reassemble(known, packet, out var message, out var channel)) RaiseServerReceived(known.Id, message, channel);
    }

    private void OnClientPacket(Peer server, ReadOnlySpan<byte> packet)
    {
        switch (packet[0])
        {
            case KindAccept:
                // An accept outside the Starting state changes nothing.
                if (ClientState == LocalConnectionState.Starting) QueueState(false, LocalConnectionState.Started);
                // Raised now, so listeners hear that the client started before a message from the
                // next queued packet.
                RaiseQueuedStates();
                return;
            case KindDisconnect:
                // Keeps a repeated disconnect from reporting the stop twice.
                if (ClientState is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
                QueueState(false, LocalConnectionState.Stopping);
                // The server ended the connection itself, so it needs no disconnect packet back.
                EndClient(tellServer: false);
                QueueState(false, LocalConnectionState.Stopped);
                RaiseQueuedStates();
                return;
        }
        if (ClientState == LocalConnectionState.Started && Reassemble(server, packet, out var message, out var channel)) RaiseClientReceived(message, channel);
    }

    /// <summary>True when the packet completes a message; a malformed one is dropped with what was gathered.</summary>
    private bool Reassemble(Peer peer, ReadOnlySpan<byte> packet, out ReadOnlySpan<byte> message, out Channel channel)
    {
        message = default;
        channel = Channel.Reliable;
        string? problem = null;
        switch (packet[0])
        {
            // An empty message is valid here: two header bytes are enough. SendMessage does not
            // mix the parts of two messages to one peer, so a whole message means that the rest of
            // an unfinished one will not come.
            case KindData when packet.Length >= DataHeader && packet[1] <= (byte)Channel.Unreliable:
                Release(peer);
                channel = (Channel)packet[1];
                message = packet[DataHeader..];
                return true;
            case KindDataFirst when packet.Length > FirstHeader && packet[1] <= (byte)Channel.Unreliable:
                var total = BinaryPrimitives.ReadInt32LittleEndian(packet[2..]);
                // A split message must be longer than its first part. With 1,000 bytes after the
                // header a total of 1,001 is the least accepted; zero and negative totals fail the
                // same test.
                if (total <= packet.Length - FirstHeader || total > NetLimits.MaxMessageBytes)
                {
                    problem = $"a message of {total} bytes";
                    break;
                }
                // Before the limit is tested, so the peer's own abandoned message does not count
                // against its new one.
                Release(peer);
                // The full total is reserved at the first packet. With the default of 8,388,608
                // and 8,380,000 bytes held, up to 8,608 more would fit.
                if (_gatheredBytes + total > MaxUnfinishedBytes)
                {
                    problem = $"a message of {total} bytes while {_gatheredBytes} bytes of unfinished messages are held";
                    break;
                }
                _gatheredBytes += total;
                peer.Gathered = new byte[total];
                peer.GatheredChannel = (Channel)packet[1];
                packet[FirstHeader..].CopyTo(peer.Gathered);
                peer.GatheredLength = packet.Length - FirstHeader;
                return false;
            // A part with nothing gathered falls through to the default case and is reported as
            // malformed.
            case KindDataPart when peer.Gathered is { } gathered:
                var part = packet[PartHeader..];
                // Each part must bring at least one byte and stay within the announced total: with
                // 2,000 of 2,500 bytes gathered, at most 500 more are taken.
                if (part.Length == 0 || part.Length > gathered.Length - peer.GatheredLength)
                {
                    problem = "a part beyond its message";
                    break;
                }
                part.CopyTo(gathered.AsSpan(peer.GatheredLength));
                peer.GatheredLength += part.Length;
                if (peer.GatheredLength < gathered.Length) return false;
                // Only the peer's reference and the reserved bytes go; the local variable still
                // holds the array that is returned as the message.
                Release(peer);
                channel = peer.GatheredChannel;
                message = gathered;
                return true;
            default:
                problem = $"kind {packet[0]} of {packet.Length} bytes";
                break;
        }
        // One bad packet also ends the unfinished message, since its bytes could no longer be
        // joined in order. Parts of it that still arrive are then reported as well.
        Release(peer);
        Log.Warning(MalformedWarning, peer.User, problem ?? "");
        return false;
    }

    /// <summary>Lets go of the peer's unfinished message.</summary>
    private void Release(Peer peer)
    {
        if (peer.Gathered is not { } gathered) return;
        // Subtracts the full length that was reserved, however much had arrived. Clearing the
        // reference makes a second call do nothing.
        _gatheredBytes -= gathered.Length;
        peer.Gathered = null;
    }

    /// <summary>Sends one message: whole when it fits one packet, else a first part with the total length and the rest in order.</summary>
    private void SendMessage(PlatformInterface platform, ProductUserId user, Peer peer, ReadOnlySpan<byte> data, Channel channel)
    {
        // With packets of 1,000 bytes, a message of 998 goes whole. One of 2,500 is split into
        // 994, 999 and 507 bytes of data.
        if (data.Length + DataHeader <= _packet.Length)
        {
            _packet[0] = KindData;
            _packet[1] = (byte)channel;
            data.CopyTo(_packet.AsSpan(DataHeader));
            Send(platform, user, peer, DataHeader + data.Length);
            return;
        }
        _packet[0] = KindDataFirst;
        _packet[1] = (byte)channel;
        BinaryPrimitives.WriteInt32LittleEndian(_packet.AsSpan(2), data.Length);
        // At least five bytes remain after the first part, because a message is split only when it
        // exceeds the packet size less two. Reassemble relies on that remainder.
        var first = _packet.Length - FirstHeader;
        data[..first].CopyTo(_packet.AsSpan(FirstHeader));
        Send(platform, user, peer, _packet.Length);
        for (var offset = first; offset < data.Length;)
        {
            var size = Math.Min(_packet.Length - PartHeader, data.Length - offset);
            _packet[0] = KindDataPart;
            data.Slice(offset, size).CopyTo(_packet.AsSpan(PartHeader));
            Send(platform, user, peer, PartHeader + size);
            offset += size;
        }
    }

    /// <summary>Sends the first <paramref name="length"/> bytes of the packet buffer (the relay copies them).</summary>
    private void Send(PlatformInterface platform, ProductUserId user, Peer peer, int length)
    {
        // The relay is asked for ordered, reliable delivery whatever the message's channel:
        // joining parts depends on their order, and the channel byte only tells the receiver which
        // channel to report. A failed send is logged and the caller is not told.
        var result = platform.GetP2PInterface().SendPacket(new SendPacketOptions
        {
            LocalUserId = user,
            RemoteUserId = peer.User,
            SocketId = Socket,
            Channel = 0,
            Data = _packet.AsMemory(0, length),
            Reliability = PacketReliability.ReliableOrdered,
        });
        if (result != Result.Success) Log.Warning("[EosRelayTransport] A packet to {0} was not sent: {1}", peer.User, result);
    }

    private void Close(Peer peer, bool tellPeer)
    {
        // The removal doubles as the guard, so closing a peer again neither sends nor reports
        // anything.
        if (!_peersById.Remove(peer.Id)) return;
        Release(peer);
        // The user's entry is removed only while it still points to this peer, so a newer
        // connection of the same user would be kept.
        if (_peersByUser.TryGetValue(peer.User, out var current) && current == peer) _peersByUser.Remove(peer.User);
        if (tellPeer && _serverPlatform is { IsReleased: false } platform && _serverUser is { } user)
        {
            _packet[0] = KindDisconnect;
            Send(platform, user, peer, 1);
        }
        QueueRemoteState(peer.Id, RemoteConnectionState.Stopped);
    }

    private void OnClosed(OnRemoteConnectionClosedInfo info)
    {
        // Both sides are tested, not one or the other, because the same local user can run a
        // server and a client.
        if (info.LocalUserId == _serverUser && _peersByUser.TryGetValue(info.RemoteUserId, out var peer))
        {
            Close(peer, tellPeer: false);
            RaiseQueuedStates();
        }
        if (info.LocalUserId == _clientUser && _server is { } server && info.RemoteUserId == server.User && ClientState != LocalConnectionState.Stopped)
        {
            QueueState(false, LocalConnectionState.Stopping);
            EndClient(tellServer: false);
            QueueState(false, LocalConnectionState.Stopped);
            RaiseQueuedStates();
        }
    }

    private void EndClient(bool tellServer)
    {
        if (_clientPlatform is { IsReleased: false } platform && _clientUser is { } user && _server is { } server)
        {
            var p2p = platform.GetP2PInterface();
            if (tellServer)
            {
                // Sent before the connection is closed below, while the link can still carry it.
                _packet[0] = KindDisconnect;
                Send(platform, user, server, 1);
            }
            // Removed first, so the closing made on the next line is not reported back as one by
            // the server.
            p2p.RemoveNotifyPeerConnectionClosed(_clientClosedNotification);
            p2p.CloseConnection(new CloseConnectionOptions { LocalUserId = user, RemoteUserId = server.User, SocketId = Socket });
        }
        // Outside the platform test, because the reserved bytes must be given back even when the
        // platform is already released.
        if (_server is { } gone) Release(gone);
        (_clientPlatform, _clientUser, _server) = (null, null, null);
    }

    /// <summary>
    /// Bounds what stays allocated after a burst; buffers beyond this number are left to the
    /// garbage collector.
    /// </summary>
    private const int MaxKeptBuffers = 256;

    /// <summary>
    /// Either a packet, with Closed null, or a closing, with an empty buffer. Length is needed
    /// because a buffer is usually larger than its packet.
    /// </summary>
    private readonly record struct Incoming(ProductUserId From, bool AsServer, byte[] Buffer, int Length, OnRemoteConnectionClosedInfo? Closed);

    /// <summary>
    /// A class and not a record, so Close compares identity: two connections of one user are
    /// different peers.
    /// </summary>
    private sealed class Peer(ProductUserId user, int id)
    {
        public ProductUserId User { get; } = user;
        public int Id { get; } = id;
        /// <summary>
        /// Allocated at the announced total and null when no message is unfinished; GatheredLength
        /// tells how much of it is filled.
        /// </summary>
        public byte[]? Gathered;
        public int GatheredLength;
        public Channel GatheredChannel;
    }
}
