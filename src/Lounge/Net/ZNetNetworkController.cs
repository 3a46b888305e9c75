/*
 * Stands between the game and one network provider: calls go down to it, and its events come up
 * through private handlers that update the state here before raising the public delegates. Awake
 * registers the singleton and attaches those handlers, so _networkProvider must be set before it
 * runs. Connection records are added when a remote client starts and removed when it ends. Without
 * a living provider, forwarded calls do nothing and reads give fallback values.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
namespace Lounge.Net;

/// <summary>
/// The network library's single entry point: whether this device is the host or a phone, the host's records of its
/// remote connections, why the phone's connection ended, and the provider's callbacks in the library's own types.
/// </summary>
public sealed partial class ZNetNetworkController : SingletonBehaviour<ZNetNetworkController>
{
    public const string ConnectionExistsWarning = "[ZNetNetworkManager.AddPlayerConnection] Connection with id {0} already exists.";
    public const string ConnectionNotFoundError = "[ZNetNetworkManager.RemovePlayerConnection] Connection with id {0} not found";

    /// <summary>The provider (set in the scene; the controller neither creates nor owns it).</summary>
    internal BaseNetworkProvider? _networkProvider;

    /// <summary>
    /// The last state the provider reported, kept even when no event was raised for it.
    /// </summary>
    private ConnectionState _serverState = ConnectionState.Invalid;
    /// <summary>
    /// True from a reported Started until the next Stopped; Stopping leaves it set.
    /// </summary>
    private bool _serverInitialized;
    private readonly List<ZNetNetworkConnection> _connections = [];

    public Action<ConnectionState>? OnServerStateChanged;
    public Action<ConnectionState, ZNetNetworkConnection?>? OnRemoteClientStateChanged;
    public Action<ZNetNetworkConnection, bool>? OnRemoteClientLoadedStartScenes;
    public Action<int, bool>? OnClientAuthenticateResult;
    public Action<ConnectionState>? OnClientStateChanged;
    public Action<float>? OnSceneLoadProgress;
    public Action<string?, SceneState>? OnSceneStateChanged;

    /// <summary>True on the host while its server runs.</summary>
    public static bool IsServer => Instance is { } c && c.Provider is { IsServer: true };

    /// <summary>True on a phone while its client connection runs.</summary>
    public static bool IsClient => Instance is { } c && c.Provider is { IsClient: true };

    /// <summary>
    /// Treats a destroyed provider as missing although the field still refers to it.
    /// </summary>
    private BaseNetworkProvider? Provider => _networkProvider is { } p && IsAlive(p) ? p : null;

    public bool IsConnected => Provider is { } p && !p.IsOffline;

    /// <summary>
    /// The live list, not a copy. Loop over a copy if the loop may add or remove connections,
    /// because changing a List during foreach throws.
    /// </summary>
    public List<ZNetNetworkConnection> Connections => _connections;

    public ConnectionState ServerState => _serverState;

    /// <summary>
    /// Keeps its value until it is overwritten or consumed, so it can be read after the connection
    /// has ended.
    /// </summary>
    public ClientDisconnectReason DisconnectReason { get; set; } = ClientDisconnectReason.NONE;

    /// <summary>
    /// Stamped on a connection's record when the client starts; a later change does not reach
    /// existing records.
    /// </summary>
    public string LobbyId { get; set; } = "";

    /// <summary>
    /// Stored in the provider: with none alive it reads null and a write is lost. ConnectionPorts
    /// behaves the same way.
    /// </summary>
    public string? ConnectionAddress
    {
        get => Provider?.ServerAddress;
        set
        {
            if (Provider is { } p) p.ServerAddress = value;
        }
    }

    public List<GamePortModel>? ConnectionPorts
    {
        get => Provider?.ServerPorts;
        set
        {
            if (Provider is { } p) p.ServerPorts = value;
        }
    }

    public int RuntimePlatformConnectionPortNum
    {
        // -1 means that there is no provider to ask.
        get => Provider?.RuntimePlatformConnectionPortNum ?? -1;
        set
        {
            if (Provider is { } p) p.RuntimePlatformConnectionPortNum = value;
        }
    }

    /// <summary>Returns the disconnect reason and resets it to NONE.</summary>
    public ClientDisconnectReason ConsumeDisconnectReason()
    {
        // Saved before the reset; a second call returns NONE unless a new reason was set in
        // between.
        var reason = DisconnectReason;
        DisconnectReason = ClientDisconnectReason.NONE;
        return reason;
    }

    protected override void Awake()
    {
        base.Awake();
        // Only the registered singleton persists across scene loads and attaches to the provider;
        // a second instance would handle each provider event as well.
        if (!IsRegisteredInstance) return;
        DontDestroyOnLoad(GameObject);
        Configure();
    }

    private void Configure()
    {
        if (Provider is not { } provider)
        {
            Log.Error("[ZNetNetworkController.Configure] No network provider is set.");
            return;
        }
        // Attached before provider.Configure(), so that events raised during that call are not
        // missed.
        provider.OnRemoteClientStateChanged += OnProviderRemoteClientStateChanged;
        provider.OnRemoteClientLoadedStartScenes += OnProviderClientLoadedStartScenes;
        provider.OnServerStateChanged += OnProviderServerStateChanged;
        provider.OnClientAuthenticateResult += OnProviderAuthenticateResult;
        provider.OnClientStateChanged += OnProviderClientStateChanged;
        provider.OnSceneStateChanged += OnProviderSceneStateChanged;
        provider.OnSceneLoadProgress += OnProviderSceneLoadProgress;
        provider.Configure();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        // The provider is not owned here and may outlive the controller, so its references to
        // these handlers have to be removed.
        if (Provider is not { } provider) return;
        provider.OnRemoteClientStateChanged -= OnProviderRemoteClientStateChanged;
        provider.OnRemoteClientLoadedStartScenes -= OnProviderClientLoadedStartScenes;
        provider.OnServerStateChanged -= OnProviderServerStateChanged;
        provider.OnClientAuthenticateResult -= OnProviderAuthenticateResult;
        provider.OnClientStateChanged -= OnProviderClientStateChanged;
        provider.OnSceneStateChanged -= OnProviderSceneStateChanged;
        provider.OnSceneLoadProgress = null;
    }

    /// <summary>
    /// On false, connection is null in spite of its non-nullable type, so test the result before
    /// using it.
    /// </summary>
    public bool TryGetConnection(int connectionId, out ZNetNetworkConnection connection)
    {
        foreach (var c in _connections)
        {
            if (c.ConnectionId != connectionId) continue;
            connection = c;
            return true;
        }
        connection = null!;
        return false;
    }

    /// <summary>
    /// A known id is not an error: the stored record comes back unchanged with a warning, and the
    /// lobbyId passed in is ignored. This keeps ids unique, which the first-match lookup relies on.
    /// </summary>
    public ZNetNetworkConnection AddPlayerConnection(int connectionId, string? lobbyId)
    {
        if (TryGetConnection(connectionId, out var existing))
        {
            Log.Warning(ConnectionExistsWarning, connectionId);
            return existing;
        }
        var record = new ZNetNetworkConnection { ConnectionId = connectionId, LobbyId = lobbyId };
        _connections.Add(record);
        return record;
    }

    /// <summary>
    /// Returns the removed record so that the caller can still report who left; an unknown id logs
    /// an error and gives null.
    /// </summary>
    public ZNetNetworkConnection? RemovePlayerConnection(int connectionId)
    {
        if (TryGetConnection(connectionId, out var record))
        {
            // Remove compares records by value; unique ids make the first equal record the one
            // just found.
            _connections.Remove(record);
            return record;
        }
        Log.Error(ConnectionNotFoundError, connectionId);
        return null;
    }

    /// <summary>The host disconnects that phone at once.</summary>
    public void KickClient(int clientConnection) => Provider?.KickClient(clientConnection);

    /// <summary>The phone leaves: the reason becomes CLIENT_REQUEST, then the client stops.</summary>
    public void StopClient()
    {
        // Set first, so that a handler running during the provider's StopClient already reads this
        // reason.
        DisconnectReason = ClientDisconnectReason.CLIENT_REQUEST;
        Provider?.StopClient();
    }

    public void StopAllConnections()
    {
        // Goes through StopClient and not straight to the provider, so that the disconnect reason
        // is recorded. The two checks are independent: a device in both roles stops both.
        if (IsClient) StopClient();
        if (IsServer) Provider?.StopServer();
    }

    public void StartServer() => Provider?.StartServer();
    public void StopServer() => Provider?.StopServer();
    public void StartClient() => Provider?.StartClient();

    public void SpawnNetworkObject(GameObject obj, ZNetNetworkConnection ownerConnection, bool addToDefaultScene) =>
        Provider?.SpawnNetworkObject(obj, ownerConnection, addToDefaultScene);

    public void Spawn(GameObject obj) => Provider?.Spawn(obj);
    public void Despawn(GameObject obj) => Provider?.Despawn(obj);
    public void LoadGlobalScene(string sceneName) => Provider?.LoadGlobalScene(sceneName);
    public void LoadServerOnlyScene(string sceneName) => Provider?.LoadServerOnlyScene(sceneName);

    /// <summary>Records a dedicated-server backend's verdict on a connection.</summary>
    public void OnReceiveAuthenticate(int connectionId, AuthenticationModel message)
    {
        if (!TryGetConnection(connectionId, out var record)) return;
        record.ClientBackendId = message.BackendClientId;
        record.IsAuthenticated = true;
    }

    private void OnProviderRemoteClientStateChanged(int connectionId, ConnectionState state)
    {
        // Started adds a record and the ending states remove it. If Stopping is followed by
        // Stopped, listeners get the record with the first and null with the second. Starting
        // leaves the list alone and passes null.
        var record = state switch
        {
            ConnectionState.Started => AddPlayerConnection(connectionId, LobbyId),
            ConnectionState.Stopping or ConnectionState.Stopped or ConnectionState.Invalid => RemovePlayerConnection(connectionId),
            _ => null,
        };
        OnRemoteClientStateChanged?.Invoke(state, record);
    }

    private void OnProviderAuthenticateResult(int connId, bool result)
    {
        // Stored before the event, so listeners that look up the record see the new result. The
        // event is raised for an unknown id too.
        if (TryGetConnection(connId, out var record)) record.IsAuthenticated = result;
        OnClientAuthenticateResult?.Invoke(connId, result);
    }

    private void OnProviderClientLoadedStartScenes(int connectionId, bool asServer)
    {
        // Listeners are promised a record, so an unknown id raises nothing.
        if (TryGetConnection(connectionId, out var record)) OnRemoteClientLoadedStartScenes?.Invoke(record, asServer);
    }

    /// <summary>Folds the two transports' reports into one Started and one Stopped (Starting and Stopping pass).</summary>
    private void OnProviderServerStateChanged(ConnectionState state)
    {
        // Drops repeats: when a second transport also reports Started, the state is unchanged and
        // listeners hear nothing.
        if (state == _serverState) return;
        _serverState = state;
        if (state == ConnectionState.Stopped)
        {
            // A stop without an earlier start, for example Starting then Stopped, is not
            // announced, though ServerState does read Stopped.
            if (!_serverInitialized) return;
            _serverInitialized = false;
        }
        else if (state == ConnectionState.Started)
        {
            // Catches a start that is not a direct repeat: in Started, Starting, Started the last
            // one is dropped because no Stopped came between.
            if (_serverInitialized) return;
            _serverInitialized = true;
        }
        OnServerStateChanged?.Invoke(state);
    }

    private void OnProviderClientStateChanged(ConnectionState state) => OnClientStateChanged?.Invoke(state);

    private void OnProviderSceneStateChanged(string? sceneName, SceneState state) => OnSceneStateChanged?.Invoke(sceneName, state);

    private void OnProviderSceneLoadProgress(float progress) => OnSceneLoadProgress?.Invoke(progress);
}
