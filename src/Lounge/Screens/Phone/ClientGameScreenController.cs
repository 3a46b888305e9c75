/*
 * Messages from the phone queue arrive in HandleGameMessage, which opens, updates or closes a
 * screen; OpenScreen hands the slow part to LoadScreenRoutine, which runs over several frames. The
 * screen on show normally stays until its successor has loaded; then the routine destroys it,
 * attaches and sets up the new one, and replays the updates held in _gameMessageQueue. Two future
 * fields tell whether a load is running or still waiting to be attached, and the handler consults
 * them before it holds an update. Start subscribes to three singletons whose events drive all
 * this, and OnDestroy unsubscribes.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;
using Lounge.Net;
using Lounge.Party.Players;
using Lounge.UI.Overlays;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Screens.Phone;

/// <summary>
/// The phone's mini-game screen controller: the high-priority listener of the phone queue. It opens, updates and
/// closes the phone screen the host names, shows the loading overlays while the client starts and stops, and shows
/// the local player's colour and name.
/// </summary>
public sealed class ClientGameScreenController : SingletonBehaviour<ClientGameScreenController>
{
    public const string ConfigureClientConnectionContext = "CONFIGURE_CLIENT_CONN";
    public const string ClientLeaveContext = "CLIENT_LEAVE";
    public const string OpenScreenLog = "[ClientGameScreenController.OpenScreen] Screen: {0}. Current Screen: {1}. Has Payload: {2}";
    public const string NotListedError = "[ClientGameScreenController.LoadScreenRoutine] Screen \"{0}\" is not in the phone's screen configuration.";
    public const string NotRegularError = "[ClientGameScreenController.LoadScreenRoutine] Screen \"{0}\" is not a regular screen; it may be displayed in front of the overlay.";
    public const string NotActiveError = "[ClientGameScreenController.DestroyActiveScreen] Aborting: Screen {0} is not the active screen. Current Screen: {1}";
    public const string NoScreenToUpdateError = "[ClientGameScreenController.OnMessageHighPriority]  There is no screen instance open to update! ";
    public const string PlayerDataLog = "Local player data changed - index: {0} and color {1}";

    /// <summary>Update messages held back while a screen loads; more than this many and the oldest are dropped.</summary>
    public const int MaxHeldUpdates = 256;

    /// <summary>
    /// Filled when an update finds no live screen but one is loading, drained in arrival order by
    /// OnScreenInstantiated, and emptied by CleanUpCurrentScreen.
    /// </summary>
    private readonly Queue<GameMessage> _gameMessageQueue = new();
    /// <summary>
    /// The three handlers are stored once, so that OnDestroy removes the very delegates that Start
    /// added.
    /// </summary>
    private readonly GameMessageDelegate _onMessage;
    private readonly Action<ConnectionState> _onClientState;
    private readonly Action<PlayerData, PlayerDataType> _onPlayerData;
    private ClientMessageController? _queue;
    private ZNetNetworkController? _network;
    private NetworkPlayersController? _players;
    /// <summary>
    /// Future of the latest load. It stays set after the load ends, because LoadScreenRoutine
    /// checks its success before keeping the screen.
    /// </summary>
    private Future? _instantiateScreenFuture;
    /// <summary>
    /// Null at first, the requested name as soon as an open begins, and "" after
    /// DestroyActiveScreen; it can therefore name a screen that is still loading.
    /// </summary>
    private string? _currentScreen;
    private BaseClientGameScreen? _currentScreenInstance;
    /// <summary>
    /// Future of the load whose routine has yet to attach its screen; it covers the gap between the
    /// load's success and the routine's next step.
    /// </summary>
    private Future? _attachPending;

    public ClientGameScreenController()
    {
        _onMessage = HandleGameMessage;
        _onClientState = OnClientStateChanged;
        _onPlayerData = OnLocalPlayerDataChanged;
    }

    public ClientGameScreensConfigSO? ClientGameScreensConfig { get; set; }

    /// <summary>The in-room canvas, enabled while the client connection is up.</summary>
    public Canvas? MainCanvas { get; set; }

    public MainMobileScreen? MainScreen { get; set; }

    public Image? PlayerImageColor { get; set; }

    public Text? PlayerNameText { get; set; }

    public string? CurrentScreen => _currentScreen;

    public BaseClientGameScreen? CurrentScreenInstance => _currentScreenInstance;

    public int HeldUpdates => _gameMessageQueue.Count;

    // Also while a loaded screen waits for its routine to attach it: updates that arrive in that frame are held too.
    public bool IsScreenInstantiating => _instantiateScreenFuture is { IsSuccessful: false } || _attachPending is not null;

    protected override void Start()
    {
        base.Start();
        // A singleton that does not exist at this moment stays null here, and its events are not
        // subscribed later.
        _queue = ClientMessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnMessageHighPriority += _onMessage;
        _network = ZNetNetworkController.DoesInstanceExist();
        if (_network is not null) _network.OnClientStateChanged += _onClientState;
        _players = NetworkPlayersController.DoesInstanceExist();
        if (_players is not null) _players.OnPlayerDataChanged += _onPlayerData;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The other singletons may be destroyed before this one, so each is checked before its
        // event is touched.
        if (IsAlive(_queue)) _queue.OnMessageHighPriority -= _onMessage;
        if (IsAlive(_network)) _network.OnClientStateChanged -= _onClientState;
        if (IsAlive(_players)) _players.OnPlayerDataChanged -= _onPlayerData;
    }

    /// <summary>
    /// Takes messages from the queue and, through OnScreenInstantiated, the held updates again.
    /// Message types without a case are ignored.
    /// </summary>
    public void HandleGameMessage(GameMessage message)
    {
        switch (message)
        {
            case OpenScreenMsg open:
                OpenScreen(open.OpenScreenNetData.ScreenName, open.OpenScreenNetData.Payload);
                break;
            case CloseScreenMsg:
                CleanUpCurrentScreen();
                break;
            case OpenLeaderControllerMsg:
                if (MainScreen is { IsLeader: true } main) main.SetActiveMenuGroup(MobileMenuGroup.LeaderController);
                break;
            case UpdateScreenMsg update:
                if (IsAlive(_currentScreenInstance))
                    _currentScreenInstance.UpdateScreen(update.UpdateScreenNetData.UpdateMessageType, update.UpdateScreenNetData.Payload);
                else if (IsScreenInstantiating)
                {
                    // With 256 updates held, the next one pushes out the first, so the newest
                    // survive.
                    if (_gameMessageQueue.Count >= MaxHeldUpdates) _gameMessageQueue.Dequeue();
                    _gameMessageQueue.Enqueue(message);
                }
                else
                    Log.Error(NoScreenToUpdateError + " Type: {0}" + " Payload: " + update.UpdateScreenNetData.Payload, update.UpdateScreenNetData.UpdateMessageType);
                break;
        }
    }

    /// <summary>Opens the named screen, sets the open one up again with a new payload, or (null) closes it.</summary>
    public void OpenScreen(string? screenName, string? payload)
    {
        Log.Info(OpenScreenLog, screenName, _currentScreen, payload is not null);
        // The comparison tells null from "". While _currentScreen is still null, OpenScreen(null,
        // null) only refreshes the overlay; once a screen has been destroyed the name is "" and
        // the same call runs the routine.
        if (string.Equals(screenName, _currentScreen, StringComparison.Ordinal))
        {
            if (IsAlive(_currentScreenInstance)) _currentScreenInstance.SetupScreen(payload);
            UpdateOverlayScreenStatus();
            return;
        }
        // Set before the routine starts, so that a second open of the same name during the load
        // takes the branch above instead of loading twice.
        _currentScreen = screenName;
        StartRoutine(LoadScreenRoutine(screenName, payload));
    }

    /// <summary>For a mini-game screen that closes itself.</summary>
    public void CloseScreen(BaseClientGameScreen screen)
    {
        // Compared by reference, so a screen that has already been replaced cannot close its
        // successor.
        if (ReferenceEquals(screen, _currentScreenInstance)) OpenScreen(null, null);
        else Log.Error(NotActiveError, screen, _currentScreenInstance);
    }

    /// <summary>
    /// Swaps the active screen for the named one. A null or empty name skips the loading block and
    /// only removes the active screen.
    /// </summary>
    private IEnumerator LoadScreenRoutine(string? screenName, string? payload)
    {
        var widget = ZelkScreenController.DoesInstanceExist()?.LoadingShortFeedbackWidget;
        var future = new Future();
        // The local variable identifies this run; a later open may overwrite both fields while
        // this one waits.
        _instantiateScreenFuture = future;
        _attachPending = future;
        BaseClientGameScreen? screen = null;
        if (!string.IsNullOrEmpty(screenName))
        {
            var config = ClientGameScreensConfig?.Find(screenName);
            if (config is null)
            {
                Log.Error(NotListedError, screenName);
                // The call further down is not reached on this exit, so the pending attach has to
                // be ended here.
                EndAttach(future);
                yield break;
            }
            // Only logged: the load carries on.
            if (config.ScreenKind != ScreenKind.Regular) Log.Error(NotRegularError, screenName);
            // The name is part of the context, for example "LoadScreenRoutine_quiz", and
            // InitLoading and StopLoading must be given the same string.
            var context = nameof(LoadScreenRoutine) + "_" + screenName;
            config.InstantiateScreen(future, MainScreen?.GameScreenContainer?.Transform);
            // The overlay stays up while the loop polls once a frame. The loop reads the field,
            // not the local future, so after a newer open it waits for the newer load.
            widget?.InitLoading(context);
            while (_instantiateScreenFuture is { IsFinished: false }) yield return null;
            widget?.StopLoading(context);
            // Without a live instance, screen stays null and the rest of the routine merely
            // removes the old one.
            if (config.ScreenInstance is { } instance && IsAlive(instance))
            {
                screen = instance.GetComponent<BaseClientGameScreen>();
                // First among its siblings until it has been set up; it is moved to the last place
                // afterwards.
                screen?.Transform.SetSiblingIndex(0);
            }
        }
        // Called after the wait, so the old screen remains during the load. On the empty-name path
        // the new future is still unfinished and is cancelled here.
        DestroyActiveScreen();
        _currentScreenInstance = screen;
        EndAttach(future);
        if (screen is not null)
        {
            // An instance can exist although its load did not succeed, for example when
            // CleanUpCurrentScreen cancelled it; it is discarded without being set up.
            if (_instantiateScreenFuture is not { IsSuccessful: true })
            {
                Destroy(screen.GameObject);
                _currentScreenInstance = null;
                yield break;
            }
            // DestroyActiveScreen has just blanked the name, and both the overlay status and the
            // same-name test in OpenScreen depend on it.
            _currentScreen = screenName;
            screen.SetupScreen(payload);
            // The last sibling place: with three children the index is 2, and without a parent it
            // is 0.
            screen.Transform.SetSiblingIndex(screen.Transform.Parent is { } p ? p.ChildCount - 1 : 0);
            OnScreenInstantiated();
        }
        yield return null;
    }

    private void EndAttach(Future future)
    {
        // A newer open may have put its own future here, which an older routine must leave
        // pending.
        if (ReferenceEquals(_attachPending, future)) _attachPending = null;
    }

    private void DestroyActiveScreen()
    {
        if (_instantiateScreenFuture is { IsFinished: false } running) running.CancelFuture();
        if (IsAlive(_currentScreenInstance)) Destroy(_currentScreenInstance.GameObject);
        _currentScreenInstance = null;
        _currentScreen = "";
    }

    /// <summary>
    /// Held updates go back through HandleGameMessage, which passes them to the live screen instead
    /// of queuing them again. The check is repeated for each message because an update may end the
    /// screen.
    /// </summary>
    private void OnScreenInstantiated()
    {
        UpdateOverlayScreenStatus();
        while (IsAlive(_currentScreenInstance) && _gameMessageQueue.TryDequeue(out var held)) HandleGameMessage(held);
    }

    private void UpdateOverlayScreenStatus()
    {
        if (MainScreen is not { } main || !IsAlive(main)) return;
        main.SetGameControllerActive(!string.IsNullOrEmpty(_currentScreen));
        if (ClientMiniGameController.DoesInstanceExist() is { } client) main.SetIsLeader(client.IsLeader);
    }

    /// <summary>
    /// Also forgets the pending attach and the held updates, so that messages meant for the closed
    /// screen do not reach the next one.
    /// </summary>
    private void CleanUpCurrentScreen()
    {
        UpdateOverlayScreenStatus();
        DestroyActiveScreen();
        _attachPending = null;
        _gameMessageQueue.Clear();
    }

    public void OnClientStateChanged(ConnectionState state)
    {
        if (ZelkScreenController.DoesInstanceExist() is not { } screens) return;
        var widget = screens.LoadingShortFeedbackWidget;
        switch (state)
        {
            case ConnectionState.Starting:
                // Not taken down on Started: the overlay waits for the local player's data in
                // OnLocalPlayerDataChanged, or for Stopped if none comes.
                widget?.InitLoading(ConfigureClientConnectionContext);
                break;
            case ConnectionState.Started:
                MainScreen?.InitializeScreen();
                if (MainCanvas is not null) MainCanvas.Enabled = true;
                OpenScreen(null, null);
                break;
            case ConnectionState.Stopping:
                widget?.InitLoading(ClientLeaveContext);
                break;
            case ConnectionState.Stopped:
                // Player data may already have stopped this context, so a missing one is not
                // logged as an error.
                widget?.StopLoading(ConfigureClientConnectionContext, showErrorLog: false);
                widget?.StopLoading(ClientLeaveContext);
                CleanUpCurrentScreen();
                if (MainScreen is { } main && IsAlive(main)) main.LeaveRoom();
                if (MainCanvas is not null) MainCanvas.Enabled = false;
                break;
        }
    }

    public void OnLocalPlayerDataChanged(PlayerData player, PlayerDataType kind)
    {
        if (player is null || kind is not (PlayerDataType.InitialData or PlayerDataType.Name or PlayerDataType.Color)) return;
        // Later name and colour changes also come through here, when the connection context is no
        // longer active, hence the check before stopping it.
        if (ZelkScreenController.DoesInstanceExist()?.LoadingShortFeedbackWidget is { } widget && widget.ActiveLoadingContexts.Contains(ConfigureClientConnectionContext))
            widget.StopLoading(ConfigureClientConnectionContext);
        var c = player.PlayerColor;
        if (PlayerImageColor is not null) PlayerImageColor.Color = Color.FromFloats(c.X, c.Y, c.Z, c.W);
        if (PlayerNameText is not null) PlayerNameText.Content = player.PlayerName;
        Log.Info(PlayerDataLog, player.PlayerIndex, c);
    }
}
