/*
 * Checks how Text parses markup, measures, wraps, cuts, sizes, aligns and scales its content.
 * Tests build a rig, make a text with NewText, and read either the component's own results or the
 * text runs a RecordingRenderer holds after a frame. The expected numbers rest on fixed metrics: a
 * character is half the font size wide and a line is as high as the font size. Changing those
 * metrics or NewText's defaults moves most of the expected values.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.Tests.UI;

public sealed class TextTests
{
    private static Text NewText(UiRig rig, string content, float width = 200, float height = 100, float size = 20)
    {
        var text = UiRig.Box("text", rig.Root, 0, 0, width, height).GameObject.AddComponent<Text>();
        text.FontSize = size;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Known tags vanish even when left unclosed, and their names match in any case. Colours take
    /// six or eight hex digits. An unknown tag such as &lt;i&gt; stays as written;
    /// &lt;color=red&gt; stays too, yet its closing tag is still removed.
    /// </summary>
    [Theory]
    [InlineData("<b>Olá</b> <color=#FF0000>mundo</color>", "Olá mundo")]
    [InlineData("<size=50%>pequeno</size> e <COLOR=#00FF0080>meio</COLOR>", "pequeno e meio")]
    [InlineData("<i>itálico</i> fica", "<i>itálico</i> fica")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<color=red>x</color>", "<color=red>x")]
    [InlineData("sem fim <b>aberto", "sem fim aberto")]
    public void Markup_is_taken_out_of_the_shown_text(string content, string shown)
    {
        using var rig = new UiRig();
        var text = NewText(rig, content);

        Assert.Equal(shown, text.GetParsedText());
        Assert.Equal(shown.Length, text.ParsedTextLength);
        // The static Strip must agree with what the component shows.
        Assert.Equal(shown, RichText.Strip(content));
    }

    [Fact]
    public void With_markup_off_a_players_text_shows_every_character_as_written()
    {
        using var rig = new UiRig();
        var name = "<color=#FF0000>Eu</color>";
        var text = NewText(rig, name);
        // Set after the content, so the switch has to take effect on text already given. All 25
        // characters then count, making 250, which is wider than the 200 box: the preferred width
        // is not held to the box.
        text.RichText = false;

        Assert.Equal(name, text.GetParsedText());
        Assert.Equal(name.Length, text.ParsedTextLength);
        // Fixed metrics: 10 per character at size 20.
        Assert.Equal(name.Length * 10, text.PreferredWidth);
    }

    [Fact]
    public void Sizes_in_markup_change_the_measured_width_and_colours_reach_the_renderer()
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        var text = NewText(rig, "ab<size=50%>cd</size><color=#00FF00>e</color>");

        // "ab" takes 2 × 10, "cd" at half size 2 × 5, and "e" 10.
        Assert.Equal(20 + 10 + 10, text.PreferredWidth);
        rig.Frame();
        var runs = renderer.Calls.Where(c => c.Kind == "text").ToArray();
        Assert.Equal(["ab", "cd", "e"], runs.Select(r => r.Text));
        Assert.Equal([20f, 10f, 20f], runs.Select(r => r.Rect.Height));
        Assert.Equal(new Color(0, 255, 0), runs[2].Color);
        // Runs follow each other: 20 for "ab", 10 for the half-size "cd".
        Assert.Equal([0f, 20f, 30f], runs.Select(r => r.Rect.X));
    }

    /// <summary>
    /// A width of 100 holds ten characters. "um dois tres" needs twelve, so it wraps after "dois";
    /// Truncate keeps exactly ten. The ellipsis takes 30, leaving room for the seven of "um dois",
    /// and is drawn as a run of its own. A word longer than the line is split at ten characters.
    /// </summary>
    [Theory]
    [InlineData("um dois tres quatro", 100, true, TextOverflowMode.Overflow, new[] { "um dois", "tres", "quatro" })]
    [InlineData("um dois tres quatro", 100, false, TextOverflowMode.Overflow, new[] { "um dois tres quatro" })]
    [InlineData("um dois tres quatro", 100, false, TextOverflowMode.Truncate, new[] { "um dois tr" })]
    [InlineData("um dois tres quatro", 100, false, TextOverflowMode.Ellipsis, new[] { "um dois", "..." })]
    [InlineData("abcdefghijklmno", 100, true, TextOverflowMode.Overflow, new[] { "abcdefghij", "klmno" })]
    [InlineData("linha\nsegunda", 300, true, TextOverflowMode.Overflow, new[] { "linha", "segunda" })]
    public void Lines_wrap_at_spaces_and_overflow_modes_cut_what_does_not_fit(string content, float width, bool wrap, TextOverflowMode mode, string[] runs)
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        var text = NewText(rig, content, width, 100);
        text.WrappingEnabled = wrap;
        text.OverflowMode = mode;

        rig.Frame();

        Assert.Equal(runs, renderer.Calls.Where(c => c.Kind == "text").Select(c => c.Text));
        // In these rows both cutting modes do have something to cut, so the mode alone tells the
        // expected flag.
        Assert.Equal(mode != TextOverflowMode.Overflow, text.IsTruncated);
    }

    [Fact]
    public void Lines_that_do_not_fit_the_height_are_dropped_and_the_last_shown_one_ends_with_an_ellipsis()
    {
        using var rig = new UiRig();
        // A height of 45 holds two lines of 20, while the text needs three or more. The dots fit
        // after "tres": 40 + 30 is within 100. Wrapping is not set here, so the test also relies
        // on its default.
        var text = NewText(rig, "um dois tres quatro cinco", 100, 45);
        text.OverflowMode = TextOverflowMode.Ellipsis;
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;

        rig.Frame();

        Assert.Equal(2, text.LineCount);
        Assert.Equal(["um dois", "tres", "..."], renderer.Calls.Where(c => c.Kind == "text").Select(c => c.Text));
    }

    [Fact]
    public void Auto_sizing_picks_the_largest_size_that_fits_and_preferred_height_follows_the_wrap_width()
    {
        using var rig = new UiRig();
        var text = NewText(rig, "abcdefghij", 100, 100);
        text.EnableAutoSizing = true;
        text.FontSizeMin = 8;
        text.FontSizeMax = 40;
        text.WrappingEnabled = false;

        // Ten characters are five times the font size wide, so a width of 100 gives 20 and 130
        // gives 26. A width of 10 would give 2, which the minimum raises to 8.
        Assert.Equal(20f, text.ComputedFontSize);
        text.RectTransform.SizeDelta = new Vector2(130, 100);
        Assert.Equal(26f, text.ComputedFontSize);
        text.RectTransform.SizeDelta = new Vector2(10, 100);
        Assert.Equal(8f, text.ComputedFontSize);

        var wrapped = NewText(rig, "um dois tres quatro", 100, 10);
        // Three lines of 20, although the box is only 10 high. At width 1000 all 19 characters fit
        // on one line, hence 20 high and 190 wide.
        Assert.Equal(60, wrapped.PreferredHeight);
        wrapped.RectTransform.SizeDelta = new Vector2(1000, 10);
        Assert.Equal(20, wrapped.PreferredHeight);
        Assert.Equal(190, wrapped.PreferredWidth);
    }

    // Fixed metrics: a character is half the size wide, a line the size high. "Maximilian" is 80 wide at the floor
    // of 16, so it stays whole at every width from 80 up; below that it is the one word that may be split, or, on a
    // single line, ellipsised. A hyphenated word may break after its hyphen.
    [Theory]
    [InlineData("Maximilian Silva", 400, true, 40f, new[] { "Maximilian Silva" }, false)]
    [InlineData("Maximilian Silva", 200, true, 40f, new[] { "Maximilian", "Silva" }, false)]
    [InlineData("Maximilian Silva", 150, true, 30f, new[] { "Maximilian", "Silva" }, false)]
    [InlineData("Maximilian Silva", 115, true, 23f, new[] { "Maximilian", "Silva" }, false)]
    [InlineData("Maximilian Silva", 80, true, 16f, new[] { "Maximilian", "Silva" }, false)]
    [InlineData("Maximilian Silva", 60, true, 16f, new[] { "Maximil", "ian", "Silva" }, true)]
    [InlineData("Ana Bia Caio Davi Eva Rui Lia Noa Ivo Teo Gil Rosa Luz Ema Ruth", 90, true, 16f,
        new[] { "Ana Bia", "Caio Davi", "Eva Rui Lia", "Noa Ivo Teo", "Gil Rosa", "Luz Ema", "..." }, false)]
    [InlineData("Guarda-chuva", 80, true, 22.8f, new[] { "Guarda-", "chuva" }, false)]
    [InlineData("Maximilian", 150, false, 30f, new[] { "Maximilian" }, false)]
    [InlineData("Maximilian", 60, false, 16f, new[] { "Maxi", "..." }, false)]
    public void Auto_sizing_shrinks_to_the_floor_before_it_splits_a_word(string content, float width, bool wrap, float size, string[] runs, bool splits)
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        // The height of 100 matters as well: at the floor of 16 it holds six lines, so the long
        // list of names ends with dots on its sixth. At width 60 a line holds seven characters of
        // 8, giving "Maximil" and "ian"; on a single line the dots take 24, which leaves room for
        // "Maxi".
        var text = NewText(rig, content, width, 100);
        text.EnableAutoSizing = true;
        text.FontSizeMin = 16;
        text.FontSizeMax = 40;
        text.WrappingEnabled = wrap;
        text.OverflowMode = TextOverflowMode.Ellipsis;

        rig.Frame();

        // For "Guarda-chuva" the widest piece is the seven characters of "Guarda-": 80 / 3.5 is
        // about 22.86, and the expected size is 22.8.
        Assert.Equal(size, text.ComputedFontSize, 3);
        Assert.Equal(runs, renderer.Calls.Where(c => c.Kind == "text").Select(c => c.Text));
        // Covers the dots too, since they are recorded as text; the small allowance is for float
        // rounding.
        Assert.All(renderer.Calls.Where(c => c.Kind == "text"), c => Assert.True(c.Rect.Height >= 16 - 1e-3f, $"\"{c.Text}\" drawn at {c.Rect.Height}"));
        Assert.Equal(splits, text.SplitsWord);
    }

    /// <summary>
    /// The block is 50 by 20 in a box of 200 by 100, with y up. Centring leaves 150 / 2 = 75 and 80
    /// / 2 = 40; the upper edge is therefore y 80 and the lower edge 0.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 80)]
    [InlineData(TextAnchor.MiddleCenter, 75, 40)]
    [InlineData(TextAnchor.LowerRight, 150, 0)]
    public void Alignment_places_the_text_block_in_its_rectangle(TextAnchor alignment, float x, float y)
    {
        using var rig = new UiRig();
        var text = NewText(rig, "abcde", 200, 100);
        text.Alignment = alignment;

        var bounds = text.TextBounds;

        // Local space has its origin at the centre (pivot 0), so shift by the lower-left corner.
        Assert.Equal(new Rect(x, y, 50, 20), bounds with { X = bounds.X - text.RectTransform.Rect.X, Y = bounds.Y - text.RectTransform.Rect.Y });
    }

    // Glyphs have one size for both axes: a text scaled narrower than tall is drawn smaller, inside its scaled
    // box and around the box's middle, and one scaled to nothing is not drawn.
    [Theory]
    [InlineData(1f, 1f, 20f)]
    [InlineData(0.5f, 1f, 10f)]
    [InlineData(0.1f, 1f, 2f)]
    [InlineData(1.1f, 1f, 20f)]
    [InlineData(1f, 0.5f, 10f)]
    [InlineData(0.01f, 1f, 0f)]
    [InlineData(0f, 1f, 0f)]
    public void A_text_scaled_across_is_drawn_as_a_smaller_picture_inside_its_box(float across, float up, float drawnSize)
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        var box = UiRig.Box("box", rig.Root, 400, 300, 200, 100);
        box.LocalScale = new Vector3(across, up, 1);
        var text = NewText(rig, "abcd");
        // The text moves under the scaled box and then to its lower-left corner, so it fills the
        // box exactly and takes on its scale.
        text.RectTransform.SetParent(box, false);
        text.RectTransform.AnchoredPosition = Vector2.Zero;
        text.Alignment = TextAnchor.MiddleRight;
        rig.Frame();

        var drawn = renderer.Calls.Where(c => c.Kind == "text").ToArray();
        // A scale of 0.01 would give a size of 0.2, and that too must leave no run, just like a
        // scale of zero.
        if (drawnSize == 0)
        {
            Assert.Empty(drawn);
            return;
        }
        var run = Assert.Single(drawn).Rect;
        var area = box.GetWorldRect();
        // The drawn size follows the smaller of the two scales, and growing to 1.1 across alone
        // does not enlarge it.
        Assert.Equal(drawnSize, run.Height, 3);
        // Fixed metrics: the four characters start where the layout put them, 40 units from the right edge, and
        // end inside the box, at its edge when the glyphs are squeezed.
        Assert.Equal(area.X + (200 - 40) * across, run.X, 3);
        // At 0.5 across, the run starts at 400 + 160 × 0.5 = 480 and four characters of 5 end at
        // 500, the box's edge. At 1.1 it starts at 576 and ends at 616, short of 620.
        var end = run.X + 4 * drawnSize / 2;
        if (across <= up) Assert.Equal(area.XMax, end, 3);
        else Assert.True(end <= area.XMax, $"the text ends at {end}, past the box's {area.XMax}");
        // The box is measured with y up and the run with y down, so the height of 1080 turns one
        // into the other.
        Assert.Equal(1080 - area.Center.Y, run.Center.Y, 3);
    }

    [Fact]
    public void A_content_change_re_lays_out_the_group_that_sizes_the_text()
    {
        using var rig = new UiRig();
        var row = UiRig.Box("row", rig.Root, 0, 0, 1000, 40);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        // With expansion off the label gets its preferred width, 10 per character, rather than a
        // share of the row's 1000. The test never sizes the label, so 30 and then 80 can only come
        // from the layout.
        h.ChildForceExpandWidth = false;
        var label = UiRig.Child("label", row).GameObject.AddComponent<Text>();
        label.FontSize = 20;
        label.Content = "abc";
        rig.Frame();
        Assert.Equal(30, label.RectTransform.Rect.Width);

        label.Content = "abcdefgh";
        rig.Frame();
        Assert.Equal(80, label.RectTransform.Rect.Width);
    }
}
