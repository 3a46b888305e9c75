/*
 * Decides which of the phone's tab groups is visible, and when the character preview appears with
 * it. Tab taps, leader changes and game start all end in SetActiveMenuGroup, which hides every
 * group, shows the requested one and records it. Leader status comes from the local player's data
 * events, followed from Start until OnDestroy. InitializeScreen opens a stay in the room and
 * LeaveRoom ends it; between them the in-room flag lets the preview show.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;

namespace Lounge.Screens.Phone;

/// <summary>
/// The phone's in-room screen: four tabs (game controller, leader controller, configuration, customization), one
/// visible at a time, and the leader state that shows the leader's tab.
/// </summary>
public sealed partial class MainMobileScreen : Behaviour
{
    public const string ActiveGroupLog = "[MainMobileScreen.SetActiveMenuGroup] Active menu group: {0}";
    public const string SetIsLeaderLog = "[MainMobileScreen.SetIsLeader] previous: {0}, next: {1}";

    private readonly Action<PlayerData> _onLocalPlayerChanged;
    private readonly Action<int, PlayerDataType> _onLocalPlayerDataChanged;
    /// <summary>
    /// Kept in fields because OnDestroy must remove the very delegates that Start added; a lambda
    /// written again there would not match.
    /// </summary>
    private readonly Action<bool> _onLeaderToggle, _onJoystickToggle, _onCustomizationToggle, _onConfigurationToggle;
    private NetworkPlayersController? _players;
    private PlayerData? _localPlayer;
    private BasePlayerBehaviour? _localBehaviour;
    private bool _isLeader;
    private bool _gameControllerActive;
    private bool _inRoom;
    private MobileMenuGroup _activeMenuGroup;

    public MainMobileScreen()
    {
        _onLocalPlayerChanged = OnLocalPlayerChanged;
        _onLocalPlayerDataChanged = OnLocalPlayerDataChanged;
        // A toggle also reports being switched off, so the handlers act on true alone; otherwise
        // the tab being left would select its own group again.
        _onLeaderToggle = on => { if (on) OnLeaderTab(); };
        _onJoystickToggle = on => { if (on) SetActiveMenuGroup(MobileMenuGroup.GameController); };
        _onCustomizationToggle = on => { if (on) SetActiveMenuGroup(MobileMenuGroup.Customization); };
        _onConfigurationToggle = on => { if (on) SetActiveMenuGroup(MobileMenuGroup.Configuration); };
    }

    public BaseClientScreen? LeaderControllerScreen { get; set; }
    public BaseClientScreen? ConfigurationScreen { get; set; }
    public BaseClientScreen? CustomizationScreen { get; set; }

    /// <summary>Parent of the mini-game phone screens: the game-controller group.</summary>
    public GameObject? GameScreenContainer { get; set; }

    public Toggle? LeaderToggle { get; set; }
    public Toggle? JoystickToggle { get; set; }
    public Toggle? CustomizationToggle { get; set; }
    public Toggle? ConfigurationToggle { get; set; }

    /// <summary>Shown while the player is the leader.</summary>
    public GameObject? LeaderFeedback { get; set; }

    /// <summary>Shown when the player becomes the leader.</summary>
    public GameObject? LeaderDialog { get; set; }

    public MobileCharacterDisplayController? CharacterDisplay { get; set; }

    /// <summary>Raised when a group is shown, so a screen can reset what it shows (the customization's rotation).</summary>
    public event Action<MobileMenuGroup>? OnMenuGroupChanging;

    public bool IsLeader => _isLeader;

    public bool GameControllerActive => _gameControllerActive;

    public MobileMenuGroup ActiveMenuGroup => _activeMenuGroup;

    protected override void Start()
    {
        _players = NetworkPlayersController.DoesInstanceExist();
        if (_players is not null)
        {
            _players.OnLocalPlayerChanged += _onLocalPlayerChanged;
            // The local player may have been set before this subscription, so the current one is
            // applied by hand.
            if (_players.GetLocalPlayer() is { } local) OnLocalPlayerChanged(local);
        }
        LeaderToggle?.OnValueChanged.AddListener(_onLeaderToggle);
        JoystickToggle?.OnValueChanged.AddListener(_onJoystickToggle);
        CustomizationToggle?.OnValueChanged.AddListener(_onCustomizationToggle);
        ConfigurationToggle?.OnValueChanged.AddListener(_onConfigurationToggle);
    }

    protected override void OnDestroy()
    {
        // The registry, the player behaviour or the toggles may already be destroyed at this
        // point, hence a liveness check before each removal.
        if (IsAlive(_players)) _players.OnLocalPlayerChanged -= _onLocalPlayerChanged;
        if (IsAlive(_localBehaviour)) _localBehaviour.OnPlayerDataChanged -= _onLocalPlayerDataChanged;
        if (IsAlive(LeaderToggle)) LeaderToggle.OnValueChanged.RemoveListener(_onLeaderToggle);
        if (IsAlive(JoystickToggle)) JoystickToggle.OnValueChanged.RemoveListener(_onJoystickToggle);
        if (IsAlive(CustomizationToggle)) CustomizationToggle.OnValueChanged.RemoveListener(_onCustomizationToggle);
        if (IsAlive(ConfigurationToggle)) ConfigurationToggle.OnValueChanged.RemoveListener(_onConfigurationToggle);
    }

    /// <summary>Both flags cleared and the customization group shown: a fresh connection.</summary>
    public void InitializeScreen()
    {
        // Set before the group is chosen, because ShowPreview keeps the preview hidden while this
        // is false.
        _inRoom = true;
        _isLeader = false;
        _gameControllerActive = false;
        SetActiveMenuGroup(MobileMenuGroup.Customization);
    }

    public void SetActiveMenuGroup(MobileMenuGroup group)
    {
        if (group == _activeMenuGroup) return;
        Log.Info(ActiveGroupLog, group);
        // Listeners run while the previous group is still visible and ActiveMenuGroup still
        // returns it.
        OnMenuGroupChanging?.Invoke(group);
        SetAllMenuGroupsInactive();
        switch (group)
        {
            case MobileMenuGroup.GameController:
                GameScreenContainer?.SetActive(true);
                // The tab is marked without notifying, so that a change made from code does not
                // run the tap handler again; for the leader's tab that handler would also send a
                // pause message.
                JoystickToggle?.SetIsOnWithoutNotify(true);
                // The dancing character fills the game tab until a game screen is open, then gives
                // way to it.
                ShowPreview(!_gameControllerActive, dancing: !_gameControllerActive);
                break;
            case MobileMenuGroup.LeaderController:
                // A player who is not the leader is sent to the game group. From Customization,
                // for example, the nested call shows and records GameController; group is
                // rewritten as well, or the assignment after the switch would record
                // LeaderController.
                if (!_isLeader)
                {
                    SetActiveMenuGroup(MobileMenuGroup.GameController);
                    group = MobileMenuGroup.GameController;
                    break;
                }
                LeaderControllerScreen?.SetScreenState(true);
                LeaderToggle?.SetIsOnWithoutNotify(true);
                ShowPreview(false, false);
                break;
            case MobileMenuGroup.Configuration:
                ConfigurationScreen?.SetScreenState(true);
                ConfigurationToggle?.SetIsOnWithoutNotify(true);
                ShowPreview(false, false);
                break;
            case MobileMenuGroup.Customization:
                CustomizationScreen?.SetScreenState(true);
                CustomizationToggle?.SetIsOnWithoutNotify(true);
                ShowPreview(true, dancing: false);
                break;
        }
        _activeMenuGroup = group;
    }

    /// <summary>
    /// Hides the groups only: the recorded group, the tab marks and the preview are left for the
    /// caller to update.
    /// </summary>
    public void SetAllMenuGroupsInactive()
    {
        GameScreenContainer?.SetActive(false);
        LeaderControllerScreen?.SetScreenState(false);
        ConfigurationScreen?.SetScreenState(false);
        CustomizationScreen?.SetScreenState(false);
    }

    public void SetIsLeader(bool isLeader)
    {
        Log.Info(SetIsLeaderLog, _isLeader, isLeader);
        // Compared before the field is overwritten, so the notice appears on the change from false
        // to true and not on repeated true values.
        if (isLeader && !_isLeader) LeaderDialog?.SetActive(true);
        _isLeader = isLeader;
        LeaderToggle?.GameObject.SetActive(isLeader);
        LeaderFeedback?.SetActive(isLeader);
        // Needs _isLeader already updated, since the leader group is refused without it. A new
        // leader who is on the game group stays there, so play is not interrupted.
        if (isLeader && _activeMenuGroup != MobileMenuGroup.GameController) SetActiveMenuGroup(MobileMenuGroup.LeaderController);
    }

    public void SetGameControllerActive(bool active)
    {
        // Set first because the game group's preview depends on it.
        _gameControllerActive = active;
        // Done directly, because when the game group is already active the call below returns at
        // once and would not hide the preview.
        if (IsAlive(CharacterDisplay)) CharacterDisplay.SetDisplayActive(!active && _inRoom);
        if (active) SetActiveMenuGroup(MobileMenuGroup.GameController);
    }

    /// <summary>
    /// The connection is down: every group (the leader's pad too) and the character preview, which is drawn apart
    /// from the in-room canvas, are hidden, and the preview stays hidden until the next <see cref="InitializeScreen"/>.
    /// </summary>
    public void LeaveRoom()
    {
        _inRoom = false;
        SetAllMenuGroupsInactive();
        // With no group recorded, the next InitializeScreen gets past the same-group check even if
        // Customization was the last one shown.
        _activeMenuGroup = MobileMenuGroup.None;
        ShowPreview(false, false);
    }

    public void SetLeaderControllerActive()
    {
        // Unlike SetActiveMenuGroup, which falls back to the game group, this leaves a non-leader
        // where they are.
        if (_isLeader) SetActiveMenuGroup(MobileMenuGroup.LeaderController);
    }

    /// <summary>Bound to the configuration screen's exit confirmation: leaves the room.</summary>
    public void OnExitLobbyConfirmPressed() => ZNetNetworkController.DoesInstanceExist()?.StopClient();

    /// <summary>
    /// Runs for a tap on the tab, not for switches made from code, so only the tap asks the server
    /// to pause. If no mini-game controller exists, the tab still opens and nothing is sent.
    /// </summary>
    private void OnLeaderTab()
    {
        SetActiveMenuGroup(MobileMenuGroup.LeaderController);
        if (ClientMiniGameController.DoesInstanceExist() is { } client)
            client.SendEventToServer((int)PauseScreenMessage.PauseGame, new PauseGameMessage(_localPlayer?.PlayerBackendId));
    }

    private void OnLocalPlayerChanged(PlayerData player)
    {
        // Detach from the previous player's behaviour before the field is replaced, or its events
        // would keep arriving here.
        if (IsAlive(_localBehaviour)) _localBehaviour.OnPlayerDataChanged -= _onLocalPlayerDataChanged;
        _localPlayer = player;
        _localBehaviour = player.PlayerBehaviour;
        if (IsAlive(_localBehaviour)) _localBehaviour.OnPlayerDataChanged += _onLocalPlayerDataChanged;
        SetIsLeader(player.IsLeader);
    }

    private void OnLocalPlayerDataChanged(int connectionId, PlayerDataType kind)
    {
        // The pattern groups as "kind is (InitialData or LeaderStatus)", so the null check covers
        // both kinds. The status is read from the stored player, not from the event's arguments.
        if (_localPlayer is not null && kind is PlayerDataType.InitialData or PlayerDataType.LeaderStatus) SetIsLeader(_localPlayer.IsLeader);
    }

    private void ShowPreview(bool shown, bool dancing)
    {
        if (!IsAlive(CharacterDisplay)) return;
        // Outside the room every request to show becomes a request to hide, whichever group asks.
        shown &= _inRoom;
        CharacterDisplay.SetDisplayActive(shown);
        if (shown) CharacterDisplay.SetDanceAnimationStatus(dancing);
    }
}
