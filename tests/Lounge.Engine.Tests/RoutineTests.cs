/*
 * Checks how RoutineHost runs iterator routines: when they start and resume, what they can wait
 * for, and what ends them. Setup builds a harness with frames of 0.1 s and one device holding a
 * host. Routines are started inside Run, then the harness advances frames, and the tests look at
 * what the routine bodies wrote into captured lists and at the returned handles.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests;

public sealed class RoutineTests
{
    /// <summary>
    /// The long frames keep the sums simple: a wait of 0.25 s needs three of them. The caller has
    /// to dispose the harness.
    /// </summary>
    private static (DeviceHarness harness, TestDevice device, RoutineHost host) Setup(int seed)
    {
        var harness = new DeviceHarness(seed, frameSeconds: 0.1f);
        var device = harness.AddDevice("d");
        var host = device.Run(() => new GameObject("routines").AddComponent<RoutineHost>());
        return (harness, device, host);
    }

    /// <summary>
    /// Scaled waits count the device's scaled time and real waits don't. Time spent at scale 0 must
    /// not be credited later: after 1.5 s of pause the scaled wait still needs its full second, so
    /// 0.95 s is too short and 1.15 s is enough.
    /// </summary>
    [Fact]
    public void With_time_scale_zero_scaled_waits_hold_and_real_waits_finish()
    {
        var (harness, d, host) = Setup(20);
        using var _ = harness;
        var done = new List<string>();
        IEnumerator Scaled() { yield return new WaitForSeconds(1f); done.Add("scaled"); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); done.Add("real"); }

        d.Run(() =>
        {
            Time.TimeScale = 0f;
            host.Run(Scaled());
            host.Run(Real());
        });
        harness.AdvanceSeconds(1.5);
        Assert.Equal(["real"], done);
        Assert.Equal(0, d.Runtime.Time.ScaledTime);

        d.Run(() => Time.TimeScale = 1f);
        harness.AdvanceSeconds(0.95);
        Assert.Equal(["real"], done);
        harness.AdvanceSeconds(0.2);
        Assert.Equal(["real", "scaled"], done);
    }

    [Fact]
    public void The_first_step_runs_at_once_and_yield_null_resumes_next_frame()
    {
        var (harness, d, host) = Setup(21);
        using var _ = harness;
        var frames = new List<int>();
        IEnumerator Body()
        {
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
            yield return null;
            frames.Add(Time.FrameCount);
        }

        // Brings the frame count to 1 before the start, so the first entry shows that the body ran
        // inside Run and not in a later frame.
        harness.Frame();
        var r = d.Run(() => host.Run(Body()));
        Assert.Equal([1], frames);
        // Two frames resume the body and finish it; the third shows that a finished routine adds
        // nothing more.
        harness.RunFrames(3);
        Assert.Equal([1, 2, 3], frames);
        Assert.True(r.IsDone);
    }

    [Fact]
    public void Nested_routines_conditions_and_end_of_frame_are_waited_for()
    {
        var (harness, d, host) = Setup(22);
        using var _ = harness;
        var log = new List<string>();
        var gate = false;
        IEnumerator Inner() { log.Add("inner"); yield return new WaitForSeconds(0.25f); log.Add("inner done"); }
        IEnumerator Outer()
        {
            // A yielded iterator is run as a nested routine, and the outer one goes on only when
            // it has ended.
            yield return Inner();
            log.Add("after inner");
            yield return new WaitUntil(() => gate);
            log.Add("gate");
            // Run carries out the child's first step before it returns, so the child already waits
            // at its yield null when the outer routine starts waiting for the handle.
            var child = host.Run(Child());
            yield return child;
            log.Add("after child");
            yield return WaitForEndOfFrame.Instance;
            log.Add("end of frame");
        }
        IEnumerator Child() { yield return null; log.Add("child"); }

        d.Run(() => host.Run(Outer()));
        // Five frames are more than the inner wait needs, so only the closed gate holds the
        // routine back here.
        harness.RunFrames(5);
        Assert.Equal(["inner", "inner done", "after inner"], log);
        gate = true;
        harness.RunFrames(4);
        Assert.Equal(["inner", "inner done", "after inner", "gate", "child", "after child", "end of frame"], log);
    }

    [Fact]
    public void Routines_stop_with_their_handle_and_with_their_owner()
    {
        var (harness, d, host) = Setup(23);
        using var _ = harness;
        var ticks = new int[3];
        // Never ends by itself, so a counter that stands still proves the routine was stopped from
        // outside.
        IEnumerator Tick(int i) { while (true) { ticks[i]++; yield return null; } }

        var (stopped, onDeactivated, onDestroyed) = d.Run(() =>
        {
            var other = new GameObject("other").AddComponent<RoutineHost>();
            var third = new GameObject("third").AddComponent<RoutineHost>();
            return (host.Run(Tick(0)), other.Run(Tick(1)), third.Run(Tick(2)));
        });
        harness.RunFrames(2);
        // Three ways to stop: by handle, by deactivating the owner and by destroying it.
        d.Run(() =>
        {
            host.StopRoutine(stopped);
            onDeactivated.Owner.GameObject.SetActive(false);
            EngineObject.Destroy(onDestroyed.Owner.GameObject);
        });
        // The destroyed owner finishes its frame; from the next one nothing ticks.
        harness.Frame();
        var before = ticks.ToArray();
        harness.RunFrames(3);
        Assert.Equal(before, ticks);
        Assert.True(stopped.IsDone && onDeactivated.IsDone && onDestroyed.IsDone);
        // Besides marking the handles as done, the runtime must let go of the routines, or they
        // would pile up.
        Assert.Equal(0, d.Runtime.RoutineCount);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        var (harness, d, host) = Setup(24);
        using var _ = harness;
        // Throws after the first yield, so the failure comes up during a frame rather than inside
        // Run. The frame must catch it, or RunFrames itself would throw.
        IEnumerator Fails() { yield return null; throw new InvalidOperationException("routine broke"); }
        var r = d.Run(() => host.Run(Fails()));
        harness.RunFrames(2);
        Assert.True(r.IsDone);
        Assert.Contains(d.Errors, e => e.Message.Contains("routine broke"));
    }

    /// <summary>
    /// Starting is refused with a handle that is already done instead of null, so a caller can wait
    /// on it or test it as usual. An iterator's body runs only when it is stepped, so ran staying
    /// false shows that not even the first step took place.
    /// </summary>
    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        var (harness, d, host) = Setup(25);
        using var _ = harness;
        var ran = false;
        IEnumerator Never() { ran = true; yield break; }
        var r = d.Run(() => { host.GameObject.SetActive(false); return host.Run(Never()); });
        Assert.True(r.IsDone);
        Assert.False(ran);
        Assert.True(d.Log.Contains("inactive"));
    }
}
