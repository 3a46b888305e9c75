/*
 * Shows the room code and its QR code, filled in each time InitModalWindow runs. While the modal
 * lives, the base class also calls RefreshLobbyQRCode when the join link is created, which redraws
 * the QR image and leaves the text alone. The fields come from Build and are null until it sets
 * them.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Net.Eos;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Screens.Host.Modals;

/// <summary>The room code and its QR code, large, over the menu; opened by the leader's QR action.</summary>
public sealed partial class QrCodeServerModalScreen : RoomModalScreen
{
    public const string SetLobbyCodeLog = "[QrCodeServerModalScreen.SetLobbyCode] lobbyCode: {0}";

    internal Button? _ownCloseButton;
    internal Text? _codeText;
    internal RawImage? _qrImage;

    public static bool ShowDialog() => ZelkScreenController.DoesInstanceExist()?.ShowModalWindow<QrCodeServerModalScreen>(out _) ?? false;

    public override void InitModalWindow()
    {
        ObjectSelectedBeforeDialogOpen = EventSystemController.DoesInstanceExist()?.SelectionToRestore;
        if (_ownCloseButton is not null)
        {
            // Clearing first keeps one close listener however often this method runs; otherwise
            // each run would add another.
            _ownCloseButton.OnClick.RemoveAllListeners();
            _ownCloseButton.OnClick.AddListener(CloseModalScreen);
        }
        SetLobbyCode(ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId);
        base.InitModalWindow();
        // The earlier selection was stored above, before this moves the focus.
        if (_ownCloseButton is not null) EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(_ownCloseButton.GameObject);
    }

    public void SetLobbyCode(string? lobbyCode)
    {
        Log.Info(SetLobbyCodeLog, lobbyCode ?? "null");
        QrCodeUtils.ShowRoomCode(_codeText, _qrImage, lobbyCode);
    }

    public override void RefreshLobbyQRCode(string lobbyCode) => QrCodeUtils.ShowQrCode(_qrImage, lobbyCode);
}
