/*
 * Tests a server whose own device also runs a client. HostCodeAuthenticator serves both ends: on
 * the client it tries the host password first and otherwise sends a code, and on the server it
 * judges either one and raises the result. The tests then check that the local client shares the
 * server's objects instead of copying them, and that a client on another device is never treated
 * as local, even with a forged password.
 */
using Lounge.Engine;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Tests.Networking;

/// <summary>Admits the server device's own client by the host password and every other client by a code.</summary>
public sealed class HostCodeAuthenticator : HostAuthenticator
{
    /// <summary>
    /// Used on both ends: a client sends its own value and the server compares it with its own, so
    /// the two devices must hold the same text.
    /// </summary>
    public string Code { get; set; } = "1234";
    /// <summary>
    /// Records which path this device's client took, so the tests can tell a host login from a code
    /// login.
    /// </summary>
    public List<string> Sent { get; } = [];

    public override void InitializeOnce(NetworkManager networkManager)
    {
        base.InitializeOnce(networkManager);
        networkManager.Messages.Register<AuthRequest>();
        networkManager.ClientManager.OnClientConnectionState += args =>
        {
            if (args.ConnectionState != LocalConnectionState.Started) return;
            // True means the host password was used, so the method returns before the code is sent
            // as well.
            if (AuthenticateAsHost())
            {
                Sent.Add("host password");
                return;
            }
            Sent.Add("code");
            networkManager.ClientManager.Broadcast(new AuthRequest(Code));
        };
        // The sender is not authenticated yet when this message arrives, so the handler has to
        // accept it from such a connection; otherwise nobody could log in by code.
        networkManager.ServerManager.RegisterBroadcast<AuthRequest>(
            (c, m, _) => RaiseAuthenticationResult(c, string.Equals(m.Code, Code, StringComparison.Ordinal)), requireAuthentication: false);
    }

    /// <summary>
    /// Passes the password verdict on unchanged, so both paths end in the same result event.
    /// </summary>
    protected override void OnHostAuthenticationResult(NetworkConnection connection, bool authenticated) =>
        RaiseAuthenticationResult(connection, authenticated);
}

public sealed class HostModeTests
{
    private static NetDevice AddWithHostAuth(NetRig rig, string name) => rig.Add(name, configure: m =>
    {
        m.ServerManager.SetAuthenticator(m.GameObject.AddComponent<HostCodeAuthenticator>());
        m.Prefabs.Register("Public", () =>
        {
            var go = new GameObject("Public");
            go.AddComponent<NetworkObject>().PrefabName = "Public";
            go.AddComponent<ProbeBehaviour>();
            return go;
        });
    });

    [Fact]
    public void The_server_devices_own_client_passes_by_host_password_and_shares_the_servers_objects()
    {
        using var rig = new NetRig();
        var host = AddWithHostAuth(rig, "host");
        rig.StartServer(host);
        rig.Connect(host);
        rig.Harness.RunUntilOrFail(() => host.Client.Connection.IsAuthenticated, "own client authenticated");
        var auth = (HostCodeAuthenticator)host.Server.Authenticator!;
        Assert.Equal(["host password"], auth.Sent);
        Assert.True(host.Server.Clients.Values.Single().IsLocalClient);
        Assert.True(host.Manager.IsHostStarted);

        var probe = host.Run(() =>
        {
            var go = new GameObject("Public");
            go.AddComponent<NetworkObject>().PrefabName = "Public";
            var p = go.AddComponent<ProbeBehaviour>();
            // The second argument makes the local client the owner, which is why the last recorded
            // call says "owner True".
            host.Server.Spawn(go, host.Server.Clients.Values.Single());
            return p;
        });
        rig.Harness.RunFrames(2);
        // The client's table must hold the very instance the server spawned; a copy built from the
        // prefab would also raise the count on the next line to two.
        Assert.Same(probe.NetworkObject, host.Client.Objects[probe.ObjectId]);
        Assert.Single(host.Run(() => EngineObject.FindObjectsByType<ProbeBehaviour>()));
        // One instance gets the server's calls first and then the client's start, which already
        // sees the score of 5, so no separate client-side change is recorded.
        Assert.Equal(["StartServer", "Score 0->5 server", "SpawnServer 0", "StartClient score 5 owner True"], probe.Calls);
    }

    [Fact]
    public void Another_device_in_the_same_process_never_gets_the_host_path_and_a_forged_password_is_refused()
    {
        using var rig = new NetRig();
        var host = AddWithHostAuth(rig, "host");
        var phone = AddWithHostAuth(rig, "phone");
        // The forger has no authenticator, so it registers the password message itself to be able
        // to send it.
        var forger = rig.Add("forger", configure: m => m.Messages.Register<HostPasswordBroadcast>());
        rig.StartServer(host);
        rig.Connect(phone);
        rig.Harness.RunUntilOrFail(() => phone.Client.Connection.IsAuthenticated, "phone authenticated by code");
        // The phone never starts its server; its authenticator is read only for what its client
        // half sent.
        Assert.Equal(["code"], ((HostCodeAuthenticator)phone.Server.Authenticator!).Sent);
        Assert.False(host.Server.Clients.Values.Single().IsLocalClient);

        var stopped = false;
        // Subscribed before StartConnection, because the forged password has to go out on the
        // Started state.
        forger.Run(() => forger.Client.OnClientConnectionState += s =>
        {
            if (s.ConnectionState == LocalConnectionState.Started) forger.Client.Broadcast(new HostPasswordBroadcast(new string('0', 64)));
            if (s.ConnectionState == LocalConnectionState.Stopped) stopped = true;
        });
        forger.Run(() => forger.Client.StartConnection());
        rig.Harness.RunUntilOrFail(() => stopped, "forger refused");
        Assert.False(forger.Client.Connection.IsAuthenticated);
        Assert.DoesNotContain(host.Server.Clients.Values, c => c.IsLocalClient);
    }
}
