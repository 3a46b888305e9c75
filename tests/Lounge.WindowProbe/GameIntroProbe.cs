/*
 * Run sets up the terms, the message queue, the input controller, the table and the intro in one
 * call on the runtime, then drives everything by stepping a manual clock at 60 frames a second.
 * The local function Frames is the one place where that clock moves, and it can save a shot on one
 * extra frame. Two messages start the sequence, each moment is shot and its highlighted text read
 * back, and a forced OK follows. The report is put together last, from the state half a second
 * later.
 */
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Localization;
using Lounge.Games.Word.Zariz;
using Lounge.Party.MiniGame;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.Players;
using Lounge.Platform.Localization;
using Lounge.Services.Backend;
using Lounge.Timelines;

namespace Lounge.WindowProbe;

/// <summary>
/// Zariz's host table with the game's intro over it, in a real window on a manual clock: a shot at each of two
/// moments of the narration (other words highlighted), then the leader's OK skips it and a last shot shows the
/// table again. The report gives the highlighted words' window rectangles, their colour and what the queue did.
/// </summary>
public static class GameIntroProbe
{
    public const string ReportFile = "game-intro.json", SkippedShot = "game-intro-skipped.png";
    public const int Width = 1280, Height = 720;

    /// <summary>Seconds into the intro of the two shots, each in a different word of the narration.</summary>
    public static readonly double[] Moments = [1.0, 2.1];

    /// <summary>
    /// When no character is highlighted, Word is empty and Highlight equals TextColor.
    /// </summary>
    public sealed record Moment(string Shot, string Text, string Word, Rect Sung, Color Highlight, Color TextColor);

    public sealed record Report(string Language, List<Moment> Moments, bool EndedBySkip, double SkippedAt, List<string> HandedOut);

    public static string MomentShot(int index) => $"game-intro-{index}.png";

    public static int Run(string output, string language)
    {
        if (!ProbeWindow.HasDisplay(ref output)) return ProbeWindow.NoDisplay;
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height, PersistentDataPath = Path.Combine(output, "device") };
        var clock = new ManualClock();
        using var probe = new ProbeWindow(output, "Lounge game intro probe", facts, input: false, clock: clock);
        var (runtime, shots) = (probe.Runtime, probe.Screenshots);
        var handedOut = new List<string>();
        var (queue, input, intro) = runtime.Run(() =>
        {
            TermsPackage.Install(TermsPackage.LoadFolder(Path.Combine(AssetLoader.DataFolder, "localization"), language));
            new GameObject("localization").AddComponent<TermsLocalizationController>();
            ProbeWindow.ShowScreens();
            var queue = new GameObject("queue").AddComponent<MessageController>();
            // Notes the kind of each message raised through this event, in order; the list ends up
            // in the report.
            queue.OnGameMessageLowPriority += m => handedOut.Add(((GameMessageKind)m.GetMessageKind()).ToString());
            var input = new GameObject("input").AddComponent<ServerInputController>();
            var root = new GameObject("Zariz");
            ZarizHostScene.Build(root.Transform, CardsDeck.Shipped);
            return (queue, input, GameIntroCinematic.Place());
        });

        void Frames(double seconds, string? shot = null)
        {
            // The small tolerance absorbs rounding from adding 1/60 repeatedly, which could
            // otherwise cost an extra frame: 0.3 seconds is meant to be 18 steps.
            for (var end = clock.Now + seconds; clock.Now < end - 1e-6;)
            {
                clock.Advance(1.0 / 60);
                runtime.Step();
            }
            if (shot is null) return;
            // The path is set before the step that draws the frame to save, so a call with a shot
            // lasts one frame longer than seconds.
            shots.Next = Path.Combine(output, shot);
            clock.Advance(1.0 / 60);
            runtime.Step();
        }

        Frames(0.3);
        runtime.Run(() =>
        {
            queue.AddMessage(new GameIntroMsg(null));
            queue.AddMessage(new GameFinishTransitionMsg(null));
        });
        // One frame handles the queued messages before the start time is taken; the moments count
        // from its end.
        Frames(1.0 / 60);
        var started = clock.Now;
        var moments = new List<Moment>();
        for (var i = 0; i < Moments.Length; i++)
        {
            // Leaves out the frame that Frames adds for the shot. For 1.0 it runs 59 frames and
            // shoots on the 60th; for 2.1 it runs 65 more and shoots on the 66th.
            Frames(started + Moments[i] - clock.Now - 1.0 / 60, MomentShot(i));
            moments.Add(runtime.Run(() =>
            {
                // The intro must still be playing at each moment, as Playing is used without a
                // null check.
                var text = intro.Playing!.Text;
                // A character counts as highlighted when it has a colour of its own; the others
                // give null.
                var sung = Enumerable.Range(0, text.ParsedTextLength).Where(c => text.GetCharacterColor(c) is not null).ToArray();
                // A half-open range from the first highlighted character to the last: indices 5 to
                // 8 give 5 and 9, so four characters. With none it is empty.
                var (from, to) = sung.Length > 0 ? (sung[0], sung[^1] + 1) : (0, 0);
                var word = text.Content[from..to];
                return new Moment(MomentShot(i), text.Content, word, KaraokeProbe.Glyphs(text, from, to, Height),
                    sung.Length > 0 ? text.GetCharacterColor(from)!.Value : text.Color, text.Color);
            }));
        }
        runtime.Run(() => input.ForceMenuInputAction(MenuInputAction.Ok));
        // The clock has not moved since the last shot, so this is about 2.1 seconds.
        var skippedAt = clock.Now - started;
        Frames(0.5, SkippedShot);
        // EndedBySkip means that nothing is playing once the half second after the OK and the shot
        // frame have run.
        var report = runtime.Run(() => new Report(LocalizationController.Instance!.GetActiveLanguage(), moments,
            intro.Playing is null, skippedAt, [.. handedOut]));
        var saved = ProbeFiles.SaveReport(output, SkippedShot, ReportFile, report);
        runtime.Dispose();
        return saved ? 0 : 1;
    }
}
