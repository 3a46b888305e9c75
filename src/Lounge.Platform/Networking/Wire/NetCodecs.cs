/*
 * Pairs each wire value type with the NetWriter call that encodes it and the NetReader call that
 * decodes it, so generic code can handle a value through one NetCodec. Both halves of a pair must
 * keep the same byte layout.
 */
using System.Numerics;

namespace Lounge.Platform.Networking.Wire;

/// <summary>The codecs of the wire encoding's value types.</summary>
public static class NetCodecs
{
    public static readonly NetCodec<int> Int32 = new(static (w, in v) => w.WriteInt32(v), static (ref r) => r.ReadInt32());
    public static readonly NetCodec<long> Int64 = new(static (w, in v) => w.WriteInt64(v), static (ref r) => r.ReadInt64());
    public static readonly NetCodec<ushort> UInt16 = new(static (w, in v) => w.WriteUInt16(v), static (ref r) => r.ReadUInt16());
    public static readonly NetCodec<bool> Bool = new(static (w, in v) => w.WriteBool(v), static (ref r) => r.ReadBool());
    /// <summary>
    /// The default comparer treats NaN as equal to NaN, unlike the == operator.
    /// </summary>
    public static readonly NetCodec<float> Single = new(static (w, in v) => w.WriteSingle(v), static (ref r) => r.ReadSingle());
    public static readonly NetCodec<Vector2> Vector2 = new(static (w, in v) => w.WriteVector2(v), static (ref r) => r.ReadVector2());

    /// <summary>RGBA floats as four bytes of hundredths.</summary>
    public static readonly NetCodec<Vector4> Color = new(static (w, in v) => w.WriteColor(v), static (ref r) => r.ReadColor());

    /// <summary>
    /// Null travels as length -1 and stays distinct from "", which travels as length 0.
    /// </summary>
    public static readonly NetCodec<string?> String = new(static (w, in v) => w.WriteString(v), static (ref r) => r.ReadString(), StringComparer.Ordinal);
}
