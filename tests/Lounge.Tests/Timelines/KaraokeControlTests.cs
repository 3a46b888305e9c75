/*
 * Checks how text with time marks such as [tS1.5] is split into segments and painted.
 * KaraokeControl is handed a time and paints the segment that holds it, so time may also run
 * backwards. KaraokeHighlightControl steps forward through the segments, fed by ExternalUpdate or
 * by its own clock after Play, and then finishes. Both work on the rig's single text, and the
 * tests compare its painted state as a string with one sign per character.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Timelines.Karaoke;
using Lounge.UI.Widgets;

namespace Lounge.Tests.Timelines;

public sealed class KaraokeControlTests
{
    // Segments: "one " from 0, "two" from 1.5, the empty end mark at 3.
    private const string Line = "[tS0]one [tS1.5]two[tS3]";

    /// <summary>
    /// The text element has to be set before TryParse, which reads the marks from it and leaves the
    /// bare words as content.
    /// </summary>
    private static KaraokeControl Control(KaraokeRig rig)
    {
        var control = rig.Text.GameObject.AddComponent<KaraokeControl>();
        control.TextElement = rig.Text;
        control.TryParse(true);
        return control;
    }

    /// <summary>
    /// A frame passes before the control is handed out, so a test's first ExternalUpdate or Play
    /// comes after the component has had its first update.
    /// </summary>
    private static KaraokeHighlightControl Highlight(KaraokeRig rig)
    {
        var control = rig.Text.GameObject.AddComponent<KaraokeHighlightControl>();
        rig.Frame();
        return control;
    }

    [Fact]
    public void The_segment_current_at_a_time_lasts_up_to_and_including_the_next_mark()
    {
        using var rig = new KaraokeRig(Line);
        var control = Control(rig);
        Assert.Equal("one two", rig.Text.Content);

        // At exactly 1.5 the first segment is still painted and at 1.6 the second; 3.0 still
        // belongs to the second, and 3.1 lies past the end. The closing 0.5 shows that an earlier
        // time paints the first segment again. Select is lazy, so these updates run while the
        // assertion walks the sequence.
        var seen = new[] { 0.2f, 1.5f, 1.6f, 3.0f, 3.1f, 0.5f }.Select(t =>
        {
            control.UpdateKaraokeTime(t);
            return rig.Painted();
        });

        Assert.Equal(["YYY....", "YYY....", "....YYY", "....YYY", ".......", "YYY...."], seen);
    }

    /// <summary>
    /// The single mark is tried both before and after its time, because a segment here needs a
    /// following mark to close it.
    /// </summary>
    [Theory]
    [InlineData("[tS1]solo", 0.5f)]
    [InlineData("[tS1]solo", 2f)]
    [InlineData("no marks at all", 0f)]
    public void A_text_with_one_mark_or_none_is_never_painted(string content, float time)
    {
        using var rig = new KaraokeRig(content);
        var control = Control(rig);

        control.UpdateKaraokeTime(time);

        Assert.DoesNotContain('Y', rig.Painted());
    }

    [Fact]
    public void Spaces_and_line_breaks_inside_a_segment_keep_their_colour()
    {
        // The first segment covers seven characters, a, space, b, line feed, c, carriage return
        // and d. The three blanks count as positions but stay unpainted, and the eighth character,
        // e, belongs to the next segment.
        using var rig = new KaraokeRig("[tS0]a b\nc\rd[tS1]e[tS2]");
        var control = Control(rig);

        control.UpdateKaraokeTime(0.5f);

        Assert.Equal("Y.Y.Y.Y.", rig.Painted());
    }

    [Fact]
    public void A_new_translation_is_parsed_again_and_painted_from_the_start()
    {
        using var rig = new KaraokeRig(Line);
        var control = Control(rig);
        control.UpdateKaraokeTime(2f);

        // The new content still carries its marks, so OnLocalize has to follow. It strips them and
        // clears the old painting, and at 0.5 only the two letters of "um" are coloured.
        rig.Text.Content = "[tS0]um [tS1]dois[tS2]";
        control.OnLocalize();
        Assert.Equal("um dois", rig.Text.Content);
        Assert.Equal(".......", rig.Painted());
        control.UpdateKaraokeTime(0.5f);

        Assert.Equal("YY.....", rig.Painted());
    }

    [Fact]
    public void Fed_from_outside_the_highlight_moves_one_segment_per_call_and_finishes_after_the_end_mark()
    {
        using var rig = new KaraokeRig(Line);
        var control = Highlight(rig);

        var seen = new List<string>();
        // Here a segment begins exactly at its mark, so 1.5 already paints "two", unlike
        // UpdateKaraokeTime. At 3 the empty segment of the end mark is current and nothing is
        // painted; the call at 4 finishes the run. Going back to 0 afterwards does not restart it.
        foreach (var t in new[] { 0f, 1.5f, 3f, 4f })
        {
            control.ExternalUpdate(t);
            seen.Add(rig.Painted());
        }

        Assert.Equal(["YYY....", "....YYY", ".......", "......."], seen);
        Assert.True(control.FinishedPlaying);
        control.ExternalUpdate(0f);
        Assert.Equal(".......", rig.Painted());
    }

    [Fact]
    public void Fed_from_outside_a_single_mark_is_painted_at_its_start_and_cleared_at_the_next_call()
    {
        using var rig = new KaraokeRig("[tS1]solo");
        var control = Highlight(rig);

        // The mark at 1 has not been reached at 0.5. Once painted, the segment has no following
        // mark to last until, so the very next call clears it, although only 0.1 s has passed.
        control.ExternalUpdate(0.5f);
        Assert.Equal("....", rig.Painted());
        control.ExternalUpdate(1f);
        Assert.Equal("YYYY", rig.Painted());
        control.ExternalUpdate(1.1f);

        Assert.Equal("....", rig.Painted());
        Assert.True(control.FinishedPlaying);
    }

    [Fact]
    public void On_its_own_clock_the_highlight_paints_each_segment_when_its_time_comes()
    {
        using var rig = new KaraokeRig(Line);
        var control = Highlight(rig);

        control.Play(autoProgress: true);
        rig.Frame();
        Assert.Equal("YYY....", rig.Painted());
        // The clock now stands past the mark at 1.5, and the 2 s that follow take it past the end
        // mark at 3. The last coloured index is then 2, since the empty end segment counts after
        // "one " (0) and "two" (1), while the current index drops to -1.
        rig.Harness.AdvanceSeconds(1.5);
        Assert.Equal("....YYY", rig.Painted());
        rig.Harness.AdvanceSeconds(2);

        Assert.Equal(-1, control.CurrentSubTextIndex);
        Assert.Equal(2, control.LastColoredIndex);
    }

    [Fact]
    public void The_content_editor_reports_a_highlight_without_text_or_with_an_invisible_colour()
    {
        // The rig runs in editor mode, where these checks report. Vector4.Zero has an alpha of 0,
        // which makes the first colour invisible, and the bare object has no text, so one frame
        // yields both errors in this order.
        using var rig = new TimelineTestRig(editor: true);
        var bare = new GameObject("Bare").AddComponent<KaraokeHighlightControl>();
        bare.SetColors(Vector4.Zero, Vector4.One);
        rig.Frame();

        Assert.Equal(
            [string.Format(KaraokeHighlightControl.NoTextError, "Bare"), string.Format(KaraokeHighlightControl.InvisibleColorError, "Bare")],
            rig.Device.Errors.Select(e => e.Message));
    }

    [Fact]
    public void An_active_blue_light_filter_switches_the_highlight_colour_of_the_running_highlight_only()
    {
        using var rig = new KaraokeRig(Line);
        var filter = DataAsset.Create<BlueLightFilterManager>();
        var managers = new GameObject("Managers");
        // The object is inactive while the manager list is filled, so its activation finds the
        // filter already in the list.
        managers.SetActive(false);
        managers.AddComponent<ManagerController>().defaultManagers = [filter];
        managers.SetActive(true);
        // The filter follows the time of day when it starts; the test decides.
        filter.IsActive = false;
        var filtered = new Vector4(1, 0, 0, 1);
        var karaoke = Control(rig);
        // This control is given the filtered colour too, so its unchanged yellow at the end shows
        // that it does not react to the filter, rather than that it lacked a colour to switch to.
        karaoke.SetColors(KaraokeRig.Yellow.ToVector(), filtered, filtered);
        var highlight = rig.Text.GameObject.AddComponent<KaraokeHighlightControl>();
        highlight.SetColors(KaraokeRig.Yellow.ToVector(), filtered);
        rig.Frame();

        filter.IsActive = true;
        rig.Frame();

        Assert.Equal(filtered, highlight.colorDefault);
        Assert.Equal(KaraokeRig.Yellow.ToVector(), karaoke.colorDefault);
    }
}

internal static class ColorVectors
{
    /// <summary>
    /// Maps channels of 0 to 255 onto 0 to 1 in the order red, green, blue, alpha; a green of 235
    /// becomes about 0.92.
    /// </summary>
    public static Vector4 ToVector(this Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
