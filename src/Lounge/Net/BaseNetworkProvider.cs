using Lounge.Engine;
using Lounge.Framework.Core;
namespace Lounge.Net;

/// <summary>
/// What the network controller may ask of a networking back end: roles, address and ports, server and client start
/// and stop, kicks, networked scenes, spawning, and seven callbacks in the library's own types.
/// </summary>
public abstract class BaseNetworkProvider : ZelkBehaviour
{
    /// <summary>Template carrying the networking library's network manager with its transports (set in the scene).</summary>
    internal GameObject? _providerNetworkManagerBlueprint;

    public Action<ConnectionState>? OnServerStateChanged;
    public Action<int, ConnectionState>? OnRemoteClientStateChanged;
    public Action<int, bool>? OnRemoteClientLoadedStartScenes;
    public Action<int, bool>? OnClientAuthenticateResult;
    public Action<ConnectionState>? OnClientStateChanged;
    public Action<string?, SceneState>? OnSceneStateChanged;
    public Action<float>? OnSceneLoadProgress;

    public abstract bool IsServer { get; }
    public abstract bool IsClient { get; }
    public abstract bool IsOffline { get; }
    public abstract string? ServerAddress { get; set; }
    public abstract List<GamePortModel>? ServerPorts { get; set; }
    public abstract int RuntimePlatformConnectionPortNum { get; set; }
    public abstract int LocalConnectionId { get; }

    public abstract void Configure();
    public abstract void StartServer();
    public abstract void StopServer();
    public abstract void KickClient(int connectionId);
    public abstract void LoadGlobalScene(string sceneName);
    public abstract void LoadServerOnlyScene(string sceneName);
    public abstract void Spawn(GameObject obj);
    public abstract void SpawnNetworkObject(GameObject obj, ZNetNetworkConnection ownerConnection, bool addToDefaultScene);
    public abstract void Despawn(GameObject obj);
    public abstract void StartClient();
    public abstract void StopClient();
}
