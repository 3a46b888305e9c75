/*
 * Checks how long the round start overlay holds the message queue and what it shows meanwhile. A
 * handed-out transition message makes the overlay visible, and the overlay locks that message, so
 * a round start queued behind it waits until the overlay hides. RunUntilHandedOut gives the time
 * at which a message kind goes out, so the difference of two results is the length of the hold.
 * The transition therefore has to be added ahead of the round start.
 */
using Lounge.Engine;
using Lounge.Screens.Host.InGame;
using Lounge.Party.MiniGame.Messages;

namespace Lounge.Tests.Screens.Host.InGame;

public sealed class RoundStartScreenTests
{
    private static double HoldOfSecondRound(OverlayRig rig)
    {
        var config = rig.Game.GameConfiguration;
        // Round indices count from zero: index 1 of three rounds gives the label "Round 2 / 3".
        rig.Add(new RoundStartTransitionMsg(config, 1));
        rig.Add(new RoundStartMsg(config, 1));
        var shown = rig.RunUntilHandedOut(GameMessageKind.RoundStartTransition);
        Assert.True(rig.Overlay<RoundStartScreen>().IsScreenVisible);
        return rig.RunUntilHandedOut(GameMessageKind.RoundStart) - shown;
    }

    [Theory]
    [InlineData(false, "English", RoundStartScreen.CountdownTimeout, "")]
    [InlineData(true, "English", RoundStartScreen.CurrentRoundCountdownTimeout, "Round 2 / 3")]
    [InlineData(true, "Portuguese", RoundStartScreen.CurrentRoundCountdownTimeout, "Rodada 2 / 3")]
    public void The_round_start_is_held_for_the_countdown_and_goes_out_on_the_first_pass_after_the_overlay_hides(
        bool useRoundCount, string language, float hold, string label)
    {
        using var rig = new OverlayRig(useRoundCount: useRoundCount, language: language);
        var screen = rig.Overlay<RoundStartScreen>();
        // The upper bound allows one frame, since the message can only go out on a pass after the
        // hide; the last 1e-3 absorbs rounding.
        Assert.InRange(HoldOfSecondRound(rig), hold, hold + rig.Harness.FrameSeconds + 1e-3);
        Assert.False(screen.IsScreenVisible);
        Assert.Null(screen.HeldMessage);
        Assert.Equal(label, screen._currentRoundText!.Content);
        rig.AssertNoErrors();
    }

    [Fact]
    public void The_countdown_counts_three_two_one_go_on_the_game_clock_and_the_round_label_fades_in_and_out_before_it()
    {
        using var rig = new OverlayRig();
        var screen = rig.Overlay<RoundStartScreen>();
        var countdown = screen._countdownUI!;
        rig.Add(new RoundStartTransitionMsg(rig.Game.GameConfiguration, 0));
        var start = rig.RunUntilHandedOut(GameMessageKind.RoundStartTransition);
        var seen = new List<(double At, float Label, string Count)>();
        // The condition doubles as a sampler: it records one entry per check and ends the run once
        // the overlay is hidden. A count is recorded only while its group is more than half
        // opaque.
        rig.Harness.RunUntil(() =>
        {
            seen.Add((rig.Now - start, screen._currentRoundGroup!.Alpha, countdown._countdownGroup!.Alpha > 0.5f ? countdown._countdownText!.Content : ""));
            return !screen.IsScreenVisible;
        });
        // Label: in over 0.5 s, held 1 s, out over 0.5 s; then the countdown.
        Assert.Equal(1f, seen.Where(s => s.At is > 0.6 and < 1.4).Min(s => s.Label), 3);
        // The label is gone at 0.5 + 1 + 0.5 = 2.0 s; checking from 2.1 and up to 1.9 leaves 0.1 s
        // for frame steps.
        Assert.All(seen.Where(s => s.At > 2.1), s => Assert.Equal(0f, s.Label, 3));
        Assert.All(seen.Where(s => s.At < 1.9), s => Assert.Equal("", s.Count));
        string[] counted = [.. seen.Select(s => s.Count).Where(c => c != "").Distinct()];
        Assert.Equal(["3", "2", "1", "GO!"], counted);
        Assert.Equal("Round 1 / 3", screen._currentRoundText!.Content);
    }

    [Fact]
    public void A_pause_at_time_scale_zero_stretches_the_hold_by_the_length_of_the_pause()
    {
        using var rig = new OverlayRig(useRoundCount: false);
        var config = rig.Game.GameConfiguration;
        rig.Add(new RoundStartTransitionMsg(config, 0));
        rig.Add(new RoundStartMsg(config, 0));
        rig.RunUntilHandedOut(GameMessageKind.RoundStartTransition);
        // The harness clock runs on at time scale zero, so the ten paused seconds appear in the
        // final difference.
        var realStart = rig.Harness.Clock.Now;
        rig.Harness.AdvanceSeconds(1);
        Time.TimeScale = 0;
        rig.Harness.AdvanceSeconds(10);
        Assert.DoesNotContain(GameMessageKind.RoundStart, rig.Kinds);
        Time.TimeScale = 1;
        rig.RunUntilHandedOut(GameMessageKind.RoundStart);
        Assert.InRange(rig.Harness.Clock.Now - realStart, 10 + RoundStartScreen.CountdownTimeout, 10 + RoundStartScreen.CountdownTimeout + 0.11);
    }

    [Fact]
    public void Destroying_the_overlay_while_it_holds_the_round_start_lets_the_queue_go_on_at_once()
    {
        using var rig = new OverlayRig();
        var config = rig.Game.GameConfiguration;
        rig.Add(new RoundStartTransitionMsg(config, 0));
        rig.Add(new RoundStartMsg(config, 0));
        var shown = rig.RunUntilHandedOut(GameMessageKind.RoundStartTransition);
        var screen = rig.Overlay<RoundStartScreen>();
        // The message is kept apart from the screen because its lock is read again after the
        // screen is destroyed.
        var held = screen.HeldMessage!;
        Assert.True(held.IsLocked());
        EngineObject.Destroy(screen.GameObject);
        rig.Frame();
        Assert.False(held.IsLocked());
        // Two frames and half a second are far less than the countdown, so a leftover lock would
        // fail here.
        Assert.True(rig.RunUntilHandedOut(GameMessageKind.RoundStart, maxFrames: 2) - shown < 0.5);
    }
}
