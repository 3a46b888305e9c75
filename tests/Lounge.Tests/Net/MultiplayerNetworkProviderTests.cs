/*
 * Builds hosts and phones through NetParty and checks what the provider passes on to the
 * transports, the device log and the phones. Calls that act on a device go through its Run scope,
 * and the harness then steps frames until a condition holds, because admission, spawning and scene
 * loading complete over later frames. Tests with a phone start the server first, then the client,
 * and wait for admission before using the host's connection records. The tests for a missing
 * network manager put the scene object together by hand, since NetStack.Create adds a manager to
 * each stack. State conversion is static and is tested without a network.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Objects;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Tests.Net;

public sealed class MultiplayerNetworkProviderTests
{
    /// <summary>
    /// Hosts on a MultiTransport with the LAN transport first and the in-process one second. Keep
    /// that order: the address test takes the in-process transport by index 1. The out parameter
    /// hands back the same LAN instance the host uses, so a test can read what the provider wrote
    /// to it.
    /// </summary>
    private static NetStack HostWithLan(NetParty party, out LanTransport lan)
    {
        // The starting port, 7001, differs from the ports set in the port test, so a new value on
        // this transport can only have come through the provider.
        lan = new LanTransport { BindAddress = "127.0.0.1", Port = 7001 };
        return party.Host(transport: new MultiTransport(lan, new InProcessTransport(party.Hub)));
    }

    [Fact]
    public void Port_lists_set_the_lan_transports_port_and_an_empty_list_forgets_the_runtime_port()
    {
        using var party = new NetParty();
        var host = HostWithLan(party, out var lan);
        var p = host.Provider;
        host.Run(() =>
        {
            // With no port list there is no runtime port, which reads as -1. Assigning 9000 at
            // this stage has no effect: the next read still gives -1.
            Assert.Equal(-1, p.RuntimePlatformConnectionPortNum);
            p.RuntimePlatformConnectionPortNum = 9000;
            Assert.Equal(-1, p.RuntimePlatformConnectionPortNum);

            // Neither model is given a connection port, so both fall back to their defaults, 7777
            // and 8888. Only the first names a client platform, so its port becomes the runtime
            // port and reaches the LAN transport; the second is logged as having no valid client
            // platform.
            var game = new GamePortModel { Name = "game", ClientPlatforms = [RuntimePlatform.Android], DefaultPort = 7777 };
            var other = new GamePortModel { Name = "other", DefaultPort = 8888 };
            p.ServerPorts = [game, other];
            Assert.Equal(7777, game.ConnectionPort);
            Assert.Equal(8888, other.ConnectionPort);
            Assert.Equal(7777, p.RuntimePlatformConnectionPortNum);
            Assert.Equal(7777, lan.Port);

            // The same setter that was ignored before the list existed now takes effect and
            // carries the new port through to the LAN transport.
            p.RuntimePlatformConnectionPortNum = 7780;
            Assert.Equal(7780, lan.Port);

            // Clearing the list resets the provider's runtime port to -1 but does not touch the
            // transport, which keeps the last port it was given, 7780.
            p.ServerPorts = [];
            Assert.Equal(-1, p.RuntimePlatformConnectionPortNum);
            Assert.Equal(7780, lan.Port);
        });
        Assert.True(host.Device.Log.Contains("[MultiplayerNetworkProvider.SetConnectionPorts] Port game has no valid number, using default: 7777"));
        Assert.True(host.Device.Log.Contains("[MultiplayerNetworkProvider.SetConnectionPorts] Port other has no valid client platform"));
        Assert.True(host.Device.Log.Contains(MultiplayerNetworkProvider.InvalidPortsWarning, LogLevel.Warning));
    }

    [Fact]
    public void The_server_address_goes_to_both_transports_and_an_empty_one_is_refused()
    {
        using var party = new NetParty();
        var host = HostWithLan(party, out var lan);
        // Index 1 is the in-process transport, by the order HostWithLan builds the list in.
        var relay = (InProcessTransport)((MultiTransport)host.Manager.Transport!).Transports[1];
        host.Run(() =>
        {
            // The accepted address comes first and the refused one second, so the asserts below
            // also prove that a refusal leaves the earlier address in place on the controller and
            // on both transports.
            host.Controller.ConnectionAddress = "127.0.1.20";
            host.Controller.ConnectionAddress = "";
        });
        Assert.Equal("127.0.1.20", lan.ClientAddress);
        Assert.Equal("127.0.1.20", relay.ClientAddress);
        Assert.Equal("127.0.1.20", host.Run(() => host.Controller.ConnectionAddress));
        Assert.True(host.Device.Log.Contains(MultiplayerNetworkProvider.InvalidAddressError, LogLevel.Error));
    }

    [Fact]
    public void Spawning_needs_a_networked_object_and_a_known_owner_and_kicking_an_unknown_id_does_nothing()
    {
        using var party = new NetParty();
        var host = party.Host();
        var phone = party.Phone();
        party.StartServer(host);
        party.StartClient(phone);
        party.Harness.RunUntilOrFail(() => phone.Manager.ClientManager.Connection.IsAuthenticated, "admitted");
        host.Run(() =>
        {
            // This object has a valid owner but no NetworkObject component, so the missing
            // component alone must stop the spawn.
            host.Controller.SpawnNetworkObject(new GameObject("Plain"), host.Controller.Connections[0], false);
            var go = new GameObject("Player");
            go.AddComponent<NetworkObject>().PrefabName = "Player";
            // Here the object is a proper networked one and the owner is at fault: no connection
            // has id 42. The kick below uses the same unknown id.
            host.Controller.SpawnNetworkObject(go, new ZNetNetworkConnection { ConnectionId = 42 }, false);
            host.Controller.KickClient(42);
        });
        party.Harness.RunFrames(2);
        Assert.True(host.Device.Log.Contains("[MultiplayerNetworkProvider.SpawnNetworkObject] Plain is not a networked object", LogLevel.Error));
        Assert.True(host.Device.Log.Contains("Could not find a connection with id 42", LogLevel.Error));
        // The empty object table shows that neither spawn got through, and the phone still being a
        // client shows that the kick did not fall on someone else.
        Assert.Empty(host.Manager.ServerManager.Objects);
        Assert.True(phone.IsClient);
    }

    [Fact]
    public void A_spawned_object_is_owned_by_the_phone_of_the_record()
    {
        using var party = new NetParty();
        var host = party.Host();
        var phone = party.Phone();
        // The phone builds its own copy of a spawned object, so it needs a builder under the name
        // the host's object carries in PrefabName. Registering it before the connection starts
        // means it is there when the spawn arrives.
        phone.Run(() => phone.Manager.Prefabs.Register("Player", () =>
        {
            var go = new GameObject("Player");
            go.AddComponent<NetworkObject>().PrefabName = "Player";
            return go;
        }));
        party.StartServer(host);
        party.StartClient(phone);
        party.Harness.RunUntilOrFail(() => phone.Manager.ClientManager.Connection.IsAuthenticated, "admitted");
        host.Run(() =>
        {
            var go = new GameObject("Player");
            var nob = go.AddComponent<NetworkObject>();
            nob.PrefabName = "Player";
            nob.OwnerOnlyObservers = true;
            // The phone is the only client, so the first connection record is its record.
            host.Controller.SpawnNetworkObject(go, host.Controller.Connections[0], false);
        });
        // The spawn reaches the phone some frames after the host's call, so the test waits for the
        // object to appear before it asks who owns it.
        party.Harness.RunUntilOrFail(() => phone.Manager.ClientManager.Objects.Count == 1, "spawned on the phone");
        Assert.True(phone.Manager.ClientManager.Objects.Values.Single().IsOwner);
    }

    [Fact]
    public void Scene_events_carry_the_first_scene_name_and_a_skipped_load_names_the_skipped_scene()
    {
        using var party = new NetParty();
        var host = party.Host();
        host.Run(() => host.Device.Runtime.Scenes.RegisterEmpty("Extra"));
        var events = new List<(string?, SceneState)>();
        var progress = new List<float>();
        host.Run(() =>
        {
            // Both handlers are attached before the first load, so the lists hold the whole
            // sequence from its first event.
            host.Controller.OnSceneStateChanged += (n, s) => events.Add((n, s));
            host.Controller.OnSceneLoadProgress += progress.Add;
        });
        party.StartServer(host);
        // Each request raises a start and an end event. The first load brings the count to 2; the
        // second finds the scene loaded already and is skipped, yet raises the same pair under the
        // same name, which makes 4. Waiting for 2 before asking again keeps the two requests
        // apart.
        host.Run(() => host.Controller.LoadServerOnlyScene("Extra"));
        party.Harness.RunUntilOrFail(() => events.Count == 2, "loaded");
        host.Run(() => host.Controller.LoadServerOnlyScene("Extra"));
        party.Harness.RunUntilOrFail(() => events.Count == 4, "skipped");
        Assert.Equal([("Extra", SceneState.LoadStarted), ("Extra", SceneState.LoadEnded), ("Extra", SceneState.LoadStarted), ("Extra", SceneState.LoadEnded)], events);
        Assert.Equal(1f, progress[^1]);
    }

    [Fact]
    public void Without_a_network_manager_the_provider_instantiates_its_blueprint()
    {
        using var party = new NetParty();
        var device = party.Harness.AddHost();
        var provider = device.Run(() =>
        {
            // Blueprint and root stay inactive while their fields are set. The provider therefore
            // starts only at the last SetActive, when it can already find its blueprint and the
            // controller its provider.
            var blueprint = new GameObject("NetworkManagerBlueprint");
            blueprint.SetActive(false);
            blueprint.AddComponent<NetworkManager>().Transport = new InProcessTransport(party.Hub);
            var root = new GameObject("Network");
            root.SetActive(false);
            var p = root.AddComponent<MultiplayerNetworkProvider>();
            p._providerNetworkManagerBlueprint = blueprint;
            root.AddComponent<ZNetNetworkController>()._networkProvider = p;
            root.SetActive(true);
            return p;
        });
        // The provider warns about the missing manager and then makes one from the blueprint.
        // Having a manager does not start a connection, so the provider is still offline.
        Assert.True(device.Log.Contains(MultiplayerNetworkProvider.ManagerMissingWarning, LogLevel.Warning));
        Assert.NotNull(provider.NetworkManager);
        Assert.True(provider.IsOffline);
        Assert.False(device.Run(() => ZNetNetworkController.Instance!.IsConnected));
    }

    [Fact]
    public void Without_a_network_manager_or_blueprint_the_provider_is_offline()
    {
        using var party = new NetParty();
        var device = party.Harness.AddHost();
        device.Run(() =>
        {
            // The same hand-built root, but with no blueprint to fall back on. Activation and the
            // state queries must then work without a manager and answer offline, not connected and
            // not a server, instead of throwing.
            var root = new GameObject("Network");
            root.SetActive(false);
            var p = root.AddComponent<MultiplayerNetworkProvider>();
            root.AddComponent<ZNetNetworkController>()._networkProvider = p;
            root.SetActive(true);
            Assert.True(p.IsOffline);
            Assert.False(ZNetNetworkController.Instance!.IsConnected);
            Assert.False(ZNetNetworkController.IsServer);
        });
    }

    /// <summary>
    /// One row for each conversion: a library state maps to the provider state of the same name.
    /// </summary>
    [Theory]
    [InlineData(LocalConnectionState.Stopping, ConnectionState.Stopping)]
    [InlineData(LocalConnectionState.Starting, ConnectionState.Starting)]
    [InlineData(LocalConnectionState.Started, ConnectionState.Started)]
    [InlineData(LocalConnectionState.Stopped, ConnectionState.Stopped)]
    public void Library_states_convert_by_the_table(LocalConnectionState library, ConnectionState expected) =>
        Assert.Equal(expected, MultiplayerNetworkProvider.GetConnectionState(library));

    [Fact]
    public void A_state_outside_the_tables_is_rejected()
    {
        // The remote overload is checked first with its two ordinary states. The cast to 9 then
        // makes a value the local conversion has no entry for, which must throw and name its
        // parameter rather than turn into some default state.
        Assert.Equal(ConnectionState.Started, MultiplayerNetworkProvider.GetConnectionState(RemoteConnectionState.Started));
        Assert.Equal(ConnectionState.Stopped, MultiplayerNetworkProvider.GetConnectionState(RemoteConnectionState.Stopped));
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => MultiplayerNetworkProvider.GetConnectionState((LocalConnectionState)9));
        Assert.Equal("state", e.ParamName);
    }
}
