/*
 * Follows one dropdown in a probe process through three states: closed, open and picked. For each
 * state the test reads a report and a screenshot, and checks the pixels inside the rectangles that
 * the report names. Those rectangles also aim the next click, so the steps must run in this order.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// A dropdown in a real window: closed it shows only its face; a click with xdotool opens the list above the screen,
/// the chosen entry marked; a click on another entry picks it, closes the list and puts it on the face.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DropdownWindowTests(XDisplay display)
{
    [WindowFact]
    public void A_click_opens_the_list_over_the_screen_and_a_picked_entry_takes_the_face()
    {
        using var probe = new LiveProbe(display, "--dropdown", DropdownProbe.Title);
        var closed = probe.Await<DropdownReport>(DropdownProbe.ClosedFile);
        var closedShot = probe.Screenshot(DropdownProbe.ClosedShot);
        Assert.Equal("Portuguese", closed.Language);
        Assert.False(closed.Open);
        Assert.Equal("Média", closed.FaceText);
        Assert.True(Pixels.Count(closedShot, closed.Face, DropdownProbe.Look.Face) > closed.Face.Width * closed.Face.Height / 2, "the face is not drawn");
        // The closed report already gives the list's rectangle, so its colour can be shown to be
        // absent there before the click.
        Assert.Equal(0, Pixels.Count(closedShot, closed.List, DropdownProbe.Look.List));

        probe.Click(closed.Face);
        var open = probe.Await<DropdownReport>(DropdownProbe.OpenFile);
        var openShot = probe.Screenshot(DropdownProbe.OpenShot);
        Assert.True(open.Open);
        Assert.Equal(["Baixa", "Média", "Alta"], open.EntryTexts);
        Assert.True(Pixels.Count(openShot, open.List, DropdownProbe.Look.List) > 500, "the list's panel is not drawn");
        for (var i = 0; i < open.Entries.Count; i++)
        {
            var entry = open.Entries[i];
            Assert.True(entry.Y >= open.Face.YMax, $"entry {i} is not below the face");
            Assert.True(Pixels.Count(openShot, entry, Color.White, DialogWindowTests.LightInk) > 30, $"entry {i}'s text is not drawn");
            // The mark is judged by its colour inside the entry's own rectangle. Only index 1,
            // "Média", may pass 40 pixels, since it is the text on the closed face; a mark on
            // another entry fails as much as a missing one.
            var marked = Pixels.Count(openShot, entry, DropdownProbe.Look.Mark) > 40;
            Assert.True(marked == (i == 1), $"entry {i} is {(marked ? "" : "not ")}marked as chosen");
        }

        // Entries count from zero, so index 2 is "Alta": the final report must hold the pick 2 and
        // that text on the face.
        probe.Click(open.Entries[2]);
        // The final report is read only once the probe has ended, and its exit code tells whether
        // it saw the pick.
        var result = probe.WaitForExit();
        Assert.True(result.ExitCode == 0, $"the dropdown probe saw no pick: {result}");
        var final = probe.Read<DropdownReport>(DropdownProbe.FinalFile);
        Assert.Equal([2], final.Picked);
        Assert.Equal(0, final.Cancelled);
        Assert.False(final.Open);
        Assert.Equal("Alta", final.FaceText);
        // The list's rectangle from the open state is used again, as that is where leftovers of
        // the list would show.
        Assert.Equal(0, Pixels.Count(probe.Screenshot(DropdownProbe.FinalShot), open.List, DropdownProbe.Look.List));
    }
}
