using System.Globalization;
using System.Numerics;
using System.Text;

namespace Lounge.Party.Players;

/// <summary>The host's rules for what a controller sends: stick lengths and player names.</summary>
public static class PlayerInputRules
{
    /// <summary>Longest player name kept, in characters (a surrogate pair counts as two and is never split).</summary>
    public const int MaxPlayerNameLength = 24;

    /// <summary>A vector longer than 1 divided by its length; a component that is not a finite number makes it rest.</summary>
    public static Vector2 ClampStick(Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) return Vector2.Zero;
        var length = value.Length();
        return length > 1f ? value / length : value;
    }

    /// <summary>Trimmed, without control or format characters, at most <see cref="MaxPlayerNameLength"/> characters.</summary>
    public static string BoundPlayerName(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var text = new StringBuilder(Math.Min(name.Length, MaxPlayerNameLength * 2));
        foreach (var rune in name.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator) continue;
            text.Append(rune.ToString());
        }
        var trimmed = text.ToString().Trim();
        if (trimmed.Length <= MaxPlayerNameLength) return trimmed;
        var cut = MaxPlayerNameLength;
        if (char.IsHighSurrogate(trimmed[cut - 1])) cut--;
        return trimmed[..cut].TrimEnd();
    }
}
