/*
 * Exercises tween timing on a simulated device, from delays and loops to pausing, update phases
 * and failures. A test builds a DeviceHarness, adds a device and creates its tweens inside the
 * device's Run call, which also scopes static state such as Time.TimeScale and Tween.ActiveCount
 * to that device. It then steps frames of known length and compares a plain field with elapsed
 * time over duration. Tweens are stepped by the harness frames, so the number of frames run before
 * an assertion is part of the expected value.
 */
using Lounge.Engine.Tweens;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Tweens;

public sealed class TweenTimingTests
{
    /// <summary>
    /// A class and not a struct, so the tween's getter and setter and the test all work on the same
    /// field.
    /// </summary>
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// Linear easing keeps the expected numbers simple: value = start + (end - start) × elapsed /
    /// duration. The start is not passed in; the tween reads it through the getter.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    [Fact]
    public void An_unscaled_tween_runs_at_time_scale_0_and_a_scaled_one_waits()
    {
        using var harness = new DeviceHarness(seed: 200, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box scaled = new(), unscaled = new();
        var (s, u) = d.Run(() =>
        {
            // Set before the tweens are made, and it stays in force for the frames that follow.
            // SetUpdate(true) is what lets the second tween run on regardless.
            Time.TimeScale = 0;
            return (Linear(scaled, 1, 1), Linear(unscaled, 1, 1).SetUpdate(true));
        });

        harness.RunFrames(5);
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);

        // Ten frames of 0.1 s now fill the unscaled tween's one second, so it ends and stops being
        // active. The scaled one still reports IsPlaying, because a time scale of 0 is not a
        // pause.
        harness.RunFrames(5);
        Assert.False(u.IsActive);
        Assert.Equal(1f, unscaled.Value);
        Assert.True(s.IsPlaying);
        Assert.Equal(0f, scaled.Value);

        // At double speed three frames count as 3 × 0.1 × 2 = 0.6 s, starting from zero because
        // the ten stopped frames added nothing.
        d.Run(() => Time.TimeScale = 2);
        harness.RunFrames(3);
        Assert.Equal(0.6f, scaled.Value, 4);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        using var harness = new DeviceHarness(seed: 201, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var starts = 0;
        d.Run(() => Linear(box, 10, 1).SetDelay(0.5f).OnStart(() => starts++));

        harness.RunFrames(3);
        box.Value = 4; // changed during the delay: the tween starts from here
        // These two frames bring the total to exactly the 0.5 s delay. The start callback fires,
        // but no time is left over to move the value, so it still reads 4.
        harness.RunFrames(2);
        Assert.Equal(1, starts);
        Assert.Equal(4f, box.Value, 3);

        // Half of the one-second run from the late start value: 4 + (10 - 4) × 0.5 = 7.
        harness.RunFrames(5);
        Assert.Equal(7f, box.Value, 3);
        // One frame more than the remaining half second needs, so the exact comparison with 10
        // sees a finished tween.
        harness.RunFrames(6);
        Assert.Equal(10f, box.Value);
        Assert.Equal(1, starts);
    }

    [Fact]
    public void A_zero_length_tween_writes_its_end_at_once_and_completes_on_its_first_step_even_when_paused_by_time_scale()
    {
        using var harness = new DeviceHarness(seed: 202);
        var d = harness.AddDevice("d");
        var box = new Box { Value = 3 };
        var completions = 0;
        var tween = d.Run(() =>
        {
            Time.TimeScale = 0;
            return Linear(box, 8, 0).OnComplete(() => completions++);
        });
        // No frame has run yet: the end value is written while the tween is being set up, whereas
        // the completion callback waits for the first step.
        Assert.Equal(8f, box.Value);
        Assert.Equal(0, completions);

        harness.Frame();
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(8f, box.Value);
    }

    [Fact]
    public void A_delayed_zero_length_tween_keeps_the_old_value_until_its_delay_ends()
    {
        using var harness = new DeviceHarness(seed: 203, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box { Value = 3 };
        // 0.25 s falls between two frames: after two (0.2 s) the delay still holds, and the third
        // (0.3 s) passes it and writes the end value.
        d.Run(() => Linear(box, 8, 0).SetDelay(0.25f));
        Assert.Equal(3f, box.Value);
        harness.RunFrames(2);
        Assert.Equal(3f, box.Value);
        harness.Frame();
        Assert.Equal(8f, box.Value);
    }

    /// <summary>
    /// Times are in seconds with loops of one second. At 1.25 s a restart loop is a quarter of the
    /// way up again (0.25), while a yoyo loop is a quarter of the way back down (0.75). At 2.5 s
    /// the third loop runs forwards for both types, giving 0.5.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1.25, 0.25)]
    [InlineData(LoopType.Restart, 2.5, 0.5)]
    [InlineData(LoopType.Yoyo, 1.25, 0.75)]
    [InlineData(LoopType.Yoyo, 2.0, 0.0)]
    [InlineData(LoopType.Yoyo, 2.5, 0.5)]
    public void Loops_restart_or_play_back(LoopType type, double seconds, double expected)
    {
        using var harness = new DeviceHarness(seed: 204, frameSeconds: 0.05f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var completions = 0;
        // Three loops last 3 s, longer than the longest case, so the tween must still be active
        // and uncompleted when checked.
        var tween = d.Run(() => Linear(box, 1, 1).SetLoops(3, type).OnComplete(() => completions++));
        harness.AdvanceSeconds(seconds);
        Assert.Equal((float)expected, box.Value, 3);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
    }

    [Fact]
    public void Finite_loops_complete_once_at_the_end_of_the_last_loop_and_endless_loops_never()
    {
        using var harness = new DeviceHarness(seed: 205, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box finite = new(), endless = new();
        var completions = 0;
        // Two loops of 0.5 s end at 1 s. The second plays backwards, so the finished value is 0
        // and not the end value 1. A loop count of -1 means no end.
        var (f, e) = d.Run(() => (
            Linear(finite, 1, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completions++),
            Linear(endless, 1, 0.5f).SetLoops(-1, LoopType.Yoyo)));
        harness.AdvanceSeconds(1.05);
        Assert.False(f.IsActive);
        Assert.Equal(1, completions);
        Assert.Equal(0f, finite.Value);

        harness.AdvanceSeconds(100);
        Assert.True(e.IsPlaying);
        Assert.InRange(endless.Value, 0f, 1f);
    }

    [Fact]
    public void A_late_tween_moves_after_late_update_and_a_normal_one_before_it()
    {
        using var harness = new DeviceHarness(seed: 206, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box normal = new(), late = new();
        var probe = d.Run(() =>
        {
            Linear(normal, 1, 1);
            Linear(late, 1, 1).SetUpdate(TweenUpdateType.Late);
            var p = new GameObject("probe").AddComponent<LateProbe>();
            // Replaced before the first frame runs, so the probe's first LateUpdate already reads
            // the two boxes.
            p.Read = () => (normal.Value, late.Value);
            return p;
        });
        harness.Frame();
        // LateUpdate saw the normal tween one step in and the late one untouched. Once the frame
        // is over, the late box has moved by the same step.
        Assert.Equal(0.1f, probe.Seen.normal, 4);
        Assert.Equal(0f, probe.Seen.late, 4);
        Assert.Equal(0.1f, late.Value, 4);
    }

    private sealed class LateProbe : Behaviour
    {
        public Func<(float normal, float late)> Read = () => default;
        /// <summary>
        /// Keeps the values as they stood in the latest LateUpdate, for comparison with the boxes
        /// after the frame.
        /// </summary>
        public (float normal, float late) Seen;

        protected override void LateUpdate() => Seen = Read();
    }

    [Fact]
    public void A_tween_made_during_a_frame_starts_from_that_frame_and_moves_from_the_next()
    {
        using var harness = new DeviceHarness(seed: 207, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var maker = d.Run(() => new GameObject("maker").AddComponent<MakesTweenOnFirstUpdate>());
        // The tween is created in this frame's Update and does not move in it. The next frame adds
        // (10 - 5) × 0.1, giving 5.5.
        harness.Frame();
        Assert.Equal(5f, maker.Value);
        harness.Frame();
        Assert.Equal(5.5f, maker.Value, 4);
    }

    private sealed class MakesTweenOnFirstUpdate : Behaviour
    {
        public float Value = 5;
        private bool _made;

        protected override void Update()
        {
            if (_made) return;
            _made = true;
            Tween.To(() => Value, v => Value = v, 10, 1).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void Pause_holds_a_tween_and_play_resumes_it()
    {
        using var harness = new DeviceHarness(seed: 208, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var tween = d.Run(() => Linear(box, 1, 1));
        harness.RunFrames(3);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        // The five paused frames are not made up later: 3 frames before and 2 after give 0.5.
        // While paused the tween stays active but is not playing.
        harness.RunFrames(5);
        Assert.Equal(0.3f, box.Value, 4);
        tween.Play();
        harness.RunFrames(2);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void From_plays_from_the_given_value_to_the_current_one()
    {
        using var harness = new DeviceHarness(seed: 209, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box a = new() { Value = 1 }, b = new() { Value = 1 };
        d.Run(() =>
        {
            // The start value 0 is written at once. The second tween postpones its write, so b
            // keeps 1 until stepping begins and then runs from 2 to 3, reaching 2.5 halfway.
            Linear(a, 0, 1).From();          // from 0 to the current 1
            Linear(b, 3, 1).From(2, setImmediately: false);
        });
        Assert.Equal(0f, a.Value);
        Assert.Equal(1f, b.Value);
        harness.RunFrames(5);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(2.5f, b.Value, 4);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_kills_only_its_own_tween()
    {
        using var harness = new DeviceHarness(seed: 210, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box bad = new(), good = new();
        var (b, g) = d.Run(() => (
            Linear(bad, 1, 1).OnUpdate(() => throw new InvalidOperationException("boom")),
            Linear(good, 1, 1)));
        harness.RunFrames(2);
        Assert.False(b.IsActive);
        Assert.True(g.IsActive);
        Assert.Equal(0.2f, good.Value, 4);
        // Two frames ran but one error is logged, since the first throw already ended the tween
        // and its callback is not called again.
        var error = Assert.Single(d.Errors);
        Assert.Equal("[Tween] A tween failed in its step and was killed", error.Message);
    }

    [Fact]
    public void Each_device_steps_and_kills_only_its_own_tweens()
    {
        using var harness = new DeviceHarness(seed: 211, frameSeconds: 0.1f);
        var (host, phones) = harness.AddParty(1);
        Box onHost = new(), onPhone = new();
        host.Run(() => Linear(onHost, 1, 1));
        phones[0].Run(() => Linear(onPhone, 1, 1));
        harness.RunFrames(2);
        // KillAll returns how many tweens it ended, here just the host's. The host's box stays at
        // 0.2 while the phone's goes on to 0.4.
        Assert.Equal(1, host.Run(() => Tween.KillAll()));
        harness.RunFrames(2);
        Assert.Equal(0.2f, onHost.Value, 4);
        Assert.Equal(0.4f, onPhone.Value, 4);
        Assert.Equal(1, phones[0].Run(() => Tween.ActiveCount));
    }
}
