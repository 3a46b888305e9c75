/*
 * Decodes what NetWriter encodes by moving one cursor forward through a borrowed span. Reads carry
 * no type or field markers, so callers must ask for fields in the order they were written and can
 * finish with EnsureEnd to catch leftovers. The cursor lives in the struct itself: a copy advances
 * separately, which is why WireReader takes the reader by ref. A failed read may already have
 * consumed bytes, so decoding should not resume after an exception.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Lounge.Platform.Networking.Wire;

/// <summary>
/// Reads fields in the wire encoding from bytes received. Every read checks the input and throws
/// <see cref="WireFormatException"/> on bad data; nothing else is thrown, and only strings allocate.
/// </summary>
public ref struct NetReader
{
    /// <summary>
    /// Strict decoding makes malformed bytes throw; the default UTF8 instance would silently
    /// substitute replacement characters.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly ReadOnlySpan<byte> _data;
    /// <summary>
    /// Stays between 0 and _data.Length, because each read checks the bytes left before advancing.
    /// </summary>
    private int _position;

    /// <summary>
    /// Applies no size bound; ForMessage does.
    /// </summary>
    public NetReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
    }

    /// <summary>A reader over one whole library message; a message over the size bound is bad input.</summary>
    public static NetReader ForMessage(ReadOnlySpan<byte> data) =>
        data.Length <= NetLimits.MaxMessageBytes
            ? new NetReader(data)
            : throw new WireFormatException($"The message of {data.Length} bytes is longer than the {NetLimits.MaxMessageBytes} allowed.");

    public readonly int Position => _position;

    public readonly int Remaining => _data.Length - _position;

    /// <summary>
    /// A view of the input that does not advance the cursor.
    /// </summary>
    public readonly ReadOnlySpan<byte> RemainingSpan => _data[_position..];

    /// <summary>Fails when bytes are left over after the fields of a message.</summary>
    public readonly void EnsureEnd()
    {
        if (_position != _data.Length)
            throw new WireFormatException($"{_data.Length - _position} bytes left over after the message's fields.");
    }

    public byte ReadByte()
    {
        if (_position >= _data.Length) throw Truncated("a byte");
        return _data[_position++];
    }

    /// <summary>One byte; only 0x01 is true.</summary>
    public bool ReadBool() => ReadByte() == 1;

    /// <summary>
    /// Gathers seven bits per byte, lowest group first, until a byte has its high bit clear. Bytes
    /// D8 04 give 0x58 + (4 &lt;&lt; 7) = 600, which unzigzags to 300.
    /// </summary>
    public int ReadInt32()
    {
        uint result = 0;
        for (var shift = 0; shift < 35; shift += 7)
        {
            if (_position >= _data.Length) throw Truncated("an int32");
            var b = _data[_position++];
            // Four bytes have filled 28 bits, so the fifth may add only four more; a larger value
            // would overflow or ask for a sixth byte.
            if (shift == 28 && b > 0x0F) throw new WireFormatException("An int32 varint is longer than 5 bytes or out of range.");
            result |= (uint)(b & 0x7F) << shift;
            // Undoes zig-zag: the low bit is the sign, so 5 becomes 2 ^ -1 = -3 and 6 becomes 3.
            if ((b & 0x80) == 0) return (int)(result >> 1) ^ -(int)(result & 1);
        }
        throw new WireFormatException("An int32 varint is longer than 5 bytes.");
    }

    public long ReadInt64()
    {
        ulong result = 0;
        for (var shift = 0; shift < 70; shift += 7)
        {
            if (_position >= _data.Length) throw Truncated("an int64");
            var b = _data[_position++];
            // Nine bytes have filled 63 bits, leaving room for a single bit in the tenth.
            if (shift == 63 && b > 0x01) throw new WireFormatException("An int64 varint is longer than 10 bytes or out of range.");
            result |= (ulong)(b & 0x7F) << shift;
            if ((b & 0x80) == 0) return (long)(result >> 1) ^ -(long)(result & 1);
        }
        throw new WireFormatException("An int64 varint is longer than 10 bytes.");
    }

    public ushort ReadUInt16()
    {
        if (Remaining < 2) throw Truncated("a uint16");
        var v = BinaryPrimitives.ReadUInt16LittleEndian(_data[_position..]);
        _position += 2;
        return v;
    }

    public float ReadSingle()
    {
        if (Remaining < 4) throw Truncated("a float");
        var v = BinaryPrimitives.ReadSingleLittleEndian(_data[_position..]);
        _position += 4;
        return v;
    }

    public Vector2 ReadVector2()
    {
        var x = ReadSingle();
        return new Vector2(x, ReadSingle());
    }

    /// <summary>Four bytes r, g, b, a, each divided by 100.</summary>
    public Vector4 ReadColor()
    {
        if (Remaining < 4) throw Truncated("a colour");
        // The scale is 100, not 255: byte 100 gives 1.0 and byte 255 gives 2.55.
        var c = new Vector4(_data[_position] / 100f, _data[_position + 1] / 100f, _data[_position + 2] / 100f, _data[_position + 3] / 100f);
        _position += 4;
        return c;
    }

    /// <summary>A string, or none for the length -1.</summary>
    public string? ReadString()
    {
        // Counts UTF-8 bytes, not characters.
        var length = ReadInt32();
        if (length == -1) return null;
        if (length < -1) throw new WireFormatException($"A string length of {length} is invalid.");
        if (length > NetLimits.MaxStringBytes)
            throw new WireFormatException($"A string of {length} bytes is longer than the {NetLimits.MaxStringBytes} allowed.");
        // Checked before slicing, so a false length raises WireFormatException rather than a range
        // error from Slice.
        if (length > Remaining) throw new WireFormatException($"A string of {length} bytes is longer than the {Remaining} bytes left.");
        if (length == 0) return "";
        string text;
        try
        {
            text = StrictUtf8.GetString(_data.Slice(_position, length));
        }
        catch (DecoderFallbackException)
        {
            throw new WireFormatException("A string is not valid UTF-8.");
        }
        _position += length;
        return text;
    }

    /// <summary>
    /// Returns a view into the input, not a copy, so it lasts only as long as that memory.
    /// </summary>
    public ReadOnlySpan<byte> ReadBytes(int count)
    {
        if (count < 0 || count > Remaining) throw Truncated($"{count} bytes");
        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }

    private readonly WireFormatException Truncated(string what) =>
        new($"The message ends before {what} at byte {_position} of {_data.Length}.");
}
