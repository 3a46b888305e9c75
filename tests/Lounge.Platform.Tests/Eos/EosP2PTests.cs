/*
 * Exercises packet exchange between two devices, a host and a phone, that are logged in to one
 * in-process service on a manual clock. Pair does the logins, sends from the phone, and registers
 * a poll on the host that drains arriving packets into a list. Calls go through Run on the device
 * that owns the platform, and nothing crosses between devices until the harness runs frames. The
 * tests therefore follow one pattern: set up notifications and acceptance, send, run frames, then
 * check what arrived, in which order, and why connections closed.
 */
using Lounge.Platform.Eos;
using Lounge.TestSupport;
using Lounge.Platform.Eos.Sdk;
using Lounge.Platform.Eos.Wire;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Tests.Eos;

public sealed class EosP2PTests
{
    private static readonly SocketId Socket = new("GAME");

    /// <summary>
    /// Both users are logged in by the time the constructor returns, so a test can send at once. No
    /// connection is accepted yet: each test has to call AcceptConnection on the host itself, in
    /// advance or from a request handler.
    /// </summary>
    private sealed class Pair : IDisposable
    {
        public Pair(int seed, EosRig? rig = null)
        {
            // A rig passed in takes the place of a new one, in which case the seed is not used.
            // Dispose ends the rig in either case, so the pair owns it from here on.
            Rig = rig ?? new EosRig(seed);
            (Host, HostPlatform) = Rig.AddDevice("host");
            HostUser = Rig.LogInNewDevice(Host, HostPlatform);
            (Phone, PhonePlatform) = Rig.AddDevice("phone");
            PhoneUser = Rig.LogInNewDevice(Phone, PhonePlatform);
        }

        public EosRig Rig { get; }
        public TestDevice Host { get; }
        public PlatformInterface HostPlatform { get; }
        public ProductUserId HostUser { get; }
        public TestDevice Phone { get; }
        public PlatformInterface PhonePlatform { get; }
        public ProductUserId PhoneUser { get; }
        public P2PInterface HostP2P => HostPlatform.GetP2PInterface();
        public P2PInterface PhoneP2P => PhonePlatform.GetP2PInterface();

        /// <summary>
        /// Runs on the phone and returns the result of the local call. Success means that the
        /// packet was taken for sending, not that the host has it; delivery shows up later in the
        /// host's poll.
        /// </summary>
        public Result PhoneSends(params byte[] data) => Phone.Run(() => PhoneP2P.SendPacket(new SendPacketOptions
        {
            LocalUserId = PhoneUser,
            RemoteUserId = HostUser,
            SocketId = Socket,
            Channel = 0,
            Data = data,
            Reliability = PacketReliability.ReliableOrdered,
        }));

        /// <summary>Reads the host's packets in its network poll, as a transport does, with the frame they came in.</summary>
        public List<(int Frame, byte[] Data, ProductUserId Peer)> ReceiveOnHostInNetworkPoll()
        {
            // The returned list is live: it is empty at first and grows as later frames run the
            // poll, so tests can wait on its Count.
            var received = new List<(int, byte[], ProductUserId)>();
            var buffer = new byte[P2PInterface.MaxPacketSize];
            Host.Runtime.AddNetworkPoll(() =>
            {
                var options = new ReceivePacketOptions { LocalUserId = HostUser, MaxDataSizeBytes = (uint)buffer.Length };
                // Draining until the result is no longer Success empties the queue in one poll, so
                // several packets can carry the same frame number.
                while (HostP2P.ReceivePacket(options, out var peer, out var socket, out _, buffer, out var size) == Result.Success)
                {
                    Assert.Equal(Socket, socket);
                    // The range on an array makes a copy of just the received bytes. Without it,
                    // each entry would share the one buffer and be overwritten by the next packet.
                    received.Add((Host.Runtime.Time.FrameCount, buffer[..(int)size], peer!));
                }
            });
            return received;
        }

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The host accepts from inside its request handler, so the packets sent before that moment
    /// must be held and then delivered rather than lost.
    /// </summary>
    [Fact]
    public void Packets_reach_the_accepting_receiver_in_order_in_its_network_poll_and_never_inside_the_send()
    {
        using var pair = new Pair(seed: 300);
        var requests = new List<OnIncomingConnectionRequestInfo>();
        var hostUp = new List<OnPeerConnectionEstablishedInfo>();
        var phoneUp = new List<OnPeerConnectionEstablishedInfo>();
        pair.Host.Run(() =>
        {
            pair.HostP2P.AddNotifyPeerConnectionRequest(new AddNotifyPeerConnectionOptions { LocalUserId = pair.HostUser, SocketId = Socket }, info =>
            {
                // Requests are collected to show that the 40 packets, all sent before the host has
                // accepted, lead to one request and not to one per packet.
                requests.Add(info);
                pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = info.LocalUserId, RemoteUserId = info.RemoteUserId, SocketId = info.SocketId });
            });
            pair.HostP2P.AddNotifyPeerConnectionEstablished(new AddNotifyPeerConnectionOptions { LocalUserId = pair.HostUser }, hostUp.Add);
        });
        pair.Phone.Run(() => pair.PhoneP2P.AddNotifyPeerConnectionEstablished(new AddNotifyPeerConnectionOptions { LocalUserId = pair.PhoneUser }, phoneUp.Add));
        var received = pair.ReceiveOnHostInNetworkPoll();

        // Each payload identifies its packet: number 39, for example, carries 39 and 117. A swap,
        // a loss or a repeat would break the sequence compared below.
        for (var i = 0; i < 40; i++) Assert.Equal(Result.Success, pair.PhoneSends((byte)i, (byte)(i * 3)));
        // No frame has run since the sends, so neither the host's queue nor its list may have
        // changed.
        Assert.Equal(0, pair.Host.Run(() => pair.HostP2P.QueuedPacketCount));
        Assert.Empty(received);

        // The phone's established notice is waited for as well, because the packets arriving at
        // the host does not by itself show that the phone has been told.
        pair.Rig.Harness.RunUntilOrFail(() => received.Count == 40 && phoneUp.Count == 1, "all packets and the connection");
        Assert.Equal(Enumerable.Range(0, 40).Select(i => new[] { (byte)i, (byte)(i * 3) }), received.Select(r => r.Data));
        Assert.All(received, r => Assert.Equal(pair.PhoneUser, r.Peer));
        Assert.Equal([new OnIncomingConnectionRequestInfo(pair.HostUser, pair.PhoneUser, Socket)], requests);
        Assert.Equal(NetworkConnectionType.RelayedConnection, Assert.Single(hostUp).NetworkType);
        Assert.Equal(pair.HostUser, phoneUp[0].RemoteUserId);

        pair.PhoneSends(99);
        // The frame number is read after the send, so a strictly greater one on the packet proves
        // that it came in a later host frame.
        var frame = pair.Host.Runtime.Time.FrameCount;
        pair.Rig.Harness.RunUntilOrFail(() => received.Count == 41, "a later packet");
        Assert.True(received[^1].Frame > frame);
        Assert.Single(requests);
    }

    /// <summary>
    /// The request handler counts without accepting. That keeps the two ways of opening a
    /// connection apart: the first packet gets through on the advance acceptance alone, and the one
    /// after the close has nothing to let it in.
    /// </summary>
    [Fact]
    public void A_connection_accepted_in_advance_delivers_without_a_request_and_a_close_reaches_the_peer()
    {
        using var pair = new Pair(seed: 301);
        var requests = 0;
        var closed = new List<OnRemoteConnectionClosedInfo>();
        pair.Host.Run(() =>
        {
            pair.HostP2P.AddNotifyPeerConnectionRequest(new AddNotifyPeerConnectionOptions { LocalUserId = pair.HostUser }, _ => requests++);
            Assert.Equal(Result.Success, pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        });
        pair.Phone.Run(() => pair.PhoneP2P.AddNotifyPeerConnectionClosed(new AddNotifyPeerConnectionOptions { LocalUserId = pair.PhoneUser }, closed.Add));
        var received = pair.ReceiveOnHostInNetworkPoll();

        pair.PhoneSends(1);
        pair.Rig.Harness.RunUntilOrFail(() => received.Count == 1, "the packet");
        Assert.Equal(0, requests);

        pair.Host.Run(() => pair.HostP2P.CloseConnection(new CloseConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        pair.Rig.Harness.RunUntilOrFail(() => closed.Count == 1, "the close");
        // The reason is the phone's view: the other side closed the connection deliberately, as
        // opposed to a failure to connect.
        Assert.Equal(ConnectionClosedReason.ClosedByPeer, closed[0].Reason);

        // A packet after the close opens a new connection, which the host is asked to accept again.
        pair.PhoneSends(2);
        pair.Rig.Harness.RunUntilOrFail(() => requests == 1, "a new request");
        // The count is still one because the second packet waits on an acceptance that this
        // handler does not give.
        Assert.Single(received);
    }

    /// <summary>
    /// Reads with a buffer that is too small for one of the packets, to show that a refused read
    /// loses nothing and does not block the other channel.
    /// </summary>
    [Fact]
    public void Channels_are_read_apart_and_a_packet_larger_than_the_buffer_stays_queued()
    {
        using var pair = new Pair(seed: 302);
        pair.Host.Run(() => pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        pair.Phone.Run(() =>
        {
            // The three-byte packet on channel 2 is sent between the two on channel 1, so reading
            // 10 and then 11 from channel 1 shows that the channels do not hold each other up.
            foreach (var (channel, data) in new[] { ((byte)1, new byte[] { 10 }), ((byte)2, new byte[] { 20, 21, 22 }), ((byte)1, new byte[] { 11 }) })
                pair.PhoneP2P.SendPacket(new SendPacketOptions { LocalUserId = pair.PhoneUser, RemoteUserId = pair.HostUser, SocketId = Socket, Channel = channel, Data = data });
        });
        pair.Rig.Harness.RunUntilOrFail(() => pair.Host.Run(() => pair.HostP2P.QueuedPacketCount) == 3, "three packets");

        pair.Host.Run(() =>
        {
            var buffer = new byte[2];
            // The limit of 2 bytes is below the 3 bytes waiting on channel 2. The size query
            // reports 3 without removing the packet, and the read is then refused with
            // InvalidParameters.
            var channel2 = new ReceivePacketOptions { LocalUserId = pair.HostUser, MaxDataSizeBytes = 2, RequestedChannel = 2 };
            Assert.Equal(Result.Success, pair.HostP2P.GetNextReceivedPacketSize(new GetNextReceivedPacketSizeOptions { LocalUserId = pair.HostUser, RequestedChannel = 2 }, out var size));
            Assert.Equal(3u, size);
            Assert.Equal(Result.InvalidParameters, pair.HostP2P.ReceivePacket(channel2, out _, out _, out _, buffer, out _));
            var channel1 = channel2 with { RequestedChannel = 1 };
            Assert.Equal(Result.Success, pair.HostP2P.ReceivePacket(channel1, out _, out _, out var c, buffer, out var n));
            Assert.Equal((1, 10), (c, buffer[0]));
            Assert.Equal(Result.Success, pair.HostP2P.ReceivePacket(channel1, out _, out _, out _, buffer, out _));
            Assert.Equal(11, buffer[0]);
            // Channel 1 is empty after its two packets, although the queue still holds the
            // oversized one from channel 2, which is the single packet counted next.
            Assert.Equal(Result.NotFound, pair.HostP2P.ReceivePacket(channel1, out _, out _, out _, buffer, out _));
            Assert.Equal(1, pair.HostP2P.QueuedPacketCount);
        });
    }

    /// <summary>
    /// The rows with NoRelays show that either side can prevent the connection by itself. The
    /// ForceRelays row is the control case, in which the same steps deliver the packet.
    /// </summary>
    [Theory]
    [InlineData(RelayControl.NoRelays, true)]
    [InlineData(RelayControl.NoRelays, false)]
    [InlineData(RelayControl.ForceRelays, true)]
    public void Without_relays_a_connection_fails_and_with_them_it_is_made(RelayControl control, bool onSender)
    {
        using var pair = new Pair(seed: 303);
        var (device, p2p) = onSender ? (pair.Phone, pair.PhoneP2P) : (pair.Host, pair.HostP2P);
        device.Run(() => Assert.Equal(Result.Success, p2p.SetRelayControl(new SetRelayControlOptions { RelayControl = control })));
        var closed = new List<OnRemoteConnectionClosedInfo>();
        pair.Phone.Run(() => pair.PhoneP2P.AddNotifyPeerConnectionClosed(new AddNotifyPeerConnectionOptions { LocalUserId = pair.PhoneUser }, closed.Add));
        pair.Host.Run(() => pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        var received = pair.ReceiveOnHostInNetworkPoll();

        pair.PhoneSends(7);
        // A fixed number of frames is run instead of waiting for a condition, since some rows
        // expect that no packet arrives.
        pair.Rig.Harness.RunFrames(5);

        if (control == RelayControl.NoRelays)
        {
            Assert.Empty(received);
            Assert.Equal(ConnectionClosedReason.ConnectionFailed, Assert.Single(closed).Reason);
        }
        else
        {
            Assert.Single(received);
            Assert.Empty(closed);
        }
    }

    /// <summary>
    /// Covers two different endings as the phone sees them: a peer that could never be reached
    /// gives ConnectionFailed, while one that was connected and then left gives ConnectionClosed.
    /// </summary>
    [Fact]
    public void A_peer_that_is_not_there_or_leaves_the_service_closes_the_connection()
    {
        using var pair = new Pair(seed: 304);
        var closed = new List<OnRemoteConnectionClosedInfo>();
        pair.Phone.Run(() => pair.PhoneP2P.AddNotifyPeerConnectionClosed(new AddNotifyPeerConnectionOptions { LocalUserId = pair.PhoneUser, SocketId = Socket }, closed.Add));
        // The text has the form of a user id and parses, but neither device is logged in under it.
        var nobody = ProductUserId.FromString(new string('a', 32))!;
        pair.Phone.Run(() => pair.PhoneP2P.SendPacket(new SendPacketOptions { LocalUserId = pair.PhoneUser, RemoteUserId = nobody, SocketId = Socket, Data = new byte[] { 1 } }));
        pair.Rig.Harness.RunUntilOrFail(() => closed.Count == 1, "unreachable peer");
        Assert.Equal(new OnRemoteConnectionClosedInfo(pair.PhoneUser, nobody, Socket, ConnectionClosedReason.ConnectionFailed), closed[0]);

        pair.Host.Run(() => pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        pair.PhoneSends(1);
        // The frames let the connection come up before the host leaves. Otherwise the close could
        // be reported as a failed connection instead.
        pair.Rig.Harness.RunFrames(3);
        pair.Host.Run(pair.HostPlatform.Release);
        pair.Rig.Harness.RunUntilOrFail(() => closed.Count == 2, "host gone");
        Assert.Equal(ConnectionClosedReason.ConnectionClosed, closed[1].Reason);
    }

    /// <summary>
    /// The sizes sit on the boundary: one byte over the maximum is refused, and the maximum itself
    /// is accepted. The names refused are an empty one, one with a space and one of 33 characters,
    /// while the last row shows punctuation that is allowed.
    /// </summary>
    [Theory]
    [InlineData("GAME", P2PInterface.MaxPacketSize + 1, Result.InvalidParameters)]
    [InlineData("", 1, Result.InvalidParameters)]
    [InlineData("has space", 1, Result.InvalidParameters)]
    [InlineData("a23456789012345678901234567890123", 1, Result.InvalidParameters)]
    [InlineData("Game-1_x+y=z.", P2PInterface.MaxPacketSize, Result.Success)]
    public void A_send_checks_its_socket_name_and_size(string socket, int size, Result expected)
    {
        using var pair = new Pair(seed: 305);
        var result = pair.Phone.Run(() => pair.PhoneP2P.SendPacket(new SendPacketOptions
        {
            LocalUserId = pair.PhoneUser,
            RemoteUserId = pair.HostUser,
            SocketId = new SocketId(socket),
            Data = new byte[size],
        }));
        Assert.Equal(expected, result);
    }

    /// <summary>
    /// Lowering the latency between two sends would let the second packet overtake the first if
    /// each were timed alone. The second must wait behind the first.
    /// </summary>
    [Fact]
    public void Notification_latency_delays_packets_on_the_receivers_clock_and_keeps_their_order()
    {
        using var pair = new Pair(seed: 306);
        pair.HostPlatform.Simulation.SetLatency(EosOperation.Notification, 0.25);
        pair.Host.Run(() => pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        var received = pair.ReceiveOnHostInNetworkPoll();

        pair.PhoneSends(1);
        // This frame brings the first packet under the 0.25 s latency before the setting drops to
        // 0 for the second.
        pair.Rig.Harness.Frame();
        pair.HostPlatform.Simulation.SetLatency(EosOperation.Notification, 0);
        pair.PhoneSends(2);
        // After 0.2 s the first packet is not yet due, and the second, which has no delay of its
        // own, must not appear either. The further 0.1 s passes the 0.25 s mark and releases both.
        pair.Rig.Harness.AdvanceSeconds(0.2);
        Assert.Empty(received);
        pair.Rig.Harness.AdvanceSeconds(0.1);

        Assert.Equal([[1], [2]], received.Select(r => r.Data));
    }

    /// <summary>A phone sending faster than the host's frames: what waits for the frame is bounded, told once, and the stream goes on.</summary>
    [Fact]
    public void A_flood_between_two_host_frames_keeps_the_first_packets_drops_the_rest_with_one_warning_and_the_next_arrive()
    {
        using var pair = new Pair(seed: 307);
        pair.Host.Run(() => pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        var received = pair.ReceiveOnHostInNetworkPoll();

        pair.Phone.Run(() =>
        {
            // The index is split into a high and a low byte, so each packet stays recognisable
            // beyond 255: number 300 carries 1 and 44. The sends share one Run with no host frame
            // between them, so they pile up 500 past the limit.
            for (var i = 0; i < P2PInterface.MaxArrivingPackets + 500; i++) pair.PhoneSends((byte)(i >> 8), (byte)i);
        });
        pair.Rig.Harness.Frame();

        // The packets kept are the earliest ones, in order, and the 500 dropped after them produce
        // one log entry together.
        Assert.Equal(P2PInterface.MaxArrivingPackets, received.Count);
        Assert.Equal(Enumerable.Range(0, P2PInterface.MaxArrivingPackets).Select(i => new[] { (byte)(i >> 8), (byte)i }), received.Select(r => r.Data));
        Assert.Single(pair.Host.Log.Entries, e => e.Message.StartsWith("[EosP2P] Dropping packets from", StringComparison.Ordinal));
        // The limit applies to what is waiting, so once the host has drained it a new packet must
        // get through.
        pair.PhoneSends(7);
        pair.Rig.Harness.RunUntilOrFail(() => received.Count == P2PInterface.MaxArrivingPackets + 1, "the packet after the flood");
        Assert.Equal([7], received[^1].Data);
    }

    /// <summary>Packets through the service, sent in one device's frame and read in the other's, allocate nothing on either once their route is open.</summary>
    [Fact]
    public void A_steady_stream_of_relayed_packets_allocates_nothing_on_the_sender_or_the_receiver()
    {
        using var pair = new Pair(seed: 308);
        pair.Host.Run(() => pair.HostP2P.AcceptConnection(new AcceptConnectionOptions { LocalUserId = pair.HostUser, RemoteUserId = pair.PhoneUser, SocketId = Socket }));
        var buffer = new byte[P2PInterface.MaxPacketSize];
        var read = 0;
        long readBytes = 0;
        pair.Host.Runtime.AddNetworkPoll(() =>
        {
            // The counter is read inside the poll, around the reads alone, so allocations by the
            // harness are left out. Building the options falls within the measured span and must
            // not allocate either.
            var before = GC.GetAllocatedBytesForCurrentThread();
            var options = new ReceivePacketOptions { LocalUserId = pair.HostUser, MaxDataSizeBytes = (uint)buffer.Length };
            while (pair.HostP2P.ReceivePacket(options, out _, out _, out _, buffer, out _) == Result.Success) read++;
            readBytes += GC.GetAllocatedBytesForCurrentThread() - before;
        });
        var payload = new byte[200];
        // The payload and options are created once, outside the measured span, so a batch counts
        // just what SendPacket allocates.
        var send = new SendPacketOptions { LocalUserId = pair.PhoneUser, RemoteUserId = pair.HostUser, SocketId = Socket, Data = payload, Reliability = PacketReliability.ReliableOrdered };
        long SendBatch() => pair.Phone.Run(() =>
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 50; i++) pair.PhoneP2P.SendPacket(send);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        // A first batch opens the connection and its route, which may allocate. Its result is
        // ignored, and readBytes is reset once its 50 packets have been read.
        SendBatch();
        pair.Rig.Harness.RunUntilOrFail(() => read == 50, "the first packets");

        readBytes = 0;
        long sentBytes = 0;
        for (var round = 0; round < 5; round++)
        {
            sentBytes += SendBatch();
            pair.Rig.Harness.Frame();
        }
        // The warm-up's 50 packets and five rounds of 50 make 300. Waiting for the last of them
        // ensures that readBytes covers the whole stream before it is compared.
        pair.Rig.Harness.RunUntilOrFail(() => read == 300, "every packet");

        Assert.Equal((0L, 0L), (sentBytes, readBytes));
    }
}
