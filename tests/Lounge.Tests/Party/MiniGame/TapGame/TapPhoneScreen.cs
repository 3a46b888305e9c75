using Lounge.Engine;
using Lounge.Party.MiniGame;

namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>The test game's phone screen: the high-priority listener of the phone queue; it answers the tap screen with a tap.</summary>
public sealed class TapPhoneScreen : Behaviour
{
    private readonly GameMessageDelegate _onMessage;
    private ClientMessageController? _queue;

    public TapPhoneScreen() => _onMessage = OnMessage;

    /// <summary>Points this phone taps; none means it does not answer.</summary>
    public int? TapPoints { get; set; } = 1;

    /// <summary>The orders in arrival order, as "open TapScreen {payload}", "update 1 {payload}", "close", "leader".</summary>
    public List<string> Orders { get; } = [];

    public string? OpenScreen { get; private set; }

    protected override void Start()
    {
        _queue = ClientMessageController.Instance;
        if (_queue is not null) _queue.OnMessageHighPriority += _onMessage;
    }

    protected override void OnDestroy()
    {
        if (_queue is { } queue && IsAlive(queue)) queue.OnMessageHighPriority -= _onMessage;
    }

    private void OnMessage(GameMessage message)
    {
        switch (message)
        {
            case OpenScreenMsg open:
                Orders.Add($"open {open.OpenScreenNetData.ScreenName} {open.OpenScreenNetData.Payload}");
                OpenScreen = open.OpenScreenNetData.ScreenName;
                if (OpenScreen == TapGameMGC.TapScreen && TapPoints is { } points)
                    ClientMiniGameController.Instance?.SendEventToServer(TapGameMGC.TapEvent, new ScreenDataIntegerPayload(points));
                break;
            case UpdateScreenMsg update:
                Orders.Add($"update {update.UpdateScreenNetData.UpdateMessageType} {update.UpdateScreenNetData.Payload}");
                break;
            case CloseScreenMsg:
                Orders.Add("close");
                OpenScreen = null;
                break;
            case OpenLeaderControllerMsg:
                Orders.Add("leader");
                break;
        }
    }
}
