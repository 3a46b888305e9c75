using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Raylib;
using Lounge.Engine.UI;
using Lounge.Framework.Build;
using Lounge.Framework.Runtime;
using Lounge.Party.DevTools;
using Lounge.UI.Screens;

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
        output = Directory.CreateDirectory(output).FullName;
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"No display ({reason}).");
            return 3;
        }
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height };
        using var window = new RaylibWindow(Title, facts);
        using var renderer = new RaylibRenderer();
        var runtime = new DeviceRuntime(new DeviceOptions { Facts = facts, Renderer = renderer, InputSource = new RaylibInput(window) });
        var screenshots = new ScreenshotPass(renderer);
        runtime.AddDrawPass(screenshots);
        var screen = runtime.Run(() =>
        {
            var controller = ScreenControllerScene.Build();
            controller.FadeController!.FadeIn(null, immediateTransition: true);
            new GameObject("FrameRate").AddComponent<FrameRateMonitorController>();
            var settings = DataAsset.Create<ZelkBuildSettings>();
            (settings.OnlineVersion, settings.BundlesVersion, settings.RepositoryBranch) = (OnlineVersion, "1", "probe");
            return DebugScreen.Build(controller.AlwaysOnTopCanvas!.Transform, settings, showOutsideEditor: true);
        });
        var clock = Stopwatch.StartNew();
        for (var frame = 1; frame <= ShotFrame && !window.ShouldClose; frame++)
        {
            if (frame == ShotFrame) screenshots.Next = Path.Combine(output, ScreenshotFile);
            runtime.Step();
        }
        var report = runtime.Run(() =>
        {
            var r = screen.FpsText!.RectTransform.GetWorldRect();
            var topLeft = RectTransformUtility.ScreenPointToInput(new Vector2(r.X, r.YMax), Height);
            return new DebugOverlayReport(screen.GameObject.ActiveInHierarchy, screen.FpsText.Content, screen.VersionText!.Content,
                new Rect(topLeft.X, topLeft.Y, r.Width, r.Height), (int)Math.Round(ShotFrame / clock.Elapsed.TotalSeconds));
        });
        var saved = ProbeFiles.SaveReport(output, ScreenshotFile, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }
}
