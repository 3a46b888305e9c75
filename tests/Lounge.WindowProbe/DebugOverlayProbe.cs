/*
 * Shows the debug overlay in a real window and records the frame rate it prints beside one timed
 * from outside. Run builds the screens, the frame rate monitor and the overlay inside the runtime,
 * has a screenshot taken at a fixed frame, then reads the overlay's texts and rectangle into a
 * report. It compares nothing itself: a reader of the report sets FpsText against MeasuredRate.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Build;
using Lounge.Framework.Runtime;
using Lounge.Party.DevTools;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>What the debug overlay showed: its texts and the frame rate text's rectangle (window pixels from the top left).</summary>
public sealed record DebugOverlayReport(bool Shown, string FpsText, string VersionText, Rect Fps, int MeasuredRate);

/// <summary>The developers' overlay in a real window, measuring the window's own frame rate; saves a screenshot and a report.</summary>
public static class DebugOverlayProbe
{
    public const string Title = "Lounge debug overlay probe";
    public const string ReportFile = "debug-overlay.json", ScreenshotFile = "debug-overlay.png";
    public const string OnlineVersion = "42";
    public const int Width = 960, Height = 540;
    private const int ShotFrame = 90;

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        using var probe = new ProbeWindow(output, Title, new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height });
        var runtime = probe.Runtime;
        var screen = runtime.Run(() =>
        {
            var controller = ProbeWindow.ShowScreens();
            new GameObject("FrameRate").AddComponent<FrameRateMonitorController>();
            // Created in memory with fixed values, so the version text in the report comes from
            // known inputs such as "42".
            var settings = DataAsset.Create<ZelkBuildSettings>();
            (settings.OnlineVersion, settings.BundlesVersion, settings.RepositoryBranch) = (OnlineVersion, "1", "probe");
            return DebugScreen.Build(controller.AlwaysOnTopCanvas!.Transform, settings, showOutsideEditor: true);
        });
        // Started only once the scene is built, so building it does not lower the measured rate.
        // The rate is ShotFrame over the elapsed time: 90 frames in 1.5 seconds give 60.
        var clock = Stopwatch.StartNew();
        probe.ShotAt(ShotFrame, ScreenshotFile);
        var report = runtime.Run(() => new DebugOverlayReport(screen.GameObject.ActiveInHierarchy, screen.FpsText!.Content, screen.VersionText!.Content,
            ProbeWindow.InWindow(screen.FpsText.RectTransform, Height), (int)Math.Round(ShotFrame / clock.Elapsed.TotalSeconds)));
        var saved = probe.SaveReport(ScreenshotFile, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }
}
