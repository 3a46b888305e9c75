/*
 * Runs the window probe in a child process that writes a JSON report and PNG shots into the temp
 * folder, then checks the two against each other. The report gives the accent line's rectangle and
 * scale, and the shots give the accent pixels inside that rectangle. Each shot is copied to the
 * kept screenshots before its pixels are asserted, so a failed count still leaves the picture.
 */
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>The splash's entrance in a real window: caught halfway, the logo fading in and the accent line opening.</summary>
[Collection(WindowCollection.Name)]
public sealed class SplashWindowTests(XDisplay display) : IDisposable
{
    private readonly TempFolder _output = new();
    private readonly Screenshots _shots = Screenshots.Kept("splash");

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void The_splash_is_drawn_halfway_through_its_entrance_and_then_whole()
    {
        var result = ChildProcess.RunDll("Lounge.WindowProbe.dll", ["--splash", _output.Path], display.ChildEnvironment());
        Assert.True(result.ExitCode == 0, $"the splash probe failed: {result}");
        var report = JsonSerializer.Deserialize<SplashReport>(File.ReadAllText(_output[SplashProbe.ReportFile]))!;
        Assert.Equal(SplashProbe.ShotTime, report.Time);
        Assert.InRange(report.GateScale, 0.01f, 0.99f);

        var entrance = PngImage.Load(_output[SplashProbe.EntranceShot]);
        File.Copy(_output[SplashProbe.EntranceShot], _shots[SplashProbe.EntranceShot], overwrite: true);
        // The line's middle is drawn, its ends not yet.
        var line = Pixels.Count(entrance, report.Gate, Palette.Accent);
        var full = report.Gate.Width * report.Gate.Height;
        // The upper bound follows the reported scale plus a tenth: at a GateScale of 0.5, 5% to
        // 60% of the rectangle may be accent.
        Assert.InRange(line, full * 0.05, full * (report.GateScale + 0.1));
        if (report.Stopped)
        {
            File.Copy(_output[SplashProbe.SettledShot], _shots[SplashProbe.SettledShot], overwrite: true);
            var open = Pixels.Count(PngImage.Load(_output[SplashProbe.SettledShot]), report.Gate, Palette.Accent);
            // The halfway count raises the bar: if it was 40% of the rectangle, more than 80% is
            // needed here.
            Assert.True(open > full * 0.6 && open > line * 2, $"the accent line is not open: {open} of {full} pixels, {line} halfway");
        }
    }
}
