/*
 * Pins down the bytes that EosFrameCodec writes for relayed peer-to-peer messages and how it
 * treats frames it cannot read. A codec keeps state: the first frame between two users on a socket
 * carries the addresses and opens a numbered route, and later frames carry the number alone.
 * Sender and receiver therefore need a codec each, and frames must be decoded in the order they
 * were encoded. The last test sends a flood of such frames to a real socket server through a raw
 * client and then checks that the connection still answers.
 */
using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Net;
using Lounge.Platform.Eos.Service;
using Lounge.Platform.Eos.Wire;

namespace Lounge.Platform.Tests.Eos;

/// <summary>The binary form of relayed frames: exact bytes, routes, and what a hostile peer's frames come to.</summary>
public sealed class EosRelayFrameTests
{
    // "a" to "b" on socket "GAME": the addresses of a route's first frame.
    private const string Route = "0161" + "0162" + "0447414d45";

    /// <summary>
    /// Each row gives the first frame and a later one. A frame starts with a kind byte, whose 0x80
    /// bit says that addresses follow, and a two-byte route number. The send row then has channel
    /// 3, a two-byte length of 3 and the data, which makes 18 bytes with the addresses and 9
    /// without.
    /// </summary>
    public static TheoryData<string, object, string, string> Kinds => new()
    {
        { EosKinds.P2PSend, new EosP2PMessage("a", "b", "GAME", 3, [1, 2, 255]), "810000" + Route + "03" + "0003" + "0102ff", "010000" + "03" + "0003" + "0102ff" },
        { EosKinds.P2PAccept, new EosP2PMessage("a", "b", "GAME"), "820000" + Route, "020000" },
        { EosKinds.P2PClose, new EosP2PMessage("a", "b", "GAME", Reason: 2), "830000" + Route + "00000002", "030000" + "00000002" },
        { EosKinds.NoticeP2PPacket, new EosP2PMessage("a", "b", "GAME", 0, []), "840000" + Route + "00" + "0000", "040000" + "00" + "0000" },
        { EosKinds.NoticeP2PAccepted, new EosP2PMessage("a", "b", "GAME"), "850000" + Route, "050000" },
        { EosKinds.NoticeP2PClosed, new EosP2PMessage("a", "b", "GAME", Reason: -1), "860000" + Route + "ffffffff", "060000" + "ffffffff" },
    };

    /// <summary>
    /// The same message is encoded twice by one codec, so the second pass proves that the route
    /// opened by the first is reused and that the receiver fills in the addresses from memory.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_relayed_kind_has_fixed_bytes_opening_its_route_once_and_reads_back_the_same(string kind, object body, string first, string later)
    {
        var message = (EosP2PMessage)body;
        var log = new List<string>();
        var sender = new EosFrameCodec(log.Add);
        var receiver = new EosFrameCodec(log.Add);

        foreach (var expected in new[] { first, later })
        {
            var bytes = sender.Encode(EosWire.Notice(kind, message));
            Assert.Equal(expected, Convert.ToHexStringLower(bytes));
            var decoded = receiver.Decode(bytes)!;
            Assert.Equal(kind, decoded.Kind);
            Assert.Equal(0, decoded.Id);
            // Data is taken out of the record comparison because record equality compares arrays
            // by reference. The next check compares the bytes, with a missing array counted as
            // empty.
            Assert.Equal(message with { Data = null }, decoded.P2P! with { Data = null });
            Assert.Equal(message.Data ?? [], decoded.P2P!.Data ?? []);
        }
        Assert.Empty(log);
    }

    [Fact]
    public void An_eight_byte_packet_takes_at_most_twice_the_bytes_of_a_raw_udp_message_and_other_frames_stay_json()
    {
        var codec = new EosFrameCodec(_ => { });
        var message = new EosP2PMessage("0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210", "GAME", 0, new byte[8]);
        // This result is dropped: the call is there to open the route, so that the next frame has
        // its short form.
        codec.Encode(EosWire.Notice(EosKinds.P2PSend, message));
        // Kind and route take 3 bytes, the channel 1, the length 2 and the data 8. That makes 14,
        // or 18 with the prefix, against a limit of 28.
        var later = codec.Encode(EosWire.Notice(EosKinds.P2PSend, message));

        // The 4-byte length prefix included; a raw LiteNetLib message of the same 8 bytes is 14.
        Assert.InRange(4 + later.Length, 1, 2 * 14);
        var login = codec.Encode(EosWire.Request(3, EosKinds.ConnectLogin, new EosMessages.ConnectLogin(1, "t", null)));
        Assert.Equal((byte)'{', login[0]);
        Assert.False(EosFrameCodec.IsRelayed(login));
    }

    /// <summary>
    /// The second round repeats the same addresses, which tells routed pairs from unrouted ones:
    /// the former now go without addresses, and the 40 past the limit still carry theirs.
    /// </summary>
    [Fact]
    public void Past_the_route_limit_frames_carry_their_addresses_and_still_arrive()
    {
        var sender = new EosFrameCodec(_ => { });
        var receiver = new EosFrameCodec(_ => throw new InvalidOperationException("nothing is dropped"));
        for (var round = 0; round < 2; round++)
            for (var i = 0; i < EosFrameCodec.MaxRoutes + 40; i++)
            {
                var message = new EosP2PMessage("a", "b" + i, "GAME", 1, [(byte)i]);
                var bytes = sender.Encode(EosWire.Notice(EosKinds.P2PSend, message));
                var routed = i < EosFrameCodec.MaxRoutes;
                // The address bit is set on a routed pair's first frame and on each frame of an
                // unrouted pair. Pair 0 thus has it in round 0 and not in round 1, while pair
                // MaxRoutes has it in both.
                Assert.Equal(!routed || round == 0, (bytes[0] & 0x80) != 0);
                Assert.Equal(routed ? i : EosFrameCodec.Unrouted, (int)BinaryPrimitives.ReadUInt16BigEndian(bytes.AsSpan(1)));
                Assert.Equal("b" + i, receiver.Decode(bytes)!.P2P!.To);
            }
        Assert.Equal(EosFrameCodec.MaxRoutes, sender.SentRoutes);
    }

    /// <summary>
    /// Each row pairs a broken frame with the part of the log line that must name its fault. Hex
    /// 0493 is 1171, one over the data limit, and 0100 is route 256, one past the last valid
    /// number.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "a tag alone", "01", "truncated at 1 bytes" },
        { "a packet header cut short", "010000" + "03", "inside the packet header" },
        { "data shorter than announced", "010000" + "03" + "0005" + "0102", "5 bytes of data announced" },
        { "a data length over the packet limit", "010000" + "03" + "0493", "data length 1171 is over 1170" },
        { "an unknown kind", "070000", "unknown kind 0x07" },
        { "an unknown addressed kind", "8f0000" + Route, "unknown kind 0x8f" },
        { "a route never opened", "010005" + "03" + "0000", "route 5 was never opened" },
        { "a route past the limit", "810100" + Route + "00" + "0000", "route 256 is outside 0 to 255" },
        { "the no-route number without addresses", "01ffff" + "00" + "0000", "route 65535 was never opened" },
        { "an address cut short", "810001" + "0461", "inside an address" },
        { "an address that is not UTF-8", "820001" + "01ff" + "0162" + "0447414d45", "not UTF-8" },
        { "bytes after the end", "020000" + "00", "1 bytes after the end" },
        { "a close reason cut short", "030000" + "0000", "inside the close reason" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_relayed_frame_is_dropped_with_a_line_and_the_next_frame_still_reads(string what, string hex, string why)
    {
        var log = new List<string>();
        var receiver = new EosFrameCodec(log.Add);
        // Route 0 is opened first, so rows that use it fail for their own fault and not for an
        // unknown route.
        Assert.NotNull(receiver.Decode(Convert.FromHexString("820000" + Route)));

        Assert.Null(receiver.Decode(Convert.FromHexString(hex)));

        var line = Assert.Single(log);
        Assert.StartsWith(EosFrameCodec.DroppedLog, line, StringComparison.Ordinal);
        Assert.True(line.Contains(why, StringComparison.Ordinal), $"{what}: {line}");
        // This frame has no addresses, so reading "b" shows that the dropped frame left the stored
        // route intact.
        Assert.Equal("b", receiver.Decode(Convert.FromHexString("010000" + "00" + "0001" + "2a"))!.P2P!.To);
    }

    /// <summary>A peer that floods the server with relayed frames, good routes and bad, gets bounded work and log.</summary>
    [Fact]
    public void A_flood_of_relayed_frames_keeps_the_connection_its_log_short_and_its_routes_bounded()
    {
        var log = new ConcurrentQueue<string>();
        using var server = new EosSocketServer(new EosService(), new EosSocketServerOptions { BindAddress = IPAddress.Loopback, Port = 0, Log = log.Enqueue });
        server.Start();
        using var hostile = new RawClient(server.LocalEndPoint.Port);
        hostile.Hello();
        // A fixed seed makes the flood the same in each run.
        var random = new Random(40);
        using (var burst = new MemoryStream())
        {
            for (var i = 0; i < 20_000; i++)
            {
                var route = (ushort)random.Next(0x10000);
                // A third of the frames open a random route, few of which fall within the limit. A
                // third announce 65535 bytes of data and bring none, and the rest are random
                // bytes.
                var frame = (i % 3) switch
                {
                    // Routes opened by the thousand, for users that are not this client's: dropped by the service.
                    0 => Convert.FromHexString("81" + route.ToString("x4") + Route + "00" + "0001" + "2a"),
                    1 => Convert.FromHexString("01" + route.ToString("x4") + "00" + "ffff"),
                    _ => RandomBytes(random),
                };
                burst.Write(Prefixed(frame));
            }
            hostile.Send(burst.ToArray());
        }

        // The request follows the flood on the same connection, so its reply shows that the server
        // has worked through the frames. The log is counted after that for this reason.
        Assert.Equal("""{"id":9,"kind":"reply","result":11}""", Answer(hostile, 9));
        var drops = log.Count(l => l.Contains(EosFrameCodec.DroppedLog, StringComparison.Ordinal));
        // Far more frames than this are dropped, so an exact match shows that logging stops at its
        // limit, with one further kind of line telling of the silence.
        Assert.Equal(EosFrameCodec.MaxLoggedDrops, drops);
        Assert.Contains(log, l => l.Contains("dropped without a line", StringComparison.Ordinal));
        Assert.Equal(1, server.ClientCount);
    }

    private static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(1, 40)];
        random.NextBytes(bytes);
        // Setting the top bit makes the first byte 0x80 to 0xff, so the noise is read as a relayed
        // frame and cannot begin like JSON text.
        bytes[0] = (byte)(0x80 | random.Next(0x80));
        return bytes;
    }

    private static byte[] Prefixed(byte[] payload)
    {
        // The four-byte big-endian prefix counts the payload without itself, so a 3-byte payload
        // gives 7 bytes starting 00 00 00 03.
        var frame = new byte[4 + payload.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, payload.Length);
        payload.CopyTo(frame, 4);
        return frame;
    }

    /// <summary>
    /// Sends a request of a kind the service does not know. It is still answered, with the same id
    /// and an error result, which makes it a probe that needs no login.
    /// </summary>
    private static string Answer(RawClient client, long id)
    {
        client.Send(RawClient.Frame("{\"id\":" + id + ",\"kind\":\"no.such.kind\",\"body\":{}}"));
        return client.Read();
    }
}
