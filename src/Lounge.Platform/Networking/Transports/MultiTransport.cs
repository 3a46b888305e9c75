/*
 * Presents several child transports as one. The constructor makes one shared forwarder the event
 * sink of the children, and Poll runs them in array order. On the way up, a connection's
 * child-local id is swapped for one from a shared id space, kept in two mirrored dictionaries;
 * calls that name a connection go back down through the same mapping. Server calls fan out to the
 * children or address one by index, while client calls mostly go to the child picked by
 * ClientTransportIndex.
 */
namespace Lounge.Platform.Networking.Transports;

/// <summary>
/// Serves several transports at once (the host serves the LAN and the relay together) and gives their connections
/// one id space. The server state of each transport is passed on as it comes, with the transport's index; the
/// client uses one transport, <see cref="ClientTransportIndex"/>.
/// </summary>
public sealed class MultiTransport : Transport
{
    private readonly Transport[] _transports;
    private readonly Dictionary<int, (int transport, int local)> _toLocal = [];
    /// <summary>
    /// The inverse of _toLocal; entries are added and removed in pairs. The key includes the
    /// transport index because two children may both number a client 0.
    /// </summary>
    private readonly Dictionary<(int transport, int local), int> _toMulti = [];
    private readonly Forwarder _forwarder;
    private int _nextId;

    public MultiTransport(params Transport[] transports)
    {
        if (transports.Length == 0) throw new ArgumentException("A multi-transport needs at least one transport.", nameof(transports));
        _transports = transports;
        _forwarder = new Forwarder(this);
        for (var i = 0; i < transports.Length; i++)
        {
            // A nested one would pass its own children's indexes upward, where they would be
            // mistaken for places in this array.
            if (transports[i] is MultiTransport) throw new ArgumentException("A multi-transport cannot hold another.", nameof(transports));
            transports[i].Index = i;
            transports[i].Events = _forwarder;
        }
    }

    public IReadOnlyList<Transport> Transports => _transports;

    /// <summary>The transport the client connects through.</summary>
    public int ClientTransportIndex { get; set; }

    /// <summary>
    /// The most active child state wins: Started, then Starting, then Stopping. Children that are
    /// Stopped and Starting give Starting; Stopped needs all of them stopped.
    /// </summary>
    public override LocalConnectionState ServerState =>
        _transports.Any(t => t.ServerState == LocalConnectionState.Started) ? LocalConnectionState.Started
        : _transports.Any(t => t.ServerState == LocalConnectionState.Starting) ? LocalConnectionState.Starting
        : _transports.Any(t => t.ServerState == LocalConnectionState.Stopping) ? LocalConnectionState.Stopping
        : LocalConnectionState.Stopped;

    public override LocalConnectionState ClientState => ClientTransport.ClientState;

    /// <summary>
    /// Clamping keeps an out-of-range index usable: with two transports, 5 picks index 1 and -1
    /// picks index 0.
    /// </summary>
    private Transport ClientTransport => _transports[Math.Clamp(ClientTransportIndex, 0, _transports.Length - 1)];

    /// <summary>The client transport's address; setting it sets every transport's.</summary>
    public override string ClientAddress
    {
        get => ClientTransport.ClientAddress;
        set
        {
            foreach (var t in _transports) t.ClientAddress = value;
        }
    }

    public override ushort Port
    {
        get => ClientTransport.Port;
        // Unlike the address, the port is set on the client's transport alone, so the others keep
        // theirs.
        set => ClientTransport.Port = value;
    }

    /// <summary>The first transport of the kind, or null.</summary>
    public T? GetTransport<T>() where T : Transport
    {
        // A loop rather than a query: asked on steady frames (a LAN broadcast's port), it allocates nothing.
        foreach (var t in _transports)
            if (t is T found) return found;
        return null;
    }

    /// <summary>Starts every transport's server; true when all started.</summary>
    public override bool StartServer()
    {
        var ok = true;
        // The &= evaluates its right side even when ok is already false, so one failed start does
        // not keep later children from being tried.
        foreach (var t in _transports) ok &= t.StartServer();
        return ok;
    }

    public bool StartServer(int transportIndex) => _transports[transportIndex].StartServer();

    public override void StopServer()
    {
        foreach (var t in _transports) t.StopServer();
    }

    public void StopServer(int transportIndex) => _transports[transportIndex].StopServer();

    public override bool StartClient() => ClientTransport.StartClient();

    public override void StopClient()
    {
        // Looks at all children, since ClientTransportIndex may have changed after the client
        // started.
        foreach (var t in _transports)
            if (t.ClientState != LocalConnectionState.Stopped) t.StopClient();
    }

    public override void SendToClient(int connectionId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (_toLocal.TryGetValue(connectionId, out var target)) _transports[target.transport].SendToClient(target.local, data, channel);
    }

    public override void SendToServer(ReadOnlySpan<byte> data, Channel channel) => ClientTransport.SendToServer(data, channel);

    public override void Flush()
    {
        foreach (var t in _transports) t.Flush();
    }

    public override void DisconnectClient(int connectionId, bool immediately)
    {
        if (_toLocal.TryGetValue(connectionId, out var target)) _transports[target.transport].DisconnectClient(target.local, immediately);
    }

    /// <summary>The transport a connection came in through, or -1.</summary>
    public int TransportIndexOf(int connectionId) => _toLocal.TryGetValue(connectionId, out var t) ? t.transport : -1;

    public override void Poll()
    {
        foreach (var t in _transports) t.Poll();
    }

    public override void Shutdown()
    {
        foreach (var t in _transports) t.Shutdown();
    }

    /// <summary>
    /// Takes the next free id, skipping those in use. Masking with int.MaxValue clears the sign
    /// bit, so after 2147483647 the counter wraps to 0 and ids stay clear of the -1 that
    /// TransportIndexOf returns for an unknown one.
    /// </summary>
    private int Allocate()
    {
        // Ids are not reused soon, so that a stale id never names a newer client.
        while (_toLocal.ContainsKey(_nextId)) _nextId = (_nextId + 1) & int.MaxValue;
        var id = _nextId;
        _nextId = (_nextId + 1) & int.MaxValue;
        return id;
    }

    private sealed class Forwarder(MultiTransport owner) : ITransportEvents
    {
        public void OnServerState(int transportIndex, LocalConnectionState state) => owner.Events?.OnServerState(transportIndex, state);

        public void OnClientState(int transportIndex, LocalConnectionState state) => owner.Events?.OnClientState(transportIndex, state);

        public void OnRemoteConnectionState(int connectionId, RemoteConnectionState state, int transportIndex)
        {
            var key = (transportIndex, connectionId);
            if (state == RemoteConnectionState.Started)
            {
                // A repeated start keeps the first id; going on would make Add throw on the
                // duplicate key.
                if (owner._toMulti.ContainsKey(key)) return;
                var id = owner.Allocate();
                owner._toMulti.Add(key, id);
                owner._toLocal.Add(id, key);
                // Raised after both maps are filled, so that a handler can already send to the new
                // id.
                owner.Events?.OnRemoteConnectionState(id, state, transportIndex);
                return;
            }
            // Because the mapping goes before the event, a second stop is ignored and a send from
            // within the stop handler finds no target.
            if (!owner._toMulti.Remove(key, out var multi)) return;
            owner._toLocal.Remove(multi);
            owner.Events?.OnRemoteConnectionState(multi, state, transportIndex);
        }

        public void OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex)
        {
            // Data is passed on only while the connection has a mapping, that is, between its
            // start and its stop.
            if (owner._toMulti.TryGetValue((transportIndex, connectionId), out var id)) owner.Events?.OnServerReceived(id, data, channel, transportIndex);
        }

        public void OnClientReceived(ReadOnlySpan<byte> data, Channel channel) => owner.Events?.OnClientReceived(data, channel);
    }
}
