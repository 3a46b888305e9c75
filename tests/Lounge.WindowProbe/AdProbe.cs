using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Raylib;
using Lounge.Engine.UI;
using Lounge.Platform.Ads;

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
    public const double MinimumShowSeconds = 1.5;
    public static readonly Color Screen = new(40, 90, 200);
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(25);

    internal static int Run(string output)
    {
        output = Directory.CreateDirectory(output).FullName;
        if (!DisplayCheck.HasDisplay(out var reason))
        {
            Console.Error.WriteLine($"No display ({reason}).");
            return 3;
        }
        var facts = new DeviceFacts { Kind = DeviceKind.Handheld, ScreenWidth = Width, ScreenHeight = Height, Orientation = ScreenOrientation.Portrait };
        using var window = new RaylibWindow(Title, facts);
        using var renderer = new RaylibRenderer();
        var runtime = new DeviceRuntime(new DeviceOptions { Facts = facts, Renderer = renderer, InputSource = new RaylibInput(window) });
        var screenshots = new ScreenshotPass(renderer);
        runtime.AddDrawPass(screenshots);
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
            if (ad is { IsShowing: true } && shownAt == TimeSpan.Zero) shownAt = clock.Elapsed;
            if (!waiting && ad is { IsShowing: true } && clock.Elapsed - shownAt > TimeSpan.FromSeconds(0.3))
            {
                waiting = true;
                screenshots.Next = Path.Combine(output, WaitingShot);
            }
            if (ad?.CloseButton is not null && ++closableFrames == 5) screenshots.Next = Path.Combine(output, ClosableShot);
            runtime.Step();
            if (closableFrames == 5 && !ready)
            {
                ready = true;
                if (!ProbeFiles.SaveReport(output, ClosableShot, ReadyFile, Report(runtime, ad, closed, clock.Elapsed - shownAt))) return 1;
            }
        }
        screenshots.Next = Path.Combine(output, ClosedShot);
        runtime.Step();
        var saved = ProbeFiles.SaveReport(output, ClosedShot, FinalFile, Report(runtime, ad, closed, clock.Elapsed - shownAt));
        runtime.Dispose();
        return closed && saved ? 0 : 1;
    }

    private static AdReport Report(DeviceRuntime runtime, InterstitialAd? ad, bool closed, TimeSpan shown) => runtime.Run(() =>
    {
        var rect = default(Rect);
        if (ad?.CloseButton is { } button)
        {
            var r = ((RectTransform)button.Transform).GetWorldRect();
            var topLeft = RectTransformUtility.ScreenPointToInput(new Vector2(r.X, r.YMax), Height);
            rect = new Rect(topLeft.X, topLeft.Y, r.Width, r.Height);
        }
        return new AdReport(Width, Height, ad is { IsShowing: true }, ad?.CloseButton is not null, rect, closed, shown.TotalSeconds);
    });
}
