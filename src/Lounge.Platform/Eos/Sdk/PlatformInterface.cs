using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.Auth;
using Lounge.Platform.Eos.Sdk.Connect;
using Lounge.Platform.Eos.Sdk.Lobby;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Eos.Sdk;

/// <summary>
/// One device's running platform of the online services, and the way to its Connect, Auth, P2P, Lobby and RTC
/// interfaces. It belongs to the device current when it was created: every call is made on that device's main
/// thread, and every answer and notification comes there through the device's dispatcher, in a later frame than
/// the call, after the simulated latency. Released with its device.
/// </summary>
public sealed class PlatformInterface : IEosLinkEvents
{
    public const string StartedLog = "[EosPlatform] Platform started for {0} (deployment {1}) through {2}";
    public const string StartFailedLog = "[EosPlatform] The platform cannot start: {0}";
    public const string ConnectionLostLog = "[EosPlatform] The connection to the online service was lost: {0}";

    private readonly Dictionary<long, PendingRequest> _pending = [];
    private readonly EosLink _link;
    private readonly ConnectInterface _connect;
    private readonly AuthInterface _auth;
    private readonly P2PInterface _p2p;
    private readonly LobbyInterface _lobby;
    private readonly RTCInterface _rtc = new();
    private long _nextRequestId;
    private ulong _nextNotificationId;
    private bool _released;

    private PlatformInterface(DeviceRuntime device, PlatformOptions options, EosConfig config)
    {
        Device = device;
        Config = config;
        Simulation = options.Simulation ?? new EosSimulation();
        RequestTimeoutSeconds = options.RequestTimeoutSeconds;
        DataFolder = options.DataFolder ?? device.Facts.PersistentDataPath;
        Mailbox = new DeviceMailbox(device);
        Identity = new DeviceIdentityStore(DataFolder);
        _connect = new ConnectInterface(this);
        _auth = new AuthInterface(this);
        _p2p = new P2PInterface(this);
        _lobby = new LobbyInterface(this);
        _link = options.Backend.Open(this);
        Simulation.AuthExpirationRequested += OnAuthExpirationRequested;
        device.ApplicationQuitting += Release;
    }

    /// <summary>
    /// Starts a platform for the current device from its configuration file. Null, with an error logged, when the
    /// file is missing, unreadable or incomplete.
    /// </summary>
    public static PlatformInterface? Create(PlatformOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var device = DeviceRuntime.CurrentOrThrow;
        if (!EosConfig.TryLoad(options.ConfigFilePath, out var config, out var error))
        {
            Log.Error(StartFailedLog, error);
            return null;
        }
        var platform = new PlatformInterface(device, options, config!);
        Log.Info(StartedLog, config!.ProductName ?? config.ProductId, config.DeploymentId, options.Backend);
        return platform;
    }

    public DeviceRuntime Device { get; }
    public EosConfig Config { get; }
    public EosSimulation Simulation { get; }
    public string DataFolder { get; }
    public double RequestTimeoutSeconds { get; }
    public bool IsReleased => _released;

    internal DeviceMailbox Mailbox { get; }
    internal DeviceIdentityStore Identity { get; }

    public ConnectInterface GetConnectInterface() => _connect;
    public AuthInterface GetAuthInterface() => _auth;
    public P2PInterface GetP2PInterface() => _p2p;
    public LobbyInterface GetLobbyInterface() => _lobby;
    public RTCInterface GetRTCInterface() => _rtc;

    /// <summary>Ends the platform: its users leave the service, pending answers are dropped. Later calls throw.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        Simulation.AuthExpirationRequested -= OnAuthExpirationRequested;
        Device.ApplicationQuitting -= Release;
        Mailbox.Close();
        _link.Close();
    }

    internal ulong NextNotificationId() => ++_nextNotificationId;

    /// <summary>Calls come from the owning device's main thread only.</summary>
    internal void CheckCaller()
    {
        ObjectDisposedException.ThrowIf(_released, this);
        if (DeviceRuntime.Current != Device)
            throw new InvalidOperationException($"This platform belongs to device \"{Device.Name}\": call it in that device's frame or scope.");
    }

    /// <summary>Sends a request to the service; <paramref name="handler"/> gets its answer in a later frame.</summary>
    internal void Call(EosOperation operation, string kind, object body, Action<EosAnswer> handler)
    {
        CheckCaller();
        if (TakeFault(operation, handler)) return;
        var pending = new PendingRequest(handler, Mailbox.Now + Simulation.LatencyOf(operation), Mailbox.Frame + 1);
        long id;
        lock (_pending)
        {
            id = ++_nextRequestId;
            _pending.Add(id, pending);
        }
        pending.Generation = _link.Send(EosWire.Request(id, kind, body));
        if (_link.CanLoseReplies) Mailbox.Post(() => Expire(id), RequestTimeoutSeconds);
    }

    /// <summary>Answers an operation on the device itself (a refused argument, a local state), with the same timing as the service's answers.</summary>
    internal void AnswerLocally(EosOperation operation, Result result, Action<EosAnswer> handler)
    {
        CheckCaller();
        if (TakeFault(operation, handler)) return;
        Mailbox.Post(() => handler(new EosAnswer(result, null, 0)), Simulation.LatencyOf(operation));
    }

    /// <summary>Sends a one-way frame (peer-to-peer traffic).</summary>
    internal void SendOneWay(string kind, object body) => _link.Send(EosWire.Notice(kind, body));

    /// <summary>Sends a relayed packet in the binary form, without an envelope.</summary>
    internal void SendPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data) => _link.SendPacket(from, to, socket, channel, data);

    private bool TakeFault(EosOperation operation, Action<EosAnswer> handler)
    {
        if (Simulation.TakeFault(operation) is not { } fault) return false;
        if (!fault.NeverAnswer) Mailbox.Post(() => handler(new EosAnswer(fault.Result, null, 0)), Simulation.LatencyOf(operation));
        return true;
    }

    private void Expire(long id)
    {
        PendingRequest? pending;
        lock (_pending)
        {
            if (!_pending.Remove(id, out pending)) return;
        }
        pending.Handler(new EosAnswer(Result.TimedOut, null, pending.Generation));
    }

    void IEosLinkEvents.OnEnvelope(EosEnvelope envelope)
    {
        if (envelope.Kind == EosKinds.Reply)
        {
            PendingRequest? pending;
            lock (_pending)
            {
                // A late reply to a request that already timed out is read by nobody.
                if (!_pending.Remove(envelope.Id, out pending)) return;
            }
            var (result, body) = (envelope.ResultCode, envelope.Body);
            Mailbox.PostAt(() => pending.Handler(new EosAnswer(result, body, pending.Generation)), pending.Due, pending.MinFrame);
            return;
        }
        if (envelope.Id == 0) Mailbox.Post(() => OnNotice(envelope), Simulation.LatencyOf(EosOperation.Notification), ordered: true);
    }

    void IEosLinkEvents.OnPacket(string from, string to, string socket, byte channel, ReadOnlySpan<byte> data)
    {
        if (!_released) _p2p.Arrive(from, to, socket, channel, data, Simulation.LatencyOf(EosOperation.Notification));
    }

    void IEosLinkEvents.OnLost(long generation, string reason) =>
        Mailbox.Post(() => OnLost(generation, reason), 0, ordered: true);

    private void OnLost(long generation, string reason)
    {
        Log.Warning(ConnectionLostLog, reason);
        List<PendingRequest> failed;
        lock (_pending)
        {
            var ids = _pending.Where(p => p.Value.Generation <= generation).Select(p => p.Key).ToArray();
            failed = ids.Select(id => _pending[id]).ToList();
            foreach (var id in ids) _pending.Remove(id);
        }
        foreach (var pending in failed)
            Mailbox.PostAt(() => pending.Handler(new EosAnswer(Result.NoConnection, null, pending.Generation)), pending.Due, pending.MinFrame);
        _connect.OnConnectionLost(generation);
    }

    private void OnNotice(EosEnvelope notice)
    {
        try
        {
            switch (notice.Kind)
            {
                case EosKinds.NoticeLoggedOut: _connect.OnLoggedOut(EosWire.Body<EosMessages.LoggedOut>(notice)); break;
                case EosKinds.NoticeLobbyMember: _lobby.OnMemberNotice(EosWire.Body<EosLobbyMessages.MemberNotice>(notice)); break;
                case EosKinds.NoticeLobbyUpdated: _lobby.OnUpdatedNotice(EosWire.Body<EosLobbyMessages.UpdatedNotice>(notice)); break;
                case EosKinds.NoticeP2PPacket: _p2p.OnPacket(EosWire.P2P(notice)); break;
                case EosKinds.NoticeP2PAccepted: _p2p.OnAccepted(EosWire.P2P(notice)); break;
                case EosKinds.NoticeP2PClosed: _p2p.OnClosed(EosWire.P2P(notice)); break;
                    // A newer service may tell more; what this side does not know it leaves.
            }
        }
        catch (EosProtocolException e)
        {
            Log.Warning("[EosPlatform] A notice from the online service was dropped: {0}", e.Message);
        }
    }

    /// <summary>A local user stopped being logged in: its lobbies and connections end with it.</summary>
    internal void OnUserLoggedOut(ProductUserId user, ConnectionClosedReason reason)
    {
        _p2p.DropUser(user, reason);
        _lobby.DropUser(user);
    }

    private void OnAuthExpirationRequested()
    {
        if (!_released) Mailbox.Post(_connect.RaiseAuthExpiration, Simulation.LatencyOf(EosOperation.Notification));
    }

    private sealed class PendingRequest(Action<EosAnswer> handler, double due, int minFrame)
    {
        public Action<EosAnswer> Handler { get; } = handler;
        public double Due { get; } = due;
        public int MinFrame { get; } = minFrame;
        public long Generation { get; set; }
    }
}
