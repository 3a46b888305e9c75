/*
 * Carries the host's broadcasts through one static Enqueue, which wraps each network message in
 * its game message and adds it to ClientMessageController's queue unless a check rejects it. Start
 * subscribes the four delegates built in the constructor, and OnDestroy removes those same
 * delegates from the network controller kept since Start. The internal On methods invoke the
 * delegates directly and so follow the same path without a broadcast. In the other direction
 * SendEventToServer goes straight to the network controller and does not use the queue. Leader
 * status is separate local state, set from outside.
 */
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Party.MiniGame.Phone;

/// <summary>
/// The phone's side of a mini-game: turns the host's screen orders into phone queue messages, sends the phone's
/// game events to the host, and knows whether this phone's player leads.
/// </summary>
public sealed class ClientMiniGameController : SingletonBehaviour<ClientMiniGameController>
{
    public const string LeaderStatusLog = "[{0}.SetLeaderStatus] Leader Status: {1}";
    public const string NotClientError = "[{0}.{1}] Aborting: This method can only be called from a client. Message: {2}";
    public const string QueueFullWarning = "[{0}.{1}] Dropping {2}: the phone queue already holds {3} messages.";

    /// <summary>Orders the host may have waiting on the phone; a host that sends more while the queue is held loses them.</summary>
    public const int MaxPendingOrders = 256;

    /// <summary>
    /// Kept as fields so that OnDestroy passes the very delegates Start added; a lambda written
    /// again there would be a different delegate.
    /// </summary>
    private readonly ClientBroadcastHandler<OpenScreenNetMessage> _onOpenScreen;
    private readonly ClientBroadcastHandler<CloseScreenNetMessage> _onCloseScreen;
    private readonly ClientBroadcastHandler<UpdateScreenNetMessage> _onUpdateScreen;
    private readonly ClientBroadcastHandler<OpenLeaderControllerNetMessage> _onOpenLeaderController;
    /// <summary>
    /// Null unless this is the registered instance and Start found a network controller, so
    /// OnDestroy can tell whether it has anything to unsubscribe.
    /// </summary>
    private ZNetNetworkController? _network;
    private bool _isLeader;

    public ClientMiniGameController()
    {
        // The name passed along serves only the log lines, and the static wrap lambdas capture
        // nothing, so no closure is made per message.
        _onOpenScreen = (m, _) => Enqueue(nameof(OnOpenScreen), m, static d => new OpenScreenMsg(d));
        _onCloseScreen = (m, _) => Enqueue(nameof(OnCloseScreen), m, static d => new CloseScreenMsg(d));
        _onUpdateScreen = (m, _) => Enqueue(nameof(OnUpdateScreen), m, static d => new UpdateScreenMsg(d));
        _onOpenLeaderController = (m, _) => Enqueue(nameof(OnOpenLeaderController), m, static d => new OpenLeaderControllerMsg(d));
    }

    /// <summary>Raised with the flag at every set, also when it did not change.</summary>
    public event Action<bool>? OnLeaderStatusChanged;

    public bool IsLeader => _isLeader;

    protected override void Start()
    {
        base.Start();
        // A duplicate instance stops here; if it subscribed too, each order would enter the shared
        // queue twice.
        if (!IsRegisteredInstance) return;
        _network = ZNetNetworkController.DoesInstanceExist();
        if (_network is null) return;
        _network.AddListener_ServerToClientBroadcast(_onOpenScreen);
        _network.AddListener_ServerToClientBroadcast(_onCloseScreen);
        _network.AddListener_ServerToClientBroadcast(_onUpdateScreen);
        _network.AddListener_ServerToClientBroadcast(_onOpenLeaderController);
    }

    protected override void OnDestroy()
    {
        // The network controller may be destroyed before this object, so listeners are removed
        // only while it lives.
        if (_network is { } network && IsAlive(network))
        {
            network.RemoveListener_ServerToClientBroadcast(_onOpenScreen);
            network.RemoveListener_ServerToClientBroadcast(_onCloseScreen);
            network.RemoveListener_ServerToClientBroadcast(_onUpdateScreen);
            network.RemoveListener_ServerToClientBroadcast(_onOpenLeaderController);
        }
        _network = null;
        base.OnDestroy();
    }

    public void SetLeaderStatus(bool leader)
    {
        Log.Info(LeaderStatusLog, nameof(ClientMiniGameController), leader ? "True" : "False");
        // Stored before the event is raised, so a handler that reads IsLeader sees the new value.
        _isLeader = leader;
        OnLeaderStatusChanged?.Invoke(leader);
    }

    /// <summary>Phone: sends the event with the payload as compact JSON (none without a payload) to the host.</summary>
    public void SendEventToServer(int eventId, object? payload)
    {
        var message = new GameEventToServerNetMsg(eventId, ScreenDataPayloadExtensions.ToJson(payload));
        // Without a network controller the event is dropped, with no log line and no retry.
        ZNetNetworkController.Instance?.BroadcastFromClientToServer(message);
    }

    internal void OnOpenScreen(OpenScreenNetMessage message) => _onOpenScreen(message, default);
    internal void OnCloseScreen(CloseScreenNetMessage message) => _onCloseScreen(message, default);
    internal void OnUpdateScreen(UpdateScreenNetMessage message) => _onUpdateScreen(message, default);
    internal void OnOpenLeaderController(OpenLeaderControllerNetMessage message) => _onOpenLeaderController(message, default);

    /// <summary>
    /// Wrapping comes last, so a rejected order creates no game message.
    /// </summary>
    private static void Enqueue<TNet>(string handler, TNet data, Func<TNet, GameMessage> wrap)
    {
        if (!ZNetNetworkController.IsClient)
        {
            Log.Error(NotClientError, nameof(ClientMiniGameController), handler, typeof(TNet).Name);
            return;
        }
        // Without a phone queue the order is dropped silently.
        if (ClientMessageController.Instance is not { } queue) return;
        // With 255 pending the order still goes in; with 256 the new order is dropped and those
        // already waiting stay.
        if (queue.PendingCount >= MaxPendingOrders)
        {
            Log.Warning(QueueFullWarning, nameof(ClientMiniGameController), handler, typeof(TNet).Name, queue.PendingCount);
            return;
        }
        queue.AddMessage(wrap(data), false);
    }
}
