using System.Numerics;
using System.Text;

namespace Lounge.Engine.Rendering;

/// <summary>
/// A font and its fallbacks: each character is drawn by the first font that has it; one that no font has is drawn
/// as the placeholder, a hollow box (U+25A1; U+FFFD, or '?', where no font has the box). Joiners and variation
/// selectors that no font has take no room. Measures text from the fonts' own advances, so a window and a headless
/// device lay text out alike.
/// </summary>
public sealed class FontStack
{
    public const int ReplacementCharacter = 0xFFFD;

    /// <summary>What a character no font has is drawn as: a hollow box.</summary>
    public const int Placeholder = 0x25A1;

    private const int DirectLimit = 0x800;
    private const int MaxCached = 4096;

    private readonly TrueTypeFile[] _fonts;
    private readonly GlyphRef?[] _direct = new GlyphRef?[DirectLimit];
    // Bounded: text from players may hold any characters.
    private readonly Dictionary<int, GlyphRef> _cached = [];
    private readonly GlyphRef _replacement;

    public FontStack(IReadOnlyList<TrueTypeFile> fonts)
    {
        ArgumentNullException.ThrowIfNull(fonts);
        if (fonts.Count == 0) throw new ArgumentException("A font stack needs a font.", nameof(fonts));
        _fonts = [.. fonts];
        _replacement = FindReplacement();
    }

    /// <summary>The fonts, the main one first.</summary>
    public IReadOnlyList<TrueTypeFile> Fonts => _fonts;

    public TrueTypeFile Primary => _fonts[0];

    /// <summary>Code points above the direct table whose resolution is kept.</summary>
    internal int CachedCount => _cached.Count;

    public GlyphRef Resolve(int codepoint)
    {
        if ((uint)codepoint < DirectLimit)
        {
            if (_direct[codepoint] is { } known) return known;
            return (_direct[codepoint] = Find(codepoint)).Value;
        }
        if (_cached.TryGetValue(codepoint, out var cached)) return cached;
        var found = Find(codepoint);
        if (_cached.Count < MaxCached) _cached[codepoint] = found;
        return found;
    }

    /// <summary>How far a character moves the pen at a pixel size.</summary>
    public float Advance(GlyphRef glyph, float size) => glyph.Font < 0 ? 0 : glyph.AdvanceUnits * _fonts[glyph.Font].Scale(size);

    /// <summary>
    /// The widest line's advance (characters plus <paramref name="spacing"/> between them) and the lines' height,
    /// one <paramref name="size"/> per line, as the renderer draws them.
    /// </summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size, float spacing)
    {
        var widest = 0f;
        var width = 0f;
        var count = 0;
        var lines = 1;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, LineWidth(width, count, spacing));
                width = 0;
                count = 0;
                lines++;
                continue;
            }
            var glyph = Resolve(rune.Value);
            if (glyph.Font < 0) continue;
            width += Advance(glyph, size);
            count++;
        }
        widest = MathF.Max(widest, LineWidth(width, count, spacing));
        return new Vector2(widest, lines * size);
    }

    private static float LineWidth(float width, int count, float spacing) => count == 0 ? 0 : width + (count - 1) * spacing;

    private GlyphRef Find(int codepoint)
    {
        // Control characters (and a lone surrogate's stand-in) take no room and draw nothing.
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0) return GlyphRef.None;
        for (var i = 0; i < _fonts.Length; i++)
        {
            var glyph = _fonts[i].GlyphIndex(codepoint);
            if (glyph != 0) return new GlyphRef(i, codepoint, _fonts[i].Advance(glyph), false);
        }
        return IsInvisibleJoiner(codepoint) ? GlyphRef.None : _replacement;
    }

    // Emoji sequences hold these between their pictures (joiners, variation selectors, tags): shown as nothing.
    private static bool IsInvisibleJoiner(int codepoint) =>
        codepoint is 0x200B or 0x200C or 0x200D or 0x2060 or (>= 0xFE00 and <= 0xFE0F) or (>= 0xE0020 and <= 0xE007F) or (>= 0xE0100 and <= 0xE01EF);

    private GlyphRef FindReplacement()
    {
        foreach (var codepoint in (ReadOnlySpan<int>)[Placeholder, ReplacementCharacter, '?'])
        {
            for (var i = 0; i < _fonts.Length; i++)
            {
                var glyph = _fonts[i].GlyphIndex(codepoint);
                if (glyph != 0) return new GlyphRef(i, codepoint, _fonts[i].Advance(glyph), true);
            }
        }
        return new GlyphRef(0, '?', _fonts[0].Advance(0), true);
    }
}
