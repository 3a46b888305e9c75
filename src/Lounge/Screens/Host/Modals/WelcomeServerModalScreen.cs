/*
 * Keeps the welcome modal's room code, QR code and player count up to date. InitModalWindow fills
 * all three on opening, then asks for focus on the close button. From Start to OnDestroy the
 * screen also listens for game messages and recounts when a player joins or leaves. The count is
 * read afresh from the players controller each time, never tallied here.
 */
using System.Globalization;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Net.Eos;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.UI.Helpers;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.Modals;

/// <summary>How to join: the room code, its QR code and how many players have joined, shown while the room is empty.</summary>
public sealed partial class WelcomeServerModalScreen : RoomModalScreen
{
    public const string SetLobbyCodeLog = "[WelcomeServerModalScreen.SetLobbyCode] lobbyCode: {0}";

    internal Text? _codeText;
    internal RawImage? _qrImage;
    internal string _playerCountTerm = "";
    internal Text? _playerCountText;

    /// <summary>
    /// Kept from Start so that OnDestroy unsubscribes from the same instance, not from whichever
    /// one exists by then.
    /// </summary>
    private MessageController? _queue;

    public static bool ShowDialog() => ZelkScreenController.DoesInstanceExist()?.ShowModalWindow<WelcomeServerModalScreen>(out _) ?? false;

    protected override void Start()
    {
        base.Start();
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessage += OnGameMessage;
        RefreshPlayerCount();
    }

    protected override void OnDestroy()
    {
        // The queue may have been destroyed before this modal, hence the IsAlive check besides the
        // null check.
        if (_queue is not null && IsAlive(_queue)) _queue.OnGameMessage -= OnGameMessage;
        base.OnDestroy();
    }

    public override void InitModalWindow()
    {
        ObjectSelectedBeforeDialogOpen = EventSystemController.DoesInstanceExist()?.SelectionToRestore;
        SetLobbyCode(ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId);
        RefreshPlayerCount();
        base.InitModalWindow();
        if (_closeButton is not null) EventSystemController.DoesInstanceExist()?.SetSelectedObjectOnFrameEnd(_closeButton.GameObject);
    }

    public void SetLobbyCode(string? lobbyCode)
    {
        Log.Info(SetLobbyCodeLog, lobbyCode ?? "null");
        QrCodeUtils.ShowRoomCode(_codeText, _qrImage, lobbyCode);
    }

    public override void RefreshLobbyQRCode(string lobbyCode) => QrCodeUtils.ShowQrCode(_qrImage, lobbyCode);

    public void RefreshPlayerCount()
    {
        if (_playerCountText is null) return;
        // Without a players controller the count is 0, so the line still shows.
        var count = NetworkPlayersController.DoesInstanceExist()?.PlayersData.Count ?? 0;
        var format = LocalizationUtils.Translate(_playerCountTerm);
        try
        {
            // The translation takes the count as {0} and the maximum as {1}: "{0} of {1}" with
            // three players starts "3 of". A placeholder such as {2} throws, and the raw format is
            // shown instead.
            _playerCountText.Content = string.Format(CultureInfo.InvariantCulture, format, count, NetworkPlayersController.MAX_CONNECTIONS);
        }
        catch (FormatException)
        {
            _playerCountText.Content = format;
        }
    }

    private void OnGameMessage(GameMessage message)
    {
        // Other message kinds leave the text as it is.
        if ((GameMessageKind)message.GetMessageKind() is GameMessageKind.PlayerJoin or GameMessageKind.PlayerLeave) RefreshPlayerCount();
    }
}
