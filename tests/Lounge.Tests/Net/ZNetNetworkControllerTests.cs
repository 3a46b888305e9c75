/*
 * Checks how ZNetNetworkController turns the callbacks of a network provider into its own events,
 * connection records and disconnect reason. Each controller test builds a host device with a fake
 * provider, invokes the provider's delegates by hand inside d.Run, and then reads the controller's
 * state or the calls the provider recorded. The provider has to be assigned before the
 * controller's object becomes active, which the Controller helper takes care of. The harness it
 * returns belongs to the test, which disposes it.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Net;
using Lounge.TestSupport;

namespace Lounge.Tests.Net;

public sealed class ZNetNetworkControllerTests
{
    private static (DeviceHarness, TestDevice, ZNetNetworkController, FakeNetworkProvider) Controller()
    {
        var harness = new DeviceHarness(seed: 31);
        var d = harness.AddHost();
        var (controller, provider) = d.Run(() =>
        {
            var root = new GameObject("Network");
            // The object stays inactive while it is put together, so that _networkProvider is set
            // before the controller comes up. The "Configure" that heads the recorded calls in the
            // tests below is there before they make any call of their own.
            root.SetActive(false);
            var p = root.AddComponent<FakeNetworkProvider>();
            var c = root.AddComponent<ZNetNetworkController>();
            c._networkProvider = p;
            root.SetActive(true);
            return (c, p);
        });
        return (harness, d, controller, provider);
    }

    /// <summary>
    /// Each row pairs the states the provider reports with the states the controller should raise.
    /// Starting and Stopping pass through. Started is raised once and then held back until a
    /// Stopped, and Stopped is raised only after a Started. In the first row the second Started is
    /// dropped because the server already counts as started; in the last row Stopping does not
    /// reset that, so the later Started is dropped as well.
    /// </summary>
    public static TheoryData<ConnectionState[], ConnectionState[]> LatchCases => new()
    {
        {
            [ConnectionState.Starting, ConnectionState.Started, ConnectionState.Starting, ConnectionState.Started, ConnectionState.Stopping, ConnectionState.Stopped],
            [ConnectionState.Starting, ConnectionState.Started, ConnectionState.Starting, ConnectionState.Stopping, ConnectionState.Stopped]
        },
        { [ConnectionState.Starting, ConnectionState.Stopped], [ConnectionState.Starting] },
        { [ConnectionState.Started, ConnectionState.Started, ConnectionState.Stopped, ConnectionState.Stopped], [ConnectionState.Started, ConnectionState.Stopped] },
        { [ConnectionState.Stopped], [] },
        {
            [ConnectionState.Starting, ConnectionState.Started, ConnectionState.Stopping, ConnectionState.Stopped, ConnectionState.Starting, ConnectionState.Started],
            [ConnectionState.Starting, ConnectionState.Started, ConnectionState.Stopping, ConnectionState.Stopped, ConnectionState.Starting, ConnectionState.Started]
        },
        { [ConnectionState.Started, ConnectionState.Stopping, ConnectionState.Started], [ConnectionState.Started, ConnectionState.Stopping] },
    };

    [Theory]
    [MemberData(nameof(LatchCases))]
    public void The_server_state_latch_folds_two_transports_into_one_start_and_one_stop(ConnectionState[] reported, ConnectionState[] raised)
    {
        var (harness, d, controller, provider) = Controller();
        using (harness)
        {
            var seen = new List<ConnectionState>();
            d.Run(() =>
            {
                controller.OnServerStateChanged += seen.Add;
                foreach (var s in reported) provider.OnServerStateChanged!(s);
            });
            Assert.Equal(raised, seen);
            // The property follows the last report even when the event was held back: a lone
            // Stopped raises nothing, yet ServerState is Stopped.
            Assert.Equal(reported[^1], controller.ServerState);
        }
    }

    [Fact]
    public void Records_follow_the_remote_states_with_a_warning_for_a_repeated_start_and_an_error_for_an_unknown_stop()
    {
        var (harness, d, controller, provider) = Controller();
        using (harness)
        {
            var seen = new List<(ConnectionState, ZNetNetworkConnection?)>();
            d.Run(() =>
            {
                // The lobby id is set before the client connects, because the new record takes its
                // LobbyId from the controller.
                controller.LobbyId = "ABCD";
                controller.OnRemoteClientStateChanged += (s, r) => seen.Add((s, r));
                provider.OnRemoteClientStateChanged!(3, ConnectionState.Starting);
                provider.OnRemoteClientStateChanged!(3, ConnectionState.Started);
                provider.OnRemoteClientStateChanged!(3, ConnectionState.Started);
            });
            // Starting comes without a record; the record is made at Started. The repeated Started
            // below finds id 3 already present, logs the warning and passes on the same record, so
            // the list keeps one entry.
            Assert.Null(seen[0].Item2);
            Assert.Same(seen[1].Item2, seen[2].Item2);
            Assert.Equal(new ZNetNetworkConnection { ConnectionId = 3, LobbyId = "ABCD" }, seen[1].Item2);
            Assert.Single(controller.Connections);
            Assert.Single(d.Log.At(LogLevel.Warning), e => e.Message == "[ZNetNetworkManager.AddPlayerConnection] Connection with id 3 already exists.");

            d.Run(() =>
            {
                provider.OnRemoteClientStateChanged!(3, ConnectionState.Stopped);
                provider.OnRemoteClientStateChanged!(9, ConnectionState.Stopped);
            });
            // Entries 3 and 4 come from the two Stopped reports above. The first still carries the
            // record that was removed, so a listener can tell who left; id 9 has no record, so its
            // event is raised with null next to the logged error.
            Assert.Same(seen[1].Item2, seen[3].Item2);
            Assert.Equal((ConnectionState.Stopped, null), seen[4]);
            Assert.Empty(controller.Connections);
            Assert.True(d.Log.Contains("[ZNetNetworkManager.RemovePlayerConnection] Connection with id 9 not found", LogLevel.Error));
            Assert.False(d.Run(() => controller.TryGetConnection(3, out _)));
        }
    }

    [Fact]
    public void Authentication_results_mark_known_records_and_are_raised_for_unknown_ids_too()
    {
        var (harness, d, controller, provider) = Controller();
        using (harness)
        {
            var results = new List<(int, bool)>();
            var loaded = new List<(int, bool)>();
            d.Run(() =>
            {
                controller.OnClientAuthenticateResult += (id, ok) => results.Add((id, ok));
                // This event hands over a record and not an id, so it can be raised only for a
                // known connection. Id 5 never reached Started, and therefore appears in results
                // but not in loaded.
                controller.OnRemoteClientLoadedStartScenes += (r, s) => loaded.Add((r.ConnectionId, s));
                provider.OnRemoteClientStateChanged!(1, ConnectionState.Started);
                provider.OnClientAuthenticateResult!(1, true);
                provider.OnClientAuthenticateResult!(5, true);
                provider.OnRemoteClientLoadedStartScenes!(1, true);
                provider.OnRemoteClientLoadedStartScenes!(5, true);
            });
            Assert.Equal([(1, true), (5, true)], results);
            Assert.Equal([(1, true)], loaded);
            Assert.True(controller.Connections[0].IsAuthenticated);
        }
    }

    [Fact]
    public void The_disconnect_reason_is_consumed_once_and_only_the_phones_own_stop_sets_it()
    {
        var (harness, d, controller, provider) = Controller();
        using (harness)
        {
            d.Run(() =>
            {
                // With Client set, StopAllConnections ends in StopClient, which accounts for the
                // second StopClient in the recorded calls. With Server set instead, as in the next
                // test, it ends in StopServer.
                provider.Client = true;
                controller.StopClient();
                // Consuming returns the reason and puts it back to NONE, so the second read in a
                // row finds nothing.
                Assert.Equal(ClientDisconnectReason.CLIENT_REQUEST, controller.ConsumeDisconnectReason());
                Assert.Equal(ClientDisconnectReason.NONE, controller.ConsumeDisconnectReason());
                // A kick or a lost host is only a client state change: the reason stays as it was.
                provider.OnClientStateChanged!(ConnectionState.Stopped);
                Assert.Equal(ClientDisconnectReason.NONE, controller.ConsumeDisconnectReason());
                controller.StopAllConnections();
                // DisconnectReason only reads the value, whereas ConsumeDisconnectReason also
                // clears it.
                Assert.Equal(ClientDisconnectReason.CLIENT_REQUEST, controller.DisconnectReason);
            });
            Assert.Equal(["Configure", "StopClient", "StopClient"], provider.Calls);
        }
    }

    [Fact]
    public void Queries_read_the_provider_and_operations_forward_to_it()
    {
        var (harness, d, controller, provider) = Controller();
        using (harness)
        {
            d.Run(() =>
            {
                Assert.False(controller.IsConnected);
                Assert.False(ZNetNetworkController.IsServer);
                Assert.False(controller.TryGetConnection(0, out _));
                provider.Server = true;
                provider.Offline = false;
                Assert.True(controller.IsConnected);
                Assert.True(ZNetNetworkController.IsServer);
                controller.KickClient(4);
                controller.StopAllConnections();
                controller.LoadGlobalScene("Arena");
                controller.ConnectionAddress = "127.0.0.2";
                // No record exists for id 4. The message must still pass without an exception, and
                // it adds nothing to the provider's calls.
                controller.OnReceiveAuthenticate(4, new AuthenticationModel { BackendClientId = "x" });
            });
            Assert.Equal(["Configure", "Kick 4", "StopServer", "LoadGlobalScene Arena"], provider.Calls);
            // Setting ConnectionAddress writes through to the provider's ServerAddress, which is
            // not one of the recorded calls.
            Assert.Equal("127.0.0.2", provider.ServerAddress);
        }
    }

    [Fact]
    public void A_destroyed_controller_leaves_the_provider_without_its_subscriptions()
    {
        var (harness, d, controller, provider) = Controller();
        using (harness)
        {
            d.Run(() => EngineObject.Destroy(controller));
            // Destroy takes effect only as the frame runs, so the subscriptions are checked after
            // one. Only the controller component goes; the provider lives on, and a delegate with
            // its last handler removed is null.
            harness.Frame();
            Assert.Null(provider.OnServerStateChanged);
            Assert.Null(provider.OnRemoteClientStateChanged);
            Assert.Null(provider.OnClientAuthenticateResult);
            Assert.Null(provider.OnClientStateChanged);
            Assert.Null(provider.OnSceneLoadProgress);
        }
    }

    [Fact]
    public void Connection_records_have_value_equality_a_copy_and_the_record_text_form()
    {
        var a = new ZNetNetworkConnection { IsAuthenticated = true, ClientBackendId = "b", LobbyId = null, ConnectionId = 3 };
        var b = a.Copy();
        Assert.NotSame(a, b);
        Assert.Equal(a, b);
        Assert.True(a == b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        // Before this line LobbyId is null in both. A null and an empty string count as different
        // values, and changing the copy leaves the first record as it was.
        b.LobbyId = "";
        Assert.NotEqual(a, b);
        // Null stands on the left so that the equality operator has to cope with a missing first
        // operand.
        Assert.False(null == a);
        // The text has the form of a C# record: the members in order, with a null LobbyId printed
        // as nothing.
        Assert.Equal("ZNetNetworkConnection { IsAuthenticated = True, ClientBackendId = b, LobbyId = , ConnectionId = 3 }", a.ToString());
        Assert.Equal("", new ZNetNetworkConnection().ClientBackendId);
    }
}
