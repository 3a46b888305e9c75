/*
 * Holds the state of the player registry, ties it to the network's life and answers lookups. Start
 * subscribes to the network's server state; once the server has started, the registry also listens
 * for client authentication and spawns a networked player for each accepted connection. Spawning
 * does not fill the map: that happens when RegisterPlayer is called for the player. On a client,
 * SetLocalPlayerId then picks one registered record as the local player, and menu or game input is
 * sent through that record's behaviour. The map, the slot array and the used icon list are shared
 * with the class's other methods.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Net;
namespace Lounge.Party.Players;

/// <summary>
/// The player registry of a device. On the host it holds the phones, gamepad players and bots, hands out slots,
/// colours and icons, keeps exactly one leader and spawns a networked player for every admitted phone; on a phone
/// it holds the phone's own player, the local player.
/// </summary>
public sealed partial class NetworkPlayersController : SingletonBehaviour<NetworkPlayersController>
{
    /// <summary>
    /// Limits the registry and also sets the size of the slot array and the range that
    /// ReleasePlayerIndex accepts, so the three change together.
    /// </summary>
    public const ushort MAX_CONNECTIONS = 8;

    public const string ConvertError = "[NetworkPlayersController.RegisterPlayer] Could not convert base player behaviour class: {0}";
    public const string AlreadyRegisteredError = "[NetworkPlayersController.RegisterPlayer] Player with id {0} already registered";
    public const string FullError = "[NetworkPlayersController.RegisterPlayer] Maximum room connections reached!";
    public const string NotConfiguredError = "[NetworkPlayersController.RegisterPlayer] Could not initialize a mobile or joystick player";
    public const string RegisteringLog = "<color=#00FF00>[NetworkPlayersController.RegisterPlayer] Registering Player with id {0}</color>";
    public const string UnknownIdError = "[NetworkPlayersController.UnregisterPlayer] Player with id {0} does not exists";
    public const string UnregisteringLog = "<color=#FF0000>[NetworkPlayersController.UnregisterPlayer] Unregistering Player with id {0}</color>";
    public const string ClearingLog = "[NetworkPlayersController.ClearNetworkPlayers] Clearing {0} network players";
    public const string TwoLeadersError = "[{0}.RefreshPlayersLeaderStatus] There are more than 1 leader. Connection Id: {1} ({2})";
    public const string LocalAlreadySetError = "[NetworkPlayersController.SetLocalPlayerId] Local player was already set for client: new ID: {0}, old ID: {1}";
    public const string LocalSetLog = "[NetworkPlayersController.SetLocalPlayer] Registering local player with ID {0}";
    public const string LocalUnknownError = "[NetworkPlayersController.SetLocalPlayerId] Could not set Local player with ID: {0}";
    public const string DataChangeUnknownError = "[NetworkPlayersController.OnPlayerDataChange] Connection {0} has no valid PlayerData registered to notify change of type: {1}";
    public const string DataChangedLog = "[NetworkPlayersController.OnPlayerDataChange] Connection {0} changed data: {1}";
    public const string EmptyContentKeyWarning = "[NetworkPlayersController.OnPlayerDataChange] Connection {0} has no {1} key to load.";

    /// <summary>Template of the networked player (set by the scene's builder).</summary>
    internal GameObject? _playerNetworkBehaviourBlueprint;

    private readonly PlayerDataMap _playersData = new();
    /// <summary>
    /// Icon keys now reserved. A key enters through a random pick or a swap and leaves through
    /// ReleasePlayerIcon.
    /// </summary>
    private readonly List<string> _usedPlayerIconAddresses = [];
    private readonly bool[] _usedPlayerIndexes = new bool[MAX_CONNECTIONS];
    /// <summary>
    /// The three delegates are made once in the constructor and reused, so each subscription and
    /// its removal use the same object.
    /// </summary>
    private readonly Action<int, PlayerDataType> _onPlayerDataChange;
    private readonly Action<ConnectionState> _onServerStateChanged;
    private readonly Action<int, bool> _onRemoteClientAuthenticated;
    /// <summary>
    /// Points to a record that is also in the map when it is set; it changes only through
    /// SetLocalPlayerId and ClearLocalPlayerId.
    /// </summary>
    private PlayerData? _localPlayerData;
    /// <summary>
    /// True between the server's Started and Stopped states; RefreshPlayersLeaderStatus does
    /// nothing while it is false.
    /// </summary>
    private bool _serverStarted;
    /// <summary>
    /// The network found in Start, kept so that handlers are later removed from the same object
    /// they were added to.
    /// </summary>
    private ZNetNetworkController? _subscribedNetwork;
    /// <summary>
    /// Stops a repeated Started state from attaching the authentication handler twice, which would
    /// spawn two players for one phone.
    /// </summary>
    private bool _authenticationSubscribed;

    public NetworkPlayersController()
    {
        _onPlayerDataChange = OnPlayerDataChange;
        _onServerStateChanged = OnServerStateChanged;
        _onRemoteClientAuthenticated = OnRemoteClientAuthenticated;
    }

    /// <summary>
    /// Raised for a change a behaviour reports, and again when a loaded icon or model has been
    /// stored in the record.
    /// </summary>
    public event Action<PlayerData, PlayerDataType>? OnPlayerDataChanged;
    /// <summary>
    /// Raised when the record is in the map but before its behaviour is initialized.
    /// </summary>
    public event Action<PlayerData>? OnPlayerJoin;
    public event Action<PlayerData>? OnPlayerLeave;
    public event Action<PlayerData>? OnLeaderPlayerChanged;
    public event Action<PlayerData>? OnLocalPlayerChanged;

    /// <summary>Loads the icons and models behind players' content keys; the shared content loader when unset.</summary>
    public IPlayerContentLoader? ContentLoader { get; set; }

    public PlayerDataMap PlayersData => _playersData;

    /// <summary>
    /// The same limit that RegisterPlayer enforces, so callers can ask before they create a player.
    /// </summary>
    public bool CanConnectAdditionalPlayers => _playersData.Count < MAX_CONNECTIONS;

    public IReadOnlyList<string> UsedPlayerIconAddresses => _usedPlayerIconAddresses;

    protected override void Start()
    {
        base.Start();
        Array.Clear(_usedPlayerIndexes);
        _subscribedNetwork = ZNetNetworkController.DoesInstanceExist();
        // Without a network the registry still works, but it never learns of a server from here,
        // so no leader is chosen by itself.
        if (_subscribedNetwork is null) return;
        _subscribedNetwork.OnServerStateChanged += _onServerStateChanged;
        // The server may have started before this object did. That state change would then be
        // missed, so it is applied by hand.
        if (_subscribedNetwork.ServerState == ConnectionState.Started) OnServerStateChanged(ConnectionState.Started);
    }

    protected override void OnDestroy()
    {
        // The network may be destroyed before the registry, so it is touched only while alive.
        if (_subscribedNetwork is { } network && IsAlive(network))
        {
            network.OnServerStateChanged -= _onServerStateChanged;
            // Removing a handler that is not attached does nothing, so the subscription flag need
            // not be checked.
            network.OnClientAuthenticateResult -= _onRemoteClientAuthenticated;
        }
        _subscribedNetwork = null;
        base.OnDestroy();
    }

    /// <summary>
    /// Only Started and Stopped matter; states in between leave the flag and the subscription as
    /// they are. Stopped does not clear the players.
    /// </summary>
    public void OnServerStateChanged(ConnectionState state)
    {
        if (state == ConnectionState.Started)
        {
            _serverStarted = true;
            if (_subscribedNetwork is { } network && !_authenticationSubscribed)
            {
                network.OnClientAuthenticateResult += _onRemoteClientAuthenticated;
                _authenticationSubscribed = true;
            }
        }
        else if (state == ConnectionState.Stopped)
        {
            _serverStarted = false;
            if (_subscribedNetwork is { } network && IsAlive(network)) network.OnClientAuthenticateResult -= _onRemoteClientAuthenticated;
            _authenticationSubscribed = false;
        }
    }

    /// <summary>Host: spawns the networked player of an admitted phone, owned by the phone.</summary>
    public void OnRemoteClientAuthenticated(int connectionId, bool authenticated)
    {
        if (!authenticated) return;
        var network = ZNetNetworkController.DoesInstanceExist();
        // The connection can be gone by the time the result is handled; then nothing is spawned.
        if (network is null || !network.TryGetConnection(connectionId, out var connection)) return;
        if (!IsAlive(_playerNetworkBehaviourBlueprint)) return;
        // The copy is named, activated and marked global before the spawn call, so it already has
        // these settings when the network takes it over.
        var player = Instantiate(_playerNetworkBehaviourBlueprint);
        player.Name = _playerNetworkBehaviourBlueprint.Name;
        player.SetActive(true);
        if (player.GetComponent<Platform.Networking.Objects.NetworkObject>() is { } nob) nob.IsGlobal = true;
        network.SpawnNetworkObject(player, connection, false);
    }

    public PlayerData? GetPlayer(int connectionId) => _playersData.TryGetValue(connectionId, out var player) ? player : null;

    /// <summary>
    /// Searches the map, since its key is the connection id and not the slot. Gives null when no
    /// player holds the slot.
    /// </summary>
    public PlayerData? GetPlayerByIndex(int playerIndex)
    {
        foreach (var entry in _playersData)
            if (entry.Value.PlayerIndex == playerIndex) return entry.Value;
        return null;
    }

    /// <summary>The local player only while this device runs a network client.</summary>
    public PlayerData? GetLocalPlayer() => ZNetNetworkController.IsClient ? _localPlayerData : null;

    /// <summary>
    /// The id must already be registered. A second call is refused, even with the same id, until
    /// ClearLocalPlayerId has run; a refusal logs an error and raises no event.
    /// </summary>
    public void SetLocalPlayerId(int connectionId)
    {
        if (_localPlayerData is not null)
        {
            Log.Error(LocalAlreadySetError, connectionId, _localPlayerData.ConnectionId);
            return;
        }
        if (_playersData.TryGetValue(connectionId, out var player))
        {
            _localPlayerData = player;
            Log.Info(LocalSetLog, connectionId);
            OnLocalPlayerChanged?.Invoke(player);
        }
        else
        {
            Log.Error(LocalUnknownError, connectionId);
        }
    }

    /// <summary>
    /// Only forgets which player is local: the record stays registered, and no event tells
    /// listeners of the change.
    /// </summary>
    public void ClearLocalPlayerId() => _localPlayerData = null;

    /// <summary>
    /// Input is dropped without a log when this device runs no client or has no local player.
    /// Otherwise the behaviour receives it, and for a phone passes it on to its networked player.
    /// </summary>
    public void SetLocalPlayerVirtualInput(VirtualInputAction inputAction)
    {
        if (ZNetNetworkController.IsClient && _localPlayerData?.PlayerBehaviour is { } behaviour) behaviour.SetVirtualInputAction(inputAction);
    }

    public void SetLocalPlayerAnalogInput(AnalogInputIndex analogIndex, System.Numerics.Vector2 input)
    {
        // The same conditions as for button input, so both kinds start and stop reaching the
        // player together.
        if (ZNetNetworkController.IsClient && _localPlayerData?.PlayerBehaviour is { } behaviour) behaviour.SetAnalogInput(analogIndex, input);
    }
}
