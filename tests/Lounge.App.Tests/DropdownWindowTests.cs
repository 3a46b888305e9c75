using System.Globalization;
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// A dropdown in a real window: closed it shows only its face; a click with xdotool opens the list above the screen,
/// the chosen entry marked; a click on another entry picks it, closes the list and puts it on the face.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DropdownWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void A_click_opens_the_list_over_the_screen_and_a_picked_entry_takes_the_face()
    {
        var environment = display.ChildEnvironment();
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--dropdown", _output.Path], environment);
        probe.WaitForFile(_output[DropdownProbe.ClosedFile], Patience);
        var closed = Read(DropdownProbe.ClosedFile);
        var closedShot = PngImage.Load(_output[DropdownProbe.ClosedShot]);
        Assert.Equal("Portuguese", closed.Language);
        Assert.False(closed.Open);
        Assert.Equal("Média", closed.FaceText);
        Assert.True(Pixels.Count(closedShot, closed.Face, DropdownProbe.Look.Face) > closed.Face.Width * closed.Face.Height / 2, "the face is not drawn");
        Assert.Equal(0, Pixels.Count(closedShot, closed.List, DropdownProbe.Look.List));

        Click(environment, closed.Face);
        probe.WaitForFile(_output[DropdownProbe.OpenFile], Patience);
        var open = Read(DropdownProbe.OpenFile);
        var openShot = PngImage.Load(_output[DropdownProbe.OpenShot]);
        Assert.True(open.Open);
        Assert.Equal(["Baixa", "Média", "Alta"], open.EntryTexts);
        Assert.True(Pixels.Count(openShot, open.List, DropdownProbe.Look.List) > 500, "the list's panel is not drawn");
        for (var i = 0; i < open.Entries.Count; i++)
        {
            var entry = open.Entries[i];
            Assert.True(entry.Y >= open.Face.YMax, $"entry {i} is not below the face");
            Assert.True(Pixels.Count(openShot, entry, Color.White, DialogWindowTests.LightInk) > 30, $"entry {i}'s text is not drawn");
            var marked = Pixels.Count(openShot, entry, DropdownProbe.Look.Mark) > 40;
            Assert.True(marked == (i == 1), $"entry {i} is {(marked ? "" : "not ")}marked as chosen");
        }

        Click(environment, open.Entries[2]);
        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the dropdown probe saw no pick: {result}");
        var final = Read(DropdownProbe.FinalFile);
        Assert.Equal([2], final.Picked);
        Assert.Equal(0, final.Cancelled);
        Assert.False(final.Open);
        Assert.Equal("Alta", final.FaceText);
        Assert.Equal(0, Pixels.Count(PngImage.Load(_output[DropdownProbe.FinalShot]), open.List, DropdownProbe.Look.List));
    }

    private static void Click(Dictionary<string, string?> environment, Rect target)
    {
        var (x, y) = ((int)target.Center.X, (int)target.Center.Y);
        Xdotool.Run(environment, "search", "--sync", "--name", DropdownProbe.Title,
            "mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.2",
            "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.1");
    }

    private DropdownReport Read(string file) =>
        JsonSerializer.Deserialize<DropdownReport>(File.ReadAllText(_output[file])) ?? throw new InvalidDataException($"The dropdown probe wrote an empty {file}.");
}
