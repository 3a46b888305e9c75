/*
 * Keeps the gamepad players in a table by connection id, in step with NetworkPlayersController.
 * JoystickPlayersLink drives it with the input manager's joins, the lobby's creation and exit, and
 * the game messages. A join picks a free id, configures the JoystickPlayerBehaviour on the pad's
 * object, then adds and registers it; when that player reports its device lost, the id comes back
 * here and the steps are undone. Joining is off from Awake until OnLobbyCreated, and again from
 * OnLobbyExited.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Net.Eos;
using Lounge.Platform.Input;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Party.Players;

/// <summary>
/// The host's gamepad players: each pad that joins through the input system's player manager gets an id from
/// 10000 and is registered; between game phases every pad switches between the menu map and the game's map.
/// </summary>
public sealed class JoystickPlayersController : SingletonBehaviour<JoystickPlayersController>
{
    /// <summary>
    /// Gamepad ids run from here up to this plus _maxConnections - 1.
    /// JoystickPlayerBehaviour.GetEnumeratedGuestName counts from the same constant, so guest
    /// numbers still start at 1 if it changes.
    /// </summary>
    public const int CONNECTION_ID_START_INDEX = 10000;
    public const string AddingLog = "[JoystickPlayersController.AddJoystickPlayer] Registering JoystickPlayer with id {0}";
    public const string RemovingLog = "[JoystickPlayersController.RemoveJoystickPlayer] Removing JoystickPlayer with id {0}";
    public const string UnknownPlayerError = "[JoystickPlayersController.RemoveJoystickPlayer] JoystickPlayer with id {0} does not exists";

    /// <summary>Name of the action map used in menus.</summary>
    internal string _menuInputActionMap = "Menu";

    private readonly Dictionary<int, JoystickPlayerBehaviour> _joystickPlayers = [];
    private PlayerInputManager? _playerInputManager;
    private int _maxConnections;

    public int PlayersCount => _joystickPlayers.Count;

    public PlayerInputManager? PlayerInputManager => _playerInputManager;

    protected override void Awake()
    {
        base.Awake();
        // An instance that is not the registered one stops before it touches the input manager;
        // its _maxConnections stays 0, so JoystickSlotAvailable is false for it.
        if (!IsRegisteredInstance) return;
        _maxConnections = NetworkPlayersController.MAX_CONNECTIONS;
        _playerInputManager = GetComponent<PlayerInputManager>();
        _playerInputManager?.DisableJoining();
    }

    public void OnLobbyCreated(bool success, ZNetResult result) => _playerInputManager?.EnableJoining();

    public void OnLobbyExited(string? lobbyId, bool success, ZNetResult result)
    {
        // Joining closes first, so that no pad takes a seat while the table is being emptied.
        _playerInputManager?.DisableJoining();
        RemoveAllJoystickPlayers();
    }

    public void OnJoystickPlayerJoined(PlayerInput playerInput) => AddJoystickPlayer(playerInput);

    public void OnJoystickPlayerLeft(int connectionId) => RemoveJoystickPlayer(connectionId);

    public JoystickPlayerBehaviour? GetPlayer(int connectionId) => _joystickPlayers.GetValueOrDefault(connectionId);

    public bool JoystickSlotAvailable() =>
        _joystickPlayers.Count < _maxConnections && NetworkPlayersController.DoesInstanceExist() is { CanConnectAdditionalPlayers: true };

    /// <summary>
    /// Lowest free id, or -1 without a seat: with 10000 and 10002 taken and a seat left it returns
    /// 10001, so ids are reused. The table's keys come only from here, so a count below
    /// _maxConnections leaves a gap for the loop to find.
    /// </summary>
    public int GetAvailableJoystickConnectionId()
    {
        if (!JoystickSlotAvailable()) return -1;
        for (var i = 0; i < _maxConnections; i++)
            if (!_joystickPlayers.ContainsKey(CONNECTION_ID_START_INDEX + i)) return CONNECTION_ID_START_INDEX + i;
        return -1;
    }

    public void AddJoystickPlayer(PlayerInput? playerInput)
    {
        if (playerInput is null) return;
        var id = GetAvailableJoystickConnectionId();
        if (id < CONNECTION_ID_START_INDEX)
        {
            // A refused pad's object goes, so that the pad can join once a seat is free.
            Destroy(playerInput.GameObject);
            return;
        }
        Log.Info(AddingLog, id);
        var player = playerInput.GetComponent<JoystickPlayerBehaviour>();
        if (player is null) return;
        // The id and menu map go in before registration: the player's numbered name, its
        // device-lost event and its stick-to-direction check read them.
        player.Configure(id, _menuInputActionMap);
        player.OnJoystickDeviceLost += OnJoystickPlayerLeft;
        if (_joystickPlayers.TryAdd(id, player)) NetworkPlayersController.Instance?.RegisterPlayer(player);
    }

    public void RemoveJoystickPlayer(int connectionId)
    {
        Log.Info(RemovingLog, connectionId);
        if (!_joystickPlayers.TryGetValue(connectionId, out var player))
        {
            Log.Error(UnknownPlayerError, connectionId);
            return;
        }
        NetworkPlayersController.DoesInstanceExist()?.UnregisterPlayer(connectionId);
        _joystickPlayers.Remove(connectionId);
        // The object may already be destroyed; the table entry is gone by now, and only a live
        // player is detached and destroyed.
        if (!IsAlive(player)) return;
        player.OnJoystickDeviceLost -= OnJoystickPlayerLeft;
        Destroy(player.GameObject);
    }

    public void RemoveAllJoystickPlayers()
    {
        // The keys are copied because each call removes an entry from the table being walked.
        foreach (var id in _joystickPlayers.Keys.ToArray()) RemoveJoystickPlayer(id);
    }

    /// <summary>An empty or missing name means the menu map.</summary>
    public void SwitchAllPlayersActionMap(string? joystickActionMap)
    {
        var name = string.IsNullOrEmpty(joystickActionMap) ? _menuInputActionMap : joystickActionMap;
        foreach (var player in _joystickPlayers.Values) player.SwitchActionMap(name);
    }

    public void OnGameMessage(GameMessage message)
    {
        switch ((GameMessageKind)message.GetMessageKind())
        {
            case GameMessageKind.GameInitializing or GameMessageKind.GameSetup or GameMessageKind.GameIntro
                or GameMessageKind.RoundFinishTransition or GameMessageKind.GameFinishTransition:
                SwitchAllPlayersActionMap(_menuInputActionMap);
                break;
            case GameMessageKind.RoundStartTransition:
                // A message of another type, or one without a configuration, gives null here and
                // so selects the menu map.
                SwitchAllPlayersActionMap((message as RoundStartTransitionMsg)?.GameConfiguration?.JoystickActionMap);
                break;
        }
    }
}
