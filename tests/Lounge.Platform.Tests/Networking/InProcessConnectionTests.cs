/*
 * Exercises connecting, authenticating, broadcasting, kicking and stopping between a host and
 * clients joined through in-process hubs. A test builds a NetRig, adds devices to it, and
 * subscribes, starts and sends inside a device's Run. Callbacks write into local lists, which the
 * assertions read once the rig's harness has stepped frames. Calls and their reported effects are
 * separate: a state or message surfaces in a later frame, so a check placed between a Run and the
 * next frame tests that delay. Where something must not happen, a fixed number of frames is
 * stepped instead of waiting for a condition.
 */
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;

namespace Lounge.Platform.Tests.Networking;

public sealed class InProcessConnectionTests
{
    [Fact]
    public void States_and_ids_are_reported_in_the_network_poll_never_inside_the_call()
    {
        using var rig = new NetRig();
        var host = rig.Host();
        var phone = rig.Phone("phone");
        var serverStates = new List<LocalConnectionState>();
        var clientStates = new List<LocalConnectionState>();
        var remote = new List<(int, RemoteConnectionState)>();
        host.Run(() =>
        {
            host.Server.OnServerConnectionState += a => serverStates.Add(a.ConnectionState);
            host.Server.OnRemoteConnectionState += (c, a) => remote.Add((c.ClientId, a.ConnectionState));
            host.Server.StartConnection();
        });
        phone.Run(() => phone.Client.OnClientConnectionState += a => clientStates.Add(a.ConnectionState));
        // The start has already been called, yet nothing may be reported until the network poll.
        // The single frame that follows must then deliver both Starting and Started, in that
        // order.
        Assert.Empty(serverStates);
        rig.Harness.Frame();
        Assert.Equal([LocalConnectionState.Starting, LocalConnectionState.Started], serverStates);

        phone.Run(() => phone.Client.StartConnection());
        Assert.Empty(clientStates);
        rig.Harness.RunUntilOrFail(() => phone.Manager.IsClientStarted, "client started");
        Assert.Equal([LocalConnectionState.Starting, LocalConnectionState.Started], clientStates);
        // Reaching Started does not promise that the id is known, so it gets its own wait. The id
        // stays below 0 until the client learns it.
        rig.Harness.RunUntilOrFail(() => phone.Client.Connection.ClientId >= 0, "client id known");
        Assert.Equal([(0, RemoteConnectionState.Started)], remote);
        // The host was built without an authenticator, so a connected client counts as
        // authenticated with no code exchanged.
        Assert.True(host.Server.Clients[0].IsAuthenticated);

        phone.Run(() => phone.Client.StopConnection());
        // The stop has been called but no frame has run, so the host still holds just the earlier
        // Started entry. The second entry has to come from a later poll.
        Assert.Single(remote);
        rig.Harness.RunUntilOrFail(() => remote.Count == 2, "remote stop");
        Assert.Equal((0, RemoteConnectionState.Stopped), remote[1]);
        // Checks the last state alone, which leaves open whether Stopping is reported before it.
        Assert.Equal(LocalConnectionState.Stopped, clientStates[^1]);
        Assert.Empty(host.Server.Clients);
        host.Device.AssertNoErrors();
        phone.Device.AssertNoErrors();
    }

    [Fact]
    public void A_client_that_finds_no_server_reports_starting_then_stopped()
    {
        using var rig = new NetRig();
        var phone = rig.Phone("phone");
        var states = new List<LocalConnectionState>();
        phone.Run(() =>
        {
            phone.Client.OnClientConnectionState += a => states.Add(a.ConnectionState);
            phone.Client.StartConnection();
        });
        // No host exists on this rig, so the attempt has to fail by itself within two frames.
        // Comparing the whole list also rules out a brief Started in between.
        rig.Harness.RunFrames(2);
        Assert.Equal([LocalConnectionState.Starting, LocalConnectionState.Stopped], states);
        Assert.True(phone.Device.Log.Contains("No server at address host"));
    }

    [Fact]
    public void Authentication_admits_the_right_code_and_refuses_the_wrong_one_after_its_answer()
    {
        using var rig = new NetRig();
        var host = rig.Host(authenticator: true);
        var good = rig.Phone("good", authenticator: true);
        // The code argument replaces the default that the host accepts, so this phone takes part
        // in the exchange normally and is refused on its answer, not for staying silent.
        var bad = rig.Phone("bad", authenticator: true, code: "0000");
        var results = new List<(int, bool)>();
        host.Run(() => host.Server.OnAuthenticationResult += (c, ok) => results.Add((c.ClientId, ok)));
        rig.StartServer(host);
        var authenticated = false;
        good.Run(() => good.Client.OnAuthenticated += () => authenticated = true);
        var badStates = new List<LocalConnectionState>();
        bad.Run(() => bad.Client.OnClientConnectionState += a => badStates.Add(a.ConnectionState));
        good.Run(() => good.Client.StartConnection());
        bad.Run(() => bad.Client.StartConnection());

        // The two clients are decided independently, so both outcomes are awaited together. Once
        // the bad phone is Stopped, its answer must already be recorded; a disconnect that
        // overtook the reply would leave Answers empty below.
        rig.Harness.RunUntilOrFail(() => authenticated && badStates.Contains(LocalConnectionState.Stopped), "both decided");
        // A phone's authenticator is reached through its Server property even though the phone
        // runs as a client. Answers on that instance holds the replies this phone received.
        var badAuth = (CodeAuthenticator)bad.Server.Authenticator!;
        Assert.Equal([false], badAuth.Answers);
        Assert.Equal([true], ((CodeAuthenticator)good.Server.Authenticator!).Answers);
        // Two clients were decided but one result was raised, and it is the admission. The refusal
        // shows up in the bad phone's own state and answer instead.
        Assert.Single(results);
        Assert.True(results[0].Item2);
        // The refused client can see its stop before the host has dropped its record, so the
        // host's count is polled down to the one admitted client.
        rig.Harness.RunUntilOrFail(() => host.Server.Clients.Count == 1, "refused client removed");
        Assert.False(bad.Client.Connection.IsAuthenticated);
    }

    [Fact]
    public void Broadcasts_reach_authenticated_clients_only_and_each_target_once()
    {
        using var rig = new NetRig();
        var host = rig.Host(authenticator: true);
        var a = rig.Phone("a", authenticator: true);
        var b = rig.Phone("b", authenticator: true);
        var late = rig.Phone("late", authenticator: true, code: "0000");
        rig.StartServer(host);
        var got = new Dictionary<string, List<TestMessage>>();
        foreach (var p in new[] { a, b, late })
        {
            // Declared inside the loop body, so a handler captures the list of its own phone.
            // Declared outside, the handlers would share one variable and write into the last
            // list.
            var list = got[p.Device.Name] = [];
            p.Run(() => p.Client.RegisterBroadcast<TestMessage>((m, ch) =>
            {
                Assert.Equal(Channel.Reliable, ch);
                list.Add(m);
            }));
        }
        rig.Connect(a);
        rig.Connect(b);
        // Authentication is awaited explicitly because an unauthenticated client is skipped by a
        // broadcast, which would make the expected lists below depend on timing.
        rig.Harness.RunUntilOrFail(() => a.Client.Connection.IsAuthenticated && b.Client.Connection.IsAuthenticated, "authenticated");
        // The wrong code keeps this one connected but not authenticated until the host's refusal lands.
        late.Run(() => late.Client.StartConnection());

        var toAll = new TestMessage(1, -1, "all");
        host.Run(() => host.Server.Broadcast(toAll));
        // The targeted overloads take the host's own connection object, so it is looked up by the
        // id that both sides share.
        var ca = host.Server.Clients.Values.First(c => c.ClientId == a.Client.Connection.ClientId);
        // Listing the same connection twice must still send once. A second copy would show up as
        // an extra entry in the exact list compared for phone a.
        host.Run(() => host.Server.Broadcast([ca, ca], new TestMessage(2, 0, "twice listed")));
        // A null text must arrive as null; if it turned into an empty string, the comparison with
        // the expected message would fail.
        host.Run(() => host.Server.Broadcast(ca, new TestMessage(3, 0, null)));
        rig.Harness.RunFrames(5);

        // Checks order as well as content: phone a gets messages 1, 2 and 3 as sent, while b gets
        // just the one that named no target.
        Assert.Equal([toAll, new TestMessage(2, 0, "twice listed"), new TestMessage(3, 0, null)], got["a"]);
        Assert.Equal([toAll], got["b"]);
        Assert.Empty(got["late"]);
    }

    [Fact]
    public void Client_broadcasts_reach_server_handlers_by_their_authentication_requirement()
    {
        using var rig = new NetRig();
        var host = rig.Host(authenticator: true);
        var good = rig.Phone("good", authenticator: true);
        // A phone without the authenticator never sends a code, so the host keeps it unauthenticated.
        var silent = rig.Phone("silent");
        rig.StartServer(host);
        var authOnly = new List<(int, TestMessage)>();
        var anyone = new List<(int, TestMessage)>();
        host.Run(() =>
        {
            // Registration requires authentication unless told otherwise. Two handlers of the same
            // type with different requirements show that the decision is made per handler: one
            // message can reach the second and be withheld from the first.
            host.Server.RegisterBroadcast<TestMessage>((c, m, _) => authOnly.Add((c.ClientId, m)));
            host.Server.RegisterBroadcast<TestMessage>((c, m, _) => anyone.Add((c.ClientId, m)), requireAuthentication: false);
        });
        // Sends from within the Started callback, the first moment this client reports being
        // connected, so the message travels while the host has not authenticated it.
        silent.Run(() => silent.Client.OnClientConnectionState += s =>
        {
            if (s.ConnectionState == LocalConnectionState.Started) silent.Client.Broadcast(new TestMessage(9, 9, "early"));
        });
        rig.Connect(good);
        rig.Harness.RunUntilOrFail(() => good.Client.Connection.IsAuthenticated, "authenticated");
        good.Run(() => good.Client.Broadcast(new TestMessage(1, 2, "hi")));
        silent.Run(() => silent.Client.StartConnection());
        // Steps a fixed number of frames because one expectation is an absence. Six must cover the
        // silent phone's connect, its Started event and the trip of its message.
        rig.Harness.RunFrames(6);

        var goodId = good.Client.Connection.ClientId;
        Assert.Equal([(goodId, new TestMessage(1, 2, "hi"))], authOnly);
        Assert.Contains(anyone, e => e.Item2.Text == "early");
        Assert.DoesNotContain(authOnly, e => e.Item2.Text == "early");
    }

    [Fact]
    public void A_broadcast_in_the_wrong_role_or_of_an_unregistered_type_sends_nothing()
    {
        using var rig = new NetRig();
        var (host, phone) = rig.HostAndPhone();
        var got = 0;
        host.Run(() => host.Server.RegisterBroadcast<TestMessage>((_, _, _) => got++));
        // Both ends count into the same variable, so a message that slipped out in either
        // direction would make it nonzero.
        phone.Run(() => phone.Client.RegisterBroadcast<TestMessage>((_, _) => got++));
        // The phone is no server and the host no client.
        phone.Run(() => phone.Server.Broadcast(new TestMessage()));
        host.Run(() => host.Client.Broadcast(new TestMessage()));
        rig.Harness.RunFrames(3);
        Assert.Equal(0, got);
        // AuthRequest is not registered on this host, and sending it is treated as a programming
        // error: it throws to the caller, whereas a broadcast in the wrong role does nothing.
        Assert.Throws<InvalidOperationException>(() => host.Run(() => host.Server.Broadcast(new AuthRequest("x"))));
    }

    [Fact]
    public void A_field_that_cannot_be_written_logs_and_sends_nothing()
    {
        using var rig = new NetRig();
        var (host, phone) = rig.HostAndPhone();
        var got = new List<TestMessage>();
        phone.Run(() => phone.Client.RegisterBroadcast<TestMessage>((m, _) => got.Add(m)));
        // A lone high surrogate is not valid UTF-16 text and has no UTF-8 encoding, so writing the
        // field fails. The failure is logged on the host and must not throw out of Run.
        host.Run(() => host.Server.Broadcast(new TestMessage(1, 1, "\uD800")));
        // A good message right after the failed one shows that no half-written bytes stay behind
        // to spoil the next send.
        host.Run(() => host.Server.Broadcast(new TestMessage(2, 2, "ok")));
        rig.Harness.RunFrames(3);
        Assert.Equal([new TestMessage(2, 2, "ok")], got);
        Assert.True(host.Device.Log.Contains("[NetworkManager] Could not write TestMessage"));
    }

    [Fact]
    public void Kicked_and_stopped_clients_are_told_and_the_host_stop_reaches_every_client()
    {
        using var rig = new NetRig();
        var host = rig.Host();
        var a = rig.Phone("a");
        var b = rig.Phone("b");
        rig.StartServer(host);
        rig.Connect(a);
        rig.Connect(b);
        host.Run(() => host.Server.Kick(a.Client.Connection.ClientId));
        rig.Harness.RunUntilOrFail(() => !a.Manager.IsClientStarted, "kicked client stopped");
        Assert.True(b.Manager.IsClientStarted);

        // Subscribed after the server is already running, so the list holds the stop sequence
        // alone, without the earlier Starting and Started.
        var states = new List<LocalConnectionState>();
        host.Run(() =>
        {
            host.Server.OnServerConnectionState += s => states.Add(s.ConnectionState);
            host.Server.StopConnection();
        });
        rig.Harness.RunUntilOrFail(() => !b.Manager.IsClientStarted, "client of a stopped server stopped");
        Assert.Equal([LocalConnectionState.Stopping, LocalConnectionState.Stopped], states);
        Assert.Empty(host.Server.Clients);
    }

    [Fact]
    public void Multi_transport_serves_two_hubs_at_once_with_one_id_space()
    {
        using var rig = new NetRig();
        var otherHub = new InProcessHub();
        // The order of the arguments sets the transport index: 0 is the rig's hub and 1 the other
        // hub. The index is used below to start one transport and to tell where a client came
        // from.
        var multi = new MultiTransport(new InProcessTransport(rig.Hub), new InProcessTransport(otherHub));
        var host = rig.Add("host", multi);
        var viaFirst = rig.Phone("first");
        var viaSecond = rig.Add("second", new InProcessTransport(otherHub));
        var states = new List<ServerConnectionStateArgs>();
        host.Run(() => host.Server.OnServerConnectionState += states.Add);
        host.Run(() => host.Server.StartConnection(0));
        rig.Harness.RunFrames(2);
        // The exact list shows that starting index 0 left transport 1 alone, as no entry carries
        // index 1 yet.
        Assert.Equal([new(LocalConnectionState.Starting, 0), new(LocalConnectionState.Started, 0)], states);
        host.Run(() => host.Server.StartConnection(1));
        rig.Harness.RunFrames(2);
        Assert.Equal(new ServerConnectionStateArgs(LocalConnectionState.Started, 1), states[^1]);

        rig.Connect(viaFirst);
        rig.Connect(viaSecond);
        // Server.Clients is keyed by client id, so two clients with the same id from different
        // hubs could not both be held. The ids must differ across the inner transports.
        Assert.NotEqual(viaFirst.Client.Connection.ClientId, viaSecond.Client.Connection.ClientId);
        var got = new List<string>();
        viaFirst.Run(() => viaFirst.Client.RegisterBroadcast<TestMessage>((m, _) => got.Add("first")));
        viaSecond.Run(() => viaSecond.Client.RegisterBroadcast<TestMessage>((m, _) => got.Add("second")));
        host.Run(() => host.Server.Broadcast(new TestMessage()));
        rig.Harness.RunFrames(2);
        // Sorted before comparing, because the order in which two hubs deliver is not part of the
        // rule under test.
        Assert.Equal(["first", "second"], got.Order());
        Assert.Equal([0, 1], host.Server.Clients.Values.Select(c => c.TransportIndex).Order());
    }

    [Fact]
    public void A_disconnect_after_flush_delivers_everything_sent_before_it()
    {
        using var rig = new NetRig();
        var (host, phone) = rig.HostAndPhone();
        // The returned function gives a negative value until the client has stopped, and from then
        // on the number of messages received by that moment, here 300.
        var atStop = NetRig.FloodThenDisconnect(host, phone);
        rig.Harness.RunUntilOrFail(() => atStop() >= 0, "client stopped");
        Assert.Equal(300, atStop());
        Assert.True(phone.Device.Log.Contains(ClientManager.ClosedText));
        rig.Harness.RunUntilOrFail(() => host.Server.Clients.Count == 0, "host removed the client");
    }

    [Fact]
    public void A_throwing_event_subscriber_is_logged_and_the_others_and_the_poll_go_on()
    {
        using var rig = new NetRig();
        var host = rig.Host();
        var phone = rig.Phone("phone");
        var after = new List<LocalConnectionState>();
        phone.Run(() =>
        {
            // Registered first on purpose: a plain multicast invocation ends at the first
            // exception, so the second subscriber would get nothing unless subscribers are called
            // one by one.
            phone.Client.OnClientConnectionState += _ => throw new InvalidOperationException("subscriber bug");
            phone.Client.OnClientConnectionState += s => after.Add(s.ConnectionState);
        });
        rig.StartServer(host);
        rig.Connect(phone);
        // Two entries mean the first subscriber threw twice, on Starting and on Started, and the
        // second was still called both times.
        Assert.Equal([LocalConnectionState.Starting, LocalConnectionState.Started], after);
        Assert.True(phone.Device.Log.Contains("[NetworkManager] A subscriber of OnClientConnectionState failed: subscriber bug", Lounge.Engine.Logging.LogLevel.Exception));
        Assert.True(phone.Client.Connection.IsAuthenticated);
    }
}
