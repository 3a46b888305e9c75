using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

/// <summary>
/// The server side of a network manager: its transports' state, the remote clients, authentication, time-outs,
/// broadcasts and spawned objects. Every event is raised inside the device's network poll.
/// </summary>
public sealed partial class ServerManager
{
    public const string MalformedText = "[ServerManager] Dropped a malformed message from client {0}: {1}";
    public const string GarbageKickText = "[ServerManager] Client {0} sent {1} malformed messages and is disconnected.";
    public const string BadInputKickText = "[ServerManager] Client {0} sent more than {1} refused messages within a second and is disconnected.";
    public const string TimeoutText = "[ServerManager] Client {0} timed out after {1} s without a message.";

    private readonly NetworkManager _manager;
    private readonly Dictionary<int, NetworkConnection> _clients = [];
    private readonly HashSet<int> _startedTransports = [];
    private readonly List<NetworkConnection> _scratch = [];
    private Authenticator? _authenticator;
    private int _sendStamp;

    internal ServerManager(NetworkManager manager) => _manager = manager;

    public NetworkManager NetworkManager => _manager;

    /// <summary>True while at least one server transport has reported Started.</summary>
    public bool Started => _startedTransports.Count > 0;

    /// <summary>The remote clients by client id.</summary>
    public IReadOnlyDictionary<int, NetworkConnection> Clients => _clients;

    /// <summary>Seconds of silence after which a client is disconnected, unless its own override says otherwise.</summary>
    public float DefaultClientTimeout { get; set; } = 15f;

    public Authenticator? Authenticator => _authenticator;

    /// <summary>Each server transport's state, as it changes (with two transports, each reports its own).</summary>
    public event Action<ServerConnectionStateArgs>? OnServerConnectionState;

    public event Action<NetworkConnection, RemoteConnectionStateArgs>? OnRemoteConnectionState;

    /// <summary>A connection passed authentication (failures are not reported: the connection is closed).</summary>
    public event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <summary>Uses this authenticator for new connections; without one every connection is admitted at once.</summary>
    public void SetAuthenticator(Authenticator? authenticator)
    {
        if (ReferenceEquals(_authenticator, authenticator)) return;
        if (_authenticator is not null) _authenticator.OnAuthenticationResult -= HandleAuthenticationResult;
        _authenticator = authenticator;
        if (authenticator is null) return;
        authenticator.OnAuthenticationResult += HandleAuthenticationResult;
        authenticator.InitializeOnce(_manager);
    }

    /// <summary>Starts every server transport; states follow in the next network polls.</summary>
    public bool StartConnection()
    {
        _manager.InitializeOnce();
        return _manager.TransportManager.Required.StartServer();
    }

    /// <summary>Starts one transport of a multi-transport.</summary>
    public bool StartConnection(int transportIndex)
    {
        _manager.InitializeOnce();
        var transport = _manager.TransportManager.Required;
        return transport is MultiTransport multi ? multi.StartServer(transportIndex) : transport.StartServer();
    }

    /// <summary>Stops serving; clients are told and then reported stopped.</summary>
    public void StopConnection() => _manager.TransportManager.Transport?.StopServer();

    public void StopConnection(int transportIndex)
    {
        var transport = _manager.TransportManager.Transport;
        if (transport is MultiTransport multi) multi.StopServer(transportIndex);
        else transport?.StopServer();
    }

    public bool TryGetClient(int clientId, out NetworkConnection connection) => _clients.TryGetValue(clientId, out connection!);

    /// <summary>Disconnects a client at once.</summary>
    public void Kick(NetworkConnection connection) => Disconnect(connection, immediately: true);

    public void Kick(int clientId)
    {
        if (_clients.TryGetValue(clientId, out var connection)) Kick(connection);
    }

    /// <summary>Disconnects a client; unless immediately, the data already queued for it is delivered first.</summary>
    public void Disconnect(NetworkConnection connection, bool immediately) => Disconnect(connection, immediately, CloseReason.None);

    /// <summary>Disconnects a client; unless immediately, the data already queued for it, then the reason, reach it first.</summary>
    public void Disconnect(NetworkConnection connection, bool immediately, CloseReason reason)
    {
        if (!connection.IsActive || !_clients.ContainsKey(connection.ClientId)) return;
        // The close travels behind the data on the reliable channel: a client that reads it has read everything.
        if (!immediately)
        {
            if (reason == CloseReason.None) SendControl(connection, PacketKind.Close, Channel.Reliable, 0, static (_, _) => { });
            else SendControl(connection, PacketKind.Close, Channel.Reliable, (byte)reason, static (w, r) => w.WriteByte(r));
        }
        // From now on nothing from this client is handled and nothing more is sent to it.
        connection.IsActive = false;
        var transport = _manager.TransportManager.Required;
        transport.DisconnectClient(connection.ClientId, immediately);
        transport.Flush();
    }

    /// <summary>Keeps a client through this many seconds of silence (for example while it shows an advertisement).</summary>
    public void SetTimeoutOverride(NetworkConnection connection, float seconds) => connection.TimeoutOverride = seconds;

    public void ClearTimeoutOverride(NetworkConnection connection) => connection.TimeoutOverride = null;

    internal void HandleTransportState(int transportIndex, LocalConnectionState state)
    {
        var wasStarted = Started;
        if (state == LocalConnectionState.Started) _startedTransports.Add(transportIndex);
        else _startedTransports.Remove(transportIndex);
        if (wasStarted && !Started) ResetAfterStop();
        NetEvent.Raise(OnServerConnectionState, new ServerConnectionStateArgs(state, transportIndex), nameof(OnServerConnectionState));
    }

    private void ResetAfterStop()
    {
        DespawnAll();
        foreach (var connection in _clients.Values.ToArray()) RemoveClient(connection);
        _manager.SceneManager.ResetServer();
    }

    internal void HandleRemoteState(int clientId, RemoteConnectionState state, int transportIndex)
    {
        if (state == RemoteConnectionState.Started)
        {
            if (_clients.ContainsKey(clientId)) return;
            var connection = new NetworkConnection(_manager, clientId, transportIndex, isServerSide: true)
            {
                LastReceivedTime = _manager.Now,
            };
            connection.BadInput = new BadInputGuard(connection);
            _clients.Add(clientId, connection);
            SendControl(connection, PacketKind.Welcome, Channel.Reliable, clientId, static (w, id) => w.WriteInt32(id));
            NetEvent.Raise(OnRemoteConnectionState, connection, new RemoteConnectionStateArgs(state, clientId, transportIndex), nameof(OnRemoteConnectionState));
            if (_authenticator is null && connection.IsActive) Authenticate(connection);
            return;
        }
        if (_clients.TryGetValue(clientId, out var stopped)) RemoveClient(stopped);
    }

    private void RemoveClient(NetworkConnection connection)
    {
        connection.IsActive = false;
        connection.BadInput?.Flush();
        _clients.Remove(connection.ClientId);
        HandleClientGone(connection);
        NetEvent.Raise(OnRemoteConnectionState, connection, new RemoteConnectionStateArgs(RemoteConnectionState.Stopped, connection.ClientId, connection.TransportIndex), nameof(OnRemoteConnectionState));
    }

    private void HandleAuthenticationResult(NetworkConnection connection, bool authenticated)
    {
        if (!connection.IsActive || connection.IsAuthenticated || !ReferenceEquals(connection.NetworkManager, _manager)) return;
        if (!authenticated)
        {
            // The answer the authenticator just queued still reaches the client before the connection closes.
            Disconnect(connection, immediately: false);
            return;
        }
        Authenticate(connection);
    }

    private void Authenticate(NetworkConnection connection)
    {
        connection.IsAuthenticated = true;
        SendControl(connection, PacketKind.Authenticated, Channel.Reliable, 0, static (_, _) => { });
        NetEvent.Raise(OnAuthenticationResult, connection, true, nameof(OnAuthenticationResult));
        if (!connection.IsActive) return;
        SendSpawnedObjectsTo(connection);
        _manager.SceneManager.SendStartScenes(connection);
    }

    internal void Update()
    {
        if (_clients.Count == 0) return;
        var now = _manager.Now;
        _scratch.Clear();
        foreach (var c in _clients.Values)
        {
            c.BadInput?.Tick();
            var limit = c.TimeoutOverride ?? DefaultClientTimeout;
            if (c.IsActive && limit > 0 && now - c.LastReceivedTime > limit) _scratch.Add(c);
        }
        foreach (var c in _scratch)
        {
            Log.Warning(TimeoutText, c.ClientId, c.TimeoutOverride ?? DefaultClientTimeout);
            Kick(c);
        }
    }

    internal void HandleReceived(int clientId, ReadOnlySpan<byte> data, Channel channel)
    {
        if (!_clients.TryGetValue(clientId, out var connection)) return;
        connection.LastReceivedTime = _manager.Now;
        if (!connection.IsActive) return;
        // What the handlers refuse of this message is this client's: its lines are bounded and a flood disconnects it.
        using var scope = OutsideInput.From(connection.BadInput!);
        try
        {
            var reader = NetReader.ForMessage(data);
            var kind = (PacketKind)reader.ReadByte();
            switch (kind)
            {
                case PacketKind.Broadcast:
                {
                    _manager.Messages.ReadType(ref reader).DispatchToServer(ref reader, connection, channel);
                    break;
                }
                case PacketKind.Rpc:
                    HandleRpc(ref reader, connection, channel);
                    break;
                case PacketKind.Ping:
                {
                    var sent = reader.ReadInt64();
                    reader.EnsureEnd();
                    SendControl(connection, PacketKind.Pong, Channel.Unreliable, sent, static (w, t) => w.WriteInt64(t));
                    break;
                }
                case PacketKind.ScenesLoaded:
                    _manager.SceneManager.HandleScenesLoaded(ref reader, connection);
                    break;
                default:
                    throw new WireFormatException($"Unknown message kind {(byte)kind}.");
            }
        }
        catch (WireFormatException e)
        {
            Malformed(connection, e.Message);
        }
        catch (Exception e)
        {
            Log.Exception($"[ServerManager] Handling a message from client {clientId} failed: {e.Message}", e);
        }
        if (scope.RefusedCount > 0) connection.BadInput!.CountRefusedMessage();
    }

    private void Malformed(NetworkConnection connection, string reason)
    {
        Log.Warning(MalformedText, connection.ClientId, reason);
        connection.MalformedCount++;
        if (connection.MalformedCount < NetLimits.MaxMalformedMessages || !connection.IsActive) return;
        Log.Warning(GarbageKickText, connection.ClientId, connection.MalformedCount);
        Kick(connection);
    }

    /// <summary>Sends one of the library's own short messages and pushes it out.</summary>
    internal void SendControl<TState>(NetworkConnection connection, PacketKind kind, Channel channel, TState state, RpcWriter<TState> write)
    {
        var w = _manager.RentWriter();
        w.WriteByte((byte)kind);
        write(w, state);
        SendTo(connection, w, channel);
        _manager.ReturnWriter(w);
        _manager.TransportManager.Required.Flush();
    }

    /// <summary>Sends what the writer holds; an over-long message is refused with an error.</summary>
    internal bool SendTo(NetworkConnection connection, NetWriter writer, Channel channel)
    {
        if (!connection.IsActive) return false;
        if (writer.Length > NetLimits.MaxMessageBytes)
        {
            Log.Error("[ServerManager] A message of {0} bytes is longer than the {1} allowed and was not sent.", writer.Length, NetLimits.MaxMessageBytes);
            return false;
        }
        _manager.TransportManager.Required.SendToClient(connection.ClientId, writer.Written, channel);
        return true;
    }

    internal void Shutdown()
    {
        SetAuthenticator(null);
        if (Started) ResetAfterStop();
        _startedTransports.Clear();
    }
}
