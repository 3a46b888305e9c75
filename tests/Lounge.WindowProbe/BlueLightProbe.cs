/*
 * Draws a panel under the tint at a chosen hour and reports whether the filter was active and how
 * strongly. The clock and the saved choice are set first, then the panel is built, then the
 * manager and the tint under an inactive root that is switched on last. After the screenshot, Run
 * reads the state from the filter and tint it kept from setup.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;
using Lounge.Framework.Core;
using Lounge.UI.Layout;
using Lounge.UI.Theme;
using Lounge.UI.Widgets;

namespace Lounge.WindowProbe;

/// <summary>
/// A white panel with a line of text under the blue-light tint, with the local clock stopped at the hour given and
/// the user's choice given; one screenshot and the tint's state.
/// </summary>
public static class BlueLightProbe
{
    public const string Title = "Lounge blue-light probe";
    public const string Shot = "blue-light.png", ReportFile = "blue-light.json";
    public const int Width = 960, Height = 540;

    /// <summary>The panel's rectangle in the window (top left, y down): the middle half of the window.</summary>
    public static readonly Rect Panel = new(Width / 4f, Height / 4f, Width / 2f, Height / 2f);

    public sealed record Report(int Hour, bool Allowed, bool Active, float Weight, float Alpha);

    /// <summary>
    /// Its time zone is UTC, so the local hour equals the given one on every machine; the hour must
    /// lie from 0 to 23 or building the date throws.
    /// </summary>
    private sealed class StoppedClock(int hour) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;
        public override DateTimeOffset GetUtcNow() => new(2026, 12, 1, hour, 0, 0, TimeSpan.Zero);
    }

    public static int Run(string output, int hour, bool allowed)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = Path.Combine(output, "device") };
        using var probe = new ProbeWindow(output, Title, facts, input: false);
        var runtime = probe.Runtime;
        runtime.ClearColor = Palette.BackgroundBottom;
        var (tint, filter) = runtime.Run(() =>
        {
            DeviceClock.Provider = new StoppedClock(hour);
            // Clock and preference are in place before the manager goes live, so it starts with
            // the values under test.
            PlayerPrefs.SetInt(BlueLightFilterManager.PrefsKey, allowed ? 1 : 0);
            var canvas = new GameObject("Content").AddComponent<Canvas>();
            // Anchors from 0.25 to 0.75 with zero offsets give the same place as Panel: 480 by 270
            // at 240, 135 in the 960 by 540 window.
            var panel = UiNodes.Node("Panel", canvas.Transform, new Vector2(0.25f), new Vector2(0.75f), Vector2.Zero, Vector2.Zero);
            UiNodes.Image(panel, Color.White, raycastTarget: false);
            UiNodes.Text(UiNodes.Stretched("Label", panel), "Good evening", 40, Palette.TextOnAccent, TextAnchor.MiddleCenter);
            var root = new GameObject("Managers");
            // Kept inactive until the manager list is assigned and the tint is built, so neither
            // starts half set up.
            root.SetActive(false);
            var filter = DataAsset.Create<BlueLightFilterManager>();
            root.AddComponent<ManagerController>().defaultManagers = [filter];
            var tint = BlueLightTint.Build(root.Transform);
            root.SetActive(true);
            return (tint, filter);
        });
        probe.ShotAt(4, Shot);
        var report = runtime.Run(() => new Report(hour, allowed, filter.IsActive, filter.EffectWeight, tint.Alpha));
        var saved = probe.SaveReport(Shot, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }
}
