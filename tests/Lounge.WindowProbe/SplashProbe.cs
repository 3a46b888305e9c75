using System.Diagnostics;
using Lounge.Engine;
using Lounge.Engine.Timelines;
using Lounge.Engine.UI;
using Lounge.Screens;

namespace Lounge.WindowProbe;

/// <summary>The splash's entrance as drawn: its timeline's time and the parts' looks in the frame saved, and the accent line's full rectangle.</summary>
public sealed record SplashReport(double Time, float LogoAlpha, float LogoScale, float TaglineAlpha, float GateScale, Rect Gate, bool Stopped);

/// <summary>The host started in a window, its splash's entrance held and saved at one moment, then saved again once the entrance is over.</summary>
public static class SplashProbe
{
    public const string Title = "Lounge splash probe";
    public const string ReportFile = "splash.json", EntranceShot = "splash-entrance.png", SettledShot = "splash-settled.png";
    public const int Width = 1280, Height = 720;
    public const double ShotTime = 0.2;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        using var probe = ProbeHost.Start(output, Title, "splash-probe", Width, Height, SystemLanguage.English);
        var runtime = probe.Runtime;
        var clock = Stopwatch.StartNew();
        static PlayableDirector? Director() => SplashScreen.DoesInstanceExist()?._splashTimeline;
        if (!probe.Until(() => Director() is { State: DirectorState.Playing }, clock, Limit)) return 1;
        // Start-up's first frames are long on a cold process: the entrance is held at the moment to show.
        runtime.Run(() =>
        {
            var director = Director()!;
            director.Pause();
            director.Time = ShotTime;
            director.Evaluate();
        });
        probe.Shot(EntranceShot);
        var report = runtime.Run(() =>
        {
            var splash = SplashScreen.DoesInstanceExist()!;
            var logo = Find(splash.Transform, SplashScreen.LogoName)!;
            var gate = (RectTransform)Find(splash.Transform, SplashScreen.GateName)!;
            var scale = gate.LocalScale;
            gate.LocalScale = System.Numerics.Vector3.One;
            var full = ProbeWindow.InWindow(gate, Height);
            gate.LocalScale = scale;
            return new SplashReport(splash._splashTimeline!.Time, logo.GameObject.GetComponent<CanvasGroup>()!.Alpha, logo.LocalScale.X,
                Find(splash.Transform, SplashScreen.TaglineName)!.GameObject.GetComponent<CanvasGroup>()!.Alpha, scale.X, full, false);
        });
        runtime.Run(() => Director()?.Resume());
        if (probe.Until(() => Director() is not { State: DirectorState.Playing }, clock, Limit) && runtime.Run(() => SplashScreen.DoesInstanceExist() is not null))
        {
            probe.Shot(SettledShot);
            report = report with { Stopped = true };
        }
        var saved = probe.SaveReport(EntranceShot, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }

    private static Transform? Find(Transform t, string name) =>
        t.GameObject.Name == name ? t : t.Children.Select(c => Find(c, name)).FirstOrDefault(f => f is not null);
}
