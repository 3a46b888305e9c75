/*
 * Turns marked-up text into the shown characters and a style index for each. Parse scans once from
 * left to right and hands each bracketed piece to TryApplyTag, which updates the open colours,
 * open sizes and bold count. Parse then combines those three into one style for the characters
 * that follow. They are tracked separately, so tags of different kinds may close in any order.
 */
using System.Globalization;
using System.Text;

namespace Lounge.Engine.UI.Typography;

/// <summary>
/// The toolkit's markup: <c>&lt;color=#RRGGBB&gt;…&lt;/color&gt;</c> (or #RRGGBBAA), <c>&lt;size=N%&gt;…&lt;/size&gt;</c>
/// and <c>&lt;b&gt;…&lt;/b&gt;</c>. Anything else between angle brackets is shown as it stands; an unclosed tag
/// lasts to the end; a closing tag with nothing open is dropped.
/// </summary>
public static class RichText
{
    /// <summary>The text as it is shown: the markup taken out.</summary>
    public static string Strip(string? text) => Parse(text, richText: true).Text;

    /// <summary>
    /// Null reads as empty. Without markup the result has no style map, so every index is style 0;
    /// otherwise the map has one entry per shown character.
    /// </summary>
    internal static ParsedText Parse(string? raw, bool richText)
    {
        raw ??= "";
        if (!richText || raw.IndexOf('<') < 0) return ParsedText.Plain(raw);
        var sb = new StringBuilder(raw.Length);
        var styleOf = new List<byte>(raw.Length);
        var styles = new List<TextStyle> { TextStyle.Base };
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var current = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (c == '<')
            {
                var close = raw.IndexOf('>', i + 1);
                // A refused tag shows only its '<' and scanning resumes right after it: in "a <
                // <b>x" the piece " <b" is refused, then "<b>" is read by itself, giving "a < x".
                if (close > i && TryApplyTag(raw.AsSpan(i + 1, close - i - 1), colors, sizes, ref bold))
                {
                    var style = new TextStyle(colors.Count > 0 ? colors.Peek() : null, sizes.Count > 0 ? sizes.Peek() : 1f, bold > 0);
                    current = styles.IndexOf(style);
                    if (current < 0)
                    {
                        // More distinct styles than a byte holds is not worth styling; the rest keep the last one.
                        if (styles.Count < 255) styles.Add(style);
                        // At most 254, so the cast to byte below loses nothing.
                        current = styles.Count - 1;
                    }
                    i = close;
                    continue;
                }
            }
            sb.Append(c);
            styleOf.Add((byte)current);
        }
        return new ParsedText(sb.ToString(), styles.ToArray(), styleOf.ToArray());
    }

    /// <summary>
    /// True means the tag is swallowed, even a closing one with nothing open. On false no state has
    /// changed.
    /// </summary>
    private static bool TryApplyTag(ReadOnlySpan<char> tag, Stack<Color> colors, Stack<float> sizes, ref int bold)
    {
        if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            bold++;
            return true;
        }
        if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (bold > 0) bold--;
            return true;
        }
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            colors.TryPop(out _);
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            sizes.TryPop(out _);
            return true;
        }
        if (TryValue(tag, "color", out var colorText))
        {
            if (!Color.TryParseHex(colorText.ToString(), out var color) || !colorText.StartsWith("#")) return false;
            colors.Push(color);
            return true;
        }
        if (TryValue(tag, "size", out var sizeText))
        {
            if (!sizeText.EndsWith("%")) return false;
            // Written as a negation so that NaN is refused along with zero and negatives.
            if (!float.TryParse(sizeText[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var percent) || !(percent > 0)) return false;
            // The stack holds products, so 50% inside 200% pushes 1, and popping it restores 2.
            sizes.Push((sizes.Count > 0 ? sizes.Peek() : 1f) * percent / 100f);
            return true;
        }
        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // The length test refuses an empty value such as "color=" and keeps the '=' lookup in
        // range.
        if (tag.Length <= name.Length + 1 || !tag.StartsWith(name, StringComparison.OrdinalIgnoreCase) || tag[name.Length] != '=') return false;
        value = tag[(name.Length + 1)..];
        // A lone quote stays, as slicing both ends off one character would throw.
        if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
        return true;
    }
}
