using Lounge.Engine;
using Lounge.Net.Eos;
using Lounge.Party.MiniGame;
using Lounge.Platform.Input;

namespace Lounge.Party.Players;

/// <summary>
/// Connects the gamepad players' controller on the same object to what drives it: the player manager's joins,
/// the lobby's creation and exit (gamepads join only in a lobby) and the host's game messages (action maps).
/// </summary>
public sealed class JoystickPlayersLink : Behaviour
{
    private JoystickPlayersController? _controller;
    private PlayerInputManager? _manager;
    private MessageController? _queue;

    protected override void Start()
    {
        _controller = GetComponent<JoystickPlayersController>();
        if (_controller is null) return;
        _manager = GetComponent<PlayerInputManager>();
        if (_manager is not null) _manager.OnPlayerJoined += _controller.OnJoystickPlayerJoined;
        ZNetLobbyManagerEOS.OnLobbyCreated += _controller.OnLobbyCreated;
        ZNetLobbyManagerEOS.OnLobbyExited += _controller.OnLobbyExited;
        _queue = MessageController.DoesInstanceExist();
        if (_queue is not null) _queue.OnGameMessage += _controller.OnGameMessage;
    }

    protected override void OnDestroy()
    {
        if (_controller is null) return;
        if (_manager is not null && IsAlive(_manager)) _manager.OnPlayerJoined -= _controller.OnJoystickPlayerJoined;
        ZNetLobbyManagerEOS.OnLobbyCreated -= _controller.OnLobbyCreated;
        ZNetLobbyManagerEOS.OnLobbyExited -= _controller.OnLobbyExited;
        if (_queue is not null && IsAlive(_queue)) _queue.OnGameMessage -= _controller.OnGameMessage;
    }
}
