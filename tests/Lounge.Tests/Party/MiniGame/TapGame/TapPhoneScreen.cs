using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Tests.Party.MiniGame.TapGame;

/// <summary>The test game's phone screen: records the orders (and "leader") and answers the tap screen with a tap.</summary>
public sealed class TapPhoneScreen : OrderRecordingScreen
{
    /// <summary>Points this phone taps; none means it does not answer.</summary>
    public int? TapPoints { get; set; } = 1;

    public string? OpenScreen { get; private set; }

    protected override void OnMessage(GameMessage message)
    {
        base.OnMessage(message);
        switch (message)
        {
            case OpenScreenMsg open:
                OpenScreen = open.OpenScreenNetData.ScreenName;
                if (OpenScreen == TapGameMGC.TapScreen && TapPoints is { } points)
                    ClientMiniGameController.Instance?.SendEventToServer(TapGameMGC.TapEvent, new ScreenDataIntegerPayload(points));
                break;
            case CloseScreenMsg:
                OpenScreen = null;
                break;
            case OpenLeaderControllerMsg:
                Orders.Add("leader");
                break;
        }
    }
}
