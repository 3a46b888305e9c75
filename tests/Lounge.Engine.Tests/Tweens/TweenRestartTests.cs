/*
 * Checks that Restart plays a tween or sequence again from its first start value, whether it had
 * finished, been killed or was still playing. Each test drives a tween to a chosen state by
 * stepping frames, restarts it inside d.Run and checks the value, the callbacks and often the
 * number of active tweens. That count guards against a tween being entered twice, which would
 * advance it twice per frame. Further cases cover the delay, a restart from the tween's own
 * completion, parts owned by a sequence, and allocation.
 */
using Lounge.Engine.Tweens;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Tweens;

public sealed class TweenRestartTests
{
    private sealed class Box
    {
        public float Value;
    }

    private static Tweener<float> Linear(Box box, float end, float duration) =>
        Tween.To(() => box.Value, v => box.Value = v, end, duration).SetEase(Ease.Linear);

    /// <summary>How a tween ended before its restart: it ran to its end, was killed, or is still playing.</summary>
    public static TheoryData<string> Ends => ["completed", "killed", "playing"];

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_restarted_tween_plays_again_from_its_first_start_value_and_completes_again(string end)
    {
        using var harness = new DeviceHarness(seed: 240, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box { Value = 0.2f };
        var (starts, completions) = (0, 0);
        var tween = d.Run(() => Linear(box, 1, 0.5f).OnStart(() => starts++).OnComplete(() => completions++));
        // The tween lasts 0.5 seconds: 8 frames run past its end, while 2 frames leave it at 0.2
        // seconds, ready to be killed or restarted while playing.
        harness.RunFrames(end == "completed" ? 8 : 2);
        if (end == "killed") tween.Kill();
        // Holds 1 for the finished tween and 0 for the others, so the later check can ask for one
        // more completion in all three cases.
        var completionsBefore = completions;

        d.Run(() => tween.Restart());
        // No frame has run since the restart, so the call itself must write the first start value
        // back, not the value the box held at that moment.
        Assert.Equal(0.2f, box.Value, 4);
        Assert.True(tween.IsActive);
        Assert.Equal(1, d.Run(() => Tween.ActiveCount));
        harness.RunFrames(2);
        // After 0.2 of 0.5 seconds the tween has covered 40 percent of the way from 0.2 to 1: 0.2
        // + 0.4 * 0.8 = 0.52.
        Assert.Equal(0.52f, box.Value, 4);
        harness.RunFrames(10);

        Assert.Equal(1f, box.Value);
        // OnStart runs again for the second play.
        Assert.Equal(2, starts);
        Assert.Equal(completionsBefore + 1, completions);
        Assert.False(tween.IsActive);
        Assert.Equal(0, d.Run(() => Tween.ActiveCount));
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 0.3f)]
    public void A_restart_waits_the_delay_again_only_when_told(bool includeDelay, float afterThreeFrames)
    {
        using var harness = new DeviceHarness(seed: 241, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var tween = d.Run(() => Linear(box, 1, 1).SetDelay(0.5f));
        // Two seconds cover the delay of 0.5 and the duration of 1, so the restart acts on a
        // finished tween.
        harness.RunFrames(20);
        Assert.Equal(1f, box.Value);

        d.Run(() => tween.Restart(includeDelay));
        harness.RunFrames(3);
        // With the delay, 0.3 seconds are still inside the wait of 0.5 and the box stays at 0.
        // Without it, the tween has played for 0.3 seconds.
        Assert.Equal(afterThreeFrames, box.Value, 4);
    }

    [Fact]
    public void Restarting_twice_before_the_list_is_swept_keeps_one_entry_moving_at_normal_speed()
    {
        using var harness = new DeviceHarness(seed: 242, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var tween = d.Run(() => Linear(box, 1, 1));
        harness.RunFrames(3);
        d.Run(() =>
        {
            // No frame runs between these calls, so the killed tween may still be listed when it
            // is restarted. Adding it again each time would leave several entries.
            tween.Kill();
            tween.Restart();
            tween.Kill();
            tween.Restart();
        });
        harness.RunFrames(2);
        d.Run(() => tween.Restart());
        harness.RunFrames(4);
        // Four frames since the last restart give 0.4. Two entries would move the tween twice per
        // frame and give 0.8.
        Assert.Equal(0.4f, box.Value, 4);
        Assert.Equal(1, d.Run(() => Tween.ActiveCount));
    }

    [Fact]
    public void A_tween_restarted_from_its_own_completion_loops_on()
    {
        using var harness = new DeviceHarness(seed: 243, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var completions = 0;
        Tweener<float>? tween = null;
        d.Run(() => tween = Linear(box, 1, 0.2f).OnComplete(() =>
        {
            // Restarting here happens while the tween is being completed, so the completion must
            // not switch it off afterwards. The third completion does not restart, which ends the
            // chain after about 0.6 seconds.
            if (++completions < 3) tween!.Restart();
        }));
        harness.RunFrames(20);
        Assert.Equal(3, completions);
        Assert.False(tween!.IsActive);
        d.AssertNoErrors();
    }

    [Fact]
    public void A_completed_sequence_restarted_plays_its_parts_and_callbacks_again()
    {
        using var harness = new DeviceHarness(seed: 244, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        Box a = new(), b = new();
        var log = new List<string>();
        var sequence = d.Run(() => Tween.Sequence()
            .Append(Linear(a, 1, 0.3f))
            .AppendCallback(() => log.Add("middle"))
            .Append(Linear(b, 1, 0.3f)));
        harness.RunFrames(10);
        Assert.False(sequence.IsActive);

        d.Run(() => sequence.Restart());
        // Both boxes go back at once, including b, whose part comes later in the sequence.
        Assert.Equal((0f, 0f), (a.Value, b.Value));
        harness.RunFrames(2);
        // 0.2 of 0.3 seconds have played, and b still waits for its place at 0.3.
        Assert.Equal(2f / 3f, a.Value, 3);
        Assert.Equal(0f, b.Value);
        harness.RunFrames(10);
        Assert.Equal((1f, 1f), (a.Value, b.Value));
        Assert.Equal(["middle", "middle"], log);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_not_restarted_on_its_own()
    {
        using var harness = new DeviceHarness(seed: 245, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var part = d.Run(() => Linear(box, 1, 1));
        // No frame has run since the part was created, so it has not started and the sequence
        // accepts it.
        d.Run(() => Tween.Sequence().Append(part));
        harness.RunFrames(5);
        d.Run(() => part.Restart());
        harness.Frame();
        // The restart is ignored and the sequence carries on from 0.5 to 0.6. Had the part gone
        // back to its start, the box would hold 0.1.
        Assert.Equal(0.6f, box.Value, 4);
        // The sequence counts as one active tween and its part is not counted beside it.
        Assert.Equal(1, d.Run(() => Tween.ActiveCount));
    }

    [Fact]
    public void Restarting_a_finished_tween_allocates_nothing()
    {
        using var harness = new DeviceHarness(seed: 246, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var box = new Box();
        var tween = d.Run(() => Linear(box, 1, 0.2f));
        harness.RunFrames(5);
        // A first restart before the measurement keeps one-time costs, such as those of code
        // running for the first time, out of the count.
        d.Run(() => tween.Restart());
        harness.RunFrames(5);

        var bytes = d.Run(() =>
        {
            // The counter belongs to the calling thread, so both readings must surround the
            // restart inside the same d.Run call. This also leaves out what the harness and the
            // lambda allocate.
            var before = GC.GetAllocatedBytesForCurrentThread();
            tween.Restart();
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });
        Assert.Equal(0, bytes);
        harness.RunFrames(5);
        Assert.Equal(1f, box.Value);
    }
}
