using System.Numerics;
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;
using static Lounge.WindowProbe.GfxScene;

namespace Lounge.App.Tests;

/// <summary>
/// Text, shapes and live textures in a real window: text at 10 to 140 px against the same text drawn 4 (140 px: 2)
/// times larger and scaled down, characters from a wide range and an emoji against U+FFFD and the placeholder, and a rounded,
/// outlined, gradient button, a spinner arc and a texture updated every frame, read from the screenshots.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GfxWindowTests(XDisplay display)
{
    private static readonly Lock ProbeLock = new();
    private static (GfxReport Report, PngImage Ui)? s_probe;

    private (GfxReport Report, PngImage Ui) Probe
    {
        get
        {
            lock (ProbeLock)
            {
                if (s_probe is { } done) return done;
                using var output = new TempFolder();
                var result = ChildProcess.RunDll("Lounge.WindowProbe.dll", ["--gfx", output.Path], display.ChildEnvironment());
                if (result.ExitCode != 0) throw new InvalidOperationException($"The drawing probe failed: {result}");
                var report = JsonSerializer.Deserialize<GfxReport>(File.ReadAllText(output[ReportFile])) ?? throw new InvalidDataException("empty report");
                s_probe = (report, PngImage.Load(output[ButtonScreenshotFile]));
                return s_probe.Value;
            }
        }
    }

    /// <summary>
    /// Summed pixel differences from the scaled-down reference (at its best offset within half a pixel), over the
    /// reference's summed ink, allowed per size: about 1.5 times what this renderer measures (0.09, 0.05, 0.04,
    /// 0.05, 0.02); the single 64 px glyph sheet it replaced measured 0.51, 0.34, 0.14, 0.09 and, at 140 px, edges
    /// three pixels wide (its reference was just as soft).
    /// </summary>
    public static TheoryData<float, float> TextTolerances => new()
    {
        { 10, 0.14f },
        { 14, 0.09f },
        { 24, 0.07f },
        { 64, 0.075f },
        { 140, 0.04f },
    };

    [WindowTheory]
    [MemberData(nameof(TextTolerances))]
    public void Text_is_as_sharp_as_its_reference_drawn_larger_and_scaled_down(float size, float tolerance)
    {
        var text = Probe.Report.Text.Single(t => t.Size == size);
        Assert.True(text.RelativeError <= tolerance, $"{size} px text is {text.RelativeError:F3} from its reference (allowed {tolerance})");
        Assert.True(text.EdgeWidth <= 1, $"{size} px text has edges {text.EdgeWidth} pixels wide");
    }

    [WindowFact]
    public void Measured_widths_match_the_drawn_ink_within_a_pixel_at_every_size()
    {
        foreach (var (size, _, factor) in TextCases)
        {
            var t = Probe.Report.Text.Single(c => c.Size == size);
            // The gaps between the measured box and the ink are the side bearings, which the reference shows to a quarter pixel.
            Assert.InRange(t.InkLeft - t.ReferenceInkLeft / factor, -1f, 1f);
            Assert.InRange(t.MeasuredWidth - t.InkRight - (t.ReferenceMeasuredWidth - t.ReferenceInkRight) / factor, -1f, 1f);
        }
    }

    [WindowFact]
    public void Punctuation_currency_arrows_greek_and_cyrillic_draw_their_own_glyphs_and_a_missing_one_the_placeholder()
    {
        var report = Probe.Report;
        Assert.Equal("DejaVuSans", report.FontName);
        foreach (var c in WideRange.Where(c => c != ' ').Select(c => c.ToString()))
        {
            Assert.True(report.HasGlyph[c], $"no font has '{c}'");
            Assert.True(report.DiffersFromReplacement[c], $"'{c}' is drawn as U+FFFD or the placeholder");
        }
        Assert.True(report.UnassignedDrawsPlaceholder, "a character no font has is not drawn as the hollow-box placeholder");
    }

    [WindowFact]
    public void An_emoji_is_drawn_by_the_emoji_font_and_without_that_font_as_the_placeholder()
    {
        var report = Probe.Report;
        Assert.True(report.EmojiHasGlyph, "no fallback font has U+1F44D: install fonts-symbola");
        Assert.True(report.EmojiDrawsItsOwnGlyph, "the emoji is drawn as U+FFFD or the placeholder");
        Assert.True(report.EmojiWithoutFallbacksDrawsPlaceholder, "without fallback fonts the emoji is not drawn as the placeholder");
    }

    [WindowFact]
    public void Frames_of_200_labels_allocate_nothing_once_their_glyphs_are_rasterised()
    {
        Assert.Equal(0, Probe.Report.LabelFrameAllocatedBytes);
        Assert.Equal(1, Probe.Report.AtlasPages);
    }

    [WindowFact]
    public void A_text_size_made_ready_ahead_rasterises_no_glyph_on_its_first_draw()
    {
        var rasterised = Probe.Report.FirstDrawRasterised;
        Assert.Equal(0, rasterised["small prepared"]);
        Assert.Equal(0, rasterised["large prepared"]);
        Assert.True(rasterised["new"] > 0, "a size drawn for the first time rasterised nothing: the count does not follow the atlas");
    }

    [WindowFact]
    public void A_full_glyph_atlas_starts_over_within_its_pages_and_text_still_draws()
    {
        var report = Probe.Report;
        Assert.True(report.AtlasResets >= 1, "the atlas never filled");
        Assert.InRange(report.AtlasPagesAfterOverfill, 1, 4);
        Assert.True(report.InkAfterAtlasReset > 300, $"only {report.InkAfterAtlasReset} inked pixels in a word drawn after the reset");
    }

    public static TheoryData<string, Vector2, Color> ButtonPoints => new()
    {
        { "top-left corner, cut by its 40 px radius", Button.Position + new Vector2(4, 4), ButtonBackground },
        { "top-right corner, kept by its 6 px radius", new Vector2(Button.XMax - 4, Button.Y + 3), OutlineColor },
        { "bottom-right corner, cut by its 40 px radius", new Vector2(Button.XMax - 4, Button.YMax - 4), ButtonBackground },
        { "bottom-left corner, kept by its 6 px radius", new Vector2(Button.X + 3, Button.YMax - 4), OutlineColor },
        { "top edge, inside the outline", new Vector2(Button.Center.X, Button.Y + 2), OutlineColor },
        { "left edge, inside the outline", new Vector2(Button.X + 2, Button.Center.Y), OutlineColor },
        { "just outside the top edge", new Vector2(Button.Center.X, Button.Y - 2), ButtonBackground },
        { "gradient, left end", new Vector2(Button.X + 10, Button.Center.Y), Color.Lerp(GradientLeft, GradientRight, 10.5f / 320) },
        { "gradient, middle", Button.Center, Color.Lerp(GradientLeft, GradientRight, 0.5f) },
        { "gradient, right end", new Vector2(Button.XMax - 10, Button.Center.Y), Color.Lerp(GradientLeft, GradientRight, 309.5f / 320) },
        { "spinner arc, left", new Vector2(Spinner.Center.X - 51, Spinner.Center.Y), SpinnerColor },
        { "spinner arc, top", new Vector2(Spinner.Center.X, Spinner.Center.Y - 51), SpinnerColor },
        { "spinner arc, the quarter left out", Spinner.Center + new Vector2(36, 36), ButtonBackground },
        { "spinner, inside the ring", Spinner.Center, ButtonBackground },
        { "live texture, the last frame's colour", LiveImage.Center, LiveColor(LiveFrames - 1) },
    };

    [WindowTheory]
    [MemberData(nameof(ButtonPoints))]
    public void A_rounded_outlined_gradient_button_a_spinner_arc_and_a_live_texture_show_in_their_pixels(string what, Vector2 at, Color expected)
    {
        var actual = Probe.Ui[(int)at.X, (int)at.Y];
        Assert.True(Pixels.Near(actual, expected, 12), $"{what}: at ({(int)at.X}, {(int)at.Y}) expected {expected.ToHex()}, found {actual.ToHex()}.");
    }

    [WindowFact]
    public void Curved_edges_are_antialiased()
    {
        // Pixels along the outer edge of the 40 px corner and of the spinner's ring: blends, not only the two colours.
        Assert.True(Blends(Button.Position + new Vector2(40, 40), 40, OutlineColor) >= 10, "the button's corner edge is jagged");
        Assert.True(Blends(Spinner.Center, 60, SpinnerColor, quarterSkipped: true) >= 10, "the spinner's edge is jagged");
    }

    private int Blends(Vector2 center, float radius, Color inside, bool quarterSkipped = false)
    {
        var blends = 0;
        for (var y = (int)(center.Y - radius - 2); y <= center.Y + radius + 2; y++)
            for (var x = (int)(center.X - radius - 2); x <= center.X + radius + 2; x++)
            {
                var offset = new Vector2(x + 0.5f, y + 0.5f) - center;
                if (MathF.Abs(offset.Length() - radius) > 1.5f) continue;
                // Only the corner's own quarter (up and to the left) or, for the ring, the drawn three quarters.
                if (quarterSkipped ? offset.X > 0 && offset.Y > 0 : offset.X > 0 || offset.Y > 0) continue;
                var c = Probe.Ui[x, y];
                if (!Pixels.Near(c, ButtonBackground, 12) && !Pixels.Near(c, inside, 12)) blends++;
            }
        return blends;
    }
}
