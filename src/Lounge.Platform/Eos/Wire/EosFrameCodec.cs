using System.Buffers.Binary;
using System.Text;
using Lounge.Platform.Eos.Sdk.P2P;

namespace Lounge.Platform.Eos.Wire;

/// <summary>
/// One end of a connection's frame encoding. Frames of the six peer-to-peer kinds travel in a binary form; every
/// other frame stays JSON (see <see cref="EosWire"/>). A binary frame is
/// <c>[tag][route: u16]</c>, then, when the tag's top bit is set, the route's addresses
/// <c>[from][to][socket]</c> (each a length byte and UTF-8), then by kind: packets <c>[channel][length: u16][data]</c>,
/// closes <c>[reason: i32]</c>, accepts nothing. Integers are big-endian.
/// <para>
/// Each sending end numbers the (from, to, socket) triples it sends on: the first frame of a triple carries the
/// addresses and its route number, later ones only the number. Past <see cref="MaxRoutes"/> triples every frame
/// carries its addresses under <see cref="Unrouted"/>. A relayed frame that cannot be read (truncated, a length over
/// the limit, an unknown kind or route) is dropped with a log line and the connection goes on; a JSON frame that
/// cannot be read throws <see cref="EosProtocolException"/> as before.
/// </para>
/// Encoding is not thread-safe and its order is the wire's: callers encode and queue under one lock.
/// </summary>
internal sealed class EosFrameCodec(Action<string> log)
{
    /// <summary>Route numbers each end keeps; a frame naming a higher one (but <see cref="Unrouted"/>) is dropped.</summary>
    public const int MaxRoutes = 256;

    /// <summary>The route of a frame that carries its addresses and opens no route.</summary>
    public const ushort Unrouted = 0xFFFF;

    /// <summary>Dropped frames told one line each on a connection; the rest are counted in silence.</summary>
    public const int MaxLoggedDrops = 16;

    public const string DroppedLog = "dropped a malformed relayed frame: ";

    /// <summary>The tags of a packet sent to the relay and of a packet it passes on.</summary>
    public const int SendPacketTag = 1;
    public const int NoticePacketTag = 4;

    private const byte Addressed = 0x80;
    private const int MaxAddressBytes = 255;

    private static readonly string[] s_kinds =
    [
        EosKinds.P2PSend, EosKinds.P2PAccept, EosKinds.P2PClose,
        EosKinds.NoticeP2PPacket, EosKinds.NoticeP2PAccepted, EosKinds.NoticeP2PClosed,
    ];

    private static readonly UTF8Encoding s_strict = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly Dictionary<(string From, string To, string Socket), ushort> _sent = [];
    private readonly (string From, string To, string Socket)?[] _received = new (string, string, string)?[MaxRoutes];
    private readonly object _gate = new();
    private int _drops;

    /// <summary>Relayed frames dropped on this end so far.</summary>
    public int Drops => Volatile.Read(ref _drops);

    /// <summary>Routes this end has numbered for sending.</summary>
    public int SentRoutes => _sent.Count;

    /// <summary>Whether a payload is in the binary form: JSON text never starts with a control byte but whitespace, nor with a byte over 0x7f.</summary>
    public static bool IsRelayed(ReadOnlySpan<byte> payload) =>
        payload.Length > 0 && payload[0] is (< 0x20 and not (0x09 or 0x0a or 0x0d)) or >= 0x80;

    public byte[] Encode(EosEnvelope envelope)
    {
        var tag = Array.IndexOf(s_kinds, envelope.Kind) + 1;
        if (envelope is not { P2P: { From: { } from, To: { } to, Socket: { } socket } message, Id: 0 } || tag == 0) return EosWire.Encode(envelope);
        var data = message.Data ?? [];
        var length = EncodedLength(from, to, socket, data.Length);
        if (length < 0) return EosWire.Encode(envelope);
        var frame = new byte[length];
        return frame.AsSpan(0, Write(tag, from, to, socket, message.Channel, data, message.Reason, frame)).ToArray();
    }

    /// <summary>The most bytes a relayed packet frame of <paramref name="dataLength"/> bytes takes; -1 when it cannot go binary.</summary>
    public static int EncodedLength(string from, string to, string socket, int dataLength)
    {
        int fromBytes = Encoding.UTF8.GetByteCount(from), toBytes = Encoding.UTF8.GetByteCount(to), socketBytes = Encoding.UTF8.GetByteCount(socket);
        if (fromBytes > MaxAddressBytes || toBytes > MaxAddressBytes || socketBytes > MaxAddressBytes || dataLength > ushort.MaxValue) return -1;
        return 3 + 3 + fromBytes + toBytes + socketBytes + Math.Max(3 + dataLength, 4);
    }

    /// <summary>
    /// Writes a packet frame (<see cref="EosKinds.P2PSend"/> when <paramref name="notice"/> is false, else
    /// <see cref="EosKinds.NoticeP2PPacket"/>) into <paramref name="frame"/>, at least <see cref="EncodedLength"/>
    /// bytes; returns its length, or -1 when it cannot go binary. Nothing is allocated once the route is open.
    /// </summary>
    public int EncodePacket(bool notice, string from, string to, string socket, byte channel, ReadOnlySpan<byte> data, Span<byte> frame) =>
        EncodedLength(from, to, socket, data.Length) < 0 ? -1 : Write(notice ? NoticePacketTag : SendPacketTag, from, to, socket, channel, data, 0, frame);

    private int Write(int tag, string from, string to, string socket, byte channel, ReadOnlySpan<byte> data, int reason, Span<byte> frame)
    {
        var key = (from, to, socket);
        var addressed = !_sent.TryGetValue(key, out var route);
        if (addressed)
        {
            route = _sent.Count < MaxRoutes ? (ushort)_sent.Count : Unrouted;
            if (route != Unrouted) _sent.Add(key, route);
        }
        frame[0] = (byte)(tag | (addressed ? Addressed : 0));
        BinaryPrimitives.WriteUInt16BigEndian(frame[1..], route);
        var at = 3;
        if (addressed)
        {
            at = WriteText(frame, at, from);
            at = WriteText(frame, at, to);
            at = WriteText(frame, at, socket);
        }
        switch (tag)
        {
            case 1 or 4:
                frame[at] = channel;
                BinaryPrimitives.WriteUInt16BigEndian(frame[(at + 1)..], (ushort)data.Length);
                data.CopyTo(frame[(at + 3)..]);
                return at + 3 + data.Length;
            case 3 or 6:
                BinaryPrimitives.WriteInt32BigEndian(frame[at..], reason);
                return at + 4;
            default:
                return at;
        }
    }

    /// <summary>
    /// The frame read from a payload, or null when it was a relayed frame that cannot be read (dropped and logged).
    /// A JSON frame that cannot be read throws <see cref="EosProtocolException"/>. Called by one reader at a time.
    /// </summary>
    public EosEnvelope? Decode(ReadOnlySpan<byte> payload)
    {
        if (!IsRelayed(payload)) return EosWire.Decode(payload);
        return TryDecodeRelayed(payload, out var relayed) ? ToEnvelope(relayed, payload) : null;
    }

    /// <summary>The envelope of a relayed frame read by <see cref="TryDecodeRelayed"/> from <paramref name="payload"/>.</summary>
    public static EosEnvelope ToEnvelope(in Relayed relayed, ReadOnlySpan<byte> payload)
    {
        var data = relayed.IsPacket ? payload.Slice(relayed.DataStart, relayed.DataLength).ToArray() : null;
        return new EosEnvelope { Kind = relayed.Kind, P2P = new EosP2PMessage(relayed.From, relayed.To, relayed.Socket, relayed.Channel, data, relayed.Reason) };
    }

    /// <summary>
    /// Reads a relayed frame without allocating once its route is open; false (dropped, with a log line) when it
    /// cannot be read. The data is <paramref name="payload"/>'s bytes from <see cref="Relayed.DataStart"/>.
    /// </summary>
    public bool TryDecodeRelayed(ReadOnlySpan<byte> payload, out Relayed relayed)
    {
        if (TryDecode(payload, out relayed, out var why)) return true;
        var drops = Interlocked.Increment(ref _drops);
        if (drops <= MaxLoggedDrops) log(DroppedLog + why + (drops == MaxLoggedDrops ? "; further ones on this connection are dropped without a line" : ""));
        return false;
    }

    /// <summary>A relayed frame read: its kind's tag (1 to 6), addresses, channel, where its data lies and its close reason.</summary>
    public readonly record struct Relayed(int Tag, string From, string To, string Socket, byte Channel, int DataStart, int DataLength, int Reason)
    {
        public string Kind => s_kinds[Tag - 1];

        public bool IsPacket => Tag is 1 or 4;
    }

    private bool TryDecode(ReadOnlySpan<byte> payload, out Relayed relayed, out string why)
    {
        relayed = default;
        if (payload.Length == 0)
        {
            why = "empty";
            return false;
        }
        var tag = payload[0] & ~Addressed;
        if (tag is < 1 or > 6)
        {
            why = $"unknown kind 0x{payload[0]:x2}";
            return false;
        }
        if (payload.Length < 3)
        {
            why = $"truncated at {payload.Length} bytes";
            return false;
        }
        var route = BinaryPrimitives.ReadUInt16BigEndian(payload[1..]);
        if (route >= MaxRoutes && route != Unrouted)
        {
            why = $"route {route} is outside 0 to {MaxRoutes - 1}";
            return false;
        }
        var at = 3;
        (string From, string To, string Socket) address;
        if ((payload[0] & Addressed) != 0)
        {
            if (!TryReadText(payload, ref at, out var from, out why) || !TryReadText(payload, ref at, out var to, out why) || !TryReadText(payload, ref at, out var socket, out why)) return false;
            address = (from, to, socket);
            if (route != Unrouted) _received[route] = address;
        }
        else if (route == Unrouted || _received[route] is not { } known)
        {
            why = $"route {route} was never opened";
            return false;
        }
        else address = known;

        byte channel = 0;
        int dataStart = 0, dataLength = 0;
        var reason = 0;
        switch (tag)
        {
            case 1 or 4:
                if (payload.Length < at + 3)
                {
                    why = $"truncated at {payload.Length} bytes, inside the packet header";
                    return false;
                }
                channel = payload[at];
                var length = BinaryPrimitives.ReadUInt16BigEndian(payload[(at + 1)..]);
                at += 3;
                if (length > P2PInterface.MaxPacketSize)
                {
                    why = $"data length {length} is over {P2PInterface.MaxPacketSize}";
                    return false;
                }
                if (payload.Length < at + length)
                {
                    why = $"truncated at {payload.Length} bytes, {length} bytes of data announced";
                    return false;
                }
                (dataStart, dataLength) = (at, length);
                at += length;
                break;
            case 3 or 6:
                if (payload.Length < at + 4)
                {
                    why = $"truncated at {payload.Length} bytes, inside the close reason";
                    return false;
                }
                reason = BinaryPrimitives.ReadInt32BigEndian(payload[at..]);
                at += 4;
                break;
        }
        if (at != payload.Length)
        {
            why = $"{payload.Length - at} bytes after the end";
            return false;
        }
        relayed = new Relayed(tag, address.From, address.To, address.Socket, channel, dataStart, dataLength, reason);
        why = "";
        return true;
    }

    private static int WriteText(Span<byte> frame, int at, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text, frame[(at + 1)..]);
        frame[at] = (byte)bytes;
        return at + 1 + bytes;
    }

    private static bool TryReadText(ReadOnlySpan<byte> payload, ref int at, out string text, out string why)
    {
        text = "";
        if (payload.Length < at + 1 || payload.Length < at + 1 + payload[at])
        {
            why = $"truncated at {payload.Length} bytes, inside an address";
            return false;
        }
        var length = payload[at];
        try
        {
            text = s_strict.GetString(payload.Slice(at + 1, length));
        }
        catch (DecoderFallbackException)
        {
            why = "an address is not UTF-8";
            return false;
        }
        at += 1 + length;
        why = "";
        return true;
    }

    /// <summary>
    /// Passes one frame from this end to <paramref name="other"/> through the encoding, as a connection would; only
    /// this end's frames feed the other's routes, so one lock keeps the direction in order.
    /// </summary>
    public EosEnvelope? PassTo(EosFrameCodec other, EosEnvelope envelope)
    {
        lock (_gate) return other.Decode(Encode(envelope));
    }

    /// <summary>
    /// Passes a packet to <paramref name="other"/> through the binary form as <see cref="PassTo"/> does, without
    /// allocating: the frame is written into <paramref name="scratch"/>, where the data read back lies; the caller
    /// keeps the scratch to itself until it is done with it.
    /// </summary>
    public bool PassPacketTo(EosFrameCodec other, bool notice, string from, string to, string socket, byte channel, ReadOnlySpan<byte> data, byte[] scratch, out Relayed relayed)
    {
        relayed = default;
        lock (_gate)
        {
            var length = EncodePacket(notice, from, to, socket, channel, data, scratch);
            return length >= 0 && other.TryDecodeRelayed(scratch.AsSpan(0, length), out relayed);
        }
    }
}
