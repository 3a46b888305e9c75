/*
 * Runs the networking over real UDP sockets on the loopback address, covering delivery, order,
 * refusal, kicks, a port already taken, a mixed transport and allocation per message. LanParty
 * brings up a host, reads the port it was given and connects phones to it; most tests then send
 * inside a device's Run and wait with RunUntil. Frames are stepped by hand, but packets take real
 * time, so waits are bounded by a stopwatch and not by a frame count. Whoever receives a rig from
 * LanParty has to dispose it.
 */
using System.Diagnostics;
using Lounge.Platform.Networking;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Networking.Wire;

namespace Lounge.Platform.Tests.Networking;

public sealed class LanTransportTests
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which keeps servers from colliding on a fixed one.
    /// A client is instead given the port its server ended up with.
    /// </summary>
    private static LanTransport Lan(ushort port = 0) => new()
    {
        BindAddress = "127.0.0.1",
        ClientBindAddress = "127.0.0.1",
        ClientAddress = "127.0.0.1",
        Port = port,
    };

    /// <summary>Steps frames until the condition holds; the sockets need real time, so this bounds real time.</summary>
    private static void RunUntil(NetRig rig, Func<bool> condition, string what, double seconds = 5)
    {
        var watch = Stopwatch.StartNew();
        // The condition is tested before the clock, so one that already holds steps no frame, and
        // one that becomes true in the last frame still counts as reached.
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds) throw new TimeoutException($"Not reached within {seconds} s: {what}.");
            rig.Harness.Frame();
            // Gives other ready threads a turn, since the loop would otherwise spin while packets
            // are in transit.
            Thread.Yield();
        }
    }

    /// <summary>
    /// Returns a started host and phones that are connected and authenticated. With zero phones the
    /// last wait ends at once, because All is true on an empty array, leaving just the running
    /// host.
    /// </summary>
    private static (NetRig rig, NetDevice host, NetDevice[] phones) LanParty(int phones, bool authenticator = false)
    {
        var rig = new NetRig();
        var host = rig.Add("host", Lan(), authenticator);
        host.Run(() => host.Server.StartConnection());
        RunUntil(rig, () => host.Manager.IsServerStarted, "server started");
        // The real port can be read after the server has started; before that there is no bound
        // socket to ask. The phones below need it to find the host.
        var port = (ushort)host.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort;
        Assert.NotEqual(0, port);
        var list = new NetDevice[phones];
        for (var i = 0; i < phones; i++)
        {
            var phone = list[i] = rig.Add($"phone{i}", Lan(port), authenticator);
            phone.Run(() => phone.Client.StartConnection());
        }
        // Phones are started together above and awaited here as a group. Both the id and
        // authentication are required, so callers can use ClientId and broadcast right away.
        RunUntil(rig, () => list.All(p => p.Client.Connection.ClientId >= 0 && p.Client.Connection.IsAuthenticated), "phones connected");
        return (rig, host, list);
    }

    /// <summary>
    /// Carries a single integer and no string, so reading one needs no heap object of its own.
    /// Allocations that are measured then belong to the networking path.
    /// </summary>
    private readonly record struct CountMessage(int N) : INetMessage<CountMessage>
    {
        public static void Write(NetWriter writer, in CountMessage message) => writer.WriteInt32(message.N);
        public static CountMessage Read(ref NetReader reader) => new(reader.ReadInt32());
    }

    [Fact]
    public void A_stream_of_small_messages_allocates_nothing_per_message_on_either_side()
    {
        var (rig, host, phones) = LanParty(1);
        using (rig)
        {
            var phone = phones[0];
            var received = 0;
            host.Run(() =>
            {
                // The type is registered on both devices before use, as broadcasting an
                // unregistered type throws.
                host.Manager.Messages.Register<CountMessage>();
                host.Server.RegisterBroadcast<CountMessage>((_, _, _) => received++);
            });
            phone.Run(() => phone.Manager.Messages.Register<CountMessage>());
            var next = 0;
            // Created once and reused, so the measured frames do not add a new delegate and
            // closure each time.
            Action send = () =>
            {
                for (var i = 0; i < 100; i++) phone.Client.Broadcast(new CountMessage(++next));
            };
            void Stream(int frames)
            {
                // Counted from what has already arrived, so the function can run repeatedly: the
                // first call of 20 frames aims at 2000, the second at 4000.
                var target = received + frames * 100;
                for (var f = 0; f < frames; f++)
                {
                    phone.Device.Runtime.Run(send);
                    rig.Harness.Frame();
                }
                // Waits with raw timestamps instead of RunUntil, whose Stopwatch object and
                // condition lambda would be allocated inside the measured span.
                var deadline = Stopwatch.GetTimestamp() + 5 * Stopwatch.Frequency;
                while (received < target && Stopwatch.GetTimestamp() < deadline) rig.Harness.Frame();
                Assert.Equal(target, received);
            }
            // Warm up: the library's pools grow to the stream's size and its acknowledgements settle.
            Stream(20);
            rig.Harness.RunFrames(100);
            // This counter covers the current thread alone; bytes allocated on other threads are
            // not part of the figure.
            var before = GC.GetAllocatedBytesForCurrentThread();
            Stream(20);
            // 20 frames of 100 messages make 2000. The limit of 4 bytes allows under 8000 bytes
            // for the whole stream, while a single 24-byte object per message would already come
            // to 48000.
            var perMessage = (GC.GetAllocatedBytesForCurrentThread() - before) / 2000.0;
            // A capturing lambda on the receive path once cost 24 bytes a message.
            Assert.True(perMessage < 4, $"{perMessage:0.0} bytes allocated per message");
        }
    }

    [Fact]
    public void Two_device_runtimes_exchange_broadcasts_over_loopback_udp()
    {
        var (rig, host, phones) = LanParty(2);
        using (rig)
        {
            var atHost = new List<(int, TestMessage)>();
            var atPhones = new List<(string, TestMessage)>();
            host.Run(() => host.Server.RegisterBroadcast<TestMessage>((c, m, _) => atHost.Add((c.ClientId, m))));
            foreach (var p in phones) p.Run(() => p.Client.RegisterBroadcast<TestMessage>((m, _) => atPhones.Add((p.Device.Name, m))));
            host.Run(() => host.Server.Broadcast(new TestMessage(1, 2, "olá")));
            // Covers values the first message does not: a negative number, one too large for a
            // single byte, and an empty string, which must not come back as null.
            phones[1].Run(() => phones[1].Client.Broadcast(new TestMessage(-3, 300, "")));
            RunUntil(rig, () => atPhones.Count == 2 && atHost.Count == 1, "messages delivered");
            // Sorted by device name, since the two phones may receive the broadcast in either
            // order.
            Assert.Equal([("phone0", new TestMessage(1, 2, "olá")), ("phone1", new TestMessage(1, 2, "olá"))], atPhones.OrderBy(x => x.Item1));
            Assert.Equal((phones[1].Client.Connection.ClientId, new TestMessage(-3, 300, "")), atHost[0]);
            host.Device.AssertNoErrors();
        }
    }

    [Fact]
    public void A_refused_client_receives_its_answer_before_the_disconnect()
    {
        using var rig = new NetRig();
        // Set up by hand because LanParty waits until its phones are authenticated, which a
        // refused phone does not reach.
        var host = rig.Add("host", Lan(), authenticator: true);
        host.Run(() => host.Server.StartConnection());
        RunUntil(rig, () => host.Manager.IsServerStarted, "server started");
        var port = (ushort)host.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort;
        var bad = rig.Add("bad", Lan(port), authenticator: true);
        // The code is changed before the connection starts, so the wrong one is what the
        // authenticator sends.
        bad.Run(() => ((CodeAuthenticator)bad.Server.Authenticator!).Code = "0000");
        var states = new List<LocalConnectionState>();
        bad.Run(() =>
        {
            bad.Client.OnClientConnectionState += s => states.Add(s.ConnectionState);
            bad.Client.StartConnection();
        });
        RunUntil(rig, () => states.Contains(LocalConnectionState.Stopped), "refused client stopped");
        // The reply and the disconnect follow each other closely; Answers would be empty here if
        // the connection closed before the reply got through.
        Assert.Equal([false], ((CodeAuthenticator)bad.Server.Authenticator!).Answers);
        RunUntil(rig, () => host.Server.Clients.Count == 0, "host removed the client");
    }

    [Fact]
    public void Kicks_and_a_stopping_server_end_the_clients_connections()
    {
        var (rig, host, phones) = LanParty(2);
        using (rig)
        {
            host.Run(() => host.Server.Kick(phones[0].Client.Connection.ClientId));
            RunUntil(rig, () => !phones[0].Manager.IsClientStarted, "kicked phone stopped");
            Assert.True(phones[1].Manager.IsClientStarted);
            host.Run(() => host.Server.StopConnection());
            RunUntil(rig, () => !phones[1].Manager.IsClientStarted && !host.Manager.IsServerStarted, "server and client stopped");
            Assert.Empty(host.Server.Clients);
        }
    }

    [Fact]
    public void A_port_in_use_fails_the_server_start_with_a_warning()
    {
        // Zero phones: the host is needed just to occupy a port that a second server then tries to
        // bind.
        var (rig, host, _) = LanParty(0);
        using (rig)
        {
            var port = (ushort)host.Manager.TransportManager.GetTransport<LanTransport>()!.LocalPort;
            var second = rig.Add("second", Lan(port));
            var states = new List<LocalConnectionState>();
            second.Run(() =>
            {
                second.Server.OnServerConnectionState += s => states.Add(s.ConnectionState);
                // A bind failure is known at once and returned from the call, while the matching
                // Starting and Stopped events still wait for the next frame.
                Assert.False(second.Server.StartConnection());
            });
            rig.Harness.Frame();
            Assert.Equal([LocalConnectionState.Starting, LocalConnectionState.Stopped], states);
            Assert.True(second.Device.Log.Contains($"[LanTransport] Could not bind the server to 127.0.0.1:{port}."));
        }
    }

    [Fact]
    public void The_host_serves_the_lan_and_an_in_process_hub_at_once()
    {
        using var rig = new NetRig();
        var multi = new MultiTransport(Lan(), new InProcessTransport(rig.Hub));
        var host = rig.Add("host", multi);
        // Started without an index, so both inner transports come up. The wait that follows checks
        // their states separately, and the LAN port is read after it.
        host.Run(() => host.Server.StartConnection());
        RunUntil(rig, () => multi.Transports.All(t => t.ServerState == LocalConnectionState.Started), "both transports started");
        var port = (ushort)((LanTransport)multi.Transports[0]).LocalPort;
        var lan = rig.Add("lan", Lan(port));
        // Added without a transport, which puts it on the rig's own hub, the one behind index 1 of
        // the host.
        var local = rig.Add("local");
        lan.Run(() => lan.Client.StartConnection());
        local.Run(() => local.Client.StartConnection());
        RunUntil(rig, () => lan.Client.Connection.IsAuthenticated && local.Client.Connection.IsAuthenticated, "both authenticated");
        var got = new List<string>();
        lan.Run(() => lan.Client.RegisterBroadcast<TestMessage>((m, _) => got.Add("lan " + m.Text)));
        local.Run(() => local.Client.RegisterBroadcast<TestMessage>((m, _) => got.Add("local " + m.Text)));
        host.Run(() => host.Server.Broadcast(new TestMessage(0, 0, "x")));
        RunUntil(rig, () => got.Count == 2, "both received");
        Assert.Equal(["lan x", "local x"], got.Order());
        Assert.Equal([0, 1], host.Server.Clients.Values.Select(c => c.TransportIndex).Order());
    }

    [Fact]
    public void Ten_thousand_small_reliable_messages_arrive_in_order_without_loss()
    {
        var (rig, host, phones) = LanParty(1);
        using (rig)
        {
            var received = new List<int>();
            host.Run(() => host.Server.RegisterBroadcast<TestMessage>((_, m, _) => received.Add(m.A)));
            var sent = 0;
            // Sends 200 messages a frame, so 50 frames are stepped while sending. The counter runs
            // on across batches, numbering the messages 0 to 9999.
            while (sent < 10_000)
            {
                phones[0].Run(() =>
                {
                    for (var i = 0; i < 200; i++) phones[0].Client.Broadcast(new TestMessage(sent++, 0, "in"));
                });
                rig.Harness.Frame();
            }
            RunUntil(rig, () => received.Count == 10_000, "all received");
            // Comparing with the full range catches a lost, repeated or swapped message, which a
            // count alone would not.
            Assert.Equal(Enumerable.Range(0, 10_000), received);
        }
    }

    [Fact]
    public void A_disconnect_after_flush_delivers_everything_sent_before_it()
    {
        var (rig, host, phones) = LanParty(1);
        using (rig)
        {
            // Far more than LiteNetLib's reliable window, so most of it is still queued at the disconnect.
            var atStop = NetRig.FloodThenDisconnect(host, phones[0]);
            RunUntil(rig, () => atStop() >= 0 && host.Server.Clients.Count == 0, "client stopped and removed");
            // The count was taken when the client stopped, so messages arriving after its stop
            // would not make up the number.
            Assert.Equal(300, atStop());
        }
    }
}
