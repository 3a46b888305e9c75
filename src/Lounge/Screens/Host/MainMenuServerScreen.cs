/*
 * Acts as the state machine of the host's main menu. SetMainMenuState is the one place that
 * switches sub-screens; login end, home options, sub-menu closing and start-screen input all lead
 * to it. Start enters the first state and subscribes to the sub-screens, input, messages,
 * selection and modals, and OnDestroy undoes those subscriptions. Other menu input goes to the
 * current sub-screen. The last focused control is remembered per shown sub-screen, so that focus
 * can be restored after a modal closes.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.Net;
using Lounge.Party.LiveOps;
using Lounge.Party.MiniGame;
using Lounge.Party.Players;
using Lounge.Screens.Host.Settings;
using Lounge.Services.Analytics;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Wire;
using Lounge.Screens.Host.GameSelection;
using Lounge.Screens.Host.Modals;
using Lounge.Screens.Host.Room;

namespace Lounge.Screens.Host;

/// <summary>
/// The host main menu: shows one of its six sub-screens by its state, keeps the room-code widget beside them and
/// turns the leader's phone and the keyboard into menu actions for the shown sub-screen.
/// </summary>
public sealed class MainMenuServerScreen : BaseServerScreen, IMenuCloseHandler
{
    public const string MainMenuScreenPrefix = "Host_MainMenu";
    public const string NewStateLog = "[MainMenuServerScreen.SetMainMenuState] New State: {0}; Current State: {1}";

    private static readonly DeviceLocal<MainMenuState> s_initializeOnScreen = new(static () => MainMenuState.LoginScreen);

    internal StartMainMenuScreen? _startScreen;
    internal LoginMainMenuScreen? _loginScreen;
    internal HomeMainMenuScreen? _homeScreen;
    internal GameSelectionMainMenuServerScreen? _gameSelectionScreen;
    internal SettingsMainMenuScreen? _settingsScreen;
    internal CreditsMainMenuScreen? _creditsScreen;
    internal LobbyCodeWidget? _lobbyCodeWidget;
    internal PlayerListWidget? _playerListWidget;
    internal MainMenuSubtitleBar? _subtitleBar;

    private MainMenuState _state = MainMenuState.None;
    private BaseMainMenuScreen? _currentScreen;
    private ServerInputController? _input;
    private MessageController? _queue;
    private EventSystemController? _events;
    /// <summary>
    /// Belongs to the current sub-screen only: SetMainMenuState clears it, and OnSelectionChanged
    /// accepts only objects inside that screen.
    /// </summary>
    private GameObject? _lastSelectedOnScreen;
    private readonly Action<bool, ZelkModalScreen> _onModalStatus;
    private readonly Action<GameObject?> _onSelectionChanged;

    public MainMenuServerScreen()
    {
        _onModalStatus = OnModalStatusUpdated;
        _onSelectionChanged = OnSelectionChanged;
    }

    /// <summary>The state the menu enters when it starts: the login first, game selection for every later start.</summary>
    public static MainMenuState InitializeOnScreen
    {
        get => s_initializeOnScreen.Value;
        set => s_initializeOnScreen.Value = value;
    }

    public MainMenuState State => _state;

    public BaseMainMenuScreen? CurrentScreen => _currentScreen;

    /// <summary>
    /// Skips sub-screens that were not built, so callers can loop without null checks.
    /// </summary>
    private IEnumerable<BaseMainMenuScreen> SubScreens()
    {
        if (_startScreen is not null) yield return _startScreen;
        if (_loginScreen is not null) yield return _loginScreen;
        if (_homeScreen is not null) yield return _homeScreen;
        if (_gameSelectionScreen is not null) yield return _gameSelectionScreen;
        if (_settingsScreen is not null) yield return _settingsScreen;
        if (_creditsScreen is not null) yield return _creditsScreen;
    }

    protected override void Start()
    {
        // Hides them all first, so that only the one picked by the initial state is shown.
        foreach (var screen in SubScreens()) screen.SetScreenState(false);
        base.Start();
        SetMainMenuState(InitializeOnScreen);
        // Changed only after the value was used, so this menu starts at the login and the next one
        // built starts at game selection.
        InitializeOnScreen = MainMenuState.GameSelectionScreen;
        if (ZNetNetworkController.IsServer) ZNetNetworkController.Instance?.BroadcastFromServerToClients(new OpenLeaderControllerNetMessage());
        if (_loginScreen is not null) _loginScreen.OnLoginEnded += OnLoginEnded;
        if (_homeScreen is not null) _homeScreen.OnMenuOptionSelected += OnHomeMenuOptionSelected;
        if (_subtitleBar is not null) _subtitleBar.OnButtonClick += OnMenuInputAction;
        // These three close through OnMenuClosed, which needs the handler; without it their
        // CloseMenu does nothing.
        foreach (var sub in new MainMenuSubScreen?[] { _gameSelectionScreen, _settingsScreen, _creditsScreen })
            if (sub is not null) sub.MenuCloseHandler = this;
        // The controllers found here are kept in fields, so that OnDestroy unsubscribes from the
        // same instances even if a lookup would by then return something else.
        _input = ServerInputController.DoesInstanceExist();
        if (_input is not null)
        {
            _input.OnAnyInputDown += OnAnyInputDown;
            _input.OnMenuInputAction += OnMenuInputAction;
        }
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessage += OnGameMessage;
        _events = EventSystemController.DoesInstanceExist();
        if (_events is not null) _events.OnSelectionChanged += _onSelectionChanged;
        ZelkModalScreen.EvtModalStatusUpdated += _onModalStatus;
    }

    protected override void OnDestroy()
    {
        // Each publisher may have been destroyed before this menu, hence the IsAlive check beside
        // the null check.
        if (_loginScreen is not null && IsAlive(_loginScreen)) _loginScreen.OnLoginEnded -= OnLoginEnded;
        if (_homeScreen is not null && IsAlive(_homeScreen)) _homeScreen.OnMenuOptionSelected -= OnHomeMenuOptionSelected;
        if (_subtitleBar is not null && IsAlive(_subtitleBar)) _subtitleBar.OnButtonClick -= OnMenuInputAction;
        if (_input is not null && IsAlive(_input))
        {
            _input.OnAnyInputDown -= OnAnyInputDown;
            _input.OnMenuInputAction -= OnMenuInputAction;
        }
        if (_queue is not null && IsAlive(_queue)) _queue.OnGameMessage -= OnGameMessage;
        if (_events is not null && IsAlive(_events)) _events.OnSelectionChanged -= _onSelectionChanged;
        // A static event outlives the scene; left subscribed, it would keep this menu referenced
        // and go on calling it.
        ZelkModalScreen.EvtModalStatusUpdated -= _onModalStatus;
        base.OnDestroy();
    }

    public void SetMainMenuState(MainMenuState newState)
    {
        Log.Info(NewStateLog, newState, _state);
        // Entering the current state again does nothing, so for example a second request for
        // LoginScreen does not restart the login.
        if (newState == _state) return;
        foreach (var screen in SubScreens()) screen.SetScreenState(false);
        _subtitleBar?.Hide();
        _currentScreen = newState switch
        {
            MainMenuState.None => null,
            MainMenuState.StartScreen => _startScreen,
            MainMenuState.LoginScreen => _loginScreen,
            MainMenuState.HomeScreen => _homeScreen,
            MainMenuState.GameSelectionScreen => _gameSelectionScreen,
            MainMenuState.SettingsScreen => _settingsScreen,
            MainMenuState.CreditsScreen => _creditsScreen,
            _ => throw new ArgumentOutOfRangeException(nameof(newState), newState, "Not a main-menu state."),
        };
        // State and current screen are set, and the old focus memory dropped, before the new
        // screen is shown below. A selection made while it is being shown is then checked against
        // the new screen and remembered.
        _state = newState;
        _lastSelectedOnScreen = null;
        // The player list is hidden only on the start screen and the room code only in settings;
        // both are updated even when the new state has no sub-screen.
        _playerListWidget?.SetScreenState(newState != MainMenuState.StartScreen);
        _lobbyCodeWidget?.SetScreenState(newState != MainMenuState.SettingsScreen);
        // Reached with null for None and for a state whose sub-screen was not built: hints, back
        // button and analytics are then left out.
        if (_currentScreen is null) return;
        // The strip was hidden above, so a screen without hints simply leaves it so.
        if (_currentScreen.HasSubtitleBar) _subtitleBar?.SetButtons(_currentScreen.SubtitleButtonConfigs);
        BackButtonWidget.DoesInstanceExist()?.SetButtonType(_currentScreen.BackButtonType, null);
        _currentScreen.SetScreenState(true);
        // The tracked name joins prefix and state, for example Host_MainMenu_HomeScreen.
        AnalyticsController.DoesInstanceExist()?.TrackScreenOpened(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", MainMenuScreenPrefix, newState), false, false);
    }

    /// <summary>
    /// Only the three sub-menus reached from home lead back there; any other state passed in is
    /// ignored.
    /// </summary>
    public void OnMenuClosed(MainMenuState closedMenuState)
    {
        if (closedMenuState is MainMenuState.GameSelectionScreen or MainMenuState.SettingsScreen or MainMenuState.CreditsScreen)
            SetMainMenuState(MainMenuState.HomeScreen);
    }

    public void ShowQrCode() => QrCodeServerModalScreen.ShowDialog();

    public void OnClick_StartMenuBackground()
    {
        if (_state == MainMenuState.StartScreen) SetMainMenuState(MainMenuState.LoginScreen);
    }

    /// <summary>Menu input from the leader's phone or the keyboard, for the shown sub-screen.</summary>
    public void OnMenuInputAction(MenuInputAction action)
    {
        // Handled here for all sub-screens and never passed on to them. It does nothing without a
        // state or during the login, the step in which the room is created.
        if (action == MenuInputAction.QrCode)
        {
            if (_state is not (MainMenuState.None or MainMenuState.LoginScreen)) ShowQrCode();
            return;
        }
        _currentScreen?.HandleMenuInputAction(action);
    }

    private void OnAnyInputDown()
    {
        if (_state == MainMenuState.StartScreen) SetMainMenuState(MainMenuState.LoginScreen);
    }

    private void OnLoginEnded()
    {
        // The event counts only while the login is showing; a late one must not pull the menu away
        // from another screen.
        if (_state != MainMenuState.LoginScreen) return;
        SetMainMenuState(MainMenuState.HomeScreen);
        // Started after the switch to home, so the dialogs open over the home screen.
        StartRoutine(InitialHomeDialogs());
    }

    /// <summary>Below this many sessions on the device, the login ends in the onboarding pages instead of the welcome modal.</summary>
    public const int OnboardingSessionLimit = 2;

    /// <summary>Shortly after the login: the onboarding pages on a new device, else the welcome modal while the room is empty and nothing else is open.</summary>
    private IEnumerator InitialHomeDialogs()
    {
        yield return new WaitForSeconds(0.1f);
        // A missing statistics controller counts as zero sessions and so leads to onboarding. With
        // the limit of 2, a total of 0 or 1 shows the onboarding and 2 or more tries the welcome.
        if ((StatisticsController.DoesInstanceExist()?.TotalSessions ?? 0) < OnboardingSessionLimit) OnboardingServerModalScreen.ShowDialog();
        else TryShowWelcome();
    }

    private static void TryShowWelcome()
    {
        // The pattern does not match null, so a missing controller counts as an empty room here,
        // and below as no open modal.
        if (NetworkPlayersController.DoesInstanceExist() is { PlayersData.Count: > 0 }) return;
        if (ZelkScreenController.DoesInstanceExist() is { ActiveModalWindowsCount: > 0 }) return;
        WelcomeServerModalScreen.ShowDialog();
    }

    private void OnGameMessage(GameMessage message)
    {
        // Runs on every leave message; TryShowWelcome itself shows nothing while players remain or
        // a modal is open.
        if ((GameMessageKind)message.GetMessageKind() == GameMessageKind.PlayerLeave) TryShowWelcome();
    }

    /// <summary>The shown sub-screen's last focused control, so that focus lost to a closed modal can come back to it.</summary>
    private void OnSelectionChanged(GameObject? selected)
    {
        // A cleared selection or one inside a modal is ignored on purpose, so the remembered
        // control survives until the modal closes.
        if (selected is not null && _currentScreen is not null && IsAlive(_currentScreen) && selected.Transform.IsChildOf(_currentScreen.Transform))
            _lastSelectedOnScreen = selected;
    }

    private void OnModalStatusUpdated(bool opened, ZelkModalScreen modal)
    {
        // Only closing matters, and a destroyed menu must not start a routine.
        if (!opened && IsAlive(this)) StartRoutine(RecoverFocusAfterModal());
    }

    /// <summary>
    /// A frame after a modal closed (its own hand-back has been applied by then): when no modal is open and the focus
    /// is on nothing usable (a closed modal's button, a destroyed object), the shown sub-screen's last focused control
    /// takes it, else the one it focuses when shown. Without this the leader's moves would go nowhere.
    /// </summary>
    private IEnumerator RecoverFocusAfterModal()
    {
        yield return null;
        // Another modal still open keeps the focus; its own closing starts this routine again.
        if (ZelkScreenController.DoesInstanceExist() is { ActiveModalWindowsCount: > 0 } || _currentScreen is null || !_currentScreen.IsScreenVisible) yield break;
        var system = _events?.EventSystem ?? EventSystem.Current;
        // A focus that already works is left alone, so a control chosen by the modal's own
        // hand-back is not overridden.
        if (system is null || IsUsable(system.CurrentSelectedGameObject)) yield break;
        // The remembered control may have been disabled or hidden meanwhile, for which the
        // screen's default is the fallback. If that is not usable either, the focus stays as it
        // is.
        var target = IsUsable(_lastSelectedOnScreen) ? _lastSelectedOnScreen : _currentScreen.objectToSelectOnScreenShow;
        if (IsUsable(target)) system.SetSelectedGameObject(target);
    }

    /// <summary>
    /// Usable means that the object is active along with its parents and carries a Selectable that
    /// accepts input; null gives false.
    /// </summary>
    private static bool IsUsable(GameObject? selected) =>
        selected is not null && selected.ActiveInHierarchy && selected.GetComponent<Selectable>() is { } selectable && selectable.IsInteractable();

    private void OnHomeMenuOptionSelected(HomeMenuOption option)
    {
        // Options not listed here are ignored without an error.
        switch (option)
        {
            case HomeMenuOption.GameSelection: SetMainMenuState(MainMenuState.GameSelectionScreen); break;
            case HomeMenuOption.Settings: SetMainMenuState(MainMenuState.SettingsScreen); break;
            case HomeMenuOption.Credits: SetMainMenuState(MainMenuState.CreditsScreen); break;
            case HomeMenuOption.Quit: GameController.QuitGame("OnHomeMenuOptionSelected"); break;
            case HomeMenuOption.Discord: OpenLink(ExternalLinksController.LinkType.Discord, "open_discord_host"); break;
            case HomeMenuOption.Wishlist: OpenLink(ExternalLinksController.LinkType.Steam, "open_steam_store_host"); break;
        }
    }

    private static void OpenLink(ExternalLinksController.LinkType link, string designEvent)
    {
        // Link and analytics are independent: the event is tracked even when no link controller
        // exists to open the page.
        ExternalLinksController.DoesInstanceExist()?.OpenExternalLink(link, ExternalLinksController.UtmLinkContext.HostMainMenu);
        AnalyticsController.DoesInstanceExist()?.TrackDesignEvent(designEvent);
    }
}
