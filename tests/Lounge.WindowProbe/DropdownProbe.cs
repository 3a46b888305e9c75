/*
 * Shows a dropdown in a real window and records it closed, open and after a pick. Run steps the
 * frames and decides when to save, while the nested Scene builds the dropdown, collects its events
 * and describes its current state. Nothing here clicks: opening the list and picking an entry must
 * come through the window's input, and the reported rectangles tell where the face and the entries
 * lie. The run succeeds only if an entry was picked and the reports were saved.
 */
using System.Diagnostics;
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Localization;
using Lounge.Services.Backend;
using Lounge.UI.Helpers;
using Lounge.UI.Widgets.Dropdown;
using Lounge.UI.Theme;
using Lounge.Engine.UI.Typography;

namespace Lounge.WindowProbe;

/// <summary>What the dropdown probe showed: the face's text and rectangle, the entries' texts and rectangles (window pixels from the top left), the list's state and the picks.</summary>
public sealed record DropdownReport(string Language, bool Open, string FaceText, Rect Face, Rect List, List<string> EntryTexts, List<Rect> Entries, List<int> Picked, int Cancelled);

/// <summary>
/// A dropdown of the three quality levels in a real window, in Portuguese from the shipped terms. Saves a screenshot
/// and report closed, again once a click has opened the list, and a last one once an entry has been picked.
/// </summary>
public static class DropdownProbe
{
    public const string Title = "Lounge dropdown probe";
    public const string ClosedFile = "dropdown-closed.json", OpenFile = "dropdown-open.json", FinalFile = "dropdown-final.json";
    public const string ClosedShot = "dropdown-closed.png", OpenShot = "dropdown-open.png", FinalShot = "dropdown-final.png";
    public const int Width = 960, Height = 540;
    public static readonly string[] Terms = ["Settings/QUALITY-LOW", "Settings/QUALITY-MEDIUM", "Settings/QUALITY-HIGH"];
    public static readonly DropdownLook Look = new(Palette.PanelRaised, Palette.Panel, Palette.PanelRaised, Palette.Accent, Palette.TextPrimary, 30, 12);

    /// <summary>
    /// The frame of the closed screenshot, leaving seven earlier frames for the layout to settle.
    /// </summary>
    private const int ReadyFrame = 8;
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(25);

    public static int Run(string output)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, SystemLanguage = SystemLanguage.Portuguese };
        using var probeWindow = new ProbeWindow(output, Title, facts);
        var (window, runtime, screenshots) = (probeWindow.Window, probeWindow.Runtime, probeWindow.Screenshots);
        var probe = runtime.Run(() => new Scene());

        var clock = Stopwatch.StartNew();
        // Stays -1 until the list is first seen open. Frames count from 1, so any positive value
        // means it has been seen.
        var openSeen = -1;
        var saved = true;
        // A pick ends the loop, as do the time limit, a closed window or a failed save. A cancel
        // does not: it is only counted, and the list can be opened again.
        for (var frame = 1; probe.Picked.Count == 0 && clock.Elapsed < Limit && !window.ShouldClose && saved; frame++)
        {
            // The path must be set before Step, which draws the frame, and the report is read
            // after it, so picture and report describe the same frame.
            if (frame == ReadyFrame) screenshots.Next = Path.Combine(output, ClosedShot);
            // Two frames after the click opened it, the list has been laid out and drawn.
            if (openSeen < 0 && probe.Dropdown.IsActive) openSeen = frame;
            // If the click lands during frame 40, the list is seen open at the top of frame 41 and
            // the screenshot is taken in frame 43.
            var openShot = openSeen > 0 && frame == openSeen + 2;
            if (openShot) screenshots.Next = Path.Combine(output, OpenShot);
            runtime.Step();
            if (frame == ReadyFrame) saved = ProbeFiles.SaveReport(output, ClosedShot, ClosedFile, runtime.Run(probe.Report));
            if (openShot) saved = ProbeFiles.SaveReport(output, OpenShot, OpenFile, runtime.Run(probe.Report));
        }
        // The loop stops right after the frame that took the pick, so one more frame is needed to
        // show what the pick left.
        screenshots.Next = Path.Combine(output, FinalShot);
        runtime.Step();
        // The &= operator does not short-circuit: the final report is saved even when an earlier
        // save failed, and that failure still counts.
        saved &= ProbeFiles.SaveReport(output, FinalShot, FinalFile, runtime.Run(probe.Report));
        runtime.Dispose();
        return probe.Picked.Count > 0 && saved ? 0 : 1;
    }

    /// <summary>
    /// Built and read inside runtime.Run, since it works with the device's own objects and
    /// controller instances.
    /// </summary>
    private sealed class Scene
    {
        public Scene()
        {
            // Added before the entries are made, because their texts are translated once, on
            // creation, and need the terms.
            new GameObject("Localization").AddComponent<TermsLocalizationController>();
            var controller = ProbeWindow.ShowScreens();
            var canvas = controller.MainCanvas!.Transform;
            var background = new GameObject("Background").AddComponent<RectTransform>();
            background.SetParent(canvas);
            background.Stretch();
            background.GameObject.AddComponent<Image>().Color = Palette.BackgroundBottom;
            Dropdown = DropdownBuilder.Build("Quality", canvas, new Vector2(0, 250), new Vector2(520, 90), Look);
            // Each entry's index is its place in Terms, so picking "Settings/QUALITY-HIGH" adds 2
            // to Picked. Entry 1, the medium level, starts as the selected one.
            Dropdown.Populate([.. Terms.Select((t, i) => new DropdownData(i, LocalizationUtils.Translate(t), null, i == 1))], clear: false);
            // The face is given the selected entry's text explicitly, so that the closed dropdown
            // reads as the medium level.
            Dropdown.ActiveItem!.SetProperties(new DropdownData(1, LocalizationUtils.Translate(Terms[1]), null, true));
            Dropdown.EvtDropdownItemClicked += d => Picked.Add(d.Index);
            Dropdown.EvtDropdownCancelled += () => Cancelled++;
        }

        public ZelkDropdown Dropdown { get; }
        public List<int> Picked { get; } = [];
        public int Cancelled { get; private set; }

        public DropdownReport Report()
        {
            // Destroyed items are left out. At least one must be alive, even while the list is
            // closed, because the list's rectangle is taken from the first entry's parent.
            var entries = Dropdown.Items.Where(EngineObject.IsAlive).ToArray();
            var list = (RectTransform)entries[0].Transform.Parent!;
            return new DropdownReport(LocalizationController.Instance!.GetActiveLanguage(), Dropdown.IsActive, Dropdown.ActiveItem!.Label!.Content,
                InWindow((RectTransform)Dropdown.ActiveItem.Transform), InWindow(list),
                [.. entries.Select(e => e.Label!.Content)], [.. entries.Select(e => InWindow((RectTransform)e.Transform))], [.. Picked], Cancelled);
        }

        private static Rect InWindow(RectTransform rt) => ProbeWindow.InWindow(rt, Height);
    }
}
