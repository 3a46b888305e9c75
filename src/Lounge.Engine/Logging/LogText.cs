using System.Globalization;
using System.Text;

namespace Lounge.Engine.Logging;

/// <summary>
/// Text from outside the device (a datagram, a frame, a peer's error, a scanned code, a link, a remote value) made
/// safe for one log line: quoted, control, line-breaking and bidirectional-override characters and lone surrogates
/// shown as escapes, and cut to a bounded length without ever splitting a surrogate pair. Every log call that
/// carries such text goes through <see cref="Quote"/>.
/// </summary>
public static class LogText
{
    /// <summary>UTF-16 units of outside text kept in one log line.</summary>
    public const int DefaultMaxLength = 200;

    public const string Ellipsis = "…";

    /// <summary>The text in double quotes, escaped and cut; "null" for none.</summary>
    public static string Quote(string? text, int maxLength = DefaultMaxLength)
    {
        if (text is null) return "null";
        var cut = Cut(text, maxLength);
        var builder = new StringBuilder(cut.Length + 2);
        builder.Append('"');
        for (var i = 0; i < cut.Length; i++)
        {
            var c = cut[i];
            if (char.IsHighSurrogate(c) && i + 1 < cut.Length && char.IsLowSurrogate(cut[i + 1]))
            {
                builder.Append(c).Append(cut[++i]);
                continue;
            }
            switch (c)
            {
                case '"': builder.Append("\\\""); break;
                case '\\': builder.Append("\\\\"); break;
                case '\n': builder.Append("\\n"); break;
                case '\r': builder.Append("\\r"); break;
                case '\t': builder.Append("\\t"); break;
                default:
                    if (NeedsEscape(c)) builder.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else builder.Append(c);
                    break;
            }
        }
        builder.Append('"');
        if (cut.Length < text.Length) builder.Append(Ellipsis).Append(" (").Append(text.Length.ToString(CultureInfo.InvariantCulture)).Append(" chars)");
        return builder.ToString();
    }

    /// <summary>At most <paramref name="maxLength"/> UTF-16 units of the text; a surrogate pair is kept whole or left out.</summary>
    public static string Cut(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        if (text.Length <= maxLength) return text;
        var end = maxLength;
        if (end > 0 && char.IsHighSurrogate(text[end - 1]) && char.IsLowSurrogate(text[end])) end--;
        return text[..end];
    }

    // Bidirectional embeddings, overrides, isolates and marks would let a text reorder what follows it on screen.
    private static bool NeedsEscape(char c) =>
        char.IsControl(c) || char.IsSurrogate(c)
        || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u200E' or '\u200F' or '\u061C'
        || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
}
