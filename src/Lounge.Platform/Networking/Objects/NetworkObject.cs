using Lounge.Engine;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking.Objects;

/// <summary>
/// Makes an object networked: the server spawns it (with an owner or none) and its observers create their copy
/// from the prefab of the same <see cref="PrefabName"/>. Observers are every authenticated client, or only the
/// owner when <see cref="OwnerOnlyObservers"/> is set.
/// </summary>
public sealed class NetworkObject : Behaviour
{
    [CloneIgnore] private int? _objectId;
    [CloneIgnore] private int? _ownerId;
    [CloneIgnore] private NetworkConnection? _owner;
    [CloneIgnore] private NetworkManager? _manager;
    [CloneIgnore] private NetworkBehaviour[]? _behaviours;
    [CloneIgnore] private HashSet<NetworkConnection>? _observers;

    /// <summary>The name clients look the prefab up by.</summary>
    public string PrefabName { get; set; } = "";

    /// <summary>Only the owner observes (sees) the object.</summary>
    public bool OwnerOnlyObservers { get; set; }

    /// <summary>The object survives scene loads once spawned.</summary>
    public bool IsGlobal { get; set; }

    /// <summary>The id the server gave the object; -1 while not spawned.</summary>
    public int ObjectId => _objectId ?? -1;

    /// <summary>The owner's client id; -1 for none.</summary>
    public int OwnerId => _ownerId ?? -1;

    /// <summary>Server side: the owning connection. Client side: this client's connection when it owns the object.</summary>
    public NetworkConnection? Owner => _owner;

    public NetworkManager? NetworkManager => _manager;

    public bool IsServerInitialized { get; private set; }

    public bool IsClientInitialized { get; private set; }

    public bool IsSpawned => IsServerInitialized || IsClientInitialized;

    /// <summary>This device's client owns the object.</summary>
    public bool IsOwner => IsClientInitialized && _manager is { } m && OwnerId >= 0 && m.ClientManager.Connection.ClientId == OwnerId;

    internal IReadOnlyList<NetworkBehaviour> Behaviours => _behaviours ?? [];

    internal HashSet<NetworkConnection> Observers => _observers ??= [];

    internal NetworkBehaviour? BehaviourAt(int index) => _behaviours is not null && index < _behaviours.Length ? _behaviours[index] : null;

    internal void Prepare(NetworkManager manager)
    {
        _manager = manager;
        if (_behaviours is not null) return;
        var found = GetComponentsInChildren<NetworkBehaviour>(includeInactive: true);
        if (found.Length > 255) throw new InvalidOperationException($"\"{Name}\" has more than 255 network behaviours.");
        _behaviours = found;
        for (var i = 0; i < found.Length; i++) found[i].Bind(this, i);
    }

    internal bool IsObservedBy(NetworkConnection connection) =>
        connection.IsAuthenticated && connection.IsActive && (!OwnerOnlyObservers || ReferenceEquals(connection, _owner));

    internal void InitializeServer(int objectId, NetworkConnection? owner)
    {
        _objectId = objectId;
        _owner = owner;
        _ownerId = owner?.ClientId;
        IsServerInitialized = true;
    }

    internal void DeinitializeServer()
    {
        IsServerInitialized = false;
        _observers?.Clear();
        if (!IsClientInitialized) ClearIds();
    }

    internal void InitializeClient(int objectId, int ownerId, NetworkConnection localConnection)
    {
        _objectId = objectId;
        _ownerId = ownerId < 0 ? null : ownerId;
        if (!IsServerInitialized) _owner = ownerId >= 0 && localConnection.ClientId == ownerId ? localConnection : null;
        IsClientInitialized = true;
    }

    internal void DeinitializeClient()
    {
        IsClientInitialized = false;
        if (!IsServerInitialized) ClearIds();
    }

    private void ClearIds()
    {
        _objectId = null;
        _ownerId = null;
        _owner = null;
    }

    internal void SendSyncValue(SyncValue value) => _manager?.ServerManager.SendSyncValue(this, value);

    internal void SendRpcFromServer<TState>(NetworkConnection? target, NetworkBehaviour behaviour, byte rpcId, TState state, RpcWriter<TState> write) =>
        _manager?.ServerManager.SendRpc(this, target, behaviour, rpcId, state, write);

    protected override void OnDestroy()
    {
        // An object destroyed while spawned leaves the network with it.
        if (IsServerInitialized) _manager?.ServerManager.Despawn(this, destroy: false);
        if (IsClientInitialized) _manager?.ClientManager.ForgetDestroyed(this);
    }
}
