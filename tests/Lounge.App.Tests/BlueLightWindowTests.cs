/*
 * Starts the window probe once for each combination of hour and filter setting, then compares its
 * reported tint state with a pixel of the white panel it drew. Shoot does one run and returns
 * both. The test needs three runs, because a warm panel at night proves little unless the panel
 * stays white with the filter off and at noon.
 */
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>The blue-light tint in a real window: a white panel drawn at night, at night with the filter off, and at noon.</summary>
[Collection(WindowCollection.Name)]
public sealed class BlueLightWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    private (BlueLightProbe.Report Report, Color Panel) Shoot(int hour, bool allowed)
    {
        // Each combination gets its own folder, such as 22-on, 22-off and 12-on, so the runs in
        // one test cannot overwrite each other's files.
        var folder = Path.Combine(_output.Path, $"{hour}-{(allowed ? "on" : "off")}");
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--blue-light", folder, $"{hour}", allowed ? "on" : "off"], display.ChildEnvironment());
        var result = probe.WaitForExit(Patience);
        // The exit code is checked before any file is read, so a failed probe shows its own output
        // and not a missing-file error.
        Assert.True(result.ExitCode == 0, $"the blue-light probe failed: {result}");
        var report = JsonSerializer.Deserialize<BlueLightProbe.Report>(File.ReadAllText(Path.Combine(folder, BlueLightProbe.ReportFile)))!;
        var shot = PngImage.Load(Path.Combine(folder, BlueLightProbe.Shot));
        // A corner of the panel, clear of its text.
        var panel = BlueLightProbe.Panel;
        return (report, shot[(int)panel.X + 12, (int)panel.Y + 12]);
    }

    [WindowFact]
    public void At_night_the_window_is_drawn_warmer_and_with_the_filter_off_or_at_noon_it_is_not()
    {
        var (night, warm) = Shoot(22, allowed: true);
        var (nightOff, plainAtNight) = Shoot(22, allowed: false);
        var (noon, plainAtNoon) = Shoot(12, allowed: true);

        // At 22 the tint must be at full weight, not partway through a fade.
        Assert.Equal((true, 1f), (night.Active, night.Weight));
        Assert.True(night.Alpha > 0.2f, $"tint alpha {night.Alpha}");
        Assert.False(nightOff.Active);
        Assert.False(noon.Active);
        Assert.Equal(0f, nightOff.Alpha);
        Assert.Equal(0f, noon.Alpha);

        Assert.True(Pixels.Near(plainAtNight, Color.White), $"untinted panel {plainAtNight.ToHex()}");
        Assert.True(Pixels.Near(plainAtNoon, Color.White), $"panel at noon {plainAtNoon.ToHex()}");
        // Warmer: blue cut most, green less, red least.
        Assert.True(warm.B <= 255 - 60, $"tinted panel {warm.ToHex()} keeps its blue");
        // The gaps fix the order of the channels: with blue at its limit of 195, green must be
        // above 210, and red more than 15 above green.
        Assert.True(warm.R > warm.G + 15 && warm.G > warm.B + 15, $"tinted panel {warm.ToHex()} is not warm");
    }
}
