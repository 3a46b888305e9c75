/*
 * Keeps the client's table of networked objects in step with the server's messages: a spawn
 * creates or adopts an object, a despawn stops and removes it, and value updates and remote calls
 * look it up by id. HandleReceived picks the handler and catches the WireFormatException that a
 * bad message throws. On a device that also runs the server the table holds the server's own
 * objects, so creating and destroying them is left to the server side.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

public sealed partial class ClientManager
{
    public const string UnknownPrefabText = "[ClientManager] The server spawned object {0} of prefab {1}, which this client does not know.";

    private readonly Dictionary<int, NetworkObject> _objects = [];

    /// <summary>Objects the server spawned for this client, by object id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => _objects;

    /// <summary>
    /// After the behaviour count, each behaviour has a count byte followed by that many pairs of
    /// value id and value. With two behaviours, the bytes 1, 4, the data of value 4, then 0 give
    /// the first behaviour one value and the second none.
    /// </summary>
    private void HandleSpawn(ref NetReader reader)
    {
        var objectId = reader.ReadInt32();
        var prefabName = reader.ReadString() ?? "";
        var ownerId = reader.ReadInt32();
        var behaviourCount = reader.ReadByte();
        if (_objects.ContainsKey(objectId)) throw new WireFormatException($"Object {objectId} is spawned twice.");

        // On a device that is also the server, the client side shares the server's object.
        var shared = _manager.ServerManager.Objects.TryGetValue(objectId, out var serverObject);
        NetworkObject? nob;
        GameObject? created = null;
        if (shared)
        {
            nob = serverObject!;
        }
        else
        {
            if (!_manager.Prefabs.TryCreate(prefabName, out created))
            {
                Log.Warning(UnknownPrefabText, objectId, LogText.Quote(prefabName));
                // The id stays out of _objects, so later values, calls and a despawn for it are
                // ignored rather than counted as malformed.
                return;
            }
            nob = created.GetComponent<NetworkObject>();
            if (nob is null)
            {
                Log.Warning("[ClientManager] Prefab {0} has no NetworkObject.", LogText.Quote(prefabName));
                EngineObject.Destroy(created);
                return;
            }
            nob.Prepare(_manager);
        }

        try
        {
            if (behaviourCount != nob.Behaviours.Count)
                throw new WireFormatException($"Object {objectId} of prefab {LogText.Quote(prefabName)} has {behaviourCount} network behaviours on the server and {nob.Behaviours.Count} here.");
            var pending = new List<SyncValue>();
            foreach (var b in nob.Behaviours)
            {
                int count = reader.ReadByte();
                for (var i = 0; i < count; i++)
                {
                    var value = b.SyncValueAt(reader.ReadByte()) ?? throw new WireFormatException($"{b.GetType().Name} has no such synchronised value.");
                    value.ReadPending(ref reader);
                    pending.Add(value);
                }
            }
            reader.EnsureEnd();
            nob.InitializeClient(objectId, ownerId, Connection);
            _objects.Add(objectId, nob);
            if (nob.IsGlobal) EngineObject.DontDestroyOnLoad(nob);
            // Values are applied only once the whole message has parsed and the object is
            // registered, so a bad byte in the last value leaves none of them committed.
            foreach (var v in pending) v.Commit();
        }
        catch
        {
            // Only an object created here is destroyed; a shared one belongs to the server side
            // and must survive a bad message.
            if (created is not null) EngineObject.Destroy(created);
            throw;
        }

        if (!shared)
            foreach (var b in nob.Behaviours) b.RunStartNetwork();
        foreach (var b in nob.Behaviours) b.RunStartClient();
    }

    private void HandleDespawn(ref NetReader reader)
    {
        var objectId = reader.ReadInt32();
        reader.EnsureEnd();
        // Removing the entry first means a ForgetDestroyed for the same object finds nothing and
        // cannot stop it twice.
        if (_objects.Remove(objectId, out var nob)) StopLocal(nob, destroy: true);
    }

    private void HandleSyncValue(ref NetReader reader)
    {
        var objectId = reader.ReadInt32();
        var behaviourIndex = reader.ReadByte();
        var valueId = reader.ReadByte();
        if (!_objects.TryGetValue(objectId, out var nob)) return;
        var behaviour = nob.BehaviourAt(behaviourIndex) ?? throw new WireFormatException($"Object {objectId} has no network behaviour {behaviourIndex}.");
        var value = behaviour.SyncValueAt(valueId) ?? throw new WireFormatException($"{behaviour.GetType().Name} has no synchronised value {valueId}.");
        value.ReadPending(ref reader);
        reader.EnsureEnd();
        value.Commit();
    }

    private void HandleRpc(ref NetReader reader, Channel channel)
    {
        var objectId = reader.ReadInt32();
        var behaviourIndex = reader.ReadByte();
        var rpcId = reader.ReadByte();
        if (!_objects.TryGetValue(objectId, out var nob)) return;
        var behaviour = nob.BehaviourAt(behaviourIndex) ?? throw new WireFormatException($"Object {objectId} has no network behaviour {behaviourIndex}.");
        var entry = behaviour.RpcAt(rpcId);
        if (entry is not { Kind: RpcKind.Target or RpcKind.Observers }) throw new WireFormatException($"{behaviour.GetType().Name} has no client call {rpcId}.");
        // The handler reads its arguments from the reader itself, so the end check can only follow
        // it.
        entry.ClientHandler!(ref reader);
        reader.EnsureEnd();
    }

    private void StopLocal(NetworkObject nob, bool destroy)
    {
        foreach (var b in nob.Behaviours) b.RunStopClient();
        if (!nob.IsServerInitialized)
            foreach (var b in nob.Behaviours) b.RunStopNetwork();
        // Taken before DeinitializeClient, so the choice to destroy rests on the state the object
        // had while still in use.
        var serverOwned = nob.IsServerInitialized;
        nob.DeinitializeClient();
        if (destroy && !serverOwned && EngineObject.IsAlive(nob)) EngineObject.Destroy(nob.GameObject);
    }

    private void DespawnAllLocal()
    {
        if (_objects.Count == 0) return;
        // Works on a copy with the table already empty, since stop callbacks may reach code that
        // changes _objects during the loop.
        var all = _objects.Values.ToArray();
        _objects.Clear();
        foreach (var nob in all) StopLocal(nob, destroy: true);
    }

    /// <summary>
    /// Passes destroy: false because the object is already going away; the callbacks still run.
    /// </summary>
    internal void ForgetDestroyed(NetworkObject nob)
    {
        if (_objects.Remove(nob.ObjectId)) StopLocal(nob, destroy: false);
    }
}
