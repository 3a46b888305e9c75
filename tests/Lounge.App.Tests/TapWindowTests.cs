using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// Clicks, key taps and typing at xdotool's default speed (a press shorter than a frame) each count exactly once,
/// at the normal frame rate and when every frame is slow enough that a whole click falls between two frames.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class TapWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData(0)]
    [InlineData(150)]
    public void Quick_clicks_key_taps_and_typed_characters_register_once_each(int slowFrameMs)
    {
        var environment = display.ChildEnvironment();
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--taps", _output.Path, slowFrameMs.ToString(System.Globalization.CultureInfo.InvariantCulture)], environment);
        probe.WaitForFile(_output[TapProbe.ReadyFile], Patience);

        // The pauses are longer than a slow frame, so that each tap falls into a frame of its own.
        Xdotool.Run(environment, "search", "--sync", "--name", TapProbe.Title, "mousemove", "--window", "%1", "100", "100", "sleep", "0.3",
            "click", "1", "sleep", "0.4", "click", "1", "sleep", "0.4", "click", "3", "sleep", "0.4", "click", "2", "sleep", "0.4",
            "key", "a", "sleep", "0.4", "key", "a", "sleep", "0.4", "type", "xyz");
        Xdotool.Run(environment, "sleep", "0.4", "key", "Escape");

        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the tap probe never saw Escape: {result}");
        var report = JsonSerializer.Deserialize<TapReport>(File.ReadAllText(_output[TapProbe.ReportFile]))!;
        Assert.True(report.ButtonHook, "the window has no mouse button hook");
        if (slowFrameMs > 0) Assert.True(report.SlowestFrameMs >= slowFrameMs, $"no frame was slow: {report}");
        Assert.Equal((2, 1, 1), (report.Clicks, report.RightClicks, report.MiddleClicks));
        Assert.Equal((2, 1, 1), (report.LeftPresses, report.RightPresses, report.MiddlePresses));
        Assert.Equal(2, report.KeyAPresses);
        Assert.Equal("aaxyz", report.Typed);
    }
}
