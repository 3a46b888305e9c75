using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    /// <summary>The pixel size glyphs are rasterised at; text drawn larger than this is scaled up and softens.</summary>
    public const int FontAtlasSize = 64;

    public const string NoFontWarning =
        "[RaylibRenderer] No TrueType font was found (set " + FontLocator.EnvironmentVariable + " to a .ttf file); text uses raylib's built-in font, which has no accented letters.";

    public const string ConfiguredFontWarning = "[RaylibRenderer] The font \"{0}\" could not be loaded; using \"{1}\" instead.";

    // LoadFontEx rasterises only the code points it is given: ASCII, Latin-1 and Latin Extended-A cover the
    // accented letters of the languages the game is translated into.
    private static readonly int[] Codepoints =
    [
        .. Enumerable.Range(0x20, 0x7F - 0x20),
        .. Enumerable.Range(0xA0, 0x180 - 0xA0),
    ];

    public IFont DefaultFont { get; }

    public IFont? LoadFont(string path)
    {
        if (!File.Exists(path)) return null;
        var font = RL.LoadFontEx(path, FontAtlasSize, Codepoints, Codepoints.Length);
        // On failure raylib hands back its built-in font rather than an error.
        if (font.Texture.Id == 0 || font.Texture.Id == RL.GetFontDefault().Texture.Id || font.GlyphCount == 0)
            return null;
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new RaylibFont(Path.GetFileNameWithoutExtension(path), font, isBuiltIn: false);
    }

    public Vector2 MeasureText(IFont font, string text, float fontSize, float spacing)
    {
        // Raylib measures an empty string as nothing at all; as a line it still has its height.
        if (string.IsNullOrEmpty(text)) return new Vector2(0, fontSize);
        return RL.MeasureTextEx(FontOf(font), text, fontSize, spacing);
    }

    public void DrawText(IFont font, string text, Vector2 position, float fontSize, float spacing, Color color)
    {
        if (string.IsNullOrEmpty(text)) return;
        RL.DrawTextEx(FontOf(font), text, position, fontSize, spacing, color.ToRaylib());
    }

    /// <summary>Whether the font has a glyph of its own for a code point; raylib draws '?' for the others.</summary>
    public bool HasGlyph(IFont font, int codepoint)
    {
        var f = FontOf(font);
        return codepoint == '?' || RL.GetGlyphIndex(f, codepoint) != RL.GetGlyphIndex(f, '?');
    }

    private Raylib_cs.Font FontOf(IFont font) =>
        font is RaylibFont own ? own.Font : ((RaylibFont)DefaultFont).Font;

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
        return new RaylibFont("raylib", RL.GetFontDefault(), isBuiltIn: true);
    }

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
}
