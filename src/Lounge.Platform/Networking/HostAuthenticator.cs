using System.Security.Cryptography;
using System.Text;
using Lounge.Engine;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Networking;

/// <summary>
/// An authenticator that lets the client of the server's own device in with a host password, generated at
/// random each time the server starts and held by this device's network manager alone: another device, even one
/// in the same process, never sees it.
/// </summary>
public abstract class HostAuthenticator : Authenticator
{
    [CloneIgnore] private string? _hostPassword;

    public bool AllowHostAuthentication { get; set; } = true;

    /// <summary>True on a client whose own device's server runs and allows host authentication.</summary>
    protected bool IsHostAuthenticationAvailable => AllowHostAuthentication && _hostPassword is not null && NetworkManager is { IsServerStarted: true };

    public override void InitializeOnce(NetworkManager networkManager)
    {
        base.InitializeOnce(networkManager);
        networkManager.Messages.Register<HostPasswordBroadcast>();
        networkManager.ServerManager.OnServerConnectionState += OnServerConnectionState;
        networkManager.ServerManager.RegisterBroadcast<HostPasswordBroadcast>(OnHostPasswordBroadcast, requireAuthentication: false);
    }

    /// <summary>Client side: sends the host password when it applies; false when the client must authenticate otherwise.</summary>
    protected bool AuthenticateAsHost()
    {
        if (!IsHostAuthenticationAvailable) return false;
        NetworkManager!.ClientManager.Broadcast(new HostPasswordBroadcast(_hostPassword));
        return true;
    }

    /// <summary>Server side: the verdict on a host password; the subclass answers the client and raises the result.</summary>
    protected abstract void OnHostAuthenticationResult(NetworkConnection connection, bool authenticated);

    private void OnServerConnectionState(ServerConnectionStateArgs args)
    {
        var started = NetworkManager is { IsServerStarted: true };
        if (started && _hostPassword is null) _hostPassword = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
        else if (!started) _hostPassword = null;
    }

    private void OnHostPasswordBroadcast(NetworkConnection connection, HostPasswordBroadcast message, Channel channel)
    {
        if (connection.IsAuthenticated) return;
        var passed = AllowHostAuthentication && _hostPassword is not null && message.Password is not null
            && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(_hostPassword), Encoding.UTF8.GetBytes(message.Password));
        if (passed) connection.IsLocalClient = true;
        OnHostAuthenticationResult(connection, passed);
    }

    protected override void OnDestroy()
    {
        if (NetworkManager is not { } manager || !IsAlive(manager)) return;
        manager.ServerManager.OnServerConnectionState -= OnServerConnectionState;
        manager.ServerManager.UnregisterBroadcast<HostPasswordBroadcast>(OnHostPasswordBroadcast);
    }
}
