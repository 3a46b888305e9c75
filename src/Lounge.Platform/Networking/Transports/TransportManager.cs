/*
 * Links the network manager to its transport. Assigning Transport installs a private router as the
 * transport's event sink; Poll then drives the transport, whose events come back through the
 * router into the server or client manager. With no transport set, Poll does nothing while
 * Required throws.
 */
namespace Lounge.Platform.Networking.Transports;

/// <summary>Holds the network manager's transport and routes its events to the server and client managers.</summary>
public sealed class TransportManager
{
    private readonly NetworkManager _manager;
    private readonly Router _router;
    private Transport? _transport;

    internal TransportManager(NetworkManager manager)
    {
        _manager = manager;
        _router = new Router(manager);
    }

    /// <summary>The transport in use; set it before starting the server or client.</summary>
    public Transport? Transport
    {
        get => _transport;
        set
        {
            // Setting the same instance again is allowed even while running, as this returns
            // before the check below.
            if (ReferenceEquals(_transport, value)) return;
            if (_manager.ServerManager.Started || _manager.ClientManager.Started)
                throw new InvalidOperationException("The transport cannot change while the server or client runs.");
            // Detached first, so that a replaced transport no longer raises events into the
            // managers.
            if (_transport is not null) _transport.Events = null;
            _transport = value;
            if (value is not null)
            {
                // Directly under the manager the index is 0, whatever place the transport held
                // before.
                value.Index = 0;
                value.Events = _router;
            }
        }
    }

    /// <summary>The transport of the kind, looked up inside a multi-transport too; null when there is none.</summary>
    public T? GetTransport<T>() where T : Transport => _transport switch
    {
        // Tested before the multi-transport case, so asking for MultiTransport or Transport
        // returns the outer one, not a child.
        T t => t,
        MultiTransport multi => multi.GetTransport<T>(),
        _ => null,
    };

    internal Transport Required => _transport ?? throw new InvalidOperationException("The network manager has no transport.");

    internal void Poll() => _transport?.Poll();

    private sealed class Router(NetworkManager manager) : ITransportEvents
    {
        public void OnServerState(int transportIndex, LocalConnectionState state) => manager.ServerManager.HandleTransportState(transportIndex, state);

        public void OnClientState(int transportIndex, LocalConnectionState state) => manager.ClientManager.HandleTransportState(state);

        public void OnRemoteConnectionState(int connectionId, RemoteConnectionState state, int transportIndex) =>
            manager.ServerManager.HandleRemoteState(connectionId, state, transportIndex);

        /// <summary>
        /// The index is dropped here: the connection id alone identifies the client, also across a
        /// multi-transport's children.
        /// </summary>
        public void OnServerReceived(int connectionId, ReadOnlySpan<byte> data, Channel channel, int transportIndex) =>
            manager.ServerManager.HandleReceived(connectionId, data, channel);

        public void OnClientReceived(ReadOnlySpan<byte> data, Channel channel) => manager.ClientManager.HandleReceived(data, channel);
    }
}
