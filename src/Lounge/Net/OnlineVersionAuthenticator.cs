using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Build;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Net;

/// <summary>
/// Admits a phone only when it runs the host's online version: the phone sends its version as soon as its client
/// connection starts; the host compares it exactly, answers passed or failed, and reports the verdict to the
/// library, which admits the connection or closes it after the answer. A connection that sends no version within
/// <see cref="HandshakeTimeoutSeconds"/> of unscaled time is disconnected. The host device's own client passes by
/// the host password, which no other device ever holds.
/// </summary>
public sealed class OnlineVersionAuthenticator : HostAuthenticator
{
    public const string CompleteLog = "Authentication complete.";
    public const string FailedLog = "Authentication failed.";
    public const string HandshakeTimeoutWarning = "[OnlineVersionAuthenticator] Connection {0} sent no online version within {1} s: disconnecting.";

    /// <summary>The build settings whose OnlineVersion is compared (set in the scene).</summary>
    internal ZelkBuildSettings? _buildSettings;

    [CloneIgnore] private string? _onlineVersion;
    [CloneIgnore] private Dictionary<NetworkConnection, double>? _pending;

    /// <summary>Unscaled seconds a new connection has to send its version.</summary>
    public float HandshakeTimeoutSeconds { get; set; } = 10f;

    public string? OnlineVersion => _onlineVersion;

    private Dictionary<NetworkConnection, double> Pending => _pending ??= [];

    public override void InitializeOnce(NetworkManager networkManager)
    {
        base.InitializeOnce(networkManager);
        networkManager.Messages.Register<OnlineVersionBroadcast>();
        networkManager.Messages.Register<ResponseBroadcast>();
        networkManager.ClientManager.OnClientConnectionState += ClientManager_OnClientConnectionState;
        networkManager.ServerManager.RegisterBroadcast<OnlineVersionBroadcast>(OnOnlineVersionBroadcast, requireAuthentication: false);
        networkManager.ClientManager.RegisterBroadcast<ResponseBroadcast>(OnResponseBroadcast);
        networkManager.ServerManager.OnRemoteConnectionState += ServerManager_OnRemoteConnectionState;
        _onlineVersion = _buildSettings?.OnlineVersion;
    }

    public void ClientManager_OnClientConnectionState(ClientConnectionStateArgs args)
    {
        if (args.ConnectionState != LocalConnectionState.Started) return;
        if (AuthenticateAsHost()) return;
        NetworkManager?.ClientManager.Broadcast(new OnlineVersionBroadcast(_onlineVersion));
    }

    public void OnOnlineVersionBroadcast(NetworkConnection connection, OnlineVersionBroadcast broadcast, Channel channel)
    {
        if (connection.IsAuthenticated)
        {
            NetworkManager?.ServerManager.Kick(connection);
            return;
        }
        Pending.Remove(connection);
        var passed = string.Equals(broadcast.Version, _onlineVersion, StringComparison.Ordinal);
        SendAuthenticationResponse(connection, passed);
        RaiseAuthenticationResult(connection, passed);
    }

    public void SendAuthenticationResponse(NetworkConnection connection, bool authenticated) =>
        NetworkManager?.ServerManager.Broadcast(connection, new ResponseBroadcast(authenticated), requireAuthenticated: false);

    public void OnResponseBroadcast(ResponseBroadcast rb, Channel channel)
    {
        if (rb.Passed)
        {
            Log.Info(CompleteLog);
            return;
        }
        if (ZNetNetworkController.DoesInstanceExist() is { } controller) controller.DisconnectReason = ClientDisconnectReason.VERSION_MISMATCH;
        Log.Info(FailedLog);
    }

    protected override void OnHostAuthenticationResult(NetworkConnection connection, bool authenticated)
    {
        Pending.Remove(connection);
        SendAuthenticationResponse(connection, authenticated);
        RaiseAuthenticationResult(connection, authenticated);
    }

    private void ServerManager_OnRemoteConnectionState(NetworkConnection connection, RemoteConnectionStateArgs args)
    {
        if (args.ConnectionState == RemoteConnectionState.Started) Pending[connection] = Time.UnscaledTime;
        else Pending.Remove(connection);
    }

    protected override void Update()
    {
        if (_pending is not { Count: > 0 } || NetworkManager is not { } manager) return;
        var now = Time.UnscaledTime;
        foreach (var (connection, since) in _pending.ToArray())
        {
            if (connection.IsAuthenticated || !connection.IsActive)
            {
                _pending.Remove(connection);
                continue;
            }
            if (now - since < HandshakeTimeoutSeconds) continue;
            _pending.Remove(connection);
            Log.Warning(HandshakeTimeoutWarning, connection.ClientId, HandshakeTimeoutSeconds);
            manager.ServerManager.Kick(connection);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (NetworkManager is not { } manager || !IsAlive(manager)) return;
        manager.ClientManager.OnClientConnectionState -= ClientManager_OnClientConnectionState;
        manager.ServerManager.UnregisterBroadcast<OnlineVersionBroadcast>(OnOnlineVersionBroadcast);
        manager.ClientManager.UnregisterBroadcast<ResponseBroadcast>(OnResponseBroadcast);
        manager.ServerManager.OnRemoteConnectionState -= ServerManager_OnRemoteConnectionState;
    }
}
