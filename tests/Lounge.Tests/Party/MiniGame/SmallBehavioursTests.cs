/*
 * Checks several small, unrelated party behaviours: viewport fitting, the countdown timer,
 * per-store objects, floating motion and the round clock. Pure calculations are called directly,
 * while components are built and driven inside Device.Run on a single host device. Time moves in
 * two ways: AdvanceSeconds runs the harness for timers and tweens, whereas Step and Tick receive
 * their time as an argument, which makes the expected values exact.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.Party.Utils;
using Lounge.Services.Backend;
using Lounge.TestSupport;

namespace Lounge.Tests.Party.MiniGame;

public sealed class SmallBehavioursTests
{
    /// <summary>
    /// At 1024 x 768 a 16:9 picture is 576 high, 576 / 768 = 0.75 of the screen, and the remaining
    /// 0.25 is split into bars of 0.125. At 2560 x 1080 it is 1920 wide, which gives the same
    /// fractions horizontally.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 0f, 0f, 1f, 1f)]
    [InlineData(1024, 768, 0f, 0.125f, 1f, 0.75f)]
    [InlineData(2560, 1080, 0.125f, 0f, 0.75f, 1f)]
    public void The_viewport_boxes_the_picture_to_the_target_aspect(int width, int height, float x, float y, float w, float h)
    {
        var rect = AspectRatioCameraFitter.ComputeRect(new Vector2(width, height), new Vector2(16, 9), new Vector2(0.5f, 0.5f));
        Assert.Equal(x, rect.X, 4);
        Assert.Equal(y, rect.Y, 4);
        Assert.Equal(w, rect.Width, 4);
        Assert.Equal(h, rect.Height, 4);
    }

    /// <summary>
    /// Any started second counts as whole, so 59.01 reads as 60, and negative time is held at 0.
    /// The text has no hour part: 3661 seconds are 1 h 1 min 1 s and read 01:01.
    /// </summary>
    [Theory]
    [InlineData(90.2f, 91, "01:31")]
    [InlineData(0f, 0, "00:00")]
    [InlineData(-3f, 0, "00:00")]
    [InlineData(3661f, 3661, "01:01")]
    [InlineData(59.01f, 60, "01:00")]
    public void The_countdown_reads_whole_seconds_rounded_up_and_mm_ss(float remaining, int seconds, string text)
    {
        Assert.Equal(seconds, CountdownTimerController.RemainingSeconds(remaining));
        Assert.Equal(text, CountdownTimerController.FormatTimer(seconds));
    }

    [Fact]
    public void The_countdown_ends_once_on_game_time_a_stop_ends_it_without_the_callback_and_a_null_callback_keeps_the_last()
    {
        using var harness = new DeviceHarness(seed: 1725);
        var device = harness.AddHost();
        var timer = device.Run(() => new GameObject("timer").AddComponent<CountdownTimerController>());
        var ended = 0;
        device.Run(() => timer.StartTimer(2f, () => ended++));
        harness.AdvanceSeconds(1.0);
        Assert.Equal((true, 1, "00:01"), device.Run(() => (timer.CountDownTimerIsRunning, timer.RemainingCountdownTime, timer.GetCurrentFormattedTimer())));
        // Brings the total to 2.1 seconds, just past the 2 second timer, so the callback must have
        // run exactly once.
        harness.AdvanceSeconds(1.1);
        Assert.Equal(1, ended);
        Assert.False(timer.CountDownTimerIsRunning);
        // A null callback leaves the earlier one in place, so this run raises the same counter to
        // 2.
        device.Run(() => timer.StartTimer(1f, null));
        harness.AdvanceSeconds(1.1);
        Assert.Equal(2, ended);
        device.Run(() => timer.StartTimer(1f, null));
        // Stopped before its second is over: the counter stays at 2 even after the time has
        // passed, and a warning is logged.
        device.Run(timer.StopTimer);
        harness.AdvanceSeconds(1.1);
        Assert.Equal(2, ended);
        Assert.True(device.Log.Contains(CountdownTimerController.StopWarning));
    }

    /// <summary>
    /// Steam has no entry in the override list, so the neutral object shows; a store with an entry
    /// hides it.
    /// </summary>
    [Theory]
    [InlineData(Store.Steam, true, false, false)]
    [InlineData(Store.GooglePlay, false, true, false)]
    [InlineData(Store.AppleAppStore, false, false, true)]
    public void Per_store_objects_show_the_first_entry_of_the_store_or_the_neutral_ones(Store store, bool neutral, bool first, bool other)
    {
        using var harness = new DeviceHarness(seed: 1726);
        var device = harness.AddHost();
        var shown = device.Run(() =>
        {
            GameObject Obj(string name) => new(name);
            var (n, a, b, c) = (Obj("neutral"), Obj("play-first"), Obj("play-second"), Obj("apple"));
            var switcher = new GameObject("switch").AddComponent<StoreSpecificObjects>();
            switcher.neutralObjects = [n];
            // Google Play is listed twice on purpose: only its first entry may show, so the second
            // object is expected hidden for each store.
            switcher.objectsOverrideByStore = [new(Store.GooglePlay, [a]), new(Store.GooglePlay, [b]), new(Store.AppleAppStore, [c])];
            switcher.Apply(store);
            return (n.ActiveSelf, a.ActiveSelf, b.ActiveSelf, c.ActiveSelf);
        });
        Assert.Equal((neutral, first, false, other), shown);
    }

    [Fact]
    public void Floating_adds_height_times_step_times_cos_phase_and_stop_can_tween_back_to_the_start()
    {
        using var harness = new DeviceHarness(seed: 1727);
        var device = harness.AddHost();
        var floating = device.Run(() =>
        {
            var go = new GameObject("float");
            go.Transform.LocalPosition = new Vector3(1, 2, 3);
            var f = go.AddComponent<FloatingBehavior>();
            f.FloatType = FloatingBehavior.FloatBehaviour.All;
            f.ResetPositionOnStopFloat = true;
            return f;
        });
        device.Run(() => floating.Step(0.1f));
        // About 0.0439, added to all three axes because the float type is All; the factors 0.5
        // rest on the component's defaults, which this test leaves unchanged.
        var expected = 0.5f * 0.1f * MathF.Cos(0.5f);
        Assert.Equal(new Vector3(1 + expected, 2 + expected, 3 + expected), floating.Transform.LocalPosition);
        Assert.True(floating.IsFloating);
        device.Run(floating.StopFloat);
        // Gives the tween back to the start position time to finish before the exact comparison.
        harness.AdvanceSeconds(0.6);
        Assert.False(floating.IsFloating);
        Assert.Equal(new Vector3(1, 2, 3), floating.Transform.LocalPosition);
    }

    /// <summary>
    /// The ending starts at 15 of 20 seconds, that moment included. Counting down, the fill is 1 -
    /// elapsed / 20, so 14.9 gives 0.255, and it is not clamped: 25 gives -0.25. Counting up it is
    /// elapsed / 20.
    /// </summary>
    [Theory]
    [InlineData(false, 14.9f, false, 0.255f)]
    [InlineData(false, 15f, true, 0.25f)]
    [InlineData(false, 25f, true, -0.25f)]
    [InlineData(true, 0f, false, 0f)]
    [InlineData(true, 14.9f, false, 0.745f)]
    [InlineData(true, 15f, true, 0.75f)]
    public void The_round_clock_begins_its_ending_in_the_last_quarter(bool countUp, float elapsed, bool ending, float fill)
    {
        using var harness = new DeviceHarness(seed: 1728);
        var device = harness.AddHost();
        var (isEnding, current) = device.Run(() =>
        {
            var clock = new GameObject("clock").AddComponent<ZarizClockUI>();
            clock._increaseTimerCount = countUp;
            // The round starts at time 100, not 0, and Tick takes absolute time, so the clock has
            // to subtract the start.
            clock.Configure(20, 100f);
            clock.StartRoundClockAnimations();
            clock.Tick(100f + elapsed);
            return (clock.IsEnding, clock.CurrentFill);
        });
        Assert.Equal(ending, isEnding);
        Assert.Equal(fill, current, 3);
    }

    [Fact]
    public void The_ending_starts_once_per_round_and_stopping_ends_its_warning_and_pulse()
    {
        using var harness = new DeviceHarness(seed: 1729);
        var device = harness.AddHost();
        var started = device.Run(() =>
        {
            var clock = new GameObject("clock").AddComponent<ZarizClockUI>();
            var face = new GameObject("face");
            clock._clockTransform = face.Transform;
            clock.Configure(20, 0f);
            clock.StartRoundClockAnimations();
            // 16 of 20 seconds is inside the last quarter, so this tick starts the pulse tween on
            // the face.
            clock.Tick(16f);
            var pulse = Lounge.Engine.Tweens.Tween.IsTweening(face.Transform);
            clock.Tick(17f);
            clock.StopClockAnimations();
            return (pulse, clock.RoundStarted, clock);
        });
        Assert.True(started.pulse);
        Assert.False(started.RoundStarted);
        harness.AdvanceSeconds(0.5);
        // Checked half a second after the stop: a pulse still running could have left the face at
        // another scale.
        Assert.Equal(Vector3.One, started.clock._clockTransform!.LocalScale);
    }
}
