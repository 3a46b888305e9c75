/*
 * Adds typed messages to the controller. A send is checked against the device's current role and
 * then passed, as listener registrations are without that check, to the
 * MultiplayerNetworkProvider, which does the work.
 */
using Lounge.Engine.Logging;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Net;

public sealed partial class ZNetNetworkController
{
    public const string NotServerError = "[ZNetNetworkController.BroadcastFromServerToClients] Aborting: not a server. Message Type: {0}";
    public const string NotClientError = "[ZNetNetworkController.BroadcastFromClientToServer] Aborting: not a client. Message Type: {0}";

    /// <summary>
    /// Null when no provider is alive or it is of another type; sends that passed the role check
    /// and listener calls then do nothing and log nothing.
    /// </summary>
    private MultiplayerNetworkProvider? Multiplayer => Provider as MultiplayerNetworkProvider;

    /// <summary>Host only: to every authenticated phone when the array is missing or empty, otherwise to the listed phones.</summary>
    public void BroadcastFromServerToClients<T>(T broadcastMessage, ZNetNetworkConnection?[]? networkConnections = null) where T : INetMessage<T>
    {
        // A missing provider fails this pattern too, so it logs the same error as a wrong role.
        if (Provider is not { IsServer: true })
        {
            Log.Error(NotServerError, typeof(T).Name);
            return;
        }
        Multiplayer?.BroadcastFromServerToClients(broadcastMessage, networkConnections);
    }

    /// <summary>Phone only: to the host.</summary>
    public void BroadcastFromClientToServer<T>(T broadcastMessage) where T : INetMessage<T>
    {
        if (Provider is not { IsClient: true })
        {
            Log.Error(NotClientError, typeof(T).Name);
            return;
        }
        Multiplayer?.BroadcastFromClientToServer(broadcastMessage);
    }

    /// <summary>
    /// A registration is not kept for later: without a multiplayer provider it is lost, so add
    /// listeners once the provider is set.
    /// </summary>
    public void AddListener_ClientToServerBroadcast<T>(ServerBroadcastHandler<T> handler) where T : INetMessage<T> =>
        Multiplayer?.AddListener_ClientToServerBroadcast(handler);

    public void RemoveListener_ClientToServerBroadcast<T>(ServerBroadcastHandler<T> handler) where T : INetMessage<T> =>
        Multiplayer?.RemoveListener_ClientToServerBroadcast(handler);

    public void AddListener_ServerToClientBroadcast<T>(ClientBroadcastHandler<T> handler) where T : INetMessage<T> =>
        Multiplayer?.AddListener_ServerToClientBroadcast(handler);

    public void RemoveListener_ServerToClientBroadcast<T>(ClientBroadcastHandler<T> handler) where T : INetMessage<T> =>
        Multiplayer?.RemoveListener_ServerToClientBroadcast(handler);
}
