/*
 * Checks how text is resolved to glyphs, measured and rasterised, using real DejaVu and Symbola
 * fonts installed on the machine. Most tests load a TrueTypeFile, put it in a FontStack in order
 * of preference, then compare Resolve, Advance or Measure with values taken straight from the
 * font. Glyph lookups go to the first font that has the character, so the order of the list
 * decides the expected font index. The damaged-file cases go to TrueTypeFile.Parse directly, and
 * the size tests need no font.
 */
using System.Buffers.Binary;
using System.Text;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.Tests.Rendering;

public sealed class FontTests
{
    private const string Dejavu = "/usr/share/fonts/truetype/dejavu/";

    /// <summary>
    /// TryLoad gives null for a font it can't load; turning that into an exception names the
    /// package to install instead of failing later on a null.
    /// </summary>
    private static TrueTypeFile Font(string file) =>
        TrueTypeFile.TryLoad(Dejavu + file) ?? throw new InvalidOperationException($"{Dejavu}{file} is missing: install fonts-dejavu-core.");

    [Fact]
    public void The_main_font_has_latin_punctuation_currency_arrows_greek_and_cyrillic()
    {
        var stack = new FontStack([Font("DejaVuSans.ttf")]);

        foreach (var rune in "Ação ŽŁő —…“”‘’€£¥→←↑Ω αβγ Жщ".EnumerateRunes())
        {
            var glyph = stack.Resolve(rune.Value);
            Assert.False(glyph.IsReplacement, $"U+{rune.Value:X4} has no glyph");
            Assert.Equal(0, glyph.Font);
        }
    }

    [Fact]
    public void A_character_the_main_font_lacks_comes_from_the_first_fallback_that_has_it_and_one_none_has_is_the_placeholder()
    {
        var mono = Font("DejaVuSansMono.ttf");
        var sans = Font("DejaVuSans.ttf");
        // The character is searched for, from U+0100 to U+20FF, so the test doesn't depend on
        // which glyphs a given DejaVu release has. First throws if no character qualifies.
        var missing = Enumerable.Range(0x100, 0x2000).First(c => !mono.HasGlyph(c) && sans.HasGlyph(c));
        var stack = new FontStack([mono, sans]);

        // Index 1 is the place of sans in the list, and the advance is the font's own unscaled
        // value.
        Assert.Equal(new GlyphRef(1, missing, sans.Advance(sans.GlyphIndex(missing)), false), stack.Resolve(missing));
        var none = stack.Resolve(0x10FFFD);
        Assert.True(none.IsReplacement);
        Assert.Equal(FontStack.Placeholder, none.Codepoint);
        // A tab resolves to the empty glyph, not to the placeholder, so it doesn't show up as a
        // missing character.
        Assert.Equal(GlyphRef.None, stack.Resolve('\t'));
    }

    // Thumbs up, party popper, fire (none in the main font): pictures from the emoji font; the joiner, the emoji
    // selector and a tag drawn as nothing; without the emoji font each picture is the placeholder.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Emoji_come_from_the_emoji_fallback_and_their_joiners_take_no_room(bool withEmojiFont)
    {
        var sans = Font("DejaVuSans.ttf");
        var emoji = FontLocator.FallbackFonts.Where(p => p.Contains("Symbola", StringComparison.Ordinal)).Select(TrueTypeFile.TryLoad).OfType<TrueTypeFile>().FirstOrDefault()
            ?? throw new InvalidOperationException("No emoji font: install fonts-symbola.");
        var stack = new FontStack(withEmojiFont ? [sans, emoji] : [sans]);

        foreach (var picture in (ReadOnlySpan<int>)[0x1F44D, 0x1F389, 0x1F525])
        {
            var glyph = stack.Resolve(picture);
            // The placeholder is taken from font 0, so without the emoji font the index falls back
            // to 0.
            Assert.Equal(withEmojiFont ? 1 : 0, glyph.Font);
            Assert.Equal(withEmojiFont ? picture : FontStack.Placeholder, glyph.Codepoint);
            Assert.Equal(!withEmojiFont, glyph.IsReplacement);
        }
        foreach (var joiner in (ReadOnlySpan<int>)[0x200D, 0xFE0F, 0xE0061])
            Assert.Equal(0, stack.Advance(stack.Resolve(joiner), 40));
        Assert.Equal(stack.Measure("\U0001F44D", 40, 0), stack.Measure("\U0001F44D\u200D\uFE0F", 40, 0));
    }

    [Fact]
    public void Text_measures_by_the_fonts_advances_linearly_in_the_size_one_size_per_line()
    {
        var font = Font("DejaVuSans.ttf");
        var stack = new FontStack([font]);
        // Scale(1) turns font units into pixels at size 1, so this product times 24 is the width
        // of an M at size 24.
        var advanceM = font.Advance(font.GlyphIndex('M')) * font.Scale(1);

        // The widest line counts: three advances and the two gaps between them, with no gap after
        // the last letter. Two lines of 24 give the height 48.
        Assert.Equal(new System.Numerics.Vector2(3 * advanceM * 24 + 2 * 1.5f, 48), stack.Measure("MMM\nM", 24, 1.5f), new Vector2Comparer(1e-3f));
        Assert.Equal(stack.Measure("Olá, Жук", 100, 0).X / 10, stack.Measure("Olá, Жук", 10, 0).X, 3);
        // Empty text is still one line high.
        Assert.Equal(new System.Numerics.Vector2(0, 30), stack.Measure("", 30, 0));
    }

    [Fact]
    public void Text_with_any_characters_keeps_the_cache_bounded()
    {
        var stack = new FontStack([Font("DejaVuSans.ttf")]);
        var flood = new StringBuilder();
        // These are 196,608 different characters, far more than the cache limit checked below.
        // Starting at 0x10000 keeps clear of the surrogate range, which ConvertFromUtf32 refuses.
        for (var c = 0x10000; c < 0x40000; c++) flood.Append(char.ConvertFromUtf32(c));
        flood.Append('\uD800'); // a lone surrogate

        var size = stack.Measure(flood.ToString(), 10, 0);

        Assert.True(size.X > 0);
        Assert.InRange(stack.CachedCount, 1, 4096);
    }

    public static TheoryData<string, byte[]> BrokenFonts()
    {
        var real = File.ReadAllBytes(Dejavu + "DejaVuSans.ttf");
        var pastEnd = (byte[])real.Clone();
        // Every table offset pointing past the end of the file.
        var tables = BinaryPrimitives.ReadUInt16BigEndian(pastEnd.AsSpan(4));
        // The table directory starts after a 12-byte header and has 16 bytes per table, with the
        // offset at byte 8 of the entry. The first table's offset is thus at byte 20.
        for (var i = 0; i < tables; i++) BinaryPrimitives.WriteUInt32BigEndian(pastEnd.AsSpan(12 + 16 * i + 8), 0x7FFFFFF0);
        var noise = new byte[4096];
        // A fixed seed gives the same noise on each run.
        new Random(7).NextBytes(noise);
        // The last case announces one font in the collection and places it at 0x7F000000, far past
        // its 16 bytes.
        return new TheoryData<string, byte[]>
        {
            { "empty", [] },
            { "a header only", real[..12] },
            { "cut short", real[..4000] },
            { "tables past the end", pastEnd },
            { "noise", noise },
            { "a collection header and nothing else", [.. "ttcf"u8, 0, 1, 0, 0, 0, 0, 0, 1, 0x7F, 0, 0, 0] },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFonts))]
    public void A_damaged_font_file_is_refused_as_invalid_data(string what, byte[] data)
    {
        var e = Record.Exception(() => TrueTypeFile.Parse(what, data));
        // IsType wants exactly this type, so an index or overflow error escaping from the parser
        // fails the test.
        Assert.IsType<InvalidDataException>(e);
    }

    [Theory]
    [InlineData(0.2f, 0)]
    [InlineData(9.6f, 10)]
    [InlineData(10.4f, 10)]
    [InlineData(32f, 32)]
    [InlineData(1000f, FontSizes.Largest)]
    public void Raster_sizes_are_whole_pixels_for_small_text_and_capped_for_huge_text(float drawn, int raster)
    {
        Assert.Equal(raster, FontSizes.RasterSize(drawn));
    }

    [Fact]
    public void Text_from_32_px_up_is_drawn_from_a_raster_at_most_8_percent_larger()
    {
        for (var size = 32.5f; size <= FontSizes.Largest; size += 0.5f)
        {
            var raster = FontSizes.RasterSize(size);
            // The lower bound means the raster is only ever scaled down. The extra 1 leaves room
            // for rounding to a whole pixel: at 32.5 the limit is 36.1.
            Assert.InRange(raster, size, size * 1.08f + 1);
        }
    }

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<System.Numerics.Vector2>
    {
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, so they must share a hash code; a constant
        /// is the simple way to keep that rule.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }
}
