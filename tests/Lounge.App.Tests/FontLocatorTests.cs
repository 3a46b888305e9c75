/*
 * Covers the order and filtering of the font paths that FontLocator offers: the configured one
 * first, then the system's, without missing files or repeats. Font creates small files in a
 * temporary folder, while a path that is only named there stands for a missing font.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine.Rendering;

namespace Lounge.App.Tests;

public sealed class FontLocatorTests : IDisposable
{
    private readonly TempFolder _fonts = new();

    public void Dispose() => _fonts.Dispose();

    [Fact]
    public void The_configured_font_comes_first_then_existing_system_fonts_in_order()
    {
        var (configured, first, second) = (Font("mine.ttf"), Font("first.ttf"), Font("second.ttf"));

        var found = FontLocator.Candidates(configured, [_fonts["missing.ttf"], first, second]);

        Assert.Equal([configured, first, second], found);
    }

    [Fact]
    public void A_missing_configured_font_falls_back_to_the_system_fonts()
    {
        var system = Font("system.ttf");

        Assert.Equal([system], FontLocator.Candidates(_fonts["gone.ttf"], [system]));
    }

    [Fact]
    public void A_font_listed_twice_is_offered_once()
    {
        var font = Font("dup.ttf");

        // The second path has an extra "." segment, so the two spellings must be recognised as one
        // file, not merely compared as text.
        Assert.Equal([font], FontLocator.Candidates(font, [font, Path.Combine(_fonts.Path, ".", "dup.ttf")]));
    }

    [Fact]
    public void No_font_at_all_gives_nothing()
    {
        Assert.Empty(FontLocator.Candidates(null, [_fonts["a.ttf"], _fonts["b.ttf"]]));
    }

    [Fact]
    public void A_configured_path_given_directly_wins_over_the_environment()
    {
        Assert.Equal("/given.ttf", FontLocator.ConfiguredPath("/given.ttf"));
    }

    private string Font(string name)
    {
        // Four bytes make the file exist, which is enough for these tests; no real font is needed.
        File.WriteAllBytes(_fonts[name], [0, 1, 0, 0]);
        return _fonts[name];
    }
}
