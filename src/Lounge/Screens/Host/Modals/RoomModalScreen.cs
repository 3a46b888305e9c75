using Lounge.Party.LiveOps;
using Lounge.UI.Screens;

namespace Lounge.Screens.Host.Modals;

/// <summary>
/// A host modal that shows the room's QR code: rebuilt whenever the room's join link is, and, placed with the menu's
/// scene, taken off the screen controller's list when the menu goes.
/// </summary>
public abstract partial class RoomModalScreen : ZelkModalScreen
{
    public abstract void RefreshLobbyQRCode(string lobbyCode);

    protected override void Start()
    {
        base.Start();
        KumbaraDeepLinkController.OnLobbyDeepLinkCreated += RefreshLobbyQRCode;
    }

    protected override void OnDestroy()
    {
        KumbaraDeepLinkController.OnLobbyDeepLinkCreated -= RefreshLobbyQRCode;
        ZelkScreenController.DoesInstanceExist()?._modalScreens.Remove(this);
        base.OnDestroy();
    }
}
