/*
 * Stands in for a phone's screen in tests by turning the host's screen messages into text lines
 * and sending events back. Start subscribes to the client message queue, OnMessage appends to
 * Orders in order of arrival, and OnDestroy unsubscribes. The static senders need no probe
 * instance, only the device's controllers.
 */
using Lounge.Engine;
using Lounge.Party.MiniGame;

namespace Lounge.Tests.Games.Dededuzaz;

/// <summary>A phone's stand-in screen: records the host's orders ("open {id} {payload}", "update {type} {payload}", "close") and sends events.</summary>
public sealed class PunchlinePhoneProbe : Behaviour
{
    private readonly GameMessageDelegate _onMessage;
    private ClientMessageController? _queue;

    public PunchlinePhoneProbe() => _onMessage = OnMessage;

    public List<string> Orders { get; } = [];

    protected override void Start()
    {
        _queue = ClientMessageController.Instance;
        if (_queue is not null) _queue.OnMessageHighPriority += _onMessage;
    }

    protected override void OnDestroy()
    {
        // The queue may be destroyed before this object, so it is touched only while alive.
        if (_queue is { } queue && IsAlive(queue)) queue.OnMessageHighPriority -= _onMessage;
    }

    public static void Send(int eventId, object? payload) => ClientMiniGameController.Instance!.SendEventToServer(eventId, payload);

    /// <summary>
    /// Skips the mini-game controller and puts the string in the message as given, so a test can
    /// send payloads that are not a serialized object.
    /// </summary>
    public static void SendRaw(int eventId, string? payload) =>
        Lounge.Net.ZNetNetworkController.Instance!.BroadcastFromClientToServer(new GameEventToServerNetMsg(eventId, payload));

    private void OnMessage(GameMessage message)
    {
        // Other message types are ignored. Tests match the "update {type} " prefix to pull out
        // payloads, so the text format must stay in step with them.
        switch (message)
        {
            case OpenScreenMsg open:
                Orders.Add($"open {open.OpenScreenNetData.ScreenName} {open.OpenScreenNetData.Payload}");
                break;
            case UpdateScreenMsg update:
                Orders.Add($"update {update.UpdateScreenNetData.UpdateMessageType} {update.UpdateScreenNetData.Payload}");
                break;
            case CloseScreenMsg:
                Orders.Add("close");
                break;
        }
    }
}
