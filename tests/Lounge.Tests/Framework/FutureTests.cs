/*
 * Checks the life of a Future, which can finish, fail, be cancelled or time out, and the starting
 * of routines through RoutineHelper. The future tests attach handlers, bring about an outcome and
 * then compare the flags with the number of events. Reading a flag can itself raise the time-out
 * event, so the order and number of reads belong to what is tested. The routine tests compare a
 * routine that belongs to its caller with one that belongs to the host object.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Routines;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class FutureTests
{
    public enum Outcome { Finish, Fail, Cancel, TimeOut }

    /// <summary>
    /// Counts events only; the counters are compared after the flags have been read, because those
    /// reads can add to TimedOut.
    /// </summary>
    private sealed class Recorder
    {
        public int Finished;
        public int TimedOut;

        public void Attach(BaseFuture future)
        {
            future.EvtFutureFinished += _ => Finished++;
            future.EvtFutureTimeout += _ => TimedOut++;
        }
    }

    /// <summary>
    /// Brings about one outcome. For the time-out nothing is called on the future: time merely
    /// moves to 2.1 seconds, just past the limit of 2.
    /// </summary>
    private static void Complete(Future future, Outcome outcome, DeviceHarness harness)
    {
        switch (outcome)
        {
            case Outcome.Finish: future.SetAsFinished(); break;
            case Outcome.Fail: future.Exception = new InvalidOperationException("boom"); break;
            case Outcome.Cancel: future.CancelFuture(); break;
            case Outcome.TimeOut: harness.AdvanceSeconds(2.1); break;
        }
    }

    [Theory]
    // outcome, finished, successful, has exception, cancelled, finished events, time-out events after one read of each flag
    [InlineData(Outcome.Finish, true, true, false, false, 1, 0)]
    [InlineData(Outcome.Fail, true, false, true, false, 1, 0)]
    [InlineData(Outcome.Cancel, true, false, false, true, 0, 0)]
    [InlineData(Outcome.TimeOut, true, false, false, false, 0, 2)]
    public void Each_outcome_reads_as_it_should_and_raises_its_events(Outcome outcome, bool finished, bool successful, bool hasException, bool cancelled, int finishedEvents, int timeoutEvents)
    {
        using var harness = new DeviceHarness(seed: 20);
        var d = harness.AddDevice("d");
        harness.Frame();
        var recorder = new Recorder();
        // Only the time-out case gets a limit. Zero means none, so the other outcomes cannot time
        // out by accident.
        var future = d.Run(() => new Future(null, outcome == Outcome.TimeOut ? 2f : 0f, null));
        recorder.Attach(future);
        Complete(future, outcome, harness);

        d.Run(() =>
        {
            // For a future that has timed out, this read raises the event once and the read of
            // IsSuccessful raises it again, which makes the two expected events. The other two
            // flags add none.
            Assert.Equal(finished, future.IsFinished);
            Assert.Equal(successful, future.IsSuccessful);
            Assert.Equal(hasException, future.HasException);
            Assert.Equal(cancelled, future.IsCanceled);
        });
        Assert.Equal(finishedEvents, recorder.Finished);
        Assert.Equal(timeoutEvents, recorder.TimedOut);

        // Failed, cancelled and timed out are sticky: a later finish changes nothing.
        d.Run(future.SetAsFinished);
        // In the Finish case this is the second call to SetAsFinished, and it must not raise the
        // event again.
        Assert.Equal(finishedEvents, recorder.Finished);
        Assert.Equal(successful, d.Run(() => future.IsSuccessful));
    }

    [Fact]
    public void A_timed_out_future_raises_the_time_out_at_every_read_of_HasTimeouted_or_IsSuccessful_but_IsFinished_only_once()
    {
        using var harness = new DeviceHarness(seed: 21);
        var d = harness.AddDevice("d");
        harness.Frame();
        var recorder = new Recorder();
        var future = d.Run(() => new Future(null, 2f, null));
        recorder.Attach(future);
        // A read before the limit is reached reports nothing and raises nothing.
        harness.AdvanceSeconds(1.9);
        Assert.False(d.Run(() => future.IsFinished));
        Assert.Equal(0, recorder.TimedOut);

        harness.AdvanceSeconds(0.2);
        d.Run(() =>
        {
            // The count runs as follows: the two reads of IsFinished raise one event together,
            // IsSuccessful brings it to two and HasTimeouted to three. Reordering these lines
            // would change the numbers in between.
            Assert.True(future.IsFinished);
            Assert.True(future.IsFinished);
            Assert.Equal(1, recorder.TimedOut);
            Assert.False(future.IsSuccessful);
            Assert.True(future.HasTimeouted);
            Assert.Equal(3, recorder.TimedOut);
        });
    }

    [Fact]
    public void A_future_without_time_out_never_times_out()
    {
        using var harness = new DeviceHarness(seed: 22);
        var d = harness.AddDevice("d");
        var future = d.Run(() => new Future(null, 0, null));
        // The clock jumps ahead in one step, so the test need not run all the frames in between.
        harness.Clock.Advance(100_000);
        harness.Frame();
        Assert.False(d.Run(() => future.IsFinished || future.HasTimeouted));
    }

    [Fact]
    public void An_exception_after_finishing_raises_the_finished_event_again_and_spoils_success()
    {
        var future = new Future<int>();
        var finished = 0;
        future.EvtFutureFinished += _ => finished++;
        // Setting the value and then finishing must raise a single event between them. The
        // exception that follows raises another and ends the success, but the stored 7 can still
        // be converted out of the future.
        future.Value = 7;
        future.SetAsFinished();
        Assert.Equal(1, finished);
        Assert.True(future.IsSuccessful);
        future.Exception = new InvalidOperationException();
        Assert.Equal(2, finished);
        Assert.False(future.IsSuccessful);
        Assert.Equal(7, (int)future);
    }

    [Fact]
    public void A_value_set_after_a_cancel_is_stored_and_raises_nothing()
    {
        var future = new Future<string>();
        var finished = 0;
        future.EvtFutureFinished += _ => finished++;
        // The cancel has to come first. It makes the future finished without success, and the
        // value that follows is kept and readable but changes neither flag.
        future.CancelFuture();
        future.Value = "late";
        Assert.Equal(0, finished);
        Assert.True(future.HasValue);
        Assert.Equal("late", future.Value);
        Assert.True(future.IsFinished);
        Assert.False(future.IsSuccessful);
    }

    [Fact]
    public void Reset_returns_a_failed_future_to_pending_and_announces_the_cleared_exception()
    {
        var future = new Future();
        var finished = 0;
        future.EvtFutureFinished += _ => finished++;
        future.Exception = new InvalidOperationException();
        future.Reset();
        // One event comes from setting the exception and the other from Reset clearing it, so a
        // handler must be ready to be called when there is no result. After Reset the future can
        // finish successfully, which a failed one otherwise cannot.
        Assert.Equal(2, finished);
        Assert.False(future.IsFinished);
        future.SetAsFinished();
        Assert.True(future.IsSuccessful);
    }

    [Fact]
    public void StartRoutineStatic_runs_on_the_host_and_outlives_the_caller()
    {
        using var harness = new DeviceHarness(seed: 23);
        var d = harness.AddDevice("d");
        var caller = d.Run(() =>
        {
            // The host must exist before anything is started through RoutineHelper, and it sits on
            // an object of its own so that destroying the caller leaves it alone.
            new GameObject("host").AddComponent<RoutineHelper>();
            return new GameObject("caller").AddComponent<CountingCaller>();
        });
        // The caller starts both routines from its own code: one on itself, one through the host.
        d.Run(() => caller.StartBoth());
        harness.RunFrames(2);
        // Each routine takes its first step at once when started and one more in each of the two
        // frames.
        Assert.Equal((3, 3), (caller.OwnSteps, caller.StaticSteps));

        d.Run(() => EngineObject.Destroy(caller.GameObject));
        harness.RunFrames(4);

        Assert.True(caller.IsDestroyed);
        // The caller's own routine steps once more in the frame whose end destroys it, then never again.
        Assert.Equal(4, caller.OwnSteps);
        Assert.Equal(3 + 4, caller.StaticSteps);
    }

    /// <summary>
    /// Runs two endless counters that differ only in their owner, so a difference between the
    /// counts shows whose life a routine depends on.
    /// </summary>
    private sealed class CountingCaller : Behaviour
    {
        public int OwnSteps;
        public int StaticSteps;

        public void StartBoth()
        {
            StartRoutine(Count(() => OwnSteps++));
            Assert.NotNull(RoutineHelper.StartRoutineStatic(Count(() => StaticSteps++)));
        }

        private static IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }
    }

    [Fact]
    public void StartRoutineStatic_without_a_host_warns_and_runs_nothing()
    {
        using var harness = new DeviceHarness(seed: 24);
        var d = harness.AddDevice("d");
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }
        // An iterator's body runs only when it is first advanced, so ran staying false shows that
        // the routine was never stepped. The caller gets null and a warning, not an exception.
        Assert.Null(d.Run(() => RoutineHelper.StartRoutineStatic(Body())));
        Assert.False(ran);
        Assert.True(d.Log.Contains("No singleton component RoutineHelper found in the scene.", LogLevel.Warning));
    }
}
