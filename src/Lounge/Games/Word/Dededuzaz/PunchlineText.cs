using System.Globalization;
using System.Text;

namespace Lounge.Games.Word.Dededuzaz;

/// <summary>Texts players type: trimmed, control characters turned into spaces, at most <see cref="MaxLength"/> characters.</summary>
public static class PunchlineText
{
    /// <summary>The longest answer or question kept, in UTF-16 units (the phone's field takes no more).</summary>
    public const int MaxLength = 120;

    public static string Clean(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        var builder = new StringBuilder(Math.Min(text.Length, MaxLength + 8));
        foreach (var c in text)
        {
            builder.Append(char.IsControl(c) ? ' ' : c);
            if (builder.Length > MaxLength * 4) break;
        }
        var trimmed = builder.ToString().Trim();
        if (trimmed.Length <= MaxLength) return trimmed;
        // Cut between whole characters, never inside a surrogate pair or a combining sequence.
        var cut = 0;
        var elements = StringInfo.GetTextElementEnumerator(trimmed);
        while (elements.MoveNext())
        {
            var end = elements.ElementIndex + elements.GetTextElement().Length;
            if (end > MaxLength) break;
            cut = end;
        }
        return trimmed[..cut].TrimEnd();
    }
}
