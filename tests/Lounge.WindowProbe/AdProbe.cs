/*
 * Loads an interstitial in a window, takes screenshots along its life and writes reports on what
 * was seen. Setup runs inside the runtime and leaves callbacks that set the ad and closed
 * variables, which the frame loop in Run then watches. A screenshot is requested before a step and
 * its report is written after it, so both describe the same frame. The loop ends when the ad
 * closes, the window is to close or the time limit passes.
 */
using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Platform.Ads;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>What the advertisement probe saw: the close button's rectangle (window pixels from the top left) and whether the advertisement closed.</summary>
public sealed record AdReport(int ScreenWidth, int ScreenHeight, bool Showing, bool CloseShown, Rect CloseRect, bool Closed, double SecondsShown);

/// <summary>
/// A phone-shaped window with a blue screen on which the network stand-in shows an interstitial: screenshots while
/// its countdown runs and once its close button is up, then (after a click closes it) the screen left behind.
/// </summary>
public static class AdProbe
{
    public const string Title = "Lounge advertisement probe";
    public const string WaitingShot = "ad-waiting.png", ClosableShot = "ad-closable.png", ClosedShot = "ad-closed.png";
    public const string ReadyFile = "ad-ready.json", FinalFile = "ad-final.json";
    public const int Width = 450, Height = 900;
    /// <summary>
    /// Must stay well above the 0.3 seconds waited before the first screenshot, or the close button
    /// could already be up in it.
    /// </summary>
    public const double MinimumShowSeconds = 1.5;
    public static readonly Color Screen = new(40, 90, 200);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(25);

    internal static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { Kind = DeviceKind.Handheld, ScreenWidth = Width, ScreenHeight = Height, Orientation = ScreenOrientation.Portrait };
        using var probe = new ProbeWindow(output, Title, facts);
        var (window, runtime, screenshots) = (probe.Window, probe.Runtime, probe.Screenshots);
        InterstitialAd? ad = null;
        var closed = false;
        runtime.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var rt = new GameObject("Screen").AddComponent<RectTransform>();
            rt.SetParent(canvas.RectTransform);
            rt.Stretch();
            rt.GameObject.AddComponent<Image>().Color = Screen;
            MobileAds.Configure(new AdsSettings { LatencySeconds = 0, MinimumShowSeconds = MinimumShowSeconds });
            InterstitialAd.Load("probe-unit", new AdRequest(), (loaded, _) =>
            {
                // A failed load leaves ad null, so nothing is shown and the loop runs until the
                // limit or until the window is closed; the result is then 1.
                ad = loaded;
                if (ad is null) return;
                ad.OnAdFullScreenContentClosed += () => closed = true;
                ad.Show();
            });
        });

        var clock = Stopwatch.StartNew();
        var shownAt = TimeSpan.Zero;
        var (waiting, ready, closableFrames) = (false, false, 0);
        while (!closed && clock.Elapsed < Limit && !window.ShouldClose)
        {
            // Zero stands for not shown yet, so the moment is taken only once.
            if (ad is { IsShowing: true } && shownAt == TimeSpan.Zero) shownAt = clock.Elapsed;
            if (!waiting && ad is { IsShowing: true } && clock.Elapsed - shownAt > TimeSpan.FromSeconds(0.3))
            {
                waiting = true;
                screenshots.Next = Path.Combine(output, WaitingShot);
            }
            // The count rises only in frames where the button exists and passes 5 once, so the
            // picture is requested once, after the button has been there for a few frames.
            if (ad?.CloseButton is not null && ++closableFrames == 5) screenshots.Next = Path.Combine(output, ClosableShot);
            runtime.Step();
            if (closableFrames == 5 && !ready)
            {
                ready = true;
                if (!ProbeFiles.SaveReport(output, ClosableShot, ReadyFile, Report(runtime, ad, closed, clock.Elapsed - shownAt))) return 1;
            }
        }
        // The loop ends right after the step in which the ad closed, so one more step is needed to
        // draw the screen left behind.
        screenshots.Next = Path.Combine(output, ClosedShot);
        runtime.Step();
        var saved = ProbeFiles.SaveReport(output, ClosedShot, FinalFile, Report(runtime, ad, closed, clock.Elapsed - shownAt));
        runtime.Dispose();
        return closed && saved ? 0 : 1;
    }

    /// <summary>
    /// Without a close button the rectangle is the default, empty one; CloseShown tells that case
    /// apart.
    /// </summary>
    private static AdReport Report(DeviceRuntime runtime, InterstitialAd? ad, bool closed, TimeSpan shown) => runtime.Run(() =>
    {
        var rect = ad?.CloseButton is { } button ? ProbeWindow.InWindow((RectTransform)button.Transform, Height) : default;
        return new AdReport(Width, Height, ad is { IsShowing: true }, ad?.CloseButton is not null, rect, closed, shown.TotalSeconds);
    });
}
