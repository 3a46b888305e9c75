/*
 * Runs scene loads and unloads as a queue of operations and keeps the server and its clients on
 * one global scene. Public calls and incoming scene messages start an engine operation and queue
 * it; Update, run from the manager's network poll, then raises the start, progress and end events.
 * When a client's load ends it reports back, and the first start-scene report marks the connection
 * on the server, which confirms it to the client. Server and client work share the one queue, told
 * apart by the AsServer flag of each operation.
 */
using Lounge.Engine.Logging;
using Lounge.Engine.Scenes;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

/// <summary>
/// Networked scenes: a global scene that the server and every authenticated client load (clients that join later
/// load it as their start scene), and server-only scenes. Loads run through the device's scene manager; their
/// events are raised in the network poll.
/// </summary>
public sealed class NetworkSceneManager
{
    private readonly NetworkManager _manager;
    /// <summary>
    /// Pending loads and unloads, in the order they were asked for; Update removes each one once
    /// its engine operation is done.
    /// </summary>
    private readonly List<Operation> _operations = [];
    private string? _globalScene;

    internal NetworkSceneManager(NetworkManager manager) => _manager = manager;

    /// <summary>The global scene the server has loaded, or null.</summary>
    public string? GlobalScene => _globalScene;

    public event Action<SceneLoadStartEventArgs>? OnLoadStart;
    public event Action<SceneLoadEndEventArgs>? OnLoadEnd;
    public event Action<SceneUnloadEventArgs>? OnUnloadStart;
    public event Action<SceneUnloadEventArgs>? OnUnloadEnd;

    /// <summary>Progress of the running load, 0 to 1.</summary>
    public event Action<float>? OnLoadPercentChange;

    /// <summary>A client finished loading the global scene it joined into (at once when there was none).</summary>
    public event Action<NetworkConnection, bool>? OnClientLoadedStartScenes;

    /// <summary>Server: loads the scene as the global scene, here and on every authenticated client.</summary>
    public void LoadGlobalScene(string sceneName)
    {
        if (!_manager.ServerManager.Started)
        {
            Log.Warning("[NetworkSceneManager] Global scene {0} was not loaded: the server is not started.", sceneName);
            return;
        }
        // Set before the load has finished, so a client that joins in the meantime is already sent
        // this scene as its start scene.
        _globalScene = sceneName;
        StartLoad(sceneName, LoadSceneMode.Single, asServer: true, startScene: false);
        var w = WriteLoad(sceneName, startScene: false);
        // The message is written once and sent to each client, so the writer is returned only
        // after the loop. Clients not yet authenticated are skipped here.
        foreach (var c in _manager.ServerManager.Clients.Values)
            if (c.IsAuthenticated) _manager.ServerManager.SendTo(c, w, Channel.Reliable);
        _manager.ReturnWriter(w);
        _manager.TransportManager.Required.Flush();
    }

    /// <summary>Server: loads the scene additively on the server alone.</summary>
    public void LoadServerScene(string sceneName)
    {
        if (!_manager.ServerManager.Started)
        {
            Log.Warning("[NetworkSceneManager] Scene {0} was not loaded: the server is not started.", sceneName);
            return;
        }
        StartLoad(sceneName, LoadSceneMode.Additive, asServer: true, startScene: false);
    }

    /// <summary>Unloads a loaded scene on this device (the server's own scenes).</summary>
    public void UnloadScene(string sceneName)
    {
        // A scene that is not loaded is ignored without an event. Unloading the global scene also
        // clears its name, so later joiners are not told to load it.
        var scene = _manager.Runtime.Scenes.GetSceneByName(sceneName);
        if (scene is null) return;
        if (sceneName == _globalScene) _globalScene = null;
        var op = new Operation(_manager.Runtime.Scenes.UnloadSceneAsync(scene), [sceneName], _manager.IsServerStarted, false, IsUnload: true);
        _operations.Add(op);
    }

    /// <summary>
    /// Sends a joining client the global scene, whose completion it reports through
    /// HandleScenesLoaded. With no global scene there is nothing to wait for, so the connection is
    /// marked at once.
    /// </summary>
    internal void SendStartScenes(NetworkConnection connection)
    {
        if (_globalScene is null)
        {
            MarkStartScenesLoaded(connection);
            return;
        }
        var w = WriteLoad(_globalScene, startScene: true);
        _manager.ServerManager.SendTo(connection, w, Channel.Reliable);
        _manager.ReturnWriter(w);
        _manager.TransportManager.Required.Flush();
    }

    /// <summary>
    /// Server side of a client's load report. The name is read only to move the reader on to the
    /// flag behind it. Reports for ordinary global loads and repeated start-scene reports change
    /// nothing.
    /// </summary>
    internal void HandleScenesLoaded(ref NetReader reader, NetworkConnection connection)
    {
        reader.ReadString();
        var startScene = reader.ReadBool();
        reader.EnsureEnd();
        if (startScene && !connection.LoadedStartScenes && connection.IsAuthenticated) MarkStartScenesLoaded(connection);
    }

    private void MarkStartScenesLoaded(NetworkConnection connection)
    {
        // Set before the event is raised, so handlers see the connection as loaded and a repeated
        // report is ignored.
        connection.LoadedStartScenes = true;
        _manager.ServerManager.SendControl(connection, PacketKind.StartScenesLoaded, Channel.Reliable, 0, static (_, _) => { });
        NetEvent.Raise(OnClientLoadedStartScenes, connection, true, nameof(OnClientLoadedStartScenes));
    }

    /// <summary>
    /// Client side of the scene messages. Each case reads its whole payload and checks that nothing
    /// is left over before acting, so a malformed message starts no load and raises no event.
    /// </summary>
    internal void HandleFromServer(PacketKind kind, ref NetReader reader)
    {
        switch (kind)
        {
            case PacketKind.LoadScenes:
            {
                var name = reader.ReadString() ?? throw new WireFormatException("A scene load names no scene.");
                var startScene = reader.ReadBool();
                reader.EnsureEnd();
                StartLoad(name, LoadSceneMode.Single, asServer: false, startScene);
                break;
            }
            case PacketKind.StartScenesLoaded:
                reader.EnsureEnd();
                _manager.ClientManager.Connection.LoadedStartScenes = true;
                NetEvent.Raise(OnClientLoadedStartScenes, _manager.ClientManager.Connection, false, nameof(OnClientLoadedStartScenes));
                break;
            default:
                throw new WireFormatException($"Unexpected scene message {(byte)kind}.");
        }
    }

    private void StartLoad(string sceneName, LoadSceneMode mode, bool asServer, bool startScene)
    {
        var scenes = _manager.Runtime.Scenes;
        // An additive load of a scene already present starts nothing in the engine. The operation
        // is queued without one, so the next Update still raises its start and end events. Single
        // loads always go to the engine.
        if (mode == LoadSceneMode.Additive && scenes.GetSceneByName(sceneName) is not null)
        {
            _operations.Add(new Operation(null, [sceneName], asServer, startScene, IsUnload: false));
            return;
        }
        _operations.Add(new Operation(scenes.LoadSceneAsync(sceneName, mode), [sceneName], asServer, startScene, IsUnload: false));
    }

    /// <summary>
    /// Field order must match the LoadScenes case of HandleFromServer: kind, name, start-scene
    /// flag. The caller owns the returned writer and must hand it back to the manager.
    /// </summary>
    private NetWriter WriteLoad(string sceneName, bool startScene)
    {
        var w = _manager.RentWriter();
        w.WriteByte((byte)PacketKind.LoadScenes);
        w.WriteString(sceneName);
        w.WriteBool(startScene);
        return w;
    }

    internal void Update()
    {
        // Count is read afresh on each pass, so an operation queued by an event handler is reached
        // in the same poll.
        for (var i = 0; i < _operations.Count; i++)
        {
            var op = _operations[i];
            if (!op.Announced)
            {
                // Marked before raising, so the start event comes once per operation, and before
                // its end event even if the engine is already done.
                op.Announced = true;
                if (op.IsUnload) NetEvent.Raise(OnUnloadStart, new SceneUnloadEventArgs(op.Names, op.AsServer), nameof(OnUnloadStart));
                else NetEvent.Raise(OnLoadStart, new SceneLoadStartEventArgs(op.Names, op.AsServer), nameof(OnLoadStart));
            }
            var engine = op.Engine;
            if (engine is not null && !engine.IsDone)
            {
                // Progress is raised only when it has changed since the last poll.
                if (!op.IsUnload && engine.Progress != op.LastProgress)
                {
                    op.LastProgress = engine.Progress;
                    NetEvent.Raise(OnLoadPercentChange, engine.Progress, nameof(OnLoadPercentChange));
                }
                continue;
            }
            // Stepping the index back keeps the next operation from being skipped: with two queued
            // and the first done, index 0 is removed, i becomes -1, and the loop goes on at 0 with
            // the former second.
            _operations.RemoveAt(i--);
            Finish(op);
        }
    }

    private void Finish(Operation op)
    {
        if (op.IsUnload)
        {
            NetEvent.Raise(OnUnloadEnd, new SceneUnloadEventArgs(op.Engine?.Succeeded == true ? op.Names : [], op.AsServer), nameof(OnUnloadEnd));
            return;
        }
        // False also for an operation without an engine part, so an already loaded additive scene
        // appears in the second list of the end event, without the warning.
        var loaded = op.Engine?.Succeeded == true;
        // Update stops reporting progress once the engine is done, so the final 1 is raised here.
        if (loaded) NetEvent.Raise(OnLoadPercentChange, 1f, nameof(OnLoadPercentChange));
        else if (op.Engine is not null) Log.Warning("[NetworkSceneManager] Scene {0} could not be loaded: {1}", LogText.Quote(op.Names[0]), op.Engine.Error);
        NetEvent.Raise(OnLoadEnd, new SceneLoadEndEventArgs(loaded ? op.Names : [], loaded ? [] : op.Names, op.AsServer), nameof(OnLoadEnd));
        // Only a client's own loads are reported to the server. The report is sent whether or not
        // the load succeeded.
        if (op.AsServer || !_manager.ClientManager.Started) return;
        var w = _manager.RentWriter();
        w.WriteByte((byte)PacketKind.ScenesLoaded);
        w.WriteString(op.Names[0]);
        w.WriteBool(op.StartScene);
        _manager.ClientManager.Send(w, Channel.Reliable);
        _manager.ReturnWriter(w);
    }

    internal void ResetServer() => _globalScene = null;

    /// <summary>
    /// Drops client operations without raising their end events or reporting to the server; server
    /// operations stay queued.
    /// </summary>
    internal void ResetClient() => _operations.RemoveAll(o => !o.AsServer);

    private sealed record Operation(SceneOperation? Engine, IReadOnlyList<string> Names, bool AsServer, bool StartScene, bool IsUnload)
    {
        public bool Announced { get; set; }
        /// <summary>
        /// Starts below the range of progress, so that a first value of 0 counts as a change and is
        /// reported.
        /// </summary>
        public float LastProgress { get; set; } = -1;
    }
}
