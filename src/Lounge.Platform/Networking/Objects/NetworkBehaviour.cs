/*
 * Gives a networked component its tables of synchronised values and remote calls, and the means to
 * send those calls. RegisterNetwork fills the tables once, from Awake or from Bind, whichever
 * comes first; Bind also ties the behaviour to its network object and its index there. Sending
 * checks the registered kind and the object's state, then writes a header that names object,
 * behaviour and call, followed by the arguments. The Run methods invoke the overridable callbacks
 * and log what they throw.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking.Objects;

/// <summary>
/// A component of a networked object with synchronised values and remote calls, registered in
/// <see cref="RegisterNetwork"/> (run once per instance, at Awake or at the latest at spawn). Subclasses that
/// override Awake call base.Awake().
/// </summary>
public abstract class NetworkBehaviour : Behaviour
{
    /// <summary>
    /// Arguments in order: the call id, the behaviour's type name, the reason for the refusal.
    /// </summary>
    public const string CannotSendText = "[NetworkBehaviour] Call {0} of {1} was not sent: {2}";

    /// <summary>
    /// Not cloned, like the tables below, so an instantiated copy registers values and calls bound
    /// to itself rather than to its template.
    /// </summary>
    [CloneIgnore] private bool _setUp;
    [CloneIgnore] private SyncValue?[]? _syncValues;
    [CloneIgnore] private RpcEntry?[]? _rpcs;
    [CloneIgnore] private NetworkObject? _networkObject;
    /// <summary>
    /// Position in the network object's behaviour list, set by Bind. It travels as one byte, which
    /// suffices because NetworkObject.Prepare refuses more than 255 behaviours.
    /// </summary>
    [CloneIgnore] internal int Index;

    /// <summary>The object this behaviour belongs to (on its own object or a parent).</summary>
    public NetworkObject NetworkObject => _networkObject ??= GetComponentInParent<NetworkObject>(includeInactive: true)
        ?? throw new InvalidOperationException($"{GetType().Name} on \"{Name}\" has no NetworkObject on its object or a parent.");

    /// <summary>
    /// Goes through the NetworkObject property, so it throws when no network object is found on
    /// this object or a parent; -1 while the object is not spawned.
    /// </summary>
    public int ObjectId => NetworkObject.ObjectId;
    public int OwnerId => NetworkObject.OwnerId;
    public NetworkConnection? Owner => NetworkObject.Owner;
    public bool IsOwner => NetworkObject.IsOwner;
    /// <summary>
    /// Reads the field, not the property, so an unbound behaviour gets false instead of a search
    /// that may throw.
    /// </summary>
    public bool IsServerInitialized => _networkObject is { IsServerInitialized: true };
    public bool IsClientInitialized => _networkObject is { IsClientInitialized: true };
    /// <summary>
    /// Before the object has been given a manager, this falls back to the device's current one, so
    /// the started flags below also work on unspawned objects.
    /// </summary>
    public NetworkManager? NetworkManager => _networkObject?.NetworkManager ?? NetworkManager.Current;
    public bool IsServerStarted => NetworkManager is { IsServerStarted: true };
    public bool IsClientStarted => NetworkManager is { IsClientStarted: true };
    public bool IsClientOnlyStarted => IsClientStarted && !IsServerStarted;
    public bool IsHostStarted => IsClientStarted && IsServerStarted;
    public ServerManager? ServerManager => NetworkManager?.ServerManager;
    public ClientManager? ClientManager => NetworkManager?.ClientManager;
    public TimeManager? TimeManager => NetworkManager?.TimeManager;

    /// <summary>This device's own client connection.</summary>
    public NetworkConnection? LocalConnection => NetworkManager?.ClientManager.Connection;

    protected override void Awake() => EnsureNetworkSetup();

    /// <summary>Registers the synchronised values and remote calls of this behaviour.</summary>
    protected virtual void RegisterNetwork(NetworkRegistrar registrar) { }

    /// <summary>The object started on the network, on the server or a client (once on a device that is both).</summary>
    protected virtual void OnStartNetwork() { }

    protected virtual void OnStartServer() { }

    protected virtual void OnStartClient() { }

    protected virtual void OnStopNetwork() { }

    protected virtual void OnStopServer() { }

    protected virtual void OnStopClient() { }

    /// <summary>Server: the object's spawn has just been sent to this connection.</summary>
    protected virtual void OnSpawnServer(NetworkConnection connection) { }

    /// <summary>
    /// The flag is set before registering, so Awake and Bind can both call this in either order and
    /// a nested call returns at once. If RegisterNetwork throws, it is not run again.
    /// </summary>
    internal void EnsureNetworkSetup()
    {
        if (_setUp) return;
        _setUp = true;
        _syncValues = null;
        _rpcs = null;
        RegisterNetwork(new NetworkRegistrar(this));
    }

    /// <summary>
    /// Stores the value at the index of its id, growing the array as needed: from length 8, id 8
    /// gives max(9, 16) = 16 and id 40 gives max(41, 16) = 41. A second value with the same id
    /// throws.
    /// </summary>
    internal void AddSyncValue(SyncValue value)
    {
        _syncValues ??= new SyncValue?[8];
        if (value.Id >= _syncValues.Length) Array.Resize(ref _syncValues, Math.Max(value.Id + 1, _syncValues.Length * 2));
        if (_syncValues[value.Id] is not null) throw new InvalidOperationException($"{GetType().Name} registers synchronised value {value.Id} twice.");
        _syncValues[value.Id] = value;
    }

    /// <summary>
    /// All kinds of call share one table, so a server call and a target call of the same behaviour
    /// cannot both use id 3. Ids are separate from those of synchronised values.
    /// </summary>
    internal void AddRpc(RpcEntry entry)
    {
        _rpcs ??= new RpcEntry?[16];
        if (entry.Id >= _rpcs.Length) Array.Resize(ref _rpcs, Math.Max(entry.Id + 1, _rpcs.Length * 2));
        if (_rpcs[entry.Id] is not null) throw new InvalidOperationException($"{GetType().Name} registers remote call {entry.Id} twice.");
        _rpcs[entry.Id] = entry;
    }

    /// <summary>
    /// Null for an id that was not registered, whether it lies in a gap or beyond the array.
    /// </summary>
    internal SyncValue? SyncValueAt(byte id) => _syncValues is not null && id < _syncValues.Length ? _syncValues[id] : null;

    internal RpcEntry? RpcAt(byte id) => _rpcs is not null && id < _rpcs.Length ? _rpcs[id] : null;

    /// <summary>
    /// Yields the registered values in ascending id order, skipping gaps, whatever order they were
    /// registered in.
    /// </summary>
    internal IEnumerable<SyncValue> SyncValues
    {
        get
        {
            if (_syncValues is null) yield break;
            foreach (var v in _syncValues)
                if (v is not null) yield return v;
        }
    }

    /// <summary>
    /// Called by NetworkObject.Prepare, which includes inactive children. Registering here covers
    /// behaviours whose Awake has not run yet.
    /// </summary>
    internal void Bind(NetworkObject networkObject, int index)
    {
        _networkObject = networkObject;
        Index = index;
        EnsureNetworkSetup();
    }

    /// <summary>Calls a server call with no arguments; refused with a warning unless the client may make it.</summary>
    protected void SendServerRpc(byte rpcId) => SendServerRpc(rpcId, 0, static (_, _) => { });

    protected void SendServerRpc<TState>(byte rpcId, TState state, RpcWriter<TState> write)
    {
        var entry = RpcAt(rpcId);
        var client = NetworkManager?.ClientManager;
        // The first reason that applies is logged. The order matters: an unregistered id has a
        // null entry and is caught first, so RequireOwnership can be read later, and the client is
        // known to exist once all checks pass.
        string? refusal = entry is not { Kind: RpcKind.Server } ? "it is not a registered server call"
            : client is not { Started: true } ? "the client is not started"
            : !IsClientInitialized ? "the object is not spawned on this client"
            : entry.RequireOwnership && !IsOwner ? "this client does not own the object"
            : null;
        if (refusal is not null)
        {
            Log.Warning(CannotSendText, rpcId, GetType().Name, refusal);
            return;
        }
        var manager = client!.NetworkManager;
        var w = manager.RentWriter();
        // When the arguments cannot be written nothing is sent. The partly filled writer can still
        // be returned, because RentWriter resets it before its next use.
        if (WriteCall(w, rpcId, state, write)) client.Send(w, Channel.Reliable);
        manager.ReturnWriter(w);
    }

    /// <summary>Calls a target call on one client.</summary>
    protected void SendTargetRpc(NetworkConnection target, byte rpcId) => SendTargetRpc(target, rpcId, 0, static (_, _) => { });

    protected void SendTargetRpc<TState>(NetworkConnection target, byte rpcId, TState state, RpcWriter<TState> write)
    {
        if (!CanSendFromServer(rpcId, RpcKind.Target)) return;
        NetworkObject.SendRpcFromServer(target, this, rpcId, state, write);
    }

    /// <summary>Calls an observers call on every client that observes the object.</summary>
    protected void SendObserversRpc(byte rpcId) => SendObserversRpc(rpcId, 0, static (_, _) => { });

    protected void SendObserversRpc<TState>(byte rpcId, TState state, RpcWriter<TState> write)
    {
        if (!CanSendFromServer(rpcId, RpcKind.Observers)) return;
        // No single target is named: the null stands for the object's observers.
        NetworkObject.SendRpcFromServer(null, this, rpcId, state, write);
    }

    private bool CanSendFromServer(byte rpcId, RpcKind kind)
    {
        // An unregistered id yields null, which differs from each kind, so it is refused with the
        // same message as a call of the wrong kind.
        string? refusal = RpcAt(rpcId)?.Kind != kind ? $"it is not a registered {kind} call"
            : !IsServerInitialized ? "the object is not spawned on the server"
            : null;
        if (refusal is null) return true;
        Log.Warning(CannotSendText, rpcId, GetType().Name, refusal);
        return false;
    }

    /// <summary>
    /// Writes kind, object id, behaviour index, call id and then the arguments; the receiver must
    /// read them in this order, as no argument types or lengths are added here. Returns false when
    /// the argument writer throws an ArgumentException, and the caller must then not send the
    /// buffer. Other exceptions pass through.
    /// </summary>
    internal bool WriteCall<TState>(NetWriter w, byte rpcId, TState state, RpcWriter<TState> write)
    {
        w.WriteByte((byte)PacketKind.Rpc);
        w.WriteInt32(ObjectId);
        w.WriteByte((byte)Index);
        w.WriteByte(rpcId);
        try
        {
            write(w, state);
            return true;
        }
        catch (ArgumentException e)
        {
            Log.Error("[NetworkBehaviour] Could not write call {0} of {1}: {2}", rpcId, GetType().Name, e.Message);
            return false;
        }
    }

    internal void RunStartNetwork() => Guard(OnStartNetwork, nameof(OnStartNetwork));
    internal void RunStartServer() => Guard(OnStartServer, nameof(OnStartServer));
    internal void RunStartClient() => Guard(OnStartClient, nameof(OnStartClient));
    internal void RunStopNetwork() => Guard(OnStopNetwork, nameof(OnStopNetwork));
    internal void RunStopServer() => Guard(OnStopServer, nameof(OnStopServer));
    internal void RunStopClient() => Guard(OnStopClient, nameof(OnStopClient));

    /// <summary>
    /// Same protection as Guard, for the one callback that takes an argument.
    /// </summary>
    internal void RunSpawnServer(NetworkConnection connection)
    {
        try
        {
            OnSpawnServer(connection);
        }
        catch (Exception e)
        {
            Log.Exception($"[NetworkBehaviour] {GetType().Name}.OnSpawnServer failed: {e.Message}", e);
        }
    }

    /// <summary>
    /// Logs an exception from a subclass callback instead of passing it on, so one failing
    /// behaviour does not interrupt the code that is starting or stopping the object.
    /// </summary>
    private void Guard(Action step, string name)
    {
        try
        {
            step();
        }
        catch (Exception e)
        {
            Log.Exception($"[NetworkBehaviour] {GetType().Name}.{name} failed: {e.Message}", e);
        }
    }
}
