namespace Lounge.Platform.Networking.Transports;

/// <summary>
/// Moves messages between a server and its clients. A transport raises every event from inside <see cref="Poll"/>
/// (the device's network poll), never inside a start, stop or send call; connection ids are the transport's own.
/// </summary>
public abstract class Transport
{
    private readonly Queue<QueuedEvent> _queued = new();
    private LocalConnectionState _serverState;
    private LocalConnectionState _clientState;

    internal ITransportEvents? Events { get; set; }

    /// <summary>This transport's place inside a multi-transport (0 when alone).</summary>
    internal int Index { get; set; }

    /// <summary>The server state as last reported by the transport (after the events queued so far).</summary>
    public virtual LocalConnectionState ServerState => _serverState;

    public virtual LocalConnectionState ClientState => _clientState;

    /// <summary>The address the client connects to.</summary>
    public abstract string ClientAddress { get; set; }

    /// <summary>The port the server listens on and the client connects to, where the transport has ports.</summary>
    public virtual ushort Port { get; set; }

    public abstract bool StartServer();

    /// <summary>Stops serving; every client is told and reported stopped.</summary>
    public abstract void StopServer();

    public abstract bool StartClient();

    public abstract void StopClient();

    public abstract void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel);

    public abstract void SendToServer(ReadOnlySpan<byte> data, Channel channel);

    /// <summary>Pushes what the sends queued onto the network now, rather than at the next poll.</summary>
    public virtual void Flush() { }

    /// <summary>Ends a client's connection; unless immediately, only after the data already queued for it went out.</summary>
    public abstract void DisconnectClient(int connectionId, bool immediately);

    /// <summary>Receives and raises events; called once per network poll.</summary>
    public abstract void Poll();

    /// <summary>Stops everything at once (the network manager is going away).</summary>
    public virtual void Shutdown()
    {
        if (ClientState != LocalConnectionState.Stopped) StopClient();
        if (ServerState != LocalConnectionState.Stopped) StopServer();
    }

    /// <summary>Queues a change of the server's or client's own state for the next poll.</summary>
    protected void QueueState(bool server, LocalConnectionState state)
    {
        _queued.Enqueue(new QueuedEvent(server ? QueuedKind.Server : QueuedKind.Client, (int)state, 0));
        if (server) _serverState = state;
        else _clientState = state;
    }

    /// <summary>Queues a remote client's change for the next poll, in order with the state changes.</summary>
    protected void QueueRemoteState(int connectionId, RemoteConnectionState state) =>
        _queued.Enqueue(new QueuedEvent(QueuedKind.Remote, (int)state, connectionId));

    /// <summary>Raises the queued changes; transports call this in their poll.</summary>
    protected void RaiseQueuedStates()
    {
        while (_queued.TryDequeue(out var e))
        {
            switch (e.Kind)
            {
                case QueuedKind.Server:
                    Events?.OnServerState(Index, (LocalConnectionState)e.State);
                    break;
                case QueuedKind.Client:
                    Events?.OnClientState(Index, (LocalConnectionState)e.State);
                    break;
                default:
                    Events?.OnRemoteConnectionState(e.ConnectionId, (RemoteConnectionState)e.State, Index);
                    break;
            }
        }
    }

    private enum QueuedKind : byte
    {
        Server,
        Client,
        Remote,
    }

    private readonly record struct QueuedEvent(QueuedKind Kind, int State, int ConnectionId);

    protected void RaiseRemoteState(int connectionId, RemoteConnectionState state) => Events?.OnRemoteConnectionState(connectionId, state, Index);

    protected void RaiseServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel) => Events?.OnServerReceived(connectionId, data, channel, Index);

    protected void RaiseClientReceived(ReadOnlySpan<byte> data, Channel channel) => Events?.OnClientReceived(data, channel);
}
