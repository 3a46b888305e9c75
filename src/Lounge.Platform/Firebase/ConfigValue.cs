using System.Globalization;
using Lounge.Engine.Logging;

namespace Lounge.Platform.Firebase;

/// <summary>
/// One remote-config value as text, with typed readings. The static value is empty text and reads as false and
/// 0. A text that is not of the asked type throws <see cref="FormatException"/> (an integer beyond 64 bits,
/// <see cref="OverflowException"/>) naming the key and the text, so the caller can log it and use its default.
/// </summary>
public readonly struct ConfigValue(string key, string text, ValueSource source)
{
    private static readonly string[] s_true = ["1", "true", "t", "yes", "y", "on"];
    private static readonly string[] s_false = ["0", "false", "f", "no", "n", "off"];

    public string Key => key ?? "";

    public string StringValue => text ?? "";

    public ValueSource Source => source;

    public bool BooleanValue
    {
        get
        {
            var t = StringValue.Trim();
            if (t.Length == 0) return false;
            if (s_true.Contains(t, StringComparer.OrdinalIgnoreCase)) return true;
            if (s_false.Contains(t, StringComparer.OrdinalIgnoreCase)) return false;
            throw new FormatException(Unreadable("a boolean"));
        }
    }

    public long LongValue
    {
        get
        {
            var t = StringValue;
            if (t.Trim().Length == 0) return 0;
            if (long.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)) return value;
            if (System.Numerics.BigInteger.TryParse(t, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new OverflowException(Unreadable("a 64-bit integer (out of range)"));
            throw new FormatException(Unreadable("an integer"));
        }
    }

    public double DoubleValue
    {
        get
        {
            var t = StringValue;
            if (t.Trim().Length == 0) return 0;
            if (double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)) return value;
            throw new FormatException(Unreadable("a number"));
        }
    }

    public override string ToString() => $"{Key}=\"{StringValue}\" ({Source})";

    // The message reaches the log: the key and text come from the server document.
    private string Unreadable(string kind) => $"The remote config value of {LogText.Quote(Key)} ({LogText.Quote(StringValue)}, {Source}) cannot be read as {kind}.";
}
