/*
 * Passes the game's calls to a hosting provider and raises the provider's events again through its
 * own delegates, so callers depend on this class alone. Configure attaches the handlers and then
 * configures the provider; OnDestroy detaches them. Without a living provider, Configure logs a
 * warning, the other calls do nothing, and GamePorts reads null.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
namespace Lounge.Net;

/// <summary>The facade over a hosting backend for dedicated-server games; it configures itself only when called.</summary>
public sealed class ZNetBackendManager : ZelkBehaviour
{
    public const string NoProviderWarning = "[BackendManager.Configure] No backend provider available!";

    internal BaseBackendProvider? _backendProvider;

    public Action? OnServerShutdown;
    public Action<List<GamePortModel>?, string>? OnServerInitialized;
    public Action<LoginResponseModel>? OnPlayerLogin;
    public Action<List<MultiplayerServerModel>>? OnMultiplayerServerList;
    public Action<MultiplayerServerModel>? OnFoundMultiplayerServer;

    /// <summary>
    /// The field can still refer to a provider that has been destroyed; IsAlive makes such a one
    /// count as missing, so go through this property and not the field.
    /// </summary>
    private BaseBackendProvider? Provider => _backendProvider is { } p && IsAlive(p) ? p : null;

    public List<GamePortModel>? GamePorts => Provider?.GamePorts;

    public bool IsBackendEnvironmentEnabled => Provider is { IsBackendEnvironmentEnabled: true };

    /// <summary>
    /// Set _backendProvider first and call this once per provider: += adds a handler again on each
    /// call, and OnDestroy removes it once.
    /// </summary>
    public void Configure()
    {
        if (Provider is not { } provider)
        {
            Log.Warning(NoProviderWarning);
            return;
        }
        // The handlers go on before provider.Configure(), so an event raised during that call is
        // already forwarded.
        provider.OnServerEvent += Provider_OnServerEvent;
        provider.OnServerInitialized += Provider_OnServerInitialized;
        provider.OnMultiplayerServerList += Provider_OnMultiplayerServerList;
        provider.OnFoundMultiplayerServer += Provider_OnFoundMultiplayerServer;
        provider.OnPlayerLogin += Provider_OnPlayerLogin;
        provider.Configure();
    }

    public void SetServerReadyForPlayers() => Provider?.SetServerReadyForPlayers();
    public void ShutdownServer() => Provider?.ShutdownServer();
    public void AddConnectedPlayer(string clientBackendId) => Provider?.AddConnectedPlayer(clientBackendId);
    public void RemoveConnectedPlayer(string clientBackendId) => Provider?.RemoveConnectedPlayer(clientBackendId);
    public void DoLogin(string customLoginId) => Provider?.DoLogin(customLoginId);
    public void ListMultiplayerServers() => Provider?.ListMultiplayerServers();
    public void GetMultiplayerServerDetails(MultiplayerServerModel server) => Provider?.GetMultiplayerServerDetails(server);
    public void RequestMultiplayerServer() => Provider?.CreateMultiplayerServer();

    private void Provider_OnServerEvent(BackendServerEventType type)
    {
        // Only Shutdown has a delegate here; other event types are dropped.
        if (type == BackendServerEventType.Shutdown) OnServerShutdown?.Invoke();
    }

    private void Provider_OnServerInitialized(List<GamePortModel>? ports, string lobbyId) => OnServerInitialized?.Invoke(ports, lobbyId);
    private void Provider_OnPlayerLogin(LoginResponseModel response) => OnPlayerLogin?.Invoke(response);
    private void Provider_OnMultiplayerServerList(List<MultiplayerServerModel> servers) => OnMultiplayerServerList?.Invoke(servers);
    private void Provider_OnFoundMultiplayerServer(MultiplayerServerModel server) => OnFoundMultiplayerServer?.Invoke(server);

    protected override void OnDestroy()
    {
        // The handlers must come off a provider that is still alive, or it would keep calling into
        // this destroyed object. With the provider gone there is nothing left to detach.
        if (Provider is not { } provider) return;
        provider.OnServerEvent -= Provider_OnServerEvent;
        provider.OnServerInitialized -= Provider_OnServerInitialized;
        provider.OnMultiplayerServerList -= Provider_OnMultiplayerServerList;
        provider.OnFoundMultiplayerServer -= Provider_OnFoundMultiplayerServer;
        provider.OnPlayerLogin -= Provider_OnPlayerLogin;
    }
}
