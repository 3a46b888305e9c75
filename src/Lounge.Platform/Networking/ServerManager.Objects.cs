/*
 * Keeps the table of objects this server has spawned and turns spawns, despawns, value changes and
 * calls into messages for the clients that hold each object. A spawn first starts the behaviours
 * on the server, then writes a snapshot of their values to each observing client; a client that
 * authenticates later gets the same kind of snapshot. A connection enters an object's Observers
 * only once its spawn was sent, and values, calls and despawns go to Observers, so a client does
 * not hear of an object before it has it. Incoming calls are checked against the same table.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

public sealed partial class ServerManager
{
    public const string SpawnRefusedText = "[ServerManager.Spawn] {0} was not spawned: {1}";

    private readonly Dictionary<int, NetworkObject> _spawned = [];
    private int _nextObjectId;

    /// <summary>Objects spawned by this server, by object id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => _spawned;

    /// <summary>Spawns the object's network object (see <see cref="Spawn(NetworkObject, NetworkConnection?)"/>).</summary>
    public void Spawn(GameObject gameObject, NetworkConnection? owner = null)
    {
        var nob = gameObject.GetComponent<NetworkObject>();
        if (nob is null)
        {
            Log.Error(SpawnRefusedText, gameObject.Name, "it has no NetworkObject");
            return;
        }
        Spawn(nob, owner);
    }

    /// <summary>
    /// Spawns an object, owned by a connection or by nobody: its server start runs inside this call, then its
    /// observers receive it with the values it has at that point.
    /// </summary>
    public void Spawn(NetworkObject nob, NetworkConnection? owner = null)
    {
        // The first test that applies names the refusal. Aliveness comes first because the later
        // tests read members of nob. An owner is matched by manager as well as by id, since
        // another manager's connection can carry the same id.
        string? refusal = !EngineObject.IsAlive(nob) ? "it is destroyed"
            : !Started ? "the server is not started"
            : nob.IsServerInitialized ? "it is already spawned"
            : string.IsNullOrEmpty(nob.PrefabName) ? "its NetworkObject has no prefab name"
            : owner is not null && (!owner.IsActive || !ReferenceEquals(owner.NetworkManager, _manager) || !_clients.ContainsKey(owner.ClientId)) ? $"owner {owner.ClientId} is not a connected client"
            : null;
        if (refusal is not null)
        {
            Log.Error(SpawnRefusedText, nob?.Name ?? "(none)", refusal);
            return;
        }
        nob.Prepare(_manager);
        var id = _nextObjectId;
        // Ids stay non-negative: after 2147483647 the sum wraps to the lowest int, and the mask
        // turns that into 0.
        _nextObjectId = (_nextObjectId + 1) & int.MaxValue;
        nob.InitializeServer(id, owner);
        _spawned.Add(id, nob);
        owner?.OwnedObjects.Add(nob);
        if (nob.IsGlobal) EngineObject.DontDestroyOnLoad(nob);
        // On a host whose client side already holds the object, the network start has run and must
        // not run twice; Despawn applies the same test to the network stop.
        foreach (var b in nob.Behaviours)
            if (!nob.IsClientInitialized) b.RunStartNetwork();
        // No client has the spawn yet, so values set in these handlers travel in the snapshot that
        // SendSpawn writes.
        foreach (var b in nob.Behaviours) b.RunStartServer();
        // A start handler may have despawned the object; then no client may be told of it.
        if (!nob.IsServerInitialized) return;
        // The copy lets spawn handlers change the client table, and the object is tested again for
        // each client because such a handler can despawn it.
        foreach (var c in _clients.Values.ToArray())
            if (nob.IsServerInitialized && nob.IsObservedBy(c)) SendSpawn(nob, c);
        _manager.TransportManager.Required.Flush();
    }

    /// <summary>Despawns an object on the server and its observers; by default the server's copy is destroyed too.</summary>
    public void Despawn(NetworkObject nob, bool destroy = true)
    {
        // Removing the entry is part of the test, so a second Despawn from inside a stop handler
        // finds nothing and returns.
        if (nob is null || !nob.IsServerInitialized || !_spawned.Remove(nob.ObjectId)) return;
        var w = _manager.RentWriter();
        w.WriteByte((byte)PacketKind.Despawn);
        w.WriteInt32(nob.ObjectId);
        foreach (var c in nob.Observers) SendTo(c, w, Channel.Reliable);
        _manager.ReturnWriter(w);
        _manager.TransportManager.Transport?.Flush();
        nob.Owner?.OwnedObjects.Remove(nob);
        foreach (var b in nob.Behaviours) b.RunStopServer();
        if (!nob.IsClientInitialized)
            foreach (var b in nob.Behaviours) b.RunStopNetwork();
        nob.DeinitializeServer();
        if (destroy) EngineObject.Destroy(nob.GameObject);
    }

    public void Despawn(GameObject gameObject, bool destroy = true)
    {
        if (gameObject.GetComponent<NetworkObject>() is { } nob) Despawn(nob, destroy);
    }

    private void SendSpawnedObjectsTo(NetworkConnection connection)
    {
        // Objects the connection already observes are skipped, for example one spawned by a
        // handler of OnAuthenticationResult, which is raised before this runs.
        foreach (var nob in _spawned.Values.ToArray())
            if (nob.IsServerInitialized && nob.IsObservedBy(connection) && !nob.Observers.Contains(connection)) SendSpawn(nob, connection);
        _manager.TransportManager.Required.Flush();
    }

    private void SendSpawn(NetworkObject nob, NetworkConnection connection)
    {
        var w = _manager.RentWriter();
        w.WriteByte((byte)PacketKind.Spawn);
        w.WriteInt32(nob.ObjectId);
        w.WriteString(nob.PrefabName);
        w.WriteInt32(nob.OwnerId);
        w.WriteByte((byte)nob.Behaviours.Count);
        var isOwner = ReferenceEquals(connection, nob.Owner);
        foreach (var b in nob.Behaviours)
        {
            // The count is written as 0 and patched afterwards, because values withheld from the
            // owner are known only in the loop. Of three values with one withheld, the owner gets
            // count 2 and the others get 3.
            var countAt = w.Length;
            w.WriteByte(0);
            var count = 0;
            foreach (var v in b.SyncValues)
            {
                if (isOwner && !v.Settings.SendToOwner) continue;
                w.WriteByte(v.Id);
                v.Write(w);
                count++;
            }
            w.SetByteAt(countAt, (byte)count);
        }
        var sent = SendTo(connection, w, Channel.Reliable);
        _manager.ReturnWriter(w);
        // An inactive connection or an over-long snapshot leaves the client out of Observers, so
        // it gets no values or calls for an object it lacks.
        if (!sent) return;
        // Added before the spawn handlers run, so a value or call they send reaches this client
        // behind the spawn.
        nob.Observers.Add(connection);
        foreach (var b in nob.Behaviours) b.RunSpawnServer(connection);
    }

    internal void SendSyncValue(NetworkObject nob, SyncValue value)
    {
        if (nob.Observers.Count == 0) return;
        var w = _manager.RentWriter();
        w.WriteByte((byte)PacketKind.SyncValue);
        w.WriteInt32(nob.ObjectId);
        w.WriteByte((byte)value.Behaviour.Index);
        w.WriteByte(value.Id);
        // A value its codec refuses is logged here instead of throwing into the code that set it;
        // the half-written message is discarded.
        try
        {
            value.Write(w);
        }
        catch (ArgumentException e)
        {
            Log.Error("[ServerManager] Could not write value {0} of {1}: {2}", value.Id, value.Behaviour.GetType().Name, e.Message);
            _manager.ReturnWriter(w);
            return;
        }
        foreach (var c in nob.Observers)
            if (value.Settings.SendToOwner || !ReferenceEquals(c, nob.Owner)) SendTo(c, w, value.Settings.Channel);
        _manager.ReturnWriter(w);
        _manager.TransportManager.Required.Flush();
    }

    internal void SendRpc<TState>(NetworkObject nob, NetworkConnection? target, NetworkBehaviour behaviour, byte rpcId, TState state, RpcWriter<TState> write)
    {
        var w = _manager.RentWriter();
        if (behaviour.WriteCall(w, rpcId, state, write))
        {
            if (target is not null)
            {
                // A target that does not observe the object is passed over, since it has no copy
                // to run the call on.
                if (nob.Observers.Contains(target)) SendTo(target, w, Channel.Reliable);
            }
            else
            {
                foreach (var c in nob.Observers) SendTo(c, w, Channel.Reliable);
            }
        }
        _manager.ReturnWriter(w);
        _manager.TransportManager.Required.Flush();
    }

    private void HandleRpc(ref NetReader reader, NetworkConnection sender, Channel channel)
    {
        var objectId = reader.ReadInt32();
        var behaviourIndex = reader.ReadByte();
        var rpcId = reader.ReadByte();
        // A call for an object that is gone, or from a client that may not make it, is dropped quietly.
        if (!sender.IsAuthenticated || !_spawned.TryGetValue(objectId, out var nob)) return;
        // An index or call id that does not exist throws, and HandleReceived counts it toward the
        // client's malformed limit; the plain returns around it do not count.
        var behaviour = nob.BehaviourAt(behaviourIndex) ?? throw new WireFormatException($"Object {objectId} has no network behaviour {behaviourIndex}.");
        var entry = behaviour.RpcAt(rpcId);
        if (entry is not { Kind: RpcKind.Server }) throw new WireFormatException($"{behaviour.GetType().Name} has no server call {rpcId}.");
        if (entry.RequireOwnership && !ReferenceEquals(nob.Owner, sender)) return;
        entry.ServerHandler!(ref reader, sender);
        reader.EnsureEnd();
    }

    private void HandleClientGone(NetworkConnection connection)
    {
        // Despawn removes from OwnedObjects, hence the copy. RemoveClient has already made the
        // connection inactive, so SendTo skips it.
        foreach (var nob in connection.OwnedObjects.ToArray()) Despawn(nob);
        foreach (var nob in _spawned.Values) nob.Observers.Remove(connection);
    }

    private void DespawnAll()
    {
        // Copied because Despawn removes entries from the table.
        foreach (var nob in _spawned.Values.ToArray()) Despawn(nob);
    }
}
