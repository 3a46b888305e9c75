using Lounge.Engine;

namespace Lounge.Platform.Networking;

/// <summary>
/// Decides on the server whether a new connection is admitted. The server subscribes to
/// <see cref="OnAuthenticationResult"/>: a pass marks the connection authenticated and tells the client; a fail
/// disconnects it after the data already queued for it, so an answer sent first still arrives.
/// </summary>
public abstract class Authenticator : Behaviour
{
    [CloneIgnore] private NetworkManager? _networkManager;

    public event Action<NetworkConnection, bool>? OnAuthenticationResult;

    /// <summary>The network manager this authenticator serves, once initialised.</summary>
    public NetworkManager? NetworkManager => _networkManager;

    /// <summary>Called once by the network manager before its first start, on server and client devices alike.</summary>
    public virtual void InitializeOnce(NetworkManager networkManager) => _networkManager = networkManager;

    protected void RaiseAuthenticationResult(NetworkConnection connection, bool authenticated) =>
        NetEvent.Raise(OnAuthenticationResult, connection, authenticated, nameof(OnAuthenticationResult));
}
