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
        int fromBytes = Encoding.UTF8.GetByteCount(from), toBytes = Encoding.UTF8.GetByteCount(to), socketBytes = Encoding.UTF8.GetByteCount(socket);
        if (fromBytes > MaxAddressBytes || toBytes > MaxAddressBytes || socketBytes > MaxAddressBytes || data.Length > ushort.MaxValue) return EosWire.Encode(envelope);

        var key = (from, to, socket);
        var addressed = !_sent.TryGetValue(key, out var route);
        if (addressed)
        {
            route = _sent.Count < MaxRoutes ? (ushort)_sent.Count : Unrouted;
            if (route != Unrouted) _sent.Add(key, route);
        }
        var length = 3 + (addressed ? 3 + fromBytes + toBytes + socketBytes : 0) + tag switch
        {
            1 or 4 => 3 + data.Length,
            3 or 6 => 4,
            _ => 0,
        };
        var frame = new byte[length];
        frame[0] = (byte)(tag | (addressed ? Addressed : 0));
        BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(1), route);
        var at = 3;
        if (addressed)
        {
            at = WriteText(frame, at, from, fromBytes);
            at = WriteText(frame, at, to, toBytes);
            at = WriteText(frame, at, socket, socketBytes);
        }
        switch (tag)
        {
            case 1 or 4:
                frame[at] = message.Channel;
                BinaryPrimitives.WriteUInt16BigEndian(frame.AsSpan(at + 1), (ushort)data.Length);
                data.CopyTo(frame, at + 3);
                break;
            case 3 or 6:
                BinaryPrimitives.WriteInt32BigEndian(frame.AsSpan(at), message.Reason);
                break;
        }
        return frame;
    }

    /// <summary>
    /// The frame read from a payload, or null when it was a relayed frame that cannot be read (dropped and logged).
    /// A JSON frame that cannot be read throws <see cref="EosProtocolException"/>. Called by one reader at a time.
    /// </summary>
    public EosEnvelope? Decode(byte[] payload)
    {
        if (!IsRelayed(payload)) return EosWire.Decode(payload);
        if (TryDecode(payload, out var envelope, out var why)) return envelope;
        var drops = Interlocked.Increment(ref _drops);
        if (drops <= MaxLoggedDrops) log(DroppedLog + why + (drops == MaxLoggedDrops ? "; further ones on this connection are dropped without a line" : ""));
        return null;
    }

    private bool TryDecode(byte[] payload, out EosEnvelope? envelope, out string why)
    {
        envelope = null;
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
        var route = BinaryPrimitives.ReadUInt16BigEndian(payload.AsSpan(1));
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
        byte[]? data = null;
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
                var length = BinaryPrimitives.ReadUInt16BigEndian(payload.AsSpan(at + 1));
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
                data = payload.AsSpan(at, length).ToArray();
                at += length;
                break;
            case 3 or 6:
                if (payload.Length < at + 4)
                {
                    why = $"truncated at {payload.Length} bytes, inside the close reason";
                    return false;
                }
                reason = BinaryPrimitives.ReadInt32BigEndian(payload.AsSpan(at));
                at += 4;
                break;
        }
        if (at != payload.Length)
        {
            why = $"{payload.Length - at} bytes after the end";
            return false;
        }
        envelope = new EosEnvelope { Kind = s_kinds[tag - 1], P2P = new EosP2PMessage(address.From, address.To, address.Socket, channel, data, reason) };
        why = "";
        return true;
    }

    private static int WriteText(byte[] frame, int at, string text, int bytes)
    {
        frame[at] = (byte)bytes;
        Encoding.UTF8.GetBytes(text, frame.AsSpan(at + 1, bytes));
        return at + 1 + bytes;
    }

    private static bool TryReadText(byte[] payload, ref int at, out string text, out string why)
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
            text = s_strict.GetString(payload, at + 1, length);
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
}
