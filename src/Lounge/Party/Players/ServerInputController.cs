/*
 * Follows the current leader's button events and raises the buttons as menu actions, which its own
 * OnMenuInput then carries out. Start subscribes to the registry, and each leader change moves the
 * input subscription from the old behaviour to the new one. HandleLeaderInputAction compares the
 * buttons with the last set it handled and drops repeats. Update adds the keyboard on devices that
 * are not handheld, and LateUpdate clears the button set kept for the frame.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Events;

namespace Lounge.Party.Players;

/// <summary>
/// Host: turns the leader's button set, and the host's keyboard, into menu actions: moves of the interface
/// selection, submit, back (or closing the top modal window) and the join-code request.
/// </summary>
public sealed class ServerInputController : SingletonBehaviour<ServerInputController>
{
    public const string NoSelectionError = "[ServerInputController] Trying to handle inputs while no UI element is selected. This can cause input issues.";

    /// <summary>
    /// Read once, because Enum.GetValues builds a new array on each call and Update walks the keys
    /// every frame.
    /// </summary>
    private static readonly Key[] s_keys = Enum.GetValues<Key>();

    private readonly Action<int, VirtualInputAction> _onPlayerInputChanged;
    private readonly Action<PlayerData> _onLeaderPlayerChanged;
    /// <summary>
    /// Kept across a change of leader, so the new leader's first buttons are compared with the last
    /// set handled for the old one.
    /// </summary>
    private VirtualInputAction _lastLeaderInputAction;
    private PlayerData? _currentLeader;
    private BasePlayerBehaviour? _followedBehaviour;
    private NetworkPlayersController? _subscribedRegistry;

    public ServerInputController()
    {
        _onPlayerInputChanged = OnPlayerInputChanged;
        _onLeaderPlayerChanged = OnLeaderPlayerChanged;
    }

    public event Action? OnAnyInputDown;

    public event Action<MenuInputAction>? OnMenuInputAction;

    /// <summary>The leader's buttons when they changed to a non-empty value in this frame; None otherwise.</summary>
    public VirtualInputAction CurrentFrameLeaderInputAction { get; private set; }

    public PlayerData? CurrentLeader => _currentLeader;

    protected override void Start()
    {
        base.Start();
        _subscribedRegistry = NetworkPlayersController.DoesInstanceExist();
        if (_subscribedRegistry is not null) _subscribedRegistry.OnLeaderPlayerChanged += _onLeaderPlayerChanged;
        // The controller listens to its own event, so leader, keyboard and forced actions share
        // one path and outside listeners see the same actions.
        OnMenuInputAction += OnMenuInput;
    }

    protected override void OnDestroy()
    {
        OnMenuInputAction -= OnMenuInput;
        if (_subscribedRegistry is { } registry && IsAlive(registry)) registry.OnLeaderPlayerChanged -= _onLeaderPlayerChanged;
        Unfollow();
        base.OnDestroy();
    }

    private static bool IsModalWindowOpen => RegisteredSingleton.Of<ZelkScreenController>() is { ActiveModalWindowsCount: > 0 };

    public void ForceMenuInputAction(MenuInputAction input)
    {
        // Forced actions are dropped while a modal window is open, whereas the leader's own
        // buttons, apart from QrCode, still pass.
        if (IsModalWindowOpen) return;
        OnMenuInputAction?.Invoke(input);
    }

    public void OnLeaderPlayerChanged(PlayerData newLeader)
    {
        // Released before subscribing again; otherwise a repeated call with the same leader would
        // handle each button event twice.
        Unfollow();
        _currentLeader = newLeader;
        // Stored apart from the player, because PlayerData can be given another behaviour later
        // and the handler must come off the one it was added to.
        _followedBehaviour = newLeader?.PlayerBehaviour;
        if (IsAlive(_followedBehaviour)) _followedBehaviour.OnPlayerInputActionChanged += _onPlayerInputChanged;
    }

    private void Unfollow()
    {
        if (_followedBehaviour is { } old && IsAlive(old)) old.OnPlayerInputActionChanged -= _onPlayerInputChanged;
        _followedBehaviour = null;
    }

    public void OnPlayerInputChanged(int connectionId, VirtualInputAction action)
    {
        if (_currentLeader is null || connectionId != _currentLeader.ConnectionId) return;
        // The buttons are not passed on: the method reads them from the leader's behaviour, and a
        // behaviour no longer alive counts as None.
        HandleLeaderInputAction();
    }

    private void HandleLeaderInputAction()
    {
        var behaviour = _currentLeader?.PlayerBehaviour;
        var value = IsAlive(behaviour) ? behaviour.PlayerInputAction : VirtualInputAction.None;
        // Button events also arrive when nothing changed; leaving here keeps a held button from
        // repeating its action.
        if (value == _lastLeaderInputAction) return;
        var events = RegisteredSingleton.Of<EventSystemController>();
        // With nothing selected, navigation has no starting point. The selection is restored and
        // RecoverNavigation raised first, and then the buttons are still handled below.
        if ((events?.EventSystem ?? EventSystem.Current)?.CurrentSelectedGameObject is null)
        {
            Log.Error(NoSelectionError);
            events?.TryReEnableSelection();
            OnMenuInputAction?.Invoke(MenuInputAction.RecoverNavigation);
        }
        if (value != VirtualInputAction.None)
        {
            // Set before the events, so their listeners can already read it. The whole set is then
            // walked, not only the new flags: a change from Up to Up and Ok raises both.
            CurrentFrameLeaderInputAction = value;
            OnAnyInputDown?.Invoke();
            if (value.HasFlagFast(VirtualInputAction.Up)) OnMenuInputAction?.Invoke(MenuInputAction.Up);
            if (value.HasFlagFast(VirtualInputAction.Right)) OnMenuInputAction?.Invoke(MenuInputAction.Right);
            if (value.HasFlagFast(VirtualInputAction.Down)) OnMenuInputAction?.Invoke(MenuInputAction.Down);
            if (value.HasFlagFast(VirtualInputAction.Left)) OnMenuInputAction?.Invoke(MenuInputAction.Left);
            if (value.HasFlagFast(VirtualInputAction.Ok)) OnMenuInputAction?.Invoke(MenuInputAction.Ok);
            if (value.HasFlagFast(VirtualInputAction.Back)) OnMenuInputAction?.Invoke(MenuInputAction.Back);
        }
        // Tested after the other actions, so a modal window opened by one of them already blocks
        // the join-code request.
        if (value.HasFlagFast(VirtualInputAction.QrCode) && !IsModalWindowOpen) OnMenuInputAction?.Invoke(MenuInputAction.QrCode);
        _lastLeaderInputAction = value;
    }

    protected override void Update()
    {
        // With a modal window open, neither Escape nor the any-key event is raised here.
        if (Runtime.Facts.Kind == DeviceKind.Handheld || IsModalWindowOpen) return;
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Escape)) OnMenuInputAction?.Invoke(MenuInputAction.Back);
        foreach (var key in s_keys)
        {
            if (!input.WasKeyReleased(key)) continue;
            OnAnyInputDown?.Invoke();
            // One release is enough: several keys let go in the same frame raise OnAnyInputDown
            // once.
            break;
        }
    }

    /// <summary>
    /// The leader's set lasts only until this point of the frame, so readers must look at it
    /// earlier, for example in their Update.
    /// </summary>
    protected override void LateUpdate() => CurrentFrameLeaderInputAction = VirtualInputAction.None;

    private void OnMenuInput(MenuInputAction action)
    {
        switch (action)
        {
            case MenuInputAction.Ok:
                (RegisteredSingleton.Of<EventSystemController>()?.EventSystem ?? EventSystem.Current)?.SendSubmit();
                break;
            case MenuInputAction.Back:
                // Back acts here only while a modal window is open, by setting a flag on the
                // screen controller; otherwise the action is left to the event's other listeners.
                if (RegisteredSingleton.Of<ZelkScreenController>() is { ActiveModalWindowsCount: > 0 } screens) screens.ForceHandleEscapeKey = true;
                break;
            case MenuInputAction.Up:
                RegisteredSingleton.Of<EventSystemController>()?.ExecuteNavigationMovement(MoveDirection.Up);
                break;
            case MenuInputAction.Right:
                RegisteredSingleton.Of<EventSystemController>()?.ExecuteNavigationMovement(MoveDirection.Right);
                break;
            case MenuInputAction.Down:
                RegisteredSingleton.Of<EventSystemController>()?.ExecuteNavigationMovement(MoveDirection.Down);
                break;
            case MenuInputAction.Left:
                RegisteredSingleton.Of<EventSystemController>()?.ExecuteNavigationMovement(MoveDirection.Left);
                break;
        }
    }
}
