/*
 * Bridges two directions: commands such as StartServer, Spawn or KickClient go down to the
 * library's manager and do nothing without one, while library events come up through private
 * handlers that convert states and connections and raise the base provider's callbacks. Configure
 * has to run first: it finds or instantiates the manager, looks up the transports and then
 * subscribes to the events. OnDestroy removes the same subscriptions. The Manager property guards
 * the commands and queries, since it treats a destroyed manager as absent.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Net;

/// <summary>
/// The network provider over the networking library: drives its network manager (server, client, scene and
/// transport managers), finds the LAN transport and the relay transport inside the multi-transport, and turns the
/// library's states and events into the controller's.
/// </summary>
public sealed partial class MultiplayerNetworkProvider : BaseNetworkProvider
{
    public const string ManagerMissingWarning = "Network Manager was not found, instantiating one";
    public const string InvalidAddressError = "[MultiplayerNetworkProvider.SetConnectionAddress] Server address is invalid";
    public const string RemoteStateLog = "[MultiplayerNetworkProvider.OnServerRemoteConnectionStateChanged] Client {0} state changed to {1}";
    public const string AuthenticationLog = "[MultiplayerNetworkProvider.OnServerAuthenticationResult] Client {0} authenticated: {1}";
    public const string ClientStateLog = "[MultiplayerNetworkProvider.OnClientConnectionStateChanged] Client state changed to {0}";
    public const string NotNetworkedError = "[MultiplayerNetworkProvider.SpawnNetworkObject] {0} is not a networked object";
    public const string OwnerNotFoundError = "Could not find a connection with id {0}";

    /// <summary>
    /// Filled in by Configure. Code that can run before that, or after the manager is destroyed,
    /// reads it through Manager instead.
    /// </summary>
    private NetworkManager? _networkManager;
    /// <summary>
    /// Also receives the port number in ConfigurePlatformPort, which skips it while it is null.
    /// </summary>
    private LanTransport? _lanTransport;
    /// <summary>
    /// Holds whichever transport is not the LAN one, whatever its type; null when LAN is the only
    /// transport.
    /// </summary>
    private Transport? _eosTransport;

    /// <summary>The library client's own connection, or null without a network manager.</summary>
    public NetworkConnection? LocalConnection => Manager?.ClientManager.Connection;

    public TransportManager? TransportManager => Manager?.TransportManager;

    public NetworkManager? NetworkManager => Manager;

    /// <summary>
    /// Checked anew on each access, so a manager that has been destroyed reads as null from then
    /// on, even though the field still refers to it.
    /// </summary>
    private NetworkManager? Manager => _networkManager is { } m && IsAlive(m) ? m : null;

    public override bool IsServer => Manager is { IsServerStarted: true };
    public override bool IsClient => Manager is { IsClientStarted: true };
    /// <summary>
    /// No manager counts as offline, so this is true before Configure, while IsServer and IsClient
    /// are both false.
    /// </summary>
    public override bool IsOffline => Manager is not { } m || m.IsOffline;

    /// <summary>The LAN transport's client address (the address a client connects to).</summary>
    public override string? ServerAddress
    {
        // Reads the LAN transport only, although the setter writes the address to both transports.
        get => _lanTransport?.ClientAddress;
        set => SetConnectionAddress(value);
    }

    /// <summary>
    /// The value -1 means there is no manager.
    /// </summary>
    public override int LocalConnectionId => Manager?.ClientManager.Connection.ClientId ?? -1;

    public void SetConnectionAddress(string? address)
    {
        // Refused before either transport is touched, so the previous address stays in force.
        if (string.IsNullOrEmpty(address))
        {
            Log.Error(InvalidAddressError);
            return;
        }
        if (_eosTransport is not null) _eosTransport.ClientAddress = address;
        if (_lanTransport is not null) _lanTransport.ClientAddress = address;
    }

    /// <summary>
    /// Prefers a manager that already exists; otherwise it instantiates the blueprint and looks
    /// again. Call it once per manager: the handlers are added without a check, so a second call
    /// would raise each callback twice.
    /// </summary>
    public override void Configure()
    {
        _networkManager = Platform.Networking.NetworkManager.Current;
        if (_networkManager is null)
        {
            Log.Warning(ManagerMissingWarning);
            if (_providerNetworkManagerBlueprint is { } blueprint && IsAlive(blueprint))
            {
                var copy = Instantiate(blueprint);
                // A copy of an inactive blueprint starts inactive. It is activated before Current
                // is read again, because Current, not the copy, supplies the manager.
                copy.SetActive(true);
            }
            _networkManager = Platform.Networking.NetworkManager.Current;
            if (_networkManager is null)
            {
                Log.Error("[MultiplayerNetworkProvider.Configure] No network manager could be made: the blueprint is missing or has none.");
                // Leaving here skips the transports and the subscriptions: the provider stays
                // offline and its commands do nothing.
                return;
            }
        }
        ConfigureTransports();
        ConfigureServer();
        ConfigureClient();
        var scenes = _networkManager.SceneManager;
        scenes.OnLoadStart += SceneManager_OnLoadStart;
        scenes.OnLoadEnd += SceneManager_OnLoadEnd;
        scenes.OnUnloadStart += SceneManager_OnUnloadStart;
        scenes.OnUnloadEnd += SceneManager_OnUnloadEnd;
        scenes.OnLoadPercentChange += SceneManager_OnLoadPercentChange;
    }

    /// <summary>
    /// Sorts the transports into the two fields. A multi-transport of LAN plus one other gives that
    /// other one, a lone LAN transport gives null, and any other lone transport is taken as it is.
    /// A null transport falls into the last case and also gives null.
    /// </summary>
    private void ConfigureTransports()
    {
        // Configure calls this only after its null check on _networkManager, which is what the !
        // relies on.
        var transports = _networkManager!.TransportManager;
        _lanTransport = transports.GetTransport<LanTransport>();
        // The relay transport is the multi-transport's other transport (in tests, the in-process one).
        _eosTransport = transports.Transport switch
        {
            MultiTransport multi => multi.Transports.FirstOrDefault(t => t is not LanTransport),
            LanTransport => null,
            var single => single,
        };
    }

    private void ConfigureServer()
    {
        var server = _networkManager!.ServerManager;
        server.OnRemoteConnectionState += ServerManager_OnRemoteConnectionState;
        // This event belongs to the scene manager, not the server manager, so OnDestroy has to
        // detach it there.
        _networkManager.SceneManager.OnClientLoadedStartScenes += SceneManager_OnClientLoadedStartScenes;
        server.OnServerConnectionState += ServerManager_OnServerConnectionState;
        server.OnAuthenticationResult += ServerManager_OnAuthenticationResult;
    }

    private void ConfigureClient()
    {
        _networkManager!.ClientManager.OnClientConnectionState += ClientManager_OnClientConnectionState;
        _networkManager.ClientManager.OnServerClosed += ClientManager_OnServerClosed;
    }

    /// <summary>
    /// Each handler added by Configure and its helpers needs its matching removal here; one left
    /// attached would keep this provider reachable from the manager and go on raising callbacks
    /// after its destruction. If the manager is already gone there is nothing to detach from.
    /// </summary>
    protected override void OnDestroy()
    {
        if (Manager is not { } m) return;
        m.ServerManager.OnRemoteConnectionState -= ServerManager_OnRemoteConnectionState;
        m.SceneManager.OnClientLoadedStartScenes -= SceneManager_OnClientLoadedStartScenes;
        m.ServerManager.OnServerConnectionState -= ServerManager_OnServerConnectionState;
        m.ServerManager.OnAuthenticationResult -= ServerManager_OnAuthenticationResult;
        m.ClientManager.OnClientConnectionState -= ClientManager_OnClientConnectionState;
        m.ClientManager.OnServerClosed -= ClientManager_OnServerClosed;
        m.SceneManager.OnLoadStart -= SceneManager_OnLoadStart;
        m.SceneManager.OnLoadEnd -= SceneManager_OnLoadEnd;
        m.SceneManager.OnUnloadStart -= SceneManager_OnUnloadStart;
        m.SceneManager.OnUnloadEnd -= SceneManager_OnUnloadEnd;
        m.SceneManager.OnLoadPercentChange -= SceneManager_OnLoadPercentChange;
    }

    /// <summary>
    /// Returns no outcome: state changes are reported through
    /// ServerManager_OnServerConnectionState, which raises OnServerStateChanged.
    /// </summary>
    public override void StartServer() => Manager?.ServerManager.StartConnection();

    public override void StopServer() => Manager?.ServerManager.StopConnection();

    /// <summary>
    /// As with the server, progress is seen only through the state callback, here
    /// OnClientStateChanged.
    /// </summary>
    public override void StartClient() => Manager?.ClientManager.StartConnection();

    public override void StopClient() => Manager?.ClientManager.StopConnection();

    public override void KickClient(int connectionId)
    {
        // A true result proves that Manager was not null, which justifies the !. An unknown id is
        // ignored without a log entry.
        if (TryGetMultiplayerConnection(connectionId, out var connection)) Manager!.ServerManager.Kick(connection);
    }

    /// <summary>
    /// Resolves an id to the library's connection for kicking, for owned spawns and for targeted
    /// broadcasts. Use the out value only when the result is true.
    /// </summary>
    public bool TryGetMultiplayerConnection(int connectionId, out NetworkConnection connection)
    {
        // Assigned first because the && skips TryGetClient when there is no manager, and an out
        // parameter must be set on each path.
        connection = null!;
        return Manager is { } m && m.ServerManager.TryGetClient(connectionId, out connection);
    }

    public override void LoadGlobalScene(string sceneName) => Manager?.SceneManager.LoadGlobalScene(sceneName);

    public override void LoadServerOnlyScene(string sceneName) => Manager?.SceneManager.LoadServerScene(sceneName);

    /// <summary>
    /// Passes no owner; SpawnNetworkObject is the variant that assigns one.
    /// </summary>
    public override void Spawn(GameObject obj) => Manager?.ServerManager.Spawn(obj);

    /// <summary>
    /// Checks for the networked component first and for the owner second. If either is missing it
    /// logs an error and leaves the object unspawned but not destroyed.
    /// </summary>
    public override void SpawnNetworkObject(GameObject obj, ZNetNetworkConnection ownerConnection, bool addToDefaultScene)
    {
        var nob = obj.GetComponent<NetworkObject>();
        if (nob is null)
        {
            Log.Error(NotNetworkedError, obj.Name);
            return;
        }
        if (!TryGetMultiplayerConnection(ownerConnection.ConnectionId, out var owner))
        {
            Log.Error(OwnerNotFoundError, ownerConnection.ConnectionId);
            return;
        }
        // The library has no per-connection scenes: every observer already shares the object's scene.
        Manager!.ServerManager.Spawn(nob, owner);
    }

    public override void Despawn(GameObject obj) => Manager?.ServerManager.Despawn(obj);

    /// <summary>A library state as a <see cref="ConnectionState"/>; throws for a value outside the table.</summary>
    public static ConnectionState GetConnectionState(LocalConnectionState state) => state switch
    {
        LocalConnectionState.Stopping => ConnectionState.Stopping,
        LocalConnectionState.Starting => ConnectionState.Starting,
        LocalConnectionState.Started => ConnectionState.Started,
        LocalConnectionState.Stopped => ConnectionState.Stopped,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not a library connection state."),
    };

    /// <summary>
    /// Maps two values only, so callbacks about a remote client carry Started or Stopped, never
    /// Starting or Stopping.
    /// </summary>
    public static ConnectionState GetConnectionState(RemoteConnectionState state) => state switch
    {
        RemoteConnectionState.Stopped => ConnectionState.Stopped,
        RemoteConnectionState.Started => ConnectionState.Started,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not a library remote connection state."),
    };

    /// <summary>
    /// Turns a converter's out-of-range exception into a logged error and a false result, so that
    /// an unmapped state does not throw into the library's event. Invalid only fills the out value
    /// on failure: the handlers test the result and do not forward it.
    /// </summary>
    private static bool TryConvert<TState>(TState state, Func<TState, ConnectionState> convert, out ConnectionState converted)
    {
        try
        {
            converted = convert(state);
            return true;
        }
        catch (ArgumentOutOfRangeException e)
        {
            Log.Exception(e);
            converted = ConnectionState.Invalid;
            return false;
        }
    }

    private void ServerManager_OnServerConnectionState(ServerConnectionStateArgs args)
    {
        // The type of args.ConnectionState selects which GetConnectionState overload is used. With
        // an unmapped state the callback is not raised.
        if (TryConvert(args.ConnectionState, GetConnectionState, out var state)) OnServerStateChanged?.Invoke(state);
    }

    private void ServerManager_OnRemoteConnectionState(NetworkConnection connection, RemoteConnectionStateArgs args)
    {
        // Logged before the conversion, so a state that cannot be mapped still shows up together
        // with its client id.
        Log.Info(RemoteStateLog, connection.ClientId, args.ConnectionState.ToString());
        if (TryConvert(args.ConnectionState, GetConnectionState, out var state)) OnRemoteClientStateChanged?.Invoke(connection.ClientId, state);
    }

    /// <summary>
    /// Hands on the client id instead of the library's connection object; a listener can get the
    /// connection back through TryGetMultiplayerConnection.
    /// </summary>
    private void SceneManager_OnClientLoadedStartScenes(NetworkConnection connection, bool asServer) =>
        OnRemoteClientLoadedStartScenes?.Invoke(connection.ClientId, asServer);

    private void ServerManager_OnAuthenticationResult(NetworkConnection connection, bool authenticated)
    {
        Log.Info(AuthenticationLog, connection.ClientId, authenticated ? "True" : "False");
        // Raised for refusals as well as admissions, so a listener must test the flag.
        OnClientAuthenticateResult?.Invoke(connection.ClientId, authenticated);
    }

    private void ClientManager_OnClientConnectionState(ClientConnectionStateArgs args)
    {
        Log.Info(ClientStateLog, args.ConnectionState.ToString());
        if (TryConvert(args.ConnectionState, GetConnectionState, out var state)) OnClientStateChanged?.Invoke(state);
    }

    // The host sent this phone away (too much unreadable input): the phone shows that the host asked it to leave.
    private static void ClientManager_OnServerClosed(CloseReason reason)
    {
        // CloseReason.None leaves the controller's earlier disconnect reason untouched, and
        // without a controller nothing is recorded.
        if (reason != CloseReason.None && ZNetNetworkController.DoesInstanceExist() is { } controller) controller.DisconnectReason = ClientDisconnectReason.SERVER_REQUEST;
    }

    /// <summary>
    /// Only the first name is passed on: a load of A and B is reported as A, and an empty list as
    /// null.
    /// </summary>
    private void SceneManager_OnLoadStart(SceneLoadStartEventArgs args) =>
        OnSceneStateChanged?.Invoke(args.SceneNames.FirstOrDefault(), SceneState.LoadStarted);

    private void SceneManager_OnUnloadStart(SceneUnloadEventArgs args) =>
        OnSceneStateChanged?.Invoke(args.SceneNames.FirstOrDefault(), SceneState.UnloadStarted);

    /// <summary>
    /// Falls back to the skipped scenes when none were loaded: nothing loaded and Lobby skipped
    /// reports Lobby, so the end of the load still carries a name. If both lists are empty the name
    /// is null.
    /// </summary>
    private void SceneManager_OnLoadEnd(SceneLoadEndEventArgs args) =>
        OnSceneStateChanged?.Invoke(args.LoadedSceneNames.FirstOrDefault() ?? args.SkippedSceneNames.FirstOrDefault(), SceneState.LoadEnded);

    private void SceneManager_OnUnloadEnd(SceneUnloadEventArgs args) =>
        OnSceneStateChanged?.Invoke(args.SceneNames.FirstOrDefault(), SceneState.UnloadEnded);

    /// <summary>
    /// Carries no scene name, so a listener that needs one has to take it from OnSceneStateChanged.
    /// </summary>
    private void SceneManager_OnLoadPercentChange(float percentage) => OnSceneLoadProgress?.Invoke(percentage);
}
