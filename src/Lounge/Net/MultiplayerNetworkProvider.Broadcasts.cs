using Lounge.Engine.Logging;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Net;

public sealed partial class MultiplayerNetworkProvider
{
    public const string TargetNotFoundError = "[MultiplayerNetworkProvider.BroadcastFromServerToClients] Could not find client with id {0}";

    private readonly List<NetworkConnection> _targets = [];

    /// <summary>Host: to every authenticated phone when no targets are given, else to the listed ones (each once).</summary>
    public void BroadcastFromServerToClients<T>(T broadcastMessage, ZNetNetworkConnection?[]? networkConnections) where T : INetMessage<T>
    {
        if (Manager is not { } m) return;
        m.Messages.Register<T>();
        if (networkConnections is not { Length: > 0 })
        {
            m.ServerManager.Broadcast(broadcastMessage, requireAuthenticated: true);
            return;
        }
        _targets.Clear();
        foreach (var entry in networkConnections)
        {
            var id = entry?.ConnectionId ?? -1;
            if (TryGetMultiplayerConnection(id, out var connection)) _targets.Add(connection);
            else Log.Error(TargetNotFoundError, id);
        }
        // An empty set reaches nobody: a target list never falls back to all phones.
        m.ServerManager.Broadcast(_targets, broadcastMessage, requireAuthenticated: true);
        _targets.Clear();
    }

    /// <summary>Phone: to the host on the reliable channel.</summary>
    public void BroadcastFromClientToServer<T>(T broadcastMessage) where T : INetMessage<T>
    {
        if (Manager is not { } m) return;
        m.Messages.Register<T>();
        m.ClientManager.Broadcast(broadcastMessage);
    }

    /// <summary>Host: a handler for phone-to-host broadcasts of T; only authenticated phones' messages reach it.</summary>
    public void AddListener_ClientToServerBroadcast<T>(ServerBroadcastHandler<T> handler) where T : INetMessage<T>
    {
        if (Manager is not { } m) return;
        m.Messages.Register<T>();
        m.ServerManager.RegisterBroadcast(handler, requireAuthentication: true);
    }

    public void RemoveListener_ClientToServerBroadcast<T>(ServerBroadcastHandler<T> handler) where T : INetMessage<T> =>
        Manager?.ServerManager.UnregisterBroadcast(handler);

    /// <summary>Phone: a handler for host-to-phone broadcasts of T.</summary>
    public void AddListener_ServerToClientBroadcast<T>(ClientBroadcastHandler<T> handler) where T : INetMessage<T>
    {
        if (Manager is not { } m) return;
        m.Messages.Register<T>();
        m.ClientManager.RegisterBroadcast(handler);
    }

    public void RemoveListener_ServerToClientBroadcast<T>(ClientBroadcastHandler<T> handler) where T : INetMessage<T> =>
        Manager?.ClientManager.UnregisterBroadcast(handler);
}
