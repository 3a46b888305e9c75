using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;
using static Lounge.WindowProbe.LayoutProbe;

namespace Lounge.App.Tests;

/// <summary>
/// Groups nested through plain wrappers are drawn in place in the very first frame and in the first frame after the
/// window turned from landscape to portrait, and the canvas's reference resolution turns with it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class LayoutWindowTests(XDisplay display) : IDisposable
{
    private const int PortraitWidth = 450, PortraitHeight = 800;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void Nested_layouts_are_in_place_in_the_first_frame_and_follow_a_window_turned_to_portrait_at_once()
    {
        var environment = display.ChildEnvironment();
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--layout", _output.Path], environment);
        probe.WaitForFile(_output[FirstFile], Patience);
        AssertPlaced(PngImage.Load(_output[FirstShot]), Read(FirstFile), Width, Height);

        Xdotool.Run(environment, "search", "--sync", "--name", Title, "windowsize", "%1", $"{PortraitWidth}", $"{PortraitHeight}");
        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the layout probe never saw the new size: {result}");
        AssertPlaced(PngImage.Load(_output[ResizedShot]), Read(ResizedFile), PortraitWidth, PortraitHeight);
    }

    /// <summary>
    /// The reference resolution's short side spans the window's short side, so one unit is half a pixel either way;
    /// each colour's ink is exactly where the layout must put it.
    /// </summary>
    private static void AssertPlaced(PngImage shot, LayoutReport report, int width, int height)
    {
        Assert.Equal((width, height), (shot.Width, shot.Height));
        Assert.Equal(0.5f, report.ScaleFactor);
        Assert.Equal(width > height ? (Reference.X, Reference.Y) : (Reference.Y, Reference.X), (report.CanvasWidth, report.CanvasHeight));
        var screen = new Rect(0, 0, width, height);
        var bar = BarHeight / 2;
        var item = ItemHeight / 2;
        Assert.Equal(new Rect(0, 0, width, bar), Pixels.Ink(shot, screen, BarColor));
        // The wrapper shows above the item at its bottom; the item shows around the cell, inset by its padding.
        Assert.Equal(new Rect(0, bar, width, height - bar - item), Pixels.Ink(shot, screen, WrapperColor));
        Assert.Equal(new Rect(0, height - item, width, item), Pixels.Ink(shot, screen, ItemColor));
        Assert.Equal(new Rect(10, height - item + 10, width - 20, item - 20), Pixels.Ink(shot, screen, CellColor));
        Pixels.AssertColorAt(shot, new(width / 2f, height - item - 2), WrapperColor, "just above the item");
    }

    private LayoutReport Read(string file) =>
        JsonSerializer.Deserialize<LayoutReport>(File.ReadAllText(_output[file])) ?? throw new InvalidDataException($"The layout probe wrote an empty {file}.");
}
