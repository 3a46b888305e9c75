using Lounge.Platform.Networking.Objects;

namespace Lounge.Platform.Networking;

/// <summary>
/// One client connection: on the server, a remote client (one per connected phone); on a client, its own
/// connection to the server (<see cref="ClientManager.Connection"/>). Reference identity: one object per connection.
/// </summary>
public sealed class NetworkConnection
{
    private readonly HashSet<NetworkObject> _objects = [];

    internal NetworkConnection(NetworkManager manager, int clientId, int transportIndex, bool isServerSide)
    {
        NetworkManager = manager;
        ClientId = clientId;
        TransportIndex = transportIndex;
        IsServerSide = isServerSide;
    }

    public NetworkManager NetworkManager { get; }

    /// <summary>The client id the server gave this connection; -1 on a client until the server told it.</summary>
    public int ClientId { get; internal set; }

    /// <summary>The transport (inside a multi-transport) the connection came through.</summary>
    public int TransportIndex { get; }

    internal bool IsServerSide { get; }

    /// <summary>Passed the server's authenticator; only then does it receive broadcasts and objects.</summary>
    public bool IsAuthenticated { get; internal set; }

    /// <summary>Connected and not being disconnected.</summary>
    public bool IsActive { get; internal set; } = true;

    /// <summary>The client of the server's own device, proven by the host password.</summary>
    public bool IsLocalClient { get; internal set; }

    /// <summary>Finished loading the global scenes the server had when it was authenticated.</summary>
    public bool LoadedStartScenes { get; internal set; }

    /// <summary>Networked objects this connection owns (server side).</summary>
    public IReadOnlyCollection<NetworkObject> Objects => _objects;

    internal int MalformedCount { get; set; }

    /// <summary>Server side: bounds the log lines of this client's refused input and disconnects a flood of it.</summary>
    internal BadInputGuard? BadInput { get; set; }

    internal double LastReceivedTime { get; set; }

    internal float? TimeoutOverride { get; set; }

    internal int SendStamp { get; set; }

    internal HashSet<NetworkObject> OwnedObjects => _objects;

    /// <summary>Server side: disconnects this client, by default after the data already queued for it.</summary>
    public void Disconnect(bool immediately = false)
    {
        if (IsServerSide) NetworkManager.ServerManager.Disconnect(this, immediately);
    }

    public override string ToString() => $"Connection {ClientId}";
}
