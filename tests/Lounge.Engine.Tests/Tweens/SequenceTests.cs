/*
 * Checks how a sequence places tweens, nested sequences, intervals and callbacks on one timeline,
 * and how it loops, completes, is killed and refuses bad parts. Each test makes a seeded harness
 * with a fixed frame length, adds a device and builds the sequence inside d.Run. The test then
 * steps frames by count or by seconds and compares box values or a log of callback names with what
 * the timeline predicts. Frame length times frame count gives the playing time, so changing
 * frameSeconds shifts the expected numbers of tests that count frames.
 */
using Lounge.Engine.Tweens;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Tweens;

public sealed class SequenceTests
{
    private sealed class Box
    {
        public float Value;
    }

    /// <summary>
    /// The linear ease makes progress proportional to time, so a test can work out a value by hand:
    /// halfway through a 0 to 1 tween the box holds 0.5. The start value is not passed in; it is
    /// read through the getter.
    /// </summary>
    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>
    /// Writes name+ to the log when the tween starts and name! when it completes. Each call tweens
    /// a box of its own, so overlapping parts cannot disturb each other and the log order depends
    /// on timing alone.
    /// </summary>
    private static Tweener<float> Logged(List<string> log, string name, float duration)
    {
        var box = new Box();
        return Linear(box, 1, duration).OnStart(() => log.Add(name + "+")).OnComplete(() => log.Add(name + "!"));
    }

    [Fact]
    public void Append_join_insert_interval_and_callback_place_their_parts_on_one_timeline()
    {
        using var harness = new DeviceHarness(seed: 240, frameSeconds: 0.05f);
        var d = harness.AddDevice("d");
        var log = new List<string>();
        var times = new Dictionary<string, double>();
        var seq = d.Run(() =>
        {
            var s = Tween.Sequence();
            s.Append(Logged(log, "A", 1f))          // 0 .. 1
             .Join(Logged(log, "B", 0.5f))          // 0 .. 0.5
             .AppendInterval(0.5f)                  // 1 .. 1.5
             .AppendCallback(() => log.Add("cb"))   // 1.5
             .Insert(0.25f, Logged(log, "C", 0.5f)) // 0.25 .. 0.75
             .Append(Logged(log, "D", 1f))          // 1.5 .. 2.5
             .OnComplete(() => log.Add("seq!"));
            return s;
        });
        // A, the interval and D add up to 1 + 0.5 + 1 = 2.5. B and C lie inside the span of A and
        // add nothing.
        Assert.Equal(2.5f, seq.Duration, 5);

        var seen = 0;
        // The limit of 5 seconds ends the loop if the sequence never finishes, so a failure shows
        // up in the asserts rather than as a hang.
        while (seq.IsActive && harness.Clock.Now < 5)
        {
            harness.Frame();
            // Stamps each entry logged during this frame with the sequence's own elapsed time. The
            // planned times are multiples of the 0.05 second frame, so they match to two decimals.
            for (; seen < log.Count; seen++) times[log[seen]] = seq.Elapsed;
        }
        // C is inserted after the callback in the chain but starts at 0.25, long before it:
        // position on the timeline decides, not call order. At 1.5 the callback and the start of D
        // coincide, and there the one added first comes first.
        Assert.Equal(["A+", "B+", "C+", "B!", "C!", "A!", "cb", "D+", "D!", "seq!"], log);
        Assert.Equal(0.25, times["C+"], 2);
        Assert.Equal(0.75, times["C!"], 2);
        Assert.Equal(1.5, times["cb"], 2);
        Assert.Equal(2.5, times["seq!"], 2);
    }

    [Fact]
    public void Parts_on_one_target_hand_over_their_values_in_order()
    {
        using var harness = new DeviceHarness(seed: 241, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box { Value = 1 };
        // Both parts are built while the box holds 1, but the second must start from the 2 that
        // the first leaves behind, so its start value has to be read when its turn comes.
        d.Run(() => Tween.Sequence().Append(Linear(box, 2, 1)).Append(Linear(box, 0, 1)));
        harness.RunFrames(5);
        Assert.Equal(1.5f, box.Value, 4);
        harness.RunFrames(10);
        // After 1.5 seconds the second part is halfway from 2 to 0. Had it kept the 1 from build
        // time as its start, the box would hold 0.5.
        Assert.Equal(1f, box.Value, 4);
        harness.RunFrames(5);
        Assert.Equal(0f, box.Value, 4);
    }

    [Fact]
    public void A_restarting_sequence_resets_its_parts_and_runs_their_callbacks_every_loop()
    {
        using var harness = new DeviceHarness(seed: 242, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        int callbacks = 0, partCompletions = 0, completions = 0;
        d.Run(() => Tween.Sequence()
            .Append(Linear(box, 1, 1).OnComplete(() => partCompletions++))
            .AppendCallback(() => callbacks++)
            .SetLoops(3)
            .OnComplete(() => completions++));
        // This is 0.3 seconds into the second loop. The part must have gone back to 0 to read 0.3,
        // and the callback at the end of the first loop has run once.
        harness.AdvanceSeconds(1.3);
        Assert.Equal(0.3f, box.Value, 3);
        Assert.Equal(1, callbacks);
        harness.AdvanceSeconds(2);
        // Parts and callbacks count once per loop, while the sequence's own completion counts once
        // after all three.
        Assert.Equal((3, 3, 1), (callbacks, partCompletions, completions));
        Assert.Equal(1f, box.Value);
    }

    [Fact]
    public void A_yoyo_sequence_plays_back_without_running_its_callbacks_again()
    {
        using var harness = new DeviceHarness(seed: 243, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box a = new(), b = new();
        var callbacks = 0;
        // One pass takes 2 seconds, so playback runs forward until 2 and backward until 4. The
        // callback sits at 1 second and is passed again at 3 on the way back, where it must stay
        // silent.
        d.Run(() => Tween.Sequence()
            .Append(Linear(a, 1, 1))
            .AppendCallback(() => callbacks++)
            .Append(Linear(b, 1, 1))
            .SetLoops(2, LoopType.Yoyo));
        harness.AdvanceSeconds(2.5); // half-way back through b
        Assert.Equal((1f, 0.5f), (a.Value, b.Value));
        harness.AdvanceSeconds(1.0); // half-way back through a
        Assert.Equal(0.5f, a.Value, 3);
        Assert.Equal(0f, b.Value, 3);
        harness.AdvanceSeconds(1);
        Assert.Equal((0f, 0f), (a.Value, b.Value));
        Assert.Equal(1, callbacks);
    }

    [Fact]
    public void A_nested_sequence_plays_in_its_place_and_a_delay_shifts_a_part()
    {
        using var harness = new DeviceHarness(seed: 244, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var log = new List<string>();
        var outer = d.Run(() =>
        {
            var inner = Tween.Sequence().Append(Logged(log, "i1", 0.5f)).Append(Logged(log, "i2", 0.5f));
            return Tween.Sequence()
                .Append(Logged(log, "o1", 0.5f))
                .Append(inner)
                .Append(Logged(log, "o2", 0.5f).SetDelay(1f));
        });
        // o1 takes 0.5, the inner sequence 1, and o2 takes 1 of delay plus 0.5 of play, which
        // makes 3.
        Assert.Equal(3f, outer.Duration, 5);
        // o2 has its place from 1.5 but waits until 2.5, so at 2.1 it has not logged a start:
        // OnStart comes after the delay, not before it.
        harness.AdvanceSeconds(2.1);
        Assert.Equal(["o1+", "o1!", "i1+", "i1!", "i2+", "i2!"], log);
        harness.AdvanceSeconds(1);
        Assert.Equal(["o1+", "o1!", "i1+", "i1!", "i2+", "i2!", "o2+", "o2!"], log);
        Assert.False(outer.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_runs_what_is_left_once_in_order()
    {
        using var harness = new DeviceHarness(seed: 245, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var log = new List<string>();
        var seq = d.Run(() => Tween.Sequence()
            .Append(Logged(log, "A", 1))
            .AppendCallback(() => log.Add("cb"))
            .Append(Logged(log, "B", 1))
            .OnComplete(() => log.Add("seq!")));
        // Stops at 0.3 seconds, inside A. Its start is already logged and must not be logged again
        // by the completing kill.
        harness.RunFrames(3);
        seq.Kill(complete: true);
        // The extra 3 seconds would reveal a callback that runs a second time after the kill.
        harness.RunFrames(30);
        Assert.Equal(["A+", "A!", "cb", "B+", "B!", "seq!"], log);
    }

    [Fact]
    public void Killing_a_sequence_runs_no_completion_of_it_or_its_parts()
    {
        using var harness = new DeviceHarness(seed: 246, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var log = new List<string>();
        Tween part = null!;
        // The assignment inside the chain keeps a handle on the part, so the test can see that
        // killing the sequence also deactivates what it holds.
        var seq = d.Run(() => Tween.Sequence().Append(part = Logged(log, "A", 1)).AppendCallback(() => log.Add("cb")));
        harness.RunFrames(3);
        seq.Kill();
        harness.RunFrames(20);
        Assert.Equal(["A+"], log);
        Assert.False(part.IsActive);
    }

    [Fact]
    public void A_part_whose_target_is_destroyed_is_skipped_and_the_sequence_goes_on()
    {
        using var harness = new DeviceHarness(seed: 247, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var log = new List<string>();
        var (go, seq) = d.Run(() =>
        {
            var g = new GameObject("doomed");
            var s = Tween.Sequence()
                .Append(g.Transform.DOScale(2f, 1).OnComplete(() => log.Add("scale!")))
                .Append(Logged(log, "after", 0.5f))
                .OnComplete(() => log.Add("seq!"));
            return (g, s);
        });
        // The object is destroyed at 0.3 seconds, in the middle of its one-second scale. The
        // part's completion must then be missing from the log while the later part and the
        // sequence still finish.
        harness.RunFrames(3);
        d.Run(() => EngineObject.Destroy(go));
        harness.AdvanceSeconds(2);
        Assert.Equal(["after+", "after!", "seq!"], log);
        Assert.False(seq.IsActive);
        d.AssertNoErrors();
    }

    [Fact]
    public void A_zero_length_part_waits_for_its_place_in_the_sequence()
    {
        using var harness = new DeviceHarness(seed: 248, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box a = new(), b = new() { Value = 5 };
        d.Run(() => Tween.Sequence().Append(Linear(a, 1, 0.5f)).Append(Linear(b, 9, 0)));
        // No frame has run yet, so this catches a zero-length part that applies its end value as
        // soon as it is created.
        Assert.Equal(5f, b.Value);
        harness.RunFrames(3);
        Assert.Equal(5f, b.Value);
        // Moves from 0.3 to 0.6 seconds, past the part's place at 0.5, where b jumps from 5 to 9.
        harness.RunFrames(3);
        Assert.Equal(9f, b.Value);
    }

    [Fact]
    public void An_unscaled_sequence_runs_its_parts_at_time_scale_0()
    {
        using var harness = new DeviceHarness(seed: 249, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        d.Run(() =>
        {
            Time.TimeScale = 0;
            // The unscaled setting is given to the sequence, not to the part, yet the part must
            // advance, so the sequence's clock is what drives it.
            Tween.Sequence().Append(Linear(box, 1, 1)).SetUpdate(TweenUpdateType.Late, unscaled: true);
        });
        harness.RunFrames(5);
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void A_sequence_refuses_changes_after_it_started_and_parts_that_cannot_join()
    {
        using var harness = new DeviceHarness(seed: 250, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        d.Run(() =>
        {
            var seq = Tween.Sequence();
            var other = Tween.Sequence();
            var part = Linear(box, 1, 1);
            seq.Append(part);
            // The part already belongs to seq, and a tween can sit in one sequence at most.
            Assert.Throws<ArgumentException>(() => other.Append(part));
            Assert.Throws<ArgumentException>(() => seq.Append(seq));
            var killed = Linear(box, 1, 1);
            killed.Kill();
            Assert.Throws<ArgumentException>(() => seq.Append(killed));
        });
        var (started, running) = d.Run(() => (Linear(box, 2, 1), Tween.Sequence().Append(Linear(box, 3, 1))));
        // One frame starts both the loose tween and the sequence, which the refusals below depend
        // on.
        harness.Frame();
        d.Run(() =>
        {
            Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(started));
            // The argument is fine here and the state is not, hence a different exception type
            // from the refused parts.
            Assert.Throws<InvalidOperationException>(() => running.AppendInterval(1));
        });
    }
}
