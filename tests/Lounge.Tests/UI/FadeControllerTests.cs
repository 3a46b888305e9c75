/*
 * Checks the full-screen fade overlay: its alpha, its colour, and the two ways it reports
 * completion, a future passed to the call and an event. Both carry the end state, true for opaque
 * and false for transparent. Setup hands out the rig, its overlay and a list of the event's
 * values, and each test disposes the rig itself. Since the overlay starts opaque, tests that need
 * a real fade out first clear it with an immediate transition.
 */
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Framework.Routines;
using Lounge.UI.Overlays;
namespace Lounge.Tests.UI;

public sealed class FadeControllerTests
{
    /// <summary>The rig's fade overlay and its completions; cleared: made transparent first, with its completions forgotten.</summary>
    private static (UiFrameworkRig Rig, FadeController Fade, List<bool> Finished) Setup(bool cleared = false)
    {
        var rig = new UiFrameworkRig();
        var fade = rig.Controller.FadeController!;
        var finished = new List<bool>();
        fade.EvtFadeFinished += finished.Add;
        if (!cleared) return (rig, fade, finished);
        fade.BeginFadeTransition(0, 1f, null, true);
        // The immediate transition still reports in a following frame. Those reports must arrive
        // before the list is emptied, or they would be counted in the test.
        rig.Frame(2);
        finished.Clear();
        return (rig, fade, finished);
    }

    /// <summary>
    /// Logs name and end state at the moment of completion, so the log shows order and repeats as
    /// well as values.
    /// </summary>
    private static Future<bool> Watched(List<string> log, string name)
    {
        var future = new Future<bool>();
        future.EvtFutureFinished += f => log.Add(name + "=" + ((Future<bool>)f).Value);
        return future;
    }

    [Fact]
    public void The_overlay_starts_opaque_and_the_end_of_start_up_clears_it_at_once()
    {
        var (rig, fade, finished) = Setup();
        using var _ = rig;
        Assert.Equal(1f, fade.Alpha);
        // Nothing in the test asks for a fade; the game controller's start-up does.
        new GameObject("game").AddComponent<GameController>();
        rig.Frame();
        Assert.Equal(0f, fade.Alpha);
        Assert.Equal(0, fade._fadeImage!.Color.A);
        rig.Frame();
        Assert.Equal([false, false], finished);
        // Extra frames show that the two reports are not repeated.
        rig.Frame(3);
        Assert.Equal(2, finished.Count);
    }

    [Fact]
    public void Fade_futures_complete_once_with_the_end_state_and_overlapping_ones_together()
    {
        var (rig, fade, finished) = Setup(cleared: true);
        using var _ = rig;

        var log = new List<string>();
        fade.FadeOut(Watched(log, "out"), false);
        // Half a second takes the overlay about a third of the way, so the fade in below
        // interrupts a fade that is truly running.
        rig.Harness.AdvanceSeconds(0.5);
        Assert.InRange(fade.Alpha, 0.3f, 0.4f);
        // The overlay catches pointer input while it darkens and lets it through as soon as the
        // fade in begins, not when it ends.
        Assert.True(fade._fadeImage!.RaycastTarget);
        fade.FadeIn(Watched(log, "in"), false);
        Assert.False(fade._fadeImage.RaycastTarget);
        rig.Harness.AdvanceSeconds(1.5);
        rig.Frame(3);

        // The interrupted fade out is not completed early: it ends with the fade in and reports
        // that final state, hence False for both. The event fires once for the pair.
        Assert.Equal(["out=False", "in=False"], log);
        Assert.Equal([false], finished);
        Assert.Equal(0f, fade.Alpha);
    }

    [Fact]
    public void A_transition_to_the_alpha_it_has_completes_inside_the_call()
    {
        var (rig, fade, finished) = Setup();
        using var _ = rig;
        var future = new Future<bool>();
        // The overlay is already opaque, so there is nothing to animate, and the future is done
        // without a frame being run.
        fade.FadeOut(future, false);
        Assert.True(future.IsSuccessful);
        Assert.True(future.Value);
    }

    [Fact]
    public void An_immediate_transition_finishes_the_running_one_and_the_next_frame_reports_once_more()
    {
        var (rig, fade, finished) = Setup(cleared: true);
        using var _ = rig;
        var log = new List<string>();
        fade.FadeOut(Watched(log, "slow"), false);
        rig.Frame(5);
        fade.FadeIn(Watched(log, "now"), true);
        // No frame has run since the call, so both futures were completed inside it, the older one
        // first and with the new end state.
        Assert.Equal(["slow=False", "now=False"], log);
        rig.Frame();
        Assert.Equal([false, false], finished);
        rig.Frame(5);
        Assert.Equal(2, finished.Count);
    }

    [Fact]
    public void Fades_run_while_the_game_is_paused()
    {
        var (rig, fade, _) = Setup();
        using var __ = rig;
        new GameObject("pause").AddComponent<PauseController>().PauseRequest(true, fade);
        // Without this the overlay would still be opaque, and the fade out below would complete at
        // once and prove nothing about paused time.
        fade.BeginFadeTransition(0, 1f, null, true);
        rig.Frame(2);
        // Confirms that scaled time stands still, so the fade must progress on unscaled time.
        Assert.Equal(0f, Time.TimeScale);
        var future = new Future<bool>();
        fade.FadeOut(future, false);
        rig.Harness.AdvanceSeconds(1.6);
        Assert.True(future.IsSuccessful && future.Value);
    }

    [Fact]
    public void Fade_out_gives_back_the_colour_saved_by_begin_fade()
    {
        var (rig, fade, _) = Setup();
        using var __ = rig;
        fade.BeginFadeTransition(0, 1f, null, true);
        fade.FadeOut(null, true);
        Assert.Equal(Color.Black, fade._fadeImage!.Color);

        fade.EndFade(0f);
        rig.Frame();
        // BeginFade swaps in its own colour at alpha 0 and keeps the former black for a later
        // FadeOut.
        fade.BeginFade(Color.Red, 1f);
        Assert.Equal(Color.Red.WithAlpha((byte)0), fade._fadeImage.Color);
        rig.Harness.AdvanceSeconds(1.1);
        Assert.Equal(Color.Red, fade._fadeImage.Color);
        fade.FadeOut(null, true);
        // Alpha is stripped from both sides to compare the colour channels alone; the next line
        // checks opacity.
        Assert.Equal(Color.Black.WithAlpha((byte)0), fade._fadeImage.Color.WithAlpha((byte)0));
        Assert.Equal(1f, fade.Alpha);
    }

    [Fact]
    public void The_fade_times_come_from_the_screen_controller_configuration()
    {
        // The file is written through the callback that runs before the rig is built, and the
        // times are checked without running a frame.
        using var rig = new UiFrameworkRig(beforeBuild: () => File.WriteAllText(
            Path.Combine(Directory.CreateDirectory(Path.Combine(AssetLoader.DataFolder, "ui")).FullName, "screen-controller.json"), """{ "fadeInTime": 0.25, "fadeOutTime": 2 }"""));
        Assert.Equal(0.25f, rig.Controller.FadeController!.FadeInTime);
        Assert.Equal(2f, rig.Controller.FadeController.FadeOutTime);
    }
}
