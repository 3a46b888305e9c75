/*
 * Runs the window probe as a child process on a test display and checks an interstitial from the
 * outside. The probe reports through files: a ready report with two screenshots, then a final
 * report with a third. The test waits for the ready file, checks the pixels before and after the
 * close button appears, clicks that button with xdotool and waits for the probe to exit before it
 * reads the final files.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Platform.Ads;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The advertisement network stand-in's interstitial in a real phone-shaped window: it covers the screen with its
/// countdown, shows the close button after its minimum time, and a click on that button (xdotool) closes it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class AdWindowTests(XDisplay display) : IDisposable
{
    /// <summary>
    /// Applies to each wait separately: once for the ready file and once for the exit.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void A_shown_interstitial_covers_the_window_and_its_close_button_closes_it_once_up()
    {
        var environment = display.ChildEnvironment();
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--ad", _output.Path], environment);
        // The report and both screenshots below are read straight after this wait, so the probe
        // must have written them before the ready file appears.
        probe.WaitForFile(_output[AdProbe.ReadyFile], Patience);
        var ready = Read(AdProbe.ReadyFile);
        Assert.True(ready.Showing && ready.CloseShown);
        Assert.True(ready.SecondsShown >= AdProbe.MinimumShowSeconds, $"the close button came after {ready.SecondsShown} s");

        var centre = new Vector2(AdProbe.Width / 2f, AdProbe.Height / 2f);
        var waiting = PngImage.Load(_output[AdProbe.WaitingShot]);
        Pixels.AssertColorAt(waiting, centre, TestAdOverlay.Backdrop, "the advertisement covers the screen");
        // The button's place, known from the report, must hold no accent pixel in the earlier
        // shot; this shows that the button was not there from the start.
        Assert.Equal(0, Pixels.Count(waiting, ready.CloseRect, TestAdOverlay.Accent));
        // A single pixel in the app screen's colour would mean the advertisement leaves part of
        // the window uncovered.
        Assert.True(Pixels.Count(waiting, new Rect(0, 0, AdProbe.Width, AdProbe.Height), AdAppScreen) == 0, "the screen shows through");
        var closable = PngImage.Load(_output[AdProbe.ClosableShot]);
        // More than half of the button's area must be in the accent colour: a 40 by 40 button
        // needs over 800 such pixels.
        Assert.True(Pixels.Count(closable, ready.CloseRect, TestAdOverlay.Accent) > ready.CloseRect.Width * ready.CloseRect.Height / 2, "the close button is not drawn");
        // The title is drawn in the accent colour above the centre.
        Assert.True(Pixels.Count(closable, new Rect(0, 0, AdProbe.Width, AdProbe.Height / 2), TestAdOverlay.Accent) > 200, "no title");

        var (x, y) = ((int)ready.CloseRect.Center.X, (int)ready.CloseRect.Center.Y);
        // The --sync option waits until the window exists, and %1 is the first window found, so
        // the coordinates count from that window's corner. The button is held for 0.15 s between
        // press and release.
        Xdotool.Run(environment, "search", "--sync", "--name", AdProbe.Title,
            "mousemove", "--window", "%1", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), "sleep", "0.2",
            "mousedown", "1", "sleep", "0.15", "mouseup", "1", "sleep", "0.1");

        // The exit comes first, because the final report and the last screenshot are complete only
        // once the probe has ended.
        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the advertisement did not close: {result}");
        Assert.True(Read(AdProbe.FinalFile).Closed);
        Pixels.AssertColorAt(PngImage.Load(_output[AdProbe.ClosedShot]), centre, AdAppScreen, "the screen is back");
    }

    private static Color AdAppScreen => AdProbe.Screen;

    /// <summary>
    /// A file holding the JSON literal null deserialises to null, which is turned into an exception
    /// that names the file.
    /// </summary>
    private AdReport Read(string file) =>
        JsonSerializer.Deserialize<AdReport>(File.ReadAllText(_output[file])) ?? throw new InvalidDataException($"The advertisement probe wrote an empty {file}.");
}
