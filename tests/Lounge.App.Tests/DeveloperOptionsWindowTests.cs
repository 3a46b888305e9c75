/*
 * Checks the developer options panel in two ways, each driving a separate process. One test runs
 * the probe to its end, then reads the JSON report and the screenshot it left in a temporary
 * folder. The other starts the app itself, presses F9 twice and follows the effect through the
 * log. Both draw on the collection's X display, and the pictures go to a kept set outside the
 * temporary folder that Dispose removes.
 */
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Party.DevTools;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>The developer options panel in real windows of a development build: drawn over the host, and opened and closed by its key.</summary>
[Collection(WindowCollection.Name)]
public sealed class DeveloperOptionsWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("developer-options");

    public void Dispose() => _folder.Dispose();

    [WindowFact]
    public void A_developers_panel_lists_the_options_page_over_the_home_screen()
    {
        var output = _folder["probe"];
        var result = ChildProcess.RunDll("Lounge.WindowProbe.dll", ["--developer-options", output], display.ChildEnvironment());
        // The exit code comes first, so a failed probe reports its own result instead of a missing
        // file further down.
        Assert.True(result.ExitCode == 0, $"the developer options probe failed: {result}");
        var report = JsonSerializer.Deserialize<DeveloperOptionsReport>(File.ReadAllText(Path.Combine(output, DeveloperOptionsProbe.ReportFile)))!;
        Assert.Contains(nameof(DevelopmentDebugOptions.CrashApp), report.Rows);
        // Rows and Values run in parallel: the index of a name in Rows picks its value. A missing
        // row gives index -1, and the lookup then throws.
        Assert.Equal(DevelopmentDebugOptions.NoPlayerDetails, report.Values[Array.IndexOf(report.Rows, nameof(DevelopmentDebugOptions.SelectedPlayerDetails))]);
        var shot = PngImage.Load(Path.Combine(output, DeveloperOptionsProbe.ScreenshotFile));
        // Copied before the pixel checks, so a failed drawing check still leaves its picture to
        // look at.
        File.Copy(Path.Combine(output, DeveloperOptionsProbe.ScreenshotFile), _shots[DeveloperOptionsProbe.ScreenshotFile], overwrite: true);
        // The raised panel fills its rectangle; its texts are drawn on it.
        Assert.True(Pixels.Count(shot, report.Panel, Palette.PanelRaised) > report.Panel.Width * report.Panel.Height / 3, "the panel is not drawn");
        Assert.True(Pixels.Count(shot, report.Panel, Palette.Accent) > 200, "the category headers are not drawn");
    }

    [WindowFact]
    public void Its_key_opens_and_closes_the_panel_in_the_app()
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        using var host = new AppWindow("Lounge", _folder["host"], PartyWindows.CommonArguments(frames: 3600), environment);
        host.WaitForLog(@"\[App\] The window is shown after", Patience);
        host.WaitForLog(@"\[SplashScreen\.GoToStaterSceneRoutine\] Splash finished", Patience);
        // Nothing from the panel may be logged before the key, which ties the line awaited next to
        // the F9 press.
        Assert.DoesNotContain("[DeveloperOptionsPanel]", host.Log);

        host.Key("F9");
        host.WaitForLog(@"\[DeveloperOptionsPanel\] Opened: \d+ options of \d+ pages\.", Patience);
        // The area is the right half of a 1280×720 window, 460,800 pixels, so 40,000 is about 9 %
        // of it.
        _shots.Save(host, "app-panel-open.png", shot => Pixels.Count(shot, new Lounge.Engine.Rect(640, 0, 640, 720), Palette.PanelRaised) > 40_000, "the open panel");
        host.Key("F9");
        // WaitForLog takes a pattern, so the plain log text is escaped to match literally.
        host.WaitForLog(System.Text.RegularExpressions.Regex.Escape(DeveloperOptionsPanel.ClosedLog), Patience);
    }
}
