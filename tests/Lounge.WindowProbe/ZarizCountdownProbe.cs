/*
 * Plays the round-start countdown twice over the host's table, first with the table visible and
 * then with it hidden, and photographs each step. Time comes from a manual clock advanced a
 * sixtieth of a second per frame, so shots fall at the same moment of a step however slowly the
 * machine draws. Frames moves time and takes shots, Countdown uses it for one pass, and Run saves
 * the gate's rectangle with the texts and shot names gathered.
 */
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Games.Word.Zariz;
using Lounge.Platform.Localization;
using Lounge.Services.Backend;

namespace Lounge.WindowProbe;

/// <summary>
/// Zariz's host table behind its closed gate with the round-start countdown over it, in a real window on a manual
/// clock: one shot of the gate alone, then one in each step of the countdown, in the language given; then the same
/// steps again with the table hidden, the countdown alone.
/// </summary>
public static class ZarizCountdownProbe
{
    public const string ReportFile = "zariz-countdown.json", GateShot = "zariz-gate.png";
    public const int Width = 1280, Height = 720;

    /// <summary>Into each step of the countdown, once its pop has settled.</summary>
    public const double ShotInStep = 0.4;

    /// <summary>
    /// Steps and Shots run in parallel: entry i of one belongs to entry i of the other, four with
    /// the table and then four without.
    /// </summary>
    public sealed record Report(string Language, Rect Gate, List<string> Steps, List<string> Shots);

    public static string StepShot(int step) => $"zariz-countdown-{step}.png";

    public static string AloneShot(int step) => $"zariz-countdown-alone-{step}.png";

    public static int Run(string output, string language)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = Path.Combine(output, "device") };
        var clock = new ManualClock();
        using var probe = new ProbeWindow(output, "Lounge zariz countdown probe", facts, clock: clock);
        var (runtime, shots) = (probe.Runtime, probe.Screenshots);
        // The terms in the requested language are installed before the localization controller and
        // the screens are created.
        var (screen, overlays) = runtime.Run(() =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            ProbeWindow.ShowScreens();
            var root = new GameObject("Zariz");
            var table = ZarizHostScene.Build(root.Transform, CardsDeck.Shipped);
            return (table, ZarizHostScene.Overlays(root.Transform));
        });

        // Runs the given time, plus one more frame if a shot is wanted, so callers subtract 1/60.
        // The 1e-6 margin stops rounding in the summed clock from adding a frame.
        void Frames(double seconds, string? shot = null)
        {
            for (var end = clock.Now + seconds; clock.Now < end - 1e-6;)
            {
                clock.Advance(1.0 / 60);
                runtime.Step();
            }
            if (shot is null) return;
            shots.Next = Path.Combine(output, shot);
            clock.Advance(1.0 / 60);
            runtime.Step();
        }

        Frames(0.5, GateShot);
        var gate = runtime.Run(() => ProbeWindow.InWindow((RectTransform)screen._gateAnimation!.Transform, Height));
        var steps = new List<string>();
        var names = new List<string>();
        void Countdown(Func<int, string> shot)
        {
            runtime.Run(() =>
            {
                overlays.RoundStart!.PlaySimpleCountdown();
                overlays.RoundStart.SetScreenVisible(true);
            });
            // With ShotInStep at 0.4 this is 23 frames and the shot's own, 24 sixtieths in all.
            Frames(ShotInStep - 1.0 / 60, shot(0));
            for (var step = 0; step < 4; step++)
            {
                // Moves exactly one step on, shot frame included, keeping the same offset into
                // each step.
                if (step > 0) Frames(Lounge.Screens.Host.InGame.CountdownUI.StepSeconds - 1.0 / 60, shot(step));
                // Read before time moves on, so the text is the one in the shot just taken.
                steps.Add(runtime.Run(() => overlays.RoundStart!._countdownUI!._countdownText!.Content));
                names.Add(shot(step));
            }
            // Hidden again so that the next pass starts from a closed screen.
            runtime.Run(() => overlays.RoundStart!.HideScreen());
        }
        Countdown(StepShot);
        runtime.Run(() => screen.Transform.Parent!.GameObject.SetActive(false));
        Countdown(AloneShot);
        var report = new Report(runtime.Run(() => LocalizationController.Instance!.GetActiveLanguage()), gate, steps, names);
        var saved = ProbeFiles.SaveReport(output, AloneShot(3), ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }
}
