/*
 * Holds one value of four possible kinds, tagged by ValueType. Values are made through the
 * implicit conversions, which fill only the field of their kind, and read back through the As
 * properties, which return null for a kind that does not match. An unset value is the Boolean
 * false, because Boolean is 0.
 */
namespace Lounge.Platform.Eos.Sdk.Lobby;

/// <summary>One attribute value: a boolean, a 64-bit integer, a double or a string.</summary>
public readonly struct AttributeDataValue : IEquatable<AttributeDataValue>
{
    /// <summary>
    /// Holds Boolean values too, as 1 or 0.
    /// </summary>
    private readonly long _int;
    private readonly double _double;
    private readonly string? _string;

    private AttributeDataValue(AttributeType type, long i = 0, double d = 0, string? s = null)
    {
        ValueType = type;
        _int = i;
        _double = d;
        _string = s;
    }

    public AttributeType ValueType { get; }
    public bool? AsBool => ValueType == AttributeType.Boolean ? _int != 0 : null;
    public long? AsInt64 => ValueType == AttributeType.Int64 ? _int : null;
    public double? AsDouble => ValueType == AttributeType.Double ? _double : null;
    public string? AsUtf8 => ValueType == AttributeType.String ? _string : null;

    public static implicit operator AttributeDataValue(bool value) => new(AttributeType.Boolean, i: value ? 1 : 0);
    public static implicit operator AttributeDataValue(long value) => new(AttributeType.Int64, i: value);
    /// <summary>
    /// An int literal converts to long rather than double, so 5 becomes Int64 and 5.0 becomes
    /// Double, and the two are unequal.
    /// </summary>
    public static implicit operator AttributeDataValue(double value) => new(AttributeType.Double, d: value);
    /// <summary>
    /// Null becomes an empty string, so AsUtf8 returns null only for other kinds.
    /// </summary>
    public static implicit operator AttributeDataValue(string value) => new(AttributeType.String, s: value ?? "");

    /// <summary>
    /// The kind is compared first, so true and the integer 1 differ although both store 1.
    /// Double.Equals makes NaN equal itself, which the == operator on doubles would not.
    /// </summary>
    public bool Equals(AttributeDataValue other) =>
        ValueType == other.ValueType && _int == other._int && _double.Equals(other._double) && _string == other._string;

    public override bool Equals(object? obj) => obj is AttributeDataValue other && Equals(other);
    public override int GetHashCode() => HashCode.Combine(ValueType, _int, _double, _string);

    /// <summary>
    /// Invariant culture keeps the text the same on every machine: 1.5 never prints as "1,5".
    /// </summary>
    public override string ToString() => ValueType switch
    {
        AttributeType.Boolean => AsBool!.Value ? "true" : "false",
        AttributeType.Int64 => _int.ToString(System.Globalization.CultureInfo.InvariantCulture),
        AttributeType.Double => _double.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
        _ => _string ?? "",
    };

    public static bool operator ==(AttributeDataValue a, AttributeDataValue b) => a.Equals(b);
    public static bool operator !=(AttributeDataValue a, AttributeDataValue b) => !a.Equals(b);
}
