/*
 * Checks the timers against simulated time, so the results are exact and need no real waiting.
 * With frames of 0.25 seconds, a one-second interval is four frames. Components that need settings
 * are built on an inactive object and activated once their fields are set, so that activation sees
 * the final values.
 */
using Lounge.Engine;
using Lounge.Framework.Validation;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class TimingTests
{
    private sealed class Counter : PlaySomethingAfterSeconds
    {
        public int Plays;

        protected override void Play() => Plays++;
    }

    [Fact]
    public void An_event_tick_fires_at_the_first_poll_past_its_interval_and_never_while_stopped()
    {
        using var harness = new DeviceHarness(seed: 130, frameSeconds: 0.25f);
        var d = harness.AddDevice("d");
        harness.Frame();
        var tick = d.Run(() => new EventTick(1f, useUnscaledTime: true));
        var fired = new List<int>();
        for (var frame = 1; frame <= 9; frame++)
        {
            harness.Frame();
            if (d.Run(tick.TimeIsUp)) fired.Add(frame);
        }
        // TimeIsUp restarts the interval when it returns true: four frames make 1.0 second,
        // reaching the interval is enough, and the next hit comes at frame 8.
        Assert.Equal([4, 8], fired);

        tick.Stop();
        harness.RunFrames(8);
        Assert.False(d.Run(tick.TimeIsUp));
        // Reset also restarts a stopped tick, and the time spent stopped does not count.
        d.Run(tick.Reset);
        harness.RunFrames(4);
        Assert.True(d.Run(tick.TimeIsUp));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void Play_runs_once_or_every_interval(bool playOnlyOnce, int plays)
    {
        using var harness = new DeviceHarness(seed: 131, frameSeconds: 0.25f);
        var d = harness.AddDevice("d");
        var counter = d.Run(() =>
        {
            var go = new GameObject("timer");
            go.SetActive(false);
            var c = go.AddComponent<Counter>();
            c._playOnlyOnce = playOnlyOnce;
            c._frequencySeconds = 1f;
            go.SetActive(true);
            return c;
        });
        // At one second per interval, 3.3 seconds hold three plays; the first comes after a full
        // interval, not at once.
        harness.AdvanceSeconds(3.3);
        Assert.Equal(plays, counter.Plays);
    }

    [Fact]
    public void StopTimer_before_the_first_interval_prevents_any_play()
    {
        using var harness = new DeviceHarness(seed: 132);
        var d = harness.AddDevice("d");
        var counter = d.Run(() => new GameObject("timer").AddComponent<Counter>());
        harness.Frame();
        // Stopped after one frame, before a play was due; the long advance shows that the timer
        // does not resume by itself.
        d.Run(counter.StopTimer);
        harness.AdvanceSeconds(130);
        Assert.Equal(0, counter.Plays);
    }

    [Fact]
    public void Cycling_shows_one_object_at_a_time_in_turn()
    {
        using var harness = new DeviceHarness(seed: 133, frameSeconds: 0.25f);
        var d = harness.AddDevice("d");
        var objects = d.Run(() => Enumerable.Range(0, 3).Select(i => new GameObject("o" + i)).ToArray());
        var cycle = d.Run(() =>
        {
            var go = new GameObject("cycle");
            go.SetActive(false);
            var c = go.AddComponent<CycleObjectsScript>();
            c._objects = objects;
            go.SetActive(true);
            return c;
        });
        var shown = new List<int>();
        for (var i = 0; i < 8; i++)
        {
            harness.Frame();
            shown.Add(cycle.Index);
            Assert.Equal(1, objects.Count(o => o.ActiveSelf));
            Assert.True(objects[cycle.Index].ActiveSelf);
        }
        // Index 0 is seen once, then each index lasts two frames, half a second, and 2 wraps round
        // to 0.
        Assert.Equal([0, 1, 1, 2, 2, 0, 0, 1], shown);
    }
}
