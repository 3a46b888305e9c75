using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Lounge.Platform.Networking.Wire;

/// <summary>
/// Writes fields in the wire encoding: int32 and int64 zig-zag in a base-128 varint, bool as one byte, uint16 as
/// two bytes low first, floats as four little-endian bytes, strings as their UTF-8 byte count (int32 encoding,
/// -1 for none) then the bytes. The buffer is reused: <see cref="Reset"/> starts a new message without allocating.
/// </summary>
public sealed class NetWriter
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private byte[] _buffer;
    private int _length;

    public NetWriter(int capacity = 256) => _buffer = new byte[Math.Max(16, capacity)];

    public int Length => _length;

    /// <summary>The bytes written since the last reset; valid until the next write or reset.</summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    internal ArraySegment<byte> WrittenSegment => new(_buffer, 0, _length);

    public void Reset() => _length = 0;

    public byte[] ToArray() => Written.ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt32(int value) => WriteVarUInt64((ulong)(((long)value << 1) ^ ((long)value >> 63)));

    public void WriteInt64(long value) => WriteVarUInt64((ulong)((value << 1) ^ (value >> 63)));

    public void WriteUInt16(ushort value)
    {
        Ensure(2);
        BinaryPrimitives.WriteUInt16LittleEndian(_buffer.AsSpan(_length), value);
        _length += 2;
    }

    public void WriteSingle(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteVector2(Vector2 value)
    {
        WriteSingle(value.X);
        WriteSingle(value.Y);
    }

    /// <summary>An RGBA colour of floats as four bytes, each component times 100 truncated (0 to 255).</summary>
    public void WriteColor(Vector4 rgba)
    {
        WriteByte(ColorByte(rgba.X));
        WriteByte(ColorByte(rgba.Y));
        WriteByte(ColorByte(rgba.Z));
        WriteByte(ColorByte(rgba.W));
    }

    private static byte ColorByte(float component)
    {
        var scaled = component * 100f;
        if (!(scaled > 0f)) return 0;
        return scaled >= 255f ? (byte)255 : (byte)scaled;
    }

    /// <summary>Writes a string; none is the length -1. Throws for text that is not valid UTF-16 or is over the bound.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteInt32(-1);
            return;
        }
        int count;
        try
        {
            count = StrictUtf8.GetByteCount(value);
        }
        catch (EncoderFallbackException e)
        {
            throw new ArgumentException("The text cannot be encoded as UTF-8: " + e.Message, nameof(value), e);
        }
        if (count > NetLimits.MaxStringBytes)
            throw new ArgumentException($"The text is {count} UTF-8 bytes, more than the {NetLimits.MaxStringBytes} a string field may hold.", nameof(value));
        WriteInt32(count);
        Ensure(count);
        StrictUtf8.GetBytes(value, _buffer.AsSpan(_length, count));
        _length += count;
    }

    public void WriteBytes(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    private void WriteVarUInt64(ulong value)
    {
        Ensure(10);
        while (value >= 0x80)
        {
            _buffer[_length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _buffer[_length++] = (byte)value;
    }

    internal void SetByteAt(int position, byte value) => _buffer[position] = value;

    private void Ensure(int extra)
    {
        if (_length + extra <= _buffer.Length) return;
        var size = _buffer.Length;
        while (size < _length + extra) size *= 2;
        Array.Resize(ref _buffer, size);
    }
}
