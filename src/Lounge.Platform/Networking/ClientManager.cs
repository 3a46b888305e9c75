/*
 * Runs the client's end of one server connection, from start through timeout and pings to
 * teardown. StartConnection and StopConnection only ask the transport; the state itself changes in
 * HandleTransportState, which resets or tears down what belongs to the connection and then raises
 * the event. HandleReceived reads the kind byte of each message and passes the rest to the
 * broadcast, object, time or scene code. Update must be called regularly, as it checks for a
 * silent server and sends the pings. Sending and receiving both do nothing unless the state is
 * Started.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

/// <summary>
/// The client side of a network manager: its connection to the server, broadcasts to and from it, and the objects
/// the server spawned for it. Every event is raised inside the device's network poll.
/// </summary>
public sealed partial class ClientManager
{
    public const string MalformedText = "[ClientManager] Dropped a malformed message from the server: {0}";
    public const string GarbageStopText = "[ClientManager] The server sent {0} malformed messages: disconnecting.";
    public const string ClosedText = "[ClientManager] The server closed the connection.";
    public const string ClosedWithReasonText = "[ClientManager] The server closed the connection: {0}.";
    public const string TimeoutText = "[ClientManager] The server was silent for {0} s: disconnecting.";

    private readonly NetworkManager _manager;
    private LocalConnectionState _state;
    /// <summary>
    /// Counted over one connection: only a new start resets it, good messages in between do not.
    /// </summary>
    private int _malformed;
    /// <summary>
    /// In seconds of the manager's clock. Set on reaching Started too, so the timeout has a
    /// starting point before the first message.
    /// </summary>
    private double _lastReceived;
    private double _nextPing;
    private readonly RefusalLines _serverInput;

    internal ClientManager(NetworkManager manager)
    {
        _manager = manager;
        _serverInput = new RefusalLines(new LogRateLimiter(NetLimits.BadInputLinesPerWindow, NetLimits.BadInputLogWindowSeconds, () => manager.Now));
        // An inactive placeholder, so Connection is not null before the first start;
        // HandleTransportState replaces it at Starting.
        Connection = new NetworkConnection(manager, -1, 0, isServerSide: false) { IsActive = false };
    }

    public NetworkManager NetworkManager => _manager;

    /// <summary>True while the client connection has reported Started.</summary>
    public bool Started => _state == LocalConnectionState.Started;

    public LocalConnectionState State => _state;

    /// <summary>This device's connection to the server; a new object for every connection started.</summary>
    public NetworkConnection Connection { get; private set; }

    /// <summary>Seconds without a message from the server after which the client disconnects.</summary>
    public float ServerTimeout { get; set; } = 15f;

    public event Action<ClientConnectionStateArgs>? OnClientConnectionState;

    /// <summary>The server admitted this client.</summary>
    public event Action? OnAuthenticated;

    /// <summary>The server closed this connection and said why (raised before the client stops).</summary>
    public event Action<CloseReason>? OnServerClosed;

    /// <summary>Why the server closed the last connection; None until it does, and again at each start.</summary>
    public CloseReason CloseReason { get; private set; }

    /// <summary>Connects to the transport's client address; states follow in the next network polls.</summary>
    public bool StartConnection()
    {
        // Must come before the transport starts, so that the manager is set up when the first
        // states and messages arrive.
        _manager.InitializeOnce();
        return _manager.TransportManager.Required.StartClient();
    }

    /// <summary>
    /// Does nothing without a transport. Objects and state are cleaned up when the transport's
    /// state change reaches HandleTransportState.
    /// </summary>
    public void StopConnection() => _manager.TransportManager.Transport?.StopClient();

    public void RegisterBroadcast<T>(ClientBroadcastHandler<T> handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _manager.Messages.Get<T>().AddClient(handler);
    }

    public void UnregisterBroadcast<T>(ClientBroadcastHandler<T> handler)
    {
        // A type that was not registered has no handler to remove, so the call is then a no-op.
        if (_manager.Messages.IsRegistered<T>()) _manager.Messages.Get<T>().RemoveClient(handler);
    }

    /// <summary>Sends to the server on the reliable channel; nothing when the client is not started.</summary>
    public void Broadcast<T>(T message)
    {
        if (!Started) return;
        var type = _manager.Messages.Get<T>();
        var w = _manager.RentWriter();
        if (BroadcastWriting.TryWrite(w, type, message)) Send(w, Channel.Reliable);
        // Reached whether or not the message could be written, so the rented writer goes back in
        // both cases.
        _manager.ReturnWriter(w);
    }

    internal void Send(NetWriter writer, Channel channel)
    {
        if (!Started) return;
        // A message of exactly 262,144 bytes still goes out; one byte more is logged and dropped,
        // and the connection stays up.
        if (writer.Length > NetLimits.MaxMessageBytes)
        {
            Log.Error("[ClientManager] A message of {0} bytes is longer than the {1} allowed and was not sent.", writer.Length, NetLimits.MaxMessageBytes);
            return;
        }
        var transport = _manager.TransportManager.Required;
        transport.SendToServer(writer.Written, channel);
        transport.Flush();
    }

    internal void HandleTransportState(LocalConnectionState state)
    {
        // A repeated state is ignored, so the event reports real changes only and a second
        // Starting cannot replace the connection.
        if (state == _state) return;
        var transportIndex = _manager.TransportManager.Transport is MultiTransport m ? m.ClientTransportIndex : 0;
        // Set before the teardown and the event, so stop callbacks and subscribers already see the
        // new state; anything they try to send while stopping is dropped.
        _state = state;
        switch (state)
        {
            case LocalConnectionState.Starting:
                // A fresh object drops the old client id and authentication; code holding the
                // earlier connection keeps seeing it inactive.
                Connection = new NetworkConnection(_manager, -1, transportIndex, isServerSide: false) { IsActive = false };
                _malformed = 0;
                CloseReason = CloseReason.None;
                break;
            case LocalConnectionState.Started:
                Connection.IsActive = true;
                _lastReceived = _manager.Now;
                // Due at once, so the first Update after the start sends a ping.
                _nextPing = _manager.Now;
                break;
            case LocalConnectionState.Stopping:
            case LocalConnectionState.Stopped:
                // Stopping and Stopped share this cleanup. When both arrive, the second finds no
                // objects left and DespawnAllLocal returns early.
                Connection.IsActive = false;
                DespawnAllLocal();
                _manager.SceneManager.ResetClient();
                break;
        }
        NetEvent.Raise(OnClientConnectionState, new ClientConnectionStateArgs(state, transportIndex), nameof(OnClientConnectionState));
    }

    internal void Update()
    {
        // Comes before the Started check so that the limiter keeps ticking while the client is
        // stopped.
        _serverInput.Lines.Tick();
        if (!Started) return;
        var now = _manager.Now;
        // Zero or a negative timeout turns the check off. With 15, a server last heard at 100 s is
        // dropped at the first update after 115 s, not at 115 s exactly.
        if (ServerTimeout > 0 && now - _lastReceived > ServerTimeout)
        {
            Log.Warning(TimeoutText, ServerTimeout);
            StopConnection();
            return;
        }
        if (now < _nextPing) return;
        // Counted from now and not from the missed due time, so a long stall is followed by one
        // ping and not a burst.
        _nextPing = now + _manager.TimeManager.PingInterval;
        var w = _manager.RentWriter();
        w.WriteByte((byte)PacketKind.Ping);
        // The sending time travels in the ping; the number that comes back in the pong is handed
        // to HandlePong.
        w.WriteInt64(_manager.TimeManager.NowMicroseconds());
        Send(w, Channel.Unreliable);
        _manager.ReturnWriter(w);
    }

    internal void HandleReceived(ReadOnlySpan<byte> data, Channel channel)
    {
        if (!Started) return;
        // Refreshed before parsing, so even a malformed message counts as a sign that the server
        // is alive.
        _lastReceived = _manager.Now;
        // What the handlers refuse of the server's messages is logged at the same bounded rate as a client's.
        using var scope = OutsideInput.From(_serverInput);
        try
        {
            var reader = NetReader.ForMessage(data);
            var kind = (PacketKind)reader.ReadByte();
            switch (kind)
            {
                case PacketKind.Broadcast:
                {
                    _manager.Messages.ReadType(ref reader).DispatchToClient(ref reader, channel);
                    break;
                }
                case PacketKind.Welcome:
                    Connection.ClientId = reader.ReadInt32();
                    reader.EnsureEnd();
                    break;
                case PacketKind.Authenticated:
                    reader.EnsureEnd();
                    // A repeated message is ignored, so OnAuthenticated is raised at most once per
                    // connection.
                    if (Connection.IsAuthenticated) break;
                    Connection.IsAuthenticated = true;
                    NetEvent.Raise(OnAuthenticated, nameof(OnAuthenticated));
                    break;
                case PacketKind.Pong:
                {
                    var sent = reader.ReadInt64();
                    reader.EnsureEnd();
                    _manager.TimeManager.HandlePong(sent);
                    break;
                }
                case PacketKind.Spawn:
                    HandleSpawn(ref reader);
                    break;
                case PacketKind.Despawn:
                    HandleDespawn(ref reader);
                    break;
                case PacketKind.SyncValue:
                    HandleSyncValue(ref reader);
                    break;
                case PacketKind.Rpc:
                    HandleRpc(ref reader, channel);
                    break;
                case PacketKind.Close:
                {
                    // A reason byte is optional; an unknown one is kept as it came.
                    var reason = reader.Remaining > 0 ? (CloseReason)reader.ReadByte() : CloseReason.None;
                    reader.EnsureEnd();
                    // Stored before the event and the stop, so subscribers to either can read it;
                    // it stays until the next Starting.
                    CloseReason = reason;
                    if (reason == CloseReason.None) Log.Info(ClosedText);
                    else Log.Info(ClosedWithReasonText, reason);
                    NetEvent.Raise(OnServerClosed, reason, nameof(OnServerClosed));
                    StopConnection();
                    break;
                }
                case PacketKind.LoadScenes:
                case PacketKind.UnloadScenes:
                case PacketKind.StartScenesLoaded:
                    _manager.SceneManager.HandleFromServer(kind, ref reader);
                    break;
                default:
                    throw new WireFormatException($"Unknown message kind {(byte)kind}.");
            }
        }
        catch (WireFormatException e)
        {
            Log.Warning(MalformedText, e.Message);
            // With a limit of 3, the first two malformed messages are only logged and the third
            // disconnects. The Started check avoids a second stop when the state has already
            // changed.
            if (++_malformed >= NetLimits.MaxMalformedMessages && Started)
            {
                Log.Warning(GarbageStopText, _malformed);
                StopConnection();
            }
        }
        catch (Exception e)
        {
            // A failure in handling code is not held against the server: it is logged without
            // raising the malformed count, and the connection goes on.
            Log.Exception($"[ClientManager] Handling a message from the server failed: {e.Message}", e);
        }
    }

    internal void Shutdown()
    {
        // Applies Stopped directly instead of waiting for the transport to report it, so objects
        // are despawned and subscribers told before this returns.
        if (_state != LocalConnectionState.Stopped) HandleTransportState(LocalConnectionState.Stopped);
    }

    /// <summary>
    /// Only limits the log lines. Unlike BadInputGuard it keeps no count of refused messages and
    /// does not disconnect.
    /// </summary>
    private sealed class RefusalLines(LogRateLimiter lines) : IOutsideInputSink
    {
        public LogRateLimiter Lines => lines;

        public void Refused(LogLevel level, string message) => lines.Write(level, message);
    }
}
