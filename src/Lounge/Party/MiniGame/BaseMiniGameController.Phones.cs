using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Party.Players;
using Lounge.Platform.Networking;
using Lounge.UI.Screens;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Payloads;
using Lounge.Party.MiniGame.Wire;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Party.MiniGame;

public abstract partial class BaseMiniGameController
{
    public const string OpenScreenNotServerError = "[{0}.OpenScreenOnClient] Aborting: This method can only be called from the server. Screen Name: {1}";
    public const string UpdateScreenNotServerError = "[{0}.UpdateScreenOnClient] Aborting: This method can only be called from the server.";
    public const string CloseScreenNotServerError = "[{0}.CloseScreenOnClient] Aborting: This method can only be called from the server.";
    public const string LeaderControllerNotServerError = "[{0}.OpenLeaderMobileController] Aborting: This method can only be called from the server.";
    public const string UnknownSenderError = "[{0}.OnReceivedGameEventFromClient] Aborting: Could not find player data for client id: {1}. Game Event Kind: {2}";
    public const string EventOutOfRangeWarning = "[{0}.OnReceivedGameEventFromClient] Dropped game event {1} of client {2}: outside this game's events {3}-{4}.";
    public const string BadPauseWarning = "[{0}.OnReceivedGameEventFromClient] Dropped the pause request of client {1}: its payload does not parse.";
    public const string PauseLog = "[{0}.TryOpenPauseScreen] Game paused by the leader.";

    /// <summary>The first and last event ids of a game; a phone event outside them (and not a pause) is dropped.</summary>
    public const int FirstGameEventId = 10000;
    public const int LastGameEventId = 19999;

    private readonly ServerBroadcastHandler<GameEventToServerNetMsg> _onReceivedGameEventFromClient;
    private readonly Action<MenuInputAction> _onMenuInputAction;
    // One target at a time: reused so that an order to one phone allocates no array.
    private readonly ZNetNetworkConnection?[] _oneTarget = new ZNetNetworkConnection?[1];
    private ZNetNetworkController? _subscribedNetwork;
    private ServerInputController? _subscribedInput;
    private PauseModalScreen? _pauseMenu;
    private Routine? _pendingPause;

    /// <summary>The event ids this game accepts from phones, besides the pause request.</summary>
    public virtual (int First, int Last) GameEventIdRange => (FirstGameEventId, LastGameEventId);

    public void OpenScreenOnClient(string screenName, PlayerData? player, object? payload)
    {
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(OpenScreenNotServerError, ClassName, screenName);
            return;
        }
        SendToPhone(player, new OpenScreenNetMessage(screenName, ScreenDataPayloadExtensions.ToJson(payload)));
    }

    public void OpenScreenInAllClients(string screenName, object? payload)
    {
        foreach (var player in PlayersData.Values) OpenScreenOnClient(screenName, player, payload);
    }

    public void UpdateScreenOnClient(int updateMessageType, PlayerData? player, object? payload)
    {
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(UpdateScreenNotServerError, ClassName);
            return;
        }
        SendToPhone(player, new UpdateScreenNetMessage(updateMessageType, ScreenDataPayloadExtensions.ToJson(payload) ?? ""));
    }

    public void UpdateScreenInAllClients(int updateMessageType, object? payload)
    {
        foreach (var player in PlayersData.Values) UpdateScreenOnClient(updateMessageType, player, payload);
    }

    public void CloseScreenOnClient(PlayerData? player)
    {
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(CloseScreenNotServerError, ClassName);
            return;
        }
        SendToPhone(player, default(CloseScreenNetMessage));
    }

    public void CloseScreenInAllClients()
    {
        foreach (var player in PlayersData.Values) CloseScreenOnClient(player);
    }

    /// <summary>Opens the leader controller on the leader's phone (the first table player that leads).</summary>
    public void OpenLeaderMobileController()
    {
        if (PlayersData.Count == 0) return;
        PlayerData? leader = null;
        foreach (var player in PlayersData.Values)
        {
            if (!player.IsLeader) continue;
            leader = player;
            break;
        }
        if (!ZNetNetworkController.IsServer)
        {
            Log.Error(LeaderControllerNotServerError, ClassName);
            return;
        }
        SendToPhone(leader, default(OpenLeaderControllerNetMessage));
    }

    // Phones only: bots and the host's gamepad players have no screen to order.
    private void SendToPhone<T>(PlayerData? player, T message) where T : INetMessage<T>
    {
        if (player is null || player.IsBot || !player.IsMobile) return;
        if (ZNetNetworkController.Instance is not { } network || !network.TryGetConnection(player.ConnectionId, out var connection)) return;
        _oneTarget[0] = connection;
        network.BroadcastFromServerToClients(message, _oneTarget);
        _oneTarget[0] = null;
    }

    /// <summary>The host's handler of every phone's game event: the sender must be in the table and the id in range.</summary>
    protected virtual void OnReceivedGameEventFromClient(NetworkConnection sender, GameEventToServerNetMsg message, Channel channel)
    {
        var clientId = sender.ClientId;
        if (!PlayersData.TryGetValue(clientId, out var player))
        {
            OutsideInput.Refused(LogLevel.Error, UnknownSenderError, ClassName, clientId, message.EventId);
            return;
        }
        if (message.EventId == (int)PauseScreenMessage.PauseGame)
        {
            if (!message.Payload.FromJson(out PauseGameMessage _))
            {
                OutsideInput.Refused(LogLevel.Warning, BadPauseWarning, ClassName, clientId);
                return;
            }
            HandlePauseEvent(player, PauseScreenMessage.PauseGame, message.Payload);
        }
        else
        {
            var (first, last) = GameEventIdRange;
            if (message.EventId < first || message.EventId > last)
            {
                OutsideInput.Refused(LogLevel.Warning, EventOutOfRangeWarning, ClassName, message.EventId, clientId, first, last);
                return;
            }
        }
        HandleClientGameEvent(player, message.EventId, message.Payload);
    }

    /// <summary>Opens the pause menu when the request comes from the leader and names the sender's backend id.</summary>
    public virtual void HandlePauseEvent(PlayerData player, PauseScreenMessage eventId, string? payload)
    {
        if (eventId != PauseScreenMessage.PauseGame) throw new ArgumentException("Not a pause event.", nameof(eventId));
        if (!payload.FromJson(out PauseGameMessage request)) return;
        if (string.Equals(request.LeaderId, player.PlayerBackendId, StringComparison.Ordinal) && player.IsLeader) TryOpenPauseScreen();
    }

    // The keyboard's Escape press is the host's Back, and the screen controller hands the top modal an Escape when the
    // key is released: a menu opened on the press would resume on the release. So a Back that comes from a held
    // Escape opens the menu in the frame after the key's release.
    private void OnBackPressed()
    {
        if (_pendingPause is not null) return;
        if (Runtime.Input.IsKeyDown(Key.Escape) && IsActiveAndEnabled) _pendingPause = StartRoutine(PauseAfterEscapeReleased());
        else TryOpenPauseScreen();
    }

    private IEnumerator PauseAfterEscapeReleased()
    {
        while (Runtime.Input.IsKeyDown(Key.Escape)) yield return null;
        // The release frame: the screen controller looks for a modal to hand the Escape to at its end.
        yield return null;
        _pendingPause = null;
        // A modal opened meanwhile took that Escape; the menu does not open over it.
        if (ZelkScreenController.DoesInstanceExist() is not { ActiveModalWindowsCount: > 0 }) TryOpenPauseScreen();
    }

    private void StopPendingPause()
    {
        if (_pendingPause is not null) StopRoutine(_pendingPause);
        _pendingPause = null;
    }

    /// <summary>Opens the pause menu while a round is played and it is not open yet.</summary>
    public void TryOpenPauseScreen()
    {
        if (State != MiniGameState.InGame || IsPaused) return;
        if (ZelkScreenController.DoesInstanceExist() is not { } screens) return;
        if (!screens.ShowModalWindow<PauseModalScreen>(out var menu) || menu is null) return;
        Log.Info(PauseLog, ClassName);
        OnPauseModalScreen(menu);
        IsPaused = true;
    }

    /// <summary>Binds the menu's choices; the menu drops them when it closes, so every opening binds afresh.</summary>
    public virtual void OnPauseModalScreen(PauseModalScreen menu)
    {
        ArgumentNullException.ThrowIfNull(menu);
        _pauseMenu = menu;
        menu.OnRestart += RestartGame;
        menu.OnExit += LeaveGame;
        menu.OnResume += OnPauseResumed;
    }

    // A menu still open when its game goes (a leave while paused) would hold the game's time at 0 in the next scene.
    private void ClosePauseMenu()
    {
        var menu = _pauseMenu;
        _pauseMenu = null;
        if (IsAlive(menu) && !menu.IsResolved) menu.ForceCloseModalScreen(false);
    }

    private void OnPauseResumed()
    {
        IsPaused = false;
        if (_clientScreenConfig is { } screen) OpenScreenInAllClients(screen.ScreenId, null);
    }
}
