/*
 * Defines what a dedicated-server host can ask of its hosting backend and how the answers come
 * back. The operations return nothing, so results such as logins, server lists and errors arrive
 * through the delegate fields.
 */
using Lounge.Framework.Core;
namespace Lounge.Net;

/// <summary>A hosting backend for games whose host runs as a dedicated server.</summary>
public abstract class BaseBackendProvider : ZelkBehaviour
{
    public List<GamePortModel>? GamePorts = [];

    /// <summary>
    /// These are plain delegate fields, not events: they are null until assigned, and "=" replaces
    /// handlers added earlier where "+=" keeps them.
    /// </summary>
    public Action<LoginResponseModel>? OnPlayerLogin;
    public Action<List<MultiplayerServerModel>>? OnMultiplayerServerList;
    public Action<MultiplayerServerModel>? OnFoundMultiplayerServer;
    public Action<AuthenticationModel>? OnClientAuthenticateResult;
    public Action<BackendServerEventType>? OnServerEvent;
    public Action<List<GamePortModel>?, string>? OnServerInitialized;

    public abstract bool IsBackendEnvironmentEnabled { get; }
    public abstract void Configure();
    public abstract void SetServerReadyForPlayers();
    public abstract void ShutdownServer();
    public abstract void AddConnectedPlayer(string clientBackendId);
    public abstract void RemoveConnectedPlayer(string clientBackendId);
    public abstract void DoLogin(string customLoginId);
    public abstract void ListMultiplayerServers();
    public abstract void GetMultiplayerServerDetails(MultiplayerServerModel server);
    public abstract void CreateMultiplayerServer();
}
