using System.Numerics;
using System.Text;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    public const string NoFontWarning =
        "[RaylibRenderer] No TrueType font was found (set " + FontLocator.EnvironmentVariable + " to a .ttf file); text uses raylib's built-in font, which has no accented letters.";

    public const string ConfiguredFontWarning = "[RaylibRenderer] The font \"{0}\" could not be loaded; using \"{1}\" instead.";

    private readonly GlyphAtlas _atlas = new();
    private readonly Dictionary<string, TrueTypeFile?> _files = new(StringComparer.Ordinal);
    private IReadOnlyList<TrueTypeFile>? _fallbacks;

    public IFont DefaultFont { get; }

    /// <summary>The glyph atlas, for tests and benchmarks: glyphs held, pages made and times it started over.</summary>
    public (int Glyphs, int Pages, int Resets) AtlasStatistics => (_atlas.GlyphCount, _atlas.PageCount, _atlas.Resets);

    /// <summary>How many glyphs the atlas has rasterised, for tests and benchmarks.</summary>
    public long GlyphsRasterised => _atlas.Rasterised;

    /// <summary>The glyphs <see cref="PrepareFont"/> makes ready: printable ASCII and the Portuguese accented letters.</summary>
    public const string CommonGlyphs =
        "!\"#$%&'()*+,-./0123456789:;<=>?@ABCDEFGHIJKLMNOPQRSTUVWXYZ[\\]^_`abcdefghijklmnopqrstuvwxyz{|}~" +
        "ÁÂÃÀÇÉÊÍÓÔÕÚÜáâãàçéêíóôõúü";

    /// <summary>Rasterises the common glyphs at the size text drawn at <paramref name="fontSize"/> uses (every quarter-pixel phase for small text).</summary>
    public void PrepareFont(IFont font, float fontSize)
    {
        if (FontOf(font).Stack is not { } stack || !(fontSize >= 0.5f)) return;
        var (phased, raster) = RasterOf(fontSize);
        foreach (var c in CommonGlyphs)
        {
            var glyph = stack.Resolve(c);
            if (glyph.Font < 0) continue;
            var file = stack.Fonts[glyph.Font];
            if (phased) _atlas.PreparePhases(file, glyph.Codepoint, raster);
            else _atlas.Get(file, glyph.Codepoint, raster);
        }
    }

    /// <summary>A TrueType font with the system's fallback fonts behind it; null when the file is not a font.</summary>
    public IFont? LoadFont(string path) => LoadFont(path, null);

    /// <summary>
    /// A TrueType font with the given fallback files behind it (those that exist and load; null: the system's
    /// <see cref="FontLocator.FallbackFonts"/>). Characters none of them has are drawn as the placeholder.
    /// </summary>
    public IFont? LoadFont(string path, IEnumerable<string>? fallbackFonts)
    {
        if (!System.IO.File.Exists(path) || FontFile(path) is not { } file) return null;
        IReadOnlyList<TrueTypeFile> fallbacks = fallbackFonts is null
            ? _fallbacks ??= LoadFallbacks(path, null)
            : LoadFallbacks(path, fallbackFonts);
        var fonts = new List<TrueTypeFile> { file };
        fonts.AddRange(fallbacks.Where(f => !ReferenceEquals(f, file)));
        return new RaylibFont(file.Name, new FontStack(fonts));
    }

    private TrueTypeFile[] LoadFallbacks(string path, IEnumerable<string>? fallbackFonts) =>
        [.. FontLocator.Fallbacks(path, fallbackFonts).Select(FontFile).OfType<TrueTypeFile>()];

    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing)
    {
        // An empty line still has its height.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        var f = FontOf(font);
        return f.Stack is { } stack ? stack.Measure(text, fontSize, spacing) : RL.MeasureTextEx(f.BuiltIn, text, fontSize, spacing);
    }

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color) =>
        DrawText(font, text, position, fontSize, spacing, [color]);

    /// <summary>One pass over the text with each glyph tinted by its own colour (the last colour for the rest).</summary>
    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, ReadOnlySpan<Color> colors)
    {
        if (string.IsNullOrEmpty(text) || colors.IsEmpty) return;
        var f = FontOf(font);
        if (f.Stack is not { } stack)
        {
            if (colors.Length == 1) RL.DrawTextEx(f.BuiltIn, text, position, fontSize, spacing, colors[0].ToRaylib());
            else ((IRenderer)this).DrawTextInRuns(font, text, position, fontSize, spacing, colors);
            return;
        }
        // Too small to read, or not a number.
        if (!(fontSize >= 0.5f)) return;
        var (phased, raster) = RasterOf(fontSize);
        var k = phased ? fontSize * GlyphAtlas.Oversampling / raster : fontSize / raster;
        var penX = position.X;
        var top = position.Y;
        var unit = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var tint = colors[Math.Min(unit, colors.Length - 1)].ToRaylib();
            unit += rune.Utf16SequenceLength;
            if (rune.Value == '\n')
            {
                penX = position.X;
                top += fontSize;
                continue;
            }
            var glyph = stack.Resolve(rune.Value);
            if (glyph.Font < 0) continue;
            if (!Rune.IsWhiteSpace(rune))
            {
                var file = stack.Fonts[glyph.Font];
                // The baseline on a whole pixel keeps horizontal strokes crisp.
                var baseline = MathF.Round(top + file.Ascender * file.Scale(fontSize));
                var x = penX;
                AtlasGlyph cell;
                if (phased)
                {
                    var quarters = (int)MathF.Round(penX * GlyphAtlas.Oversampling);
                    var whole = (int)MathF.Floor(quarters / (float)GlyphAtlas.Oversampling);
                    cell = _atlas.GetPhased(file, glyph.Codepoint, raster, quarters - whole * GlyphAtlas.Oversampling);
                    x = whole;
                }
                else
                {
                    cell = _atlas.Get(file, glyph.Codepoint, raster);
                }
                if (!cell.IsEmpty)
                {
                    var left = x + cell.OffsetX * k;
                    var y = baseline + cell.OffsetY * k;
                    // A phased glyph maps texel to pixel: it must start on a whole pixel.
                    if (phased) (left, y) = (MathF.Round(left), MathF.Round(y));
                    var destination = new Rectangle(left, y, cell.Source.Width * k, cell.Source.Height * k);
                    RL.DrawTexturePro(_atlas.Page(cell.Page), cell.Source, destination, Vector2.Zero, 0, tint);
                }
            }
            penX += stack.Advance(glyph, fontSize) + spacing;
        }
    }

    /// <summary>Whether the font, or one of its fallbacks, has a glyph of its own for a code point (not the placeholder).</summary>
    public bool HasGlyph(IFont font, int codepoint)
    {
        var f = FontOf(font);
        if (f.Stack is { } stack) return !stack.Resolve(codepoint).IsReplacement;
        return codepoint == '?' || RL.GetGlyphIndex(f.BuiltIn, codepoint) != RL.GetGlyphIndex(f.BuiltIn, '?');
    }

    /// <summary>The file that draws a code point in this font (the main font or a fallback), or null when none does.</summary>
    public string? FontFileFor(IFont font, int codepoint)
    {
        if (FontOf(font).Stack is not { } stack) return null;
        var glyph = stack.Resolve(codepoint);
        return glyph.Font < 0 || glyph.IsReplacement ? null : stack.Fonts[glyph.Font].Name;
    }

    // Small text is oversampled and placed to a quarter pixel; larger text comes from the size steps.
    private static (bool Phased, int Raster) RasterOf(float fontSize) => fontSize <= FontSizes.ExactUpTo
        ? (true, (int)MathF.Round(fontSize * GlyphAtlas.Oversampling))
        : (false, FontSizes.RasterSize(fontSize));

    private RaylibFont FontOf(IFont font) => font as RaylibFont ?? (RaylibFont)DefaultFont;

    private TrueTypeFile? FontFile(string path)
    {
        var full = Path.GetFullPath(path);
        if (!_files.TryGetValue(full, out var file))
        {
            file = TrueTypeFile.TryLoad(full);
            _files[full] = file;
        }
        return file;
    }

    private IFont LoadDefaultFont(string? fontPath)
    {
        var configured = FontLocator.ConfiguredPath(fontPath);
        foreach (var candidate in FontLocator.Candidates(configured, FontLocator.SystemFonts))
        {
            if (LoadFont(candidate) is not { } font) continue;
            if (configured is not null && !SamePath(candidate, configured))
                Log.Warning(ConfiguredFontWarning, configured, candidate);
            return font;
        }
        Log.Warning(NoFontWarning);
        return new RaylibFont(RL.GetFontDefault());
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
