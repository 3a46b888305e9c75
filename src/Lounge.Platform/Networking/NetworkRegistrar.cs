using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Networking;

/// <summary>
/// Registers a network behaviour's synchronised values and remote calls by explicit ids (each from 0 to 255);
/// host and clients must register the same ids with the same codecs.
/// </summary>
public sealed class NetworkRegistrar
{
    private readonly NetworkBehaviour _behaviour;

    internal NetworkRegistrar(NetworkBehaviour behaviour) => _behaviour = behaviour;

    public SyncVar<T> SyncVar<T>(byte id, NetCodec<T> codec, T initial = default!, SyncVarSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(codec);
        var value = new SyncVar<T>(_behaviour, id, codec, initial, settings ?? SyncVarSettings.Default);
        _behaviour.AddSyncValue(value);
        return value;
    }

    /// <summary>A call from a client; with <paramref name="requireOwnership"/> only the object's owner may make it.</summary>
    public void ServerRpc(byte id, ServerRpcHandler handler, bool requireOwnership = true) =>
        _behaviour.AddRpc(new RpcEntry(id, RpcKind.Server, requireOwnership, handler, null));

    /// <summary>A call from the server to one client.</summary>
    public void TargetRpc(byte id, ClientRpcHandler handler) => _behaviour.AddRpc(new RpcEntry(id, RpcKind.Target, false, null, handler));

    /// <summary>A call from the server to every observer.</summary>
    public void ObserversRpc(byte id, ClientRpcHandler handler) => _behaviour.AddRpc(new RpcEntry(id, RpcKind.Observers, false, null, handler));
}

internal sealed record RpcEntry(byte Id, RpcKind Kind, bool RequireOwnership, ServerRpcHandler? ServerHandler, ClientRpcHandler? ClientHandler);
