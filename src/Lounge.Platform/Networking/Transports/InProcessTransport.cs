/*
 * Moves messages between transports by putting packets into the other side's inbox, where they
 * wait until that side polls. A client finds its server through the hub, creates a link that both
 * ends share and queues a connect packet; the server's poll accepts it, and the client's next poll
 * reports it started. One transport can be server and client at once, so each packet says which
 * role handles it. Closing marks the link on the closing side and sends a disconnect packet to the
 * other, whose poll then finishes the job.
 */
using System.Buffers;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Networking.Transports;

/// <summary>
/// A transport between device runtimes of one process through an <see cref="InProcessHub"/>. Every message is
/// copied as bytes into the receiver's inbox and delivered in the receiver's next poll, in order; a disconnect
/// travels behind the data already sent, so that data always arrives first.
/// </summary>
public sealed class InProcessTransport(InProcessHub hub) : Transport
{
    /// <summary>
    /// Guards the inbox alone, which other transports write to through Enqueue.
    /// </summary>
    private readonly Lock _inboxLock = new();
    private readonly Queue<Packet> _inbox = new();
    private readonly Queue<Packet> _draining = new();
    /// <summary>
    /// Server side: accepted links that are still open, by connection id.
    /// </summary>
    private readonly Dictionary<int, Link> _links = [];
    private int _nextConnectionId;
    private Link? _clientLink;
    /// <summary>
    /// Kept apart from ServerAddress, which can be set while the server runs, so that stopping
    /// unlists the address it registered.
    /// </summary>
    private string? _listeningAddress;

    public InProcessHub Hub { get; } = hub;

    /// <summary>The address the server listens under.</summary>
    public string ServerAddress { get; set; } = "host";

    /// <summary>The server address the client connects to.</summary>
    public override string ClientAddress { get; set; } = "host";

    public override bool StartServer()
    {
        if (ServerState is LocalConnectionState.Started or LocalConnectionState.Starting) return true;
        QueueState(true, LocalConnectionState.Starting);
        if (!Hub.Listen(ServerAddress, this))
        {
            Log.Warning("[InProcessTransport] Address {0} is already served by another device.", ServerAddress);
            QueueState(true, LocalConnectionState.Stopped);
            return false;
        }
        _listeningAddress = ServerAddress;
        QueueState(true, LocalConnectionState.Started);
        return true;
    }

    public override void StopServer()
    {
        if (ServerState is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
        QueueState(true, LocalConnectionState.Stopping);
        if (_listeningAddress is not null) Hub.Unlisten(_listeningAddress, this);
        _listeningAddress = null;
        // Iterates over a copy because CloseFromServer removes each link from the dictionary.
        foreach (var link in _links.Values.ToArray()) CloseFromServer(link);
        QueueState(true, LocalConnectionState.Stopped);
    }

    public override bool StartClient()
    {
        if (ClientState is LocalConnectionState.Started or LocalConnectionState.Starting) return true;
        QueueState(false, LocalConnectionState.Starting);
        var server = Hub.Find(ClientAddress);
        if (server is null)
        {
            Log.Warning("[InProcessTransport] No server at address {0}.", ClientAddress);
            QueueState(false, LocalConnectionState.Stopped);
            return false;
        }
        // True here means only that the request is queued. Started follows once the server has
        // polled the connect packet and this client has polled the reply.
        _clientLink = new Link(this, server);
        server.Enqueue(new Packet(PacketType.Connect, _clientLink, ToServer: true));
        return true;
    }

    public override void StopClient()
    {
        if (ClientState is LocalConnectionState.Stopped or LocalConnectionState.Stopping) return;
        QueueState(false, LocalConnectionState.Stopping);
        var link = _clientLink;
        _clientLink = null;
        // The link is already closed if the server's disconnect was handled first.
        if (link is not null && !link.ClientClosed)
        {
            link.ClientClosed = true;
            link.Server.Enqueue(new Packet(PacketType.Disconnect, link, ToServer: true));
        }
        QueueState(false, LocalConnectionState.Stopped);
    }

    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (!_links.TryGetValue(connectionId, out var link)) return;
        link.Client.Enqueue(Copy(link, data, channel, toServer: false));
    }

    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel)
    {
        var link = _clientLink;
        // Drops data until the server has accepted the link. The server sets that flag in its own
        // poll, so sending can begin before this client has handled the accept packet.
        if (link is null || !link.Accepted || link.ClientClosed) return;
        link.Server.Enqueue(Copy(link, data, channel, toServer: true));
    }

    public override void DisconnectClient(int connectionId, bool immediately)
    {
        // Inbox order is delivery order: what was sent before the disconnect still arrives, immediately or not.
        if (_links.TryGetValue(connectionId, out var link)) CloseFromServer(link);
    }

    public override void Poll()
    {
        RaiseQueuedStates();
        // Handlers run outside the lock and may send freely; what they add to this inbox waits for
        // the next poll. If one throws, the undrained packets stay ahead of newer ones.
        lock (_inboxLock)
        {
            while (_inbox.TryDequeue(out var p)) _draining.Enqueue(p);
        }
        while (_draining.TryDequeue(out var packet))
        {
            try
            {
                if (packet.ToServer) HandleAsServer(packet);
                else HandleAsClient(packet);
            }
            finally
            {
                if (packet.Data is not null) ArrayPool<byte>.Shared.Return(packet.Data);
            }
            // Raises states after each packet, so that with accept and data in one batch the
            // client is reported started before the data arrives.
            RaiseQueuedStates();
        }
    }

    private void HandleAsServer(Packet packet)
    {
        var link = packet.Link;
        switch (packet.Type)
        {
            case PacketType.Connect:
                // The client gave up before being accepted. Its disconnect packet follows and is
                // ignored, as the link was never accepted.
                if (link.ClientClosed) return;
                // The server stopped after the client had found it, so the reply is a disconnect
                // that takes the client to Stopped.
                if (_listeningAddress is null)
                {
                    link.Client.Enqueue(new Packet(PacketType.Disconnect, link, ToServer: false));
                    return;
                }
                // Ids count up from 0 and carry on across server restarts, so a late packet cannot
                // match a newer connection.
                link.ConnectionId = _nextConnectionId++;
                link.Accepted = true;
                _links.Add(link.ConnectionId, link);
                link.Client.Enqueue(new Packet(PacketType.Accept, link, ToServer: false));
                QueueRemoteState(link.ConnectionId, RemoteConnectionState.Started);
                break;
            case PacketType.Data:
                if (link.ServerClosed || !_links.ContainsKey(link.ConnectionId)) return;
                RaiseServerReceived(link.ConnectionId, packet.Data.AsSpan(0, packet.Length), packet.Channel);
                break;
            case PacketType.Disconnect:
                // Skips links never accepted or already closed by the server, so Stopped is queued
                // once per connection.
                if (!link.Accepted || link.ServerClosed) return;
                link.ServerClosed = true;
                _links.Remove(link.ConnectionId);
                QueueRemoteState(link.ConnectionId, RemoteConnectionState.Stopped);
                break;
        }
    }

    private void HandleAsClient(Packet packet)
    {
        // Drops packets of an earlier link, such as data still in the inbox after the client
        // stopped or reconnected.
        if (!ReferenceEquals(packet.Link, _clientLink)) return;
        switch (packet.Type)
        {
            case PacketType.Accept:
                QueueState(false, LocalConnectionState.Started);
                break;
            case PacketType.Data:
                RaiseClientReceived(packet.Data.AsSpan(0, packet.Length), packet.Channel);
                break;
            case PacketType.Disconnect:
                _clientLink = null;
                packet.Link.ClientClosed = true;
                QueueState(false, LocalConnectionState.Stopping);
                QueueState(false, LocalConnectionState.Stopped);
                break;
        }
    }

    private void CloseFromServer(Link link)
    {
        // Closing twice does nothing. Otherwise the disconnect packet queues behind data already
        // sent to that client.
        if (link.ServerClosed) return;
        link.ServerClosed = true;
        _links.Remove(link.ConnectionId);
        link.Client.Enqueue(new Packet(PacketType.Disconnect, link, ToServer: false));
        QueueRemoteState(link.ConnectionId, RemoteConnectionState.Stopped);
    }

    private static Packet Copy(Link link, ReadOnlySpan<byte> data, Channel channel, bool toServer)
    {
        // The pool may hand out a longer array, for example 16 bytes for a 5-byte message, so the
        // packet records the real length and readers slice to it. The receiver's poll returns the
        // array.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        return new Packet(PacketType.Data, link, toServer, buffer, data.Length, channel);
    }

    private void Enqueue(Packet packet)
    {
        lock (_inboxLock) _inbox.Enqueue(packet);
    }

    private enum PacketType : byte
    {
        Connect,
        Accept,
        Data,
        Disconnect,
    }

    private sealed class Link(InProcessTransport client, InProcessTransport server)
    {
        public InProcessTransport Client { get; } = client;
        public InProcessTransport Server { get; } = server;
        /// <summary>
        /// Stays -1 until the server accepts the link.
        /// </summary>
        public int ConnectionId { get; set; } = -1;
        public bool Accepted { get; set; }
        public bool ClientClosed { get; set; }
        public bool ServerClosed { get; set; }
    }

    /// <summary>
    /// Data is null for everything but data packets, and only a non-null array goes back to the
    /// pool.
    /// </summary>
    private readonly record struct Packet(PacketType Type, Link Link, bool ToServer, byte[]? Data = null, int Length = 0, Channel Channel = Channel.Reliable);
}
