/*
 * Runs network managers over EosRelayTransport, which carries their messages as peer-to-peer
 * packets between users logged in to one service. The first class checks normal use: connecting,
 * splitting and ordering large messages, disconnecting, failed starts and malformed packets. The
 * second puts a host under load from users on loopback sockets and checks its limits on clients,
 * unfinished bytes and held packets. In both, the host's server must be started and its user id
 * given to the client's relay before the client connects.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Networking;
using Lounge.Platform.Tests.Eos;
using Lounge.TestSupport;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Networking.Transports;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Tests.Networking;

public sealed class EosRelayTransportTests
{
    /// <summary>Devices logged in to one in-process service, each with a network manager on the relay transport.</summary>
    private sealed class RelayRig : IDisposable
    {
        public EosRig Eos { get; } = new(seed: 2250);

        /// <summary>
        /// With login set to false the returned User is null despite its type, so such a caller
        /// must not use it.
        /// </summary>
        public (NetDevice Device, PlatformInterface Platform, ProductUserId User, EosRelayTransport Relay) Add(string name, bool login = true)
        {
            var (device, platform) = Eos.AddDevice(name);
            var user = login ? Eos.LogInNewDevice(device, platform) : null;
            var relay = new EosRelayTransport { PlatformSource = () => platform };
            var manager = device.Run(() =>
            {
                // Created inside device.Run so that the objects belong to this device. Both ends
                // register TestMessage, since either may send or receive it.
                var m = new GameObject("NetworkManager").AddComponent<NetworkManager>();
                m.Transport = relay;
                m.Messages.Register<TestMessage>();
                return m;
            });
            return (new NetDevice(device, manager), platform, user!, relay);
        }

        public void Run(Func<bool> condition, string what) => Eos.Harness.RunUntilOrFail(condition, what);

        public void Dispose() => Eos.Dispose();
    }

    [Fact]
    public void A_phone_reaches_the_host_and_messages_larger_than_a_packet_arrive_whole_and_in_order()
    {
        using var rig = new RelayRig();
        var (host, _, hostUser, _) = rig.Add("host");
        var (phone, _, _, phoneRelay) = rig.Add("phone");
        var atHost = new List<TestMessage>();
        var atPhone = new List<TestMessage>();
        host.Run(() =>
        {
            host.Server.RegisterBroadcast<TestMessage>((_, m, _) => atHost.Add(m));
            Assert.True(host.Server.StartConnection());
        });
        rig.Run(() => host.Manager.IsServerStarted, "the relay server started");
        // The relay finds its host by user id, so this must be set before the client starts.
        phoneRelay.RemoteProductUserId = hostUser.ToString();
        phone.Run(() =>
        {
            phone.Client.RegisterBroadcast<TestMessage>((m, _) => atPhone.Add(m));
            Assert.True(phone.Client.StartConnection());
        });
        rig.Run(() => phone.Manager.IsClientStarted && host.Server.Clients.Count == 1, "the phone connected");

        // The sizes cover the edges. The second text fills a whole packet by itself, so with its
        // other fields the message must be split; 5000 and 40,000 characters take several pieces;
        // the empty and short texts behind large ones would arrive early if order were not kept.
        var texts = new[] { "small", new string('a', P2PInterface.MaxPacketSize), new string('b', 5000), "", new string('c', 40_000), "last" };
        phone.Run(() =>
        {
            for (var i = 0; i < texts.Length; i++) phone.Client.Broadcast(new TestMessage(i, texts[i].Length, texts[i]));
        });
        // Broadcast only queues or sends; the host's handler must not run before frames are
        // stepped.
        Assert.Empty(atHost);
        rig.Run(() => atHost.Count == texts.Length, "every message at the host");
        Assert.Equal(texts, atHost.Select(m => m.Text));

        host.Run(() => host.Server.Broadcast(new TestMessage(7, 0, new string('d', 3000))));
        rig.Run(() => atPhone.Count == 1, "the host's message at the phone");
        Assert.Equal(3000, atPhone[0].Text!.Length);
        host.Device.AssertNoErrors();
        phone.Device.AssertNoErrors();
    }

    [Fact]
    public void Stopping_the_phone_ends_its_connection_on_the_host_and_a_host_disconnect_comes_after_its_data()
    {
        using var rig = new RelayRig();
        var (host, _, hostUser, _) = rig.Add("host");
        var (phone, _, _, phoneRelay) = rig.Add("phone");
        host.Run(() => host.Server.StartConnection());
        phoneRelay.RemoteProductUserId = hostUser.ToString();
        rig.Run(() => host.Manager.IsServerStarted, "server");
        phone.Run(() => phone.Client.StartConnection());
        rig.Run(() => phone.Manager.IsClientStarted && host.Server.Clients.Count == 1, "connected");

        // The returned function is polled until it is no longer negative. It must then give 300,
        // so a disconnect that overtook the data would show up as a smaller number.
        var atStop = NetRig.FloodThenDisconnect(host, phone);
        rig.Run(() => atStop() >= 0 && host.Server.Clients.Count == 0, "the phone stopped");
        Assert.Equal(300, atStop());

        // It connects again, then leaves by itself.
        phone.Run(() => phone.Client.StartConnection());
        rig.Run(() => phone.Manager.IsClientStarted && host.Server.Clients.Count == 1, "connected again");
        phone.Run(() => phone.Client.StopConnection());
        rig.Run(() => host.Server.Clients.Count == 0, "the host saw the phone leave");
    }

    [Fact]
    public void A_client_without_a_login_or_a_server_to_reach_stops_and_says_why()
    {
        using var rig = new RelayRig();
        var (lonely, _, _, lonelyRelay) = rig.Add("lonely", login: false);
        // A target is set, so the missing login is the reason that gets logged.
        lonelyRelay.RemoteProductUserId = new string('a', 32);
        // Without a login the start is refused at once and returns false. In the second half of
        // the test the start returns true and the failure only arrives later, as a state change.
        Assert.False(lonely.Run(() => lonely.Client.StartConnection()));
        rig.Eos.Harness.RunFrames(2);
        Assert.False(lonely.Manager.IsClientStarted);
        Assert.True(lonely.Device.Log.Contains(string.Format(EosRelayTransport.NoPlatformWarning, "client", "no user is logged in")));

        // The user named is not logged in anywhere: the relay reports the connection failed.
        var (phone, _, _, phoneRelay) = rig.Add("phone");
        phoneRelay.RemoteProductUserId = new string('b', 32);
        var states = new List<LocalConnectionState>();
        phone.Run(() =>
        {
            // Subscribed before the start so that no state change is missed, including a wrong
            // Started.
            phone.Client.OnClientConnectionState += s => states.Add(s.ConnectionState);
            Assert.True(phone.Client.StartConnection());
        });
        rig.Run(() => states.Contains(LocalConnectionState.Stopped), "the failed connection");
        Assert.DoesNotContain(LocalConnectionState.Started, states);
    }

    [Fact]
    public void A_malformed_packet_is_dropped_with_a_warning_and_the_connection_goes_on()
    {
        using var rig = new RelayRig();
        var (host, hostPlatform, hostUser, _) = rig.Add("host");
        var (phone, phonePlatform, phoneUser, phoneRelay) = rig.Add("phone");
        var atHost = new List<TestMessage>();
        host.Run(() =>
        {
            host.Server.RegisterBroadcast<TestMessage>((_, m, _) => atHost.Add(m));
            host.Server.StartConnection();
        });
        phoneRelay.RemoteProductUserId = hostUser.ToString();
        rig.Run(() => host.Manager.IsServerStarted, "server");
        phone.Run(() => phone.Client.StartConnection());
        rig.Run(() => phone.Manager.IsClientStarted && host.Server.Clients.Count == 1, "connected");

        phone.Run(() =>
        {
            // In the third packet the four bytes after the leading 4 and 0 are a little-endian
            // length, as in First in the bounds test: 255, 255, 255, 127 claims 2,147,483,647
            // bytes while one byte follows. The host must not reserve memory for such a claim. The
            // packets use the phone's own user and the relay's socket, so they arrive on the live
            // connection.
            foreach (var bad in new byte[][] { [99, 1, 2], [5, 1, 2, 3], [4, 0, 255, 255, 255, 127, 1] })
                phonePlatform.GetP2PInterface().SendPacket(new SendPacketOptions
                {
                    LocalUserId = phoneUser,
                    RemoteUserId = hostUser,
                    SocketId = new SocketId(EosRelayTransport.DefaultSocketName),
                    Data = bad,
                });
            // Sent after the bad packets, so its arrival shows that the connection outlived them,
            // and the three warnings can then be counted.
            phone.Client.Broadcast(new TestMessage(1, 2, "still here"));
        });
        rig.Run(() => atHost.Count == 1, "the good message");
        Assert.Equal(3, host.Device.Log.At(LogLevel.Warning).Count(e => e.Message.StartsWith("[EosRelayTransport] Dropped a malformed packet", StringComparison.Ordinal)));
        Assert.Single(host.Server.Clients);
    }
}

/// <summary>A running host on the relay, attacked by users that reach the service over its loopback socket.</summary>
public sealed class EosRelayBoundsTests
{
    /// <summary>Managed memory the attack may leave on the host; before the bounds it took hundreds of megabytes.</summary>
    private const long MemoryBound = 64L << 20;

    /// <summary>
    /// Sends bytes straight through the P2P interface, past the transport's own framing, so the
    /// test picks the exact packet, user and socket.
    /// </summary>
    private static void SendRaw(TestDevice device, PlatformInterface platform, ProductUserId from, ProductUserId to, byte[] data, string socket = EosRelayTransport.DefaultSocketName) =>
        device.Run(() => platform.GetP2PInterface().SendPacket(new SendPacketOptions { LocalUserId = from, RemoteUserId = to, SocketId = new SocketId(socket), Data = data }));

    [Fact]
    public void The_host_keeps_at_most_its_clients_its_unfinished_bytes_and_its_unaccepted_packets_and_still_admits_a_phone()
    {
        using var eos = new EosRig(seed: 2260) { RealTime = true };
        // Port 0 lets the system choose a free port, so LocalEndPoint is read only after Start.
        using var service = new EosSocketServer(eos.Service, new EosSocketServerOptions { BindAddress = System.Net.IPAddress.Loopback, Port = 0 });
        service.Start();
        SocketEosBackend Socket() => new("127.0.0.1", service.LocalEndPoint.Port);
        // The host passes a null backend, while the others each get a socket backend. Each relay
        // is limited to 3 connections and 307,200 unfinished bytes, though only the host's limits
        // come into play.
        NetDevice Device(string name, EosBackend? backend, out PlatformInterface platform, out ProductUserId user, out EosRelayTransport relay)
        {
            // Lambdas cannot capture out parameters, so the results live in locals and are copied
            // out at the end.
            var (device, p) = eos.AddDevice(name, backend);
            var u = eos.LogInNewDevice(device, p);
            var r = new EosRelayTransport { PlatformSource = () => p, MaxConnections = 3, MaxUnfinishedBytes = 300 * 1024 };
            var manager = device.Run(() =>
            {
                var m = new GameObject("NetworkManager").AddComponent<NetworkManager>();
                m.Transport = r;
                m.Messages.Register<TestMessage>();
                return m;
            });
            (platform, user, relay) = (p, u, r);
            return new NetDevice(device, manager);
        }
        var host = Device("host", null, out _, out var hostUser, out _);
        var atHost = new List<TestMessage>();
        host.Run(() =>
        {
            host.Server.RegisterBroadcast<TestMessage>((_, m, _) => atHost.Add(m));
            host.Server.StartConnection();
        });
        eos.WaitFor(() => host.Manager.IsServerStarted, "server");
        NetDevice Phone(string name, out PlatformInterface platform, out ProductUserId user)
        {
            var phone = Device(name, Socket(), out platform, out user, out var relay);
            relay.RemoteProductUserId = hostUser.ToString();
            return phone;
        }
        var a = Phone("a", out var aPlatform, out var aUser);
        var b = Phone("b", out var bPlatform, out var bUser);
        var (hostile, hostilePlatform) = eos.AddDevice("hostile", Socket());
        var h1 = eos.LogInNewDevice(hostile, hostilePlatform);
        var (hostile2, hostile2Platform) = eos.AddDevice("hostile2", Socket());
        var h2 = eos.LogInNewDevice(hostile2, hostile2Platform);
        // Logged in now but not connected, so the time measured later covers only the connection
        // and not the login.
        var late = Phone("late", out _, out _);
        a.Run(() => a.Client.StartConnection());
        b.Run(() => b.Client.StartConnection());
        eos.WaitFor(() => host.Server.Clients.Count == 2 && a.Manager.IsClientStarted && b.Manager.IsClientStarted, "two phones");
        // Taken once every device exists and both phones are connected, so the later difference
        // leaves out the cost of setting up.
        var before = GC.GetTotalMemory(forceFullCollection: true);

        // One more client fills the host; the next is told to go.
        SendRaw(hostile, hostilePlatform, h1, hostUser, [1]);
        eos.WaitFor(() => host.Server.Clients.Count == 3, "the third client");
        SendRaw(hostile2, hostile2Platform, h2, hostUser, [1]);
        eos.WaitFor(() => host.Device.Log.Contains("[EosRelayTransport] Refused", LogLevel.Warning), "the fourth refused");

        // Two unfinished 256 KiB messages do not fit in 300 KiB: the second is dropped.
        byte[] First(int total) => [4, 0, (byte)total, (byte)(total >> 8), (byte)(total >> 16), (byte)(total >> 24), 1, 2, 3];
        SendRaw(a.Device, aPlatform, aUser, hostUser, First(256 * 1024));
        // Two announced totals make 524,288 bytes, over the limit of 307,200. Only three data
        // bytes came with each, so the limit has to count announced sizes, not received ones.
        SendRaw(b.Device, bPlatform, bUser, hostUser, First(256 * 1024));
        eos.WaitFor(() => host.Device.Log.Contains("bytes of unfinished messages are held", LogLevel.Warning), "the second refused");

        // Packets on a socket the host never accepts: a bounded number is held, with one warning.
        for (var i = 0; i < 3000; i++) SendRaw(hostile, hostilePlatform, h1, hostUser, [1, 2, 3, 4, 5, 6, 7, 8], socket: "OTHER");
        eos.WaitFor(() => host.Device.Log.Contains("[EosP2P] Dropping packets from", LogLevel.Warning), "the flood dropped");
        // Makes the hostile client leave, which frees the third place; without it the late phone
        // would be refused as well.
        SendRaw(hostile, hostilePlatform, h1, hostUser, [6]);
        eos.WaitFor(() => host.Server.Clients.Count == 2, "the hostile client left");

        // The flood must not leave a backlog that delays a newcomer, so admission has to take less
        // than a second.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        late.Run(() => late.Client.StartConnection());
        eos.WaitFor(() => late.Manager.IsClientStarted && host.Server.Clients.Count == 3, "the late phone");
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(1), $"the phone was admitted after {watch.ElapsedMilliseconds} ms");
        // An unfinished message was sent on this phone's connection earlier; a complete one must
        // still get through.
        a.Run(() => a.Client.Broadcast(new TestMessage(1, 2, "still here")));
        eos.WaitFor(() => atHost.Count == 1, "a message after the flood");

        // Counted at the end, so a warning repeated for later packets of the flood would be
        // caught.
        Assert.Single(host.Device.Log.At(LogLevel.Warning), e => e.Message.StartsWith("[EosP2P] Dropping packets from", StringComparison.Ordinal));
        // A forced collection leaves only memory still in use. The shift by 20 in the message
        // below turns bytes into MiB.
        var after = GC.GetTotalMemory(forceFullCollection: true);
        Assert.True(after - before < MemoryBound, $"the host holds {(after - before) >> 20} MiB more after the attack");
    }
}
