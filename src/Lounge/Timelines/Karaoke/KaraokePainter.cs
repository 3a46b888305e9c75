using System.Numerics;
using Lounge.Engine;
using Lounge.UI.Karaoke;
using Lounge.Engine.UI.Typography;

namespace Lounge.Timelines.Karaoke;

/// <summary>Paints the characters of one karaoke segment on a text; spaces and line breaks keep their colour.</summary>
internal static class KaraokePainter
{
    /// <summary>The engine's yellow, the default highlight.</summary>
    public static readonly Vector4 Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);

    public static void Paint(Text? text, KaraokeText? karaoke, int index, Vector4? color)
    {
        if (text is null || karaoke is null || index < 0 || index >= karaoke.SubTexts.Length) return;
        var sub = karaoke.SubTexts[index];
        var painted = color is { } c ? ToColor(c) : (Color?)null;
        for (var i = sub.Index; i < sub.Index + sub.CharCount; i++)
        {
            var character = i < karaoke.OutputText.Length ? karaoke.OutputText[i] : ' ';
            if (character is ' ' or '\n' or '\r') continue;
            if (painted is { } p) text.SetCharacterColor(i, p);
            else text.ResetCharacterColor(i);
        }
    }

    /// <summary>
    /// Moves the highlight to segment <paramref name="index"/>: nothing for a segment that does not exist or is
    /// already painted; otherwise the segment painted last gets the text's colour back and this one the highlight.
    /// </summary>
    public static void Highlight(Text? text, KaraokeText? karaoke, bool cantBeParsed, ref int lastColoredIndex, int index, Vector4 color)
    {
        if (index < 0 || cantBeParsed || karaoke is null || index >= karaoke.SubTexts.Length || index == lastColoredIndex) return;
        Paint(text, karaoke, lastColoredIndex, null);
        lastColoredIndex = index;
        Paint(text, karaoke, index, color);
    }

    /// <summary>8-bit channels: clamped to 0..1, times 255, to the nearest integer with halves to the even one.</summary>
    public static Color ToColor(Vector4 c) => new(Channel(c.X), Channel(c.Y), Channel(c.Z), Channel(c.W));

    private static byte Channel(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f, MidpointRounding.ToEven);
}
