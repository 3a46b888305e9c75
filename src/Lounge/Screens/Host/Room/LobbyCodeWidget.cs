/*
 * Shows the room code and its QR code while the host is in a lobby. Start subscribes to the lobby,
 * deep-link and pause events and, if a message controller exists, to its game messages; OnDestroy
 * undoes this. Lobby events lead to SetLobbyCode, which sets the visibility, the text and the QR
 * picture. Game messages and the pause event lead to ShowQrCode, which opens or folds the frame
 * and leaves the group's alpha alone.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Net.Eos;
using Lounge.Party.LiveOps;
using Lounge.Party.MiniGame;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Screens.Host.Room;

/// <summary>
/// The host's room code and its QR code: shown once a room is open, the QR code opened while players gather and
/// folded while a round runs.
/// </summary>
public sealed partial class LobbyCodeWidget : Behaviour
{
    public const float TweenTime = 0.5f;
    public const string SetLobbyCodeLog = "[LobbyCodeWidget.SetLobbyCode] lobbyCode: {0}";
    public const string JoinFailedWarning = "[KumbaraDeepLinkController.OnLobbyJoined] Failed to join lobby: {0}";

    internal CanvasGroup? _group;
    internal Text? _codeText;
    internal RawImage? _qrImage;
    internal RectTransform? _roomCodeTransform;
    internal RectTransform? _qrClosedTarget;
    internal RectTransform? _qrFrameTransform;

    private float _roomCodeDefaultY;
    private bool _lobbyJoined;
    private MessageController? _queue;

    public bool LobbyJoined => _lobbyJoined;

    /// <summary>The code shown, for tests and the probe.</summary>
    public string? ShownCode { get; private set; }

    protected override void Start()
    {
        ZNetLobbyManagerEOS.OnLobbyJoined += OnLobbyJoined;
        ZNetLobbyManagerEOS.OnLobbyExited += OnLobbyExited;
        KumbaraDeepLinkController.OnLobbyDeepLinkCreated += RefreshLobbyQRCode;
        // The event's flag is passed straight on as show: true opens the QR code, false folds it.
        PauseController.EvtApplicationPause += ShowQrCode;
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessageLowPriority += OnGameMessage;
        // Picks up a lobby joined before this widget subscribed, for which no join event will
        // come.
        SetLobbyCode(ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId);
        Transform.SetAsLastSibling();
        // The resting height ShowQrCode returns the code to, so it has to be read before any slide
        // moves the node.
        if (_roomCodeTransform is not null) _roomCodeDefaultY = _roomCodeTransform.Position.Y;
    }

    protected override void OnDestroy()
    {
        // These events are static and would keep calling a destroyed widget.
        ZNetLobbyManagerEOS.OnLobbyJoined -= OnLobbyJoined;
        ZNetLobbyManagerEOS.OnLobbyExited -= OnLobbyExited;
        KumbaraDeepLinkController.OnLobbyDeepLinkCreated -= RefreshLobbyQRCode;
        PauseController.EvtApplicationPause -= ShowQrCode;
        if (_queue is not null && IsAlive(_queue)) _queue.OnGameMessageLowPriority -= OnGameMessage;
        _qrFrameTransform?.DOKill();
        _roomCodeTransform?.DOKill();
    }

    public void SetLobbyCode(string? lobbyCode)
    {
        Log.Info(SetLobbyCodeLog, lobbyCode ?? "null");
        // The manager's lobby decides the visibility, not the argument. A null code leaves the
        // text and ShownCode at their last values.
        _lobbyJoined = !string.IsNullOrEmpty(ZNetLobbyManagerEOS.DoesInstanceExist()?.LobbyId);
        SetScreenState(true);
        if (!_lobbyJoined || lobbyCode is null) return;
        ShownCode = lobbyCode;
        if (_codeText is not null) _codeText.Content = lobbyCode;
        RefreshLobbyQRCode(lobbyCode);
    }

    public void RefreshLobbyQRCode(string lobbyCode) => QrCodeUtils.ShowQrCode(_qrImage, lobbyCode);

    public void SetScreenState(bool visible)
    {
        // Asking for visible is not enough: without a joined lobby the alpha stays 0.
        if (_group is not null) _group.Alpha = visible && _lobbyJoined ? 1f : 0f;
    }

    public void ShowQrCode(bool show)
    {
        if (_qrFrameTransform is not null)
        {
            var frame = _qrFrameTransform;
            // Stops a fold still under way, whose completion would otherwise switch off a frame
            // that has just been reopened.
            frame.DOKill();
            // Folded, the frame is switched off: drawn at no height it would still leave a hairline.
            if (show) frame.GameObject.SetActive(true);
            // SetUpdate(true) runs the tween on unscaled time, so it also plays while the game's
            // time is stopped.
            var fold = frame.DOScaleY(show ? 1f : 0f, TweenTime).SetUpdate(true);
            if (!show) fold.OnComplete(() => frame.GameObject.SetActive(false));
        }
        if (_roomCodeTransform is not null)
        {
            _roomCodeTransform.DOKill();
            // Heights are compared through Position because the two nodes can hang from different
            // anchors. Without a closed target the code keeps its resting height.
            var target = show || _qrClosedTarget is null ? _roomCodeDefaultY : _qrClosedTarget.Position.Y;
            _roomCodeTransform.DOMoveY(target, TweenTime).SetUpdate(true);
        }
    }

    private void OnLobbyJoined(string? lobbyId, bool success, ZNetResult result)
    {
        if (success) SetLobbyCode(lobbyId);
        else Log.Warning(JoinFailedWarning, result.Value);
    }

    private void OnLobbyExited(string? lobbyId, bool success, ZNetResult result) => SetLobbyCode(null);

    private void OnGameMessage(GameMessage message)
    {
        switch ((GameMessageKind)message.GetMessageKind())
        {
            // Other kinds leave the frame as it is, so after RoundStart it stays folded between
            // rounds until a setup, a finish or the pause event opens it.
            case GameMessageKind.GameSetup:
            case GameMessageKind.GameFinish:
                ShowQrCode(true);
                break;
            case GameMessageKind.RoundStart:
                ShowQrCode(false);
                break;
        }
    }
}
