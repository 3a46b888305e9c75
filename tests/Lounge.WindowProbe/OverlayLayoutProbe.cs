/*
 * Opens a window at the first size, builds the five-player setup scene through OverlayProbe.Build,
 * then walks the sizes in order. For each it asks for the size, steps frames until the device
 * facts report it, takes a screenshot and reads the widgets' rectangles from that same scene. Game
 * time moves only through the local Frames, which advances the manual clock before each step. The
 * placements gather in one list, written as a single report after the last size.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Lounge.WindowProbe;

/// <summary>
/// The game's setup overlay with five players in one window resized to each size asked for, on a manual clock: at
/// each it records the rectangles of the panel's title, tutorial steps, players' limit, Leave and Start, with a
/// screenshot.
/// </summary>
public static class OverlayLayoutProbe
{
    public const string Title = "Lounge overlay layout probe";
    public const string ReportFile = "overlay-layouts.json";
    public const string SetupScreen = "setup";

    /// <summary>
    /// Needs at least one size: the first opens the window and the last names the screenshot passed
    /// with the report.
    /// </summary>
    public static int Run(string output, string language, IReadOnlyList<(int Width, int Height)> sizes)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var (firstWidth, firstHeight) = sizes[0];
        var facts = new DeviceFacts { ScreenWidth = firstWidth, ScreenHeight = firstHeight, PersistentDataPath = Path.Combine(output, "device") };
        var clock = new ManualClock();
        using var probe = new ProbeWindow(output, Title, facts, clock: clock);
        probe.Screenshots.SavesPixels = false;
        var runtime = probe.Runtime;
        var (_, _, overlays) = runtime.Run(() => OverlayProbe.Build(language));
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                clock.Advance(0.1);
                runtime.Step();
            }
        }
        Frames(5);
        var placed = new List<PlacedScreen>();
        foreach (var (width, height) in sizes)
        {
            RL.SetWindowSize(width, height);
            // The new size reaches the facts only through stepped frames, so this steps one at a
            // time, for at most 200 frames or 20 seconds of game time.
            for (var tries = 0; tries < 200 && (facts.ScreenWidth != width || facts.ScreenHeight != height); tries++) Frames(1);
            if (facts.ScreenWidth != width || facts.ScreenHeight != height)
            {
                // Giving up on one size ends the whole run with 1 and writes no report, even for
                // the sizes already placed.
                Console.Error.WriteLine($"The overlay layout probe never saw the window at {width}x{height}.");
                runtime.Dispose();
                return 1;
            }
            Frames(3);
            var file = $"{SetupScreen}-{width}x{height}.png";
            probe.Shot(file);
            placed.Add(runtime.Run(() =>
            {
                var panel = overlays.Setup!.Transform.Find("Panel")!;
                var widgets = new List<PlacedWidget>();
                for (var i = 0; i < panel.ChildCount; i++)
                {
                    var child = panel.GetChild(i);
                    // The tutorial container is not recorded itself, only its children whose names
                    // start with Step. Other children of the panel go in directly, so one named
                    // Leave becomes "overlay Leave".
                    if (child.GameObject.Name == "Tutorial")
                        for (var j = 0; j < child.ChildCount; j++)
                        {
                            if (child.GetChild(j).GameObject.Name.StartsWith("Step", StringComparison.Ordinal)) HostLayoutProbe.Add(widgets, $"tutorial {child.GetChild(j).GameObject.Name}", child.GetChild(j), height);
                        }
                    else HostLayoutProbe.Add(widgets, child.GameObject.Name == "Title" ? "title" : $"overlay {child.GameObject.Name}", child, height);
                }
                var canvas = ((RectTransform)overlays.Setup.Transform.Parent!).Rect.Size;
                return new PlacedScreen(SetupScreen, width, height, canvas.X, canvas.Y, file, widgets);
            }));
        }
        var (lastWidth, lastHeight) = sizes[^1];
        var ok = ProbeFiles.SaveReport(output, $"{SetupScreen}-{lastWidth}x{lastHeight}.png", ReportFile, placed);
        runtime.Dispose();
        return ok ? 0 : 1;
    }
}
