using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Input;

namespace Lounge.Party.Players;

/// <summary>
/// A player on a gamepad of the host: its actions become the same button set and sticks a phone sends; in the
/// menu map the left stick also works as a direction pad.
/// </summary>
public sealed class JoystickPlayerBehaviour : HostPlayerBehaviour
{
    public const string LeaderLog = "[JoystickPlayerBehaviour] SetLeaderStatus: {0}. ConnectionId: {1}";
    public const string UnknownMapError = "[JoystickPlayerBehaviour.SwitchActionMap] Could not find InputMap with name ";
    public const string SwitchFailedError = "[JoystickPlayerBehaviour.SwitchActionMap] Could not switch action map {0}: {1}";
    public const string GuestName = "Guest";
    public const string Analog1XAction = "Analog1X";
    public const string Analog1YAction = "Analog1Y";

    /// <summary>How far a stick must lean before it counts as a direction in menus.</summary>
    public const float PadDirectionThreshold = 0.25f;

    [CloneIgnore] private PlayerInput? _playerInput;
    [CloneIgnore] private LocalPlayerProfileController? _subscribedProfile;
    private string _menuInputActionMap = "Menu";
    private VirtualInputAction _lastInputAction;
    private bool _analogToPadFrameLock;
    private VirtualInputAction _stickDirection;
    private bool _stickMoved;

    /// <summary>The gamepad was lost (connection id).</summary>
    public event Action<int>? OnJoystickDeviceLost;

    public override bool IsMobile => false;
    public override bool IsBot => false;

    public PlayerInput? PlayerInput => _playerInput;

    protected override string ObjectNameFormat => "JoystickPlayerBehaviour - {0} - conn: {1}";

    public void Configure(int connectionId, string menuInputActionMap)
    {
        _connectionId = connectionId;
        _menuInputActionMap = menuInputActionMap;
    }

    /// <summary>name + (id − 9999): the gamepad with id 10001 is name2.</summary>
    public string GetEnumeratedGuestName(string name) => name + (_connectionId - (JoystickPlayersController.CONNECTION_ID_START_INDEX - 1));

    public override void SetLeaderStatus(bool isLeader)
    {
        Log.Info(LeaderLog, isLeader, _connectionId);
        _isLeader = isLeader;
        RaiseDataChanged(PlayerDataType.LeaderStatus);
    }

    protected override void BeforeTakingSlot()
    {
        _playerInput = GetComponent<PlayerInput>();
        if (_playerInput is null) return;
        _playerInput.OnActionTriggered += OnJoystickInputAction;
        _playerInput.OnDeviceLost += OnInputDeviceLost;
    }

    protected override void AssignName()
    {
        var profile = LocalPlayerProfileController.DoesInstanceExist();
        var nickname = profile?.PlayerName;
        var name = string.IsNullOrEmpty(nickname) ? GuestName : nickname;
        PlayerName = name;
        if (JoystickPlayersController.DoesInstanceExist() is { PlayersCount: > 1 }) PlayerName = GetEnumeratedGuestName(name);
        if (profile is not null)
        {
            _subscribedProfile = profile;
            profile.OnPlayerNameChange += OnNicknameChanged;
        }
    }

    private void OnNicknameChanged(string nickname) => PlayerName = GetEnumeratedGuestName(nickname);

    public void SwitchActionMap(string joystickActionMap)
    {
        if (_playerInput is null) return;
        // The maps forget what they held: so does the player, so that no button stays pressed across the switch.
        _currentInputAction = VirtualInputAction.None;
        _stickDirection = VirtualInputAction.None;
        _analogToPadFrameLock = false;
        ReportIfChanged();
        try
        {
            if (!_playerInput.SwitchCurrentActionMap(joystickActionMap)) Log.Error(UnknownMapError + joystickActionMap);
        }
        catch (Exception e)
        {
            Log.Error(SwitchFailedError, joystickActionMap, e);
        }
    }

    public void OnJoystickInputAction(InputCallbackContext context)
    {
        switch (context.ActionName)
        {
            case Analog1XAction:
                SetAnalogInput(AnalogInputIndex.Analog1, new Vector2(context.ReadValue(), _analog1Input.Y));
                _stickMoved = true;
                break;
            case Analog1YAction:
                SetAnalogInput(AnalogInputIndex.Analog1, new Vector2(_analog1Input.X, context.ReadValue()));
                _stickMoved = true;
                break;
            default:
                var flag = VirtualInputActionExtensions.FlagOfName(context.ActionName);
                if (flag == VirtualInputAction.None) return;
                // Press sets, release clears: a release without its press cannot leave a flag held.
                if (context.Performed) _currentInputAction |= flag;
                else _currentInputAction &= ~flag;
                break;
        }
        ReportIfChanged();
    }

    // Both axes of a frame arrive as separate actions: the direction is read once both are in.
    protected override void LateUpdate()
    {
        if (!_stickMoved) return;
        _stickMoved = false;
        TryTranslateAnalogToPadDirection(_analog1Input);
    }

    // The stick moves the menu once per excursion: the direction it sets is released when it comes back to rest.
    private void TryTranslateAnalogToPadDirection(Vector2 stick)
    {
        if (_playerInput?.CurrentActionMap?.Name != _menuInputActionMap) return;
        var squared = stick.LengthSquared();
        if (squared < Math.Max(1e-6f * Math.Abs(squared), 8f * float.Epsilon))
        {
            _analogToPadFrameLock = false;
            if (_stickDirection == VirtualInputAction.None) return;
            _currentInputAction &= ~_stickDirection;
            _stickDirection = VirtualInputAction.None;
            ReportIfChanged();
            return;
        }
        if (_analogToPadFrameLock || _currentInputAction != VirtualInputAction.None) return;
        if (!(Math.Abs(stick.X) > PadDirectionThreshold) && !(Math.Abs(stick.Y) > PadDirectionThreshold)) return;
        var direction = Math.Abs(stick.Y) > PadDirectionThreshold
            ? (stick.Y >= 0f ? VirtualInputAction.Up : VirtualInputAction.Down)
            : (stick.X >= 0f ? VirtualInputAction.Right : VirtualInputAction.Left);
        _currentInputAction = direction;
        _stickDirection = direction;
        ReportIfChanged();
        _analogToPadFrameLock = true;
    }

    private void ReportIfChanged()
    {
        if (_currentInputAction == _lastInputAction) return;
        SetVirtualInputAction(_currentInputAction);
        _lastInputAction = _currentInputAction;
    }

    public void OnInputDeviceLost(PlayerInput input) => OnJoystickDeviceLost?.Invoke(_connectionId);

    protected override void OnDestroy()
    {
        if (_subscribedProfile is { } profile && IsAlive(profile)) profile.OnPlayerNameChange -= OnNicknameChanged;
        _subscribedProfile = null;
        if (_playerInput is { } input && IsAlive(input))
        {
            input.OnActionTriggered -= OnJoystickInputAction;
            input.OnDeviceLost -= OnInputDeviceLost;
        }
        base.OnDestroy();
    }
}
