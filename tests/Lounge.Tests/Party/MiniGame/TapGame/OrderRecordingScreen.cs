using Lounge.Engine;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;
namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>
/// A phone's stand-in screen: the high-priority listener of the phone queue, recording the host's orders in arrival
/// order as "open {screen} {payload}", "update {type} {payload}" and "close".
/// </summary>
public abstract class OrderRecordingScreen : Behaviour
{
    private readonly GameMessageDelegate _onMessage;
    private ClientMessageController? _queue;

    protected OrderRecordingScreen() => _onMessage = OnMessage;

    public List<string> Orders { get; } = [];

    protected override void Start()
    {
        _queue = ClientMessageController.Instance;
        if (_queue is not null) _queue.OnMessageHighPriority += _onMessage;
    }

    protected override void OnDestroy()
    {
        if (_queue is { } queue && IsAlive(queue)) queue.OnMessageHighPriority -= _onMessage;
    }

    protected virtual void OnMessage(GameMessage message)
    {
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
