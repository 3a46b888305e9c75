using System.Globalization;
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>The developers' overlay in a real window of a development build: the measured frame rate and the version text, drawn.</summary>
[Collection(WindowCollection.Name)]
public sealed class DebugOverlayWindowTests(XDisplay display) : IDisposable
{
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void The_overlay_shows_the_windows_measured_frame_rate_and_the_version_text()
    {
        var result = ChildProcess.RunDll("Lounge.WindowProbe.dll", ["--debug-overlay", _output.Path], display.ChildEnvironment());
        Assert.True(result.ExitCode == 0, $"the debug overlay probe failed: {result}");
        var report = JsonSerializer.Deserialize<DebugOverlayReport>(File.ReadAllText(_output[DebugOverlayProbe.ReportFile]))!;
        Assert.True(report.Shown);
        var rate = int.Parse(report.FpsText, NumberStyles.None, CultureInfo.InvariantCulture);
        // The smoothed rate follows the frames the window really drew.
        Assert.InRange(rate, report.MeasuredRate / 3, report.MeasuredRate * 3);
        Assert.Contains(".online-" + DebugOverlayProbe.OnlineVersion + ".", report.VersionText);
        var shot = PngImage.Load(_output[DebugOverlayProbe.ScreenshotFile]);
        Assert.True(Pixels.Count(shot, report.Fps, Color.White, DialogWindowTests.LightInk) > 40, "the frame rate is not drawn");
    }
}
