using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Platform.Eos;
using Lounge.Platform.Networking;
using Lounge.Platform.Tests.Eos;

namespace Lounge.Platform.Tests.Networking;

public sealed class EosRelayTransportTests
{
    /// <summary>Devices logged in to one in-process service, each with a network manager on the relay transport.</summary>
    private sealed class RelayRig : IDisposable
    {
        public EosRig Eos { get; } = new(seed: 2250);

        public (NetDevice Device, PlatformInterface Platform, ProductUserId User, EosRelayTransport Relay) Add(string name, bool login = true)
        {
            var (device, platform) = Eos.AddDevice(name);
            var user = login ? Eos.LogInNewDevice(device, platform) : null;
            var relay = new EosRelayTransport { PlatformSource = () => platform };
            var manager = device.Run(() =>
            {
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
        phoneRelay.RemoteProductUserId = hostUser.ToString();
        phone.Run(() =>
        {
            phone.Client.RegisterBroadcast<TestMessage>((m, _) => atPhone.Add(m));
            Assert.True(phone.Client.StartConnection());
        });
        rig.Run(() => phone.Manager.IsClientStarted && host.Server.Clients.Count == 1, "the phone connected");

        var texts = new[] { "small", new string('a', P2PInterface.MaxPacketSize), new string('b', 5000), "", new string('c', 40_000), "last" };
        phone.Run(() =>
        {
            for (var i = 0; i < texts.Length; i++) phone.Client.Broadcast(new TestMessage(i, texts[i].Length, texts[i]));
        });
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
        lonelyRelay.RemoteProductUserId = new string('a', 32);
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
            foreach (var bad in new byte[][] { [99, 1, 2], [5, 1, 2, 3], [4, 0, 255, 255, 255, 127, 1] })
                phonePlatform.GetP2PInterface().SendPacket(new SendPacketOptions
                {
                    LocalUserId = phoneUser,
                    RemoteUserId = hostUser,
                    SocketId = new SocketId(EosRelayTransport.DefaultSocketName),
                    Data = bad,
                });
            phone.Client.Broadcast(new TestMessage(1, 2, "still here"));
        });
        rig.Run(() => atHost.Count == 1, "the good message");
        Assert.Equal(3, host.Device.Log.At(LogLevel.Warning).Count(e => e.Message.StartsWith("[EosRelayTransport] Dropped a malformed packet", StringComparison.Ordinal)));
        Assert.Single(host.Server.Clients);
    }
}

public sealed class EosRelayBoundsTests
{
    private static void SendRaw(NetDevice phone, PlatformInterface platform, ProductUserId from, ProductUserId to, byte[] data, string socket = EosRelayTransport.DefaultSocketName) =>
        phone.Run(() => platform.GetP2PInterface().SendPacket(new SendPacketOptions { LocalUserId = from, RemoteUserId = to, SocketId = new SocketId(socket), Data = data }));

    [Fact]
    public void The_host_keeps_at_most_its_clients_its_unfinished_bytes_and_its_unaccepted_packets()
    {
        using var eos = new EosRig(seed: 2260);
        NetDevice Device(string name, out PlatformInterface platform, out ProductUserId user, out EosRelayTransport relay)
        {
            var (device, p) = eos.AddDevice(name);
            var u = eos.LogInNewDevice(device, p);
            var r = new EosRelayTransport { PlatformSource = () => p, MaxConnections = 2, MaxUnfinishedBytes = 300 * 1024 };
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
        var host = Device("host", out _, out var hostUser, out _);
        host.Run(() => host.Server.StartConnection());
        eos.Harness.RunUntilOrFail(() => host.Manager.IsServerStarted, "server");
        var phones = new List<(NetDevice Device, PlatformInterface Platform, ProductUserId User)>();
        for (var i = 0; i < 3; i++)
        {
            var phone = Device($"phone{i}", out var platform, out var user, out var relay);
            relay.RemoteProductUserId = hostUser.ToString();
            phone.Run(() => phone.Client.StartConnection());
            phones.Add((phone, platform, user));
        }
        eos.Harness.RunUntilOrFail(() => host.Server.Clients.Count == 2 && !phones[2].Device.Manager.IsClientStarted && phones[2].Device.Manager.ClientManager.Connection is not null, "two admitted");
        eos.Harness.RunFrames(10);
        Assert.Equal(2, host.Server.Clients.Count);
        Assert.False(phones[2].Device.Manager.IsClientStarted);
        Assert.True(host.Device.Log.Contains("[EosRelayTransport] Refused", LogLevel.Warning));

        // Two unfinished 256 KiB messages do not fit in 300 KiB: the second is dropped.
        byte[] First(int total) => [4, 0, (byte)total, (byte)(total >> 8), (byte)(total >> 16), (byte)(total >> 24), 1, 2, 3];
        SendRaw(phones[0].Device, phones[0].Platform, phones[0].User, hostUser, First(256 * 1024));
        SendRaw(phones[1].Device, phones[1].Platform, phones[1].User, hostUser, First(256 * 1024));
        eos.Harness.RunUntilOrFail(() => host.Device.Log.Contains("bytes of unfinished messages are held", LogLevel.Warning), "the second refused");

        // A socket the host never accepts holds a bounded number of packets, with one warning.
        for (var i = 0; i < P2PInterface.MaxHeldPackets + 50; i++) SendRaw(phones[2].Device, phones[2].Platform, phones[2].User, hostUser, [1, 2, 3], socket: "OTHER");
        eos.Harness.RunFrames(10);
        Assert.Single(host.Device.Log.At(LogLevel.Warning), e => e.Message.StartsWith("[EosP2P] Dropping packets from", StringComparison.Ordinal));

        // The connected phones go on.
        var atHost = new List<TestMessage>();
        host.Run(() => host.Server.RegisterBroadcast<TestMessage>((_, m, _) => atHost.Add(m)));
        phones[0].Device.Run(() => phones[0].Device.Client.Broadcast(new TestMessage(1, 2, "still here")));
        eos.Harness.RunUntilOrFail(() => atHost.Count == 1, "a message after the flood");
    }
}
