/*
 * Pins down how the message queue hands messages to its high, normal and low listeners and how
 * locks on a message hold back the ones behind it. Most tests go through a small host fixture:
 * listeners write to a trace, messages are added, and each simulated frame clears the trace before
 * the queue runs, so an assertion sees that frame's dispatches. The current message matters even
 * after its listeners have run, because a lock on it stops the next message from being taken. The
 * remaining tests cover locks on a bare message and the phone's own queue.
 */
using Lounge.Engine;
using Lounge.Party.MiniGame;
using Lounge.TestSupport;
using Lounge.Party.MiniGame.Messages;
using Lounge.Party.MiniGame.Phone;
using Lounge.Party.MiniGame.Wire;

namespace Lounge.Tests.Party.MiniGame;

public sealed class GameMessageQueueTests
{
    /// <summary>A host queue whose three listener lists write what they see into one trace.</summary>
    private sealed class HostQueue : IDisposable
    {
        private readonly DeviceHarness _harness = new(seed: 1620);

        /// <summary>
        /// These trace listeners subscribe before any a test adds, so within one list the trace
        /// entry is written first, even when a later listener throws or clears the queue. The
        /// closing step runs one frame before a test queues anything.
        /// </summary>
        public HostQueue()
        {
            Device = _harness.AddDevice("host");
            Queue = Device.Run(() => new GameObject("queue").AddComponent<MessageController>());
            Queue.OnMessageHighPriority += m => Trace.Add("high " + Name(m));
            Queue.OnGameMessage += m => Trace.Add("normal " + Name(m));
            Queue.OnGameMessageLowPriority += m => Trace.Add("low " + Name(m));
            Device.Step();
        }

        public TestDevice Device { get; }
        public MessageController Queue { get; }
        public List<string> Trace { get; } = [];

        public static string Name(GameMessage m) => ((GameMessageKind)m.GetMessageKind()).ToString();

        public void Add(GameMessage m, bool first = false) => Device.Run(() => Queue.AddMessage(m, first));

        /// <summary>
        /// Clearing comes before the step, so the trace holds the dispatches of this frame alone. A
        /// test that calls this twice in a row can judge only the second frame.
        /// </summary>
        public void Frame()
        {
            Trace.Clear();
            Device.Step();
        }

        public void Dispose() => _harness.Dispose();
    }

    /// <summary>
    /// With no lock, one frame drains the queue: each message passes through all three lists before
    /// the next one starts, so three messages give nine trace entries. The processed event fires
    /// once per message, and the last message remains current.
    /// </summary>
    [Fact]
    public void Messages_queued_while_nothing_locks_all_go_out_in_one_frame_to_high_normal_and_low_in_turn()
    {
        using var q = new HostQueue();
        var processed = new List<string>();
        GameMessage[] messages = [new GameIntroMsg(null), new ServerLeaveGameMsg(), new ServerRestartGameMsg()];
        foreach (var m in messages)
        {
            m.EvtOnGameEventProcessed += () => processed.Add(HostQueue.Name(m));
            q.Add(m);
        }
        q.Frame();
        Assert.Equal(["high GameIntro", "normal GameIntro", "low GameIntro", "high ServerLeaveGame", "normal ServerLeaveGame",
            "low ServerLeaveGame", "high ServerRestartGame", "normal ServerRestartGame", "low ServerRestartGame"], q.Trace);
        Assert.Equal(["GameIntro", "ServerLeaveGame", "ServerRestartGame"], processed);
        Assert.Same(messages[2], q.Queue.CurrentMessage);
    }

    /// <summary>
    /// The locks are taken in the high list, yet the normal and low listeners of the same message
    /// still run: a lock holds back the next message, not the rest of the current dispatch.
    /// Releasing one of two owners is not enough.
    /// </summary>
    [Fact]
    public void A_message_locked_by_two_owners_holds_the_queue_until_both_release_and_all_its_listeners_still_run()
    {
        using var q = new HostQueue();
        object a = new(), b = new();
        var first = new GameIntroMsg(null);
        q.Queue.OnMessageHighPriority += m =>
        {
            if (m != first) return;
            m.AddLock(a);
            m.AddLock(b);
        };
        q.Add(first);
        q.Add(new ServerLeaveGameMsg());
        q.Frame();
        Assert.Equal(["high GameIntro", "normal GameIntro", "low GameIntro"], q.Trace);
        first.ReleaseLock(a);
        q.Frame();
        Assert.Empty(q.Trace);
        first.ReleaseLock(b);
        q.Frame();
        Assert.Equal(["high ServerLeaveGame", "normal ServerLeaveGame", "low ServerLeaveGame"], q.Trace);
    }

    /// <summary>
    /// Locks behave like a list with duplicates. The early release of an owner that holds nothing
    /// leaves no debt, so two adds still need two releases. After owner, owner and "text" are
    /// added, releasing owner and "text" once each leaves one lock, and the last release frees the
    /// message.
    /// </summary>
    [Fact]
    public void Locks_count_each_add_and_releasing_what_is_not_held_changes_nothing()
    {
        var m = new GameIntroMsg(null);
        var owner = new object();
        Assert.False(m.IsLocked());
        m.ReleaseLock(owner);
        m.AddLock(owner);
        m.AddLock(owner);
        m.AddLock("text");
        Assert.Equal("Object; Object; String; ", m.GetMessageLocksStringList());
        m.ReleaseLock(owner);
        m.ReleaseLock("text");
        Assert.True(m.IsLocked());
        m.ReleaseLock(owner);
        Assert.False(m.IsLocked());
    }

    /// <summary>
    /// What counts is whether the message is locked once its dispatch is over, not whether it was
    /// locked at some point. Both messages reach three lists in the same frame, which gives 6
    /// entries.
    /// </summary>
    [Fact]
    public void A_lock_taken_and_released_inside_a_listener_does_not_hold_the_queue()
    {
        using var q = new HostQueue();
        q.Queue.OnGameMessage += m =>
        {
            m.AddLock(q);
            m.ReleaseLock(q);
        };
        q.Add(new GameIntroMsg(null));
        q.Add(new ServerLeaveGameMsg());
        q.Frame();
        Assert.Equal(6, q.Trace.Count);
    }

    [Fact]
    public void A_message_added_first_while_another_is_locked_goes_out_as_soon_as_the_lock_is_released()
    {
        using var q = new HostQueue();
        var locked = new GameIntroMsg(null);
        q.Queue.OnMessageHighPriority += m => { if (m == locked) m.AddLock(q); };
        q.Add(locked);
        q.Add(new ServerLeaveGameMsg());
        q.Frame();
        // The queue now holds the leave message, and this one is put ahead of it. Being first does
        // not get it past the lock on the current message, so the next frame stays empty.
        q.Add(new ServerRestartGameMsg(), first: true);
        q.Frame();
        Assert.Empty(q.Trace);
        locked.ReleaseLock(q);
        q.Frame();
        Assert.Equal(["high ServerRestartGame", "normal ServerRestartGame", "low ServerRestartGame",
            "high ServerLeaveGame", "normal ServerLeaveGame", "low ServerLeaveGame"], q.Trace);
    }

    /// <summary>
    /// Clearing in the middle of a dispatch ends it at once: the normal and low listeners and the
    /// processed event are skipped, and the current message becomes null. The intro message queued
    /// behind is dropped too, which the second, empty frame confirms.
    /// </summary>
    [Fact]
    public void Clearing_the_host_queue_in_a_high_listener_skips_the_rest_of_that_message_and_the_frame()
    {
        using var q = new HostQueue();
        var processed = false;
        var leave = new ServerLeaveGameMsg();
        leave.EvtOnGameEventProcessed += () => processed = true;
        q.Queue.OnMessageHighPriority += m => { if (m == leave) q.Queue.ClearMessages(); };
        q.Add(leave);
        q.Add(new GameIntroMsg(null));
        q.Frame();
        Assert.Equal(["high ServerLeaveGame"], q.Trace);
        Assert.False(processed);
        Assert.Null(q.Queue.CurrentMessage);
        q.Frame();
        Assert.Empty(q.Trace);
    }

    /// <summary>
    /// A dispatched message stays current until another replaces it, even across idle frames.
    /// Locking it late, when all its listeners have finished, therefore still blocks whatever is
    /// queued next.
    /// </summary>
    [Fact]
    public void The_last_message_stays_current_with_an_empty_queue_and_a_lock_added_later_holds_the_queue()
    {
        using var q = new HostQueue();
        var intro = new GameIntroMsg(null);
        q.Add(intro);
        q.Frame();
        q.Frame();
        Assert.Same(intro, q.Queue.CurrentMessage);
        intro.AddLock(q);
        q.Add(new ServerLeaveGameMsg());
        q.Frame();
        Assert.Empty(q.Trace);
        intro.ReleaseLock(q);
        q.Frame();
        Assert.Equal(3, q.Trace.Count);
    }

    /// <summary>
    /// The queue is checked again after each message, so one added by a listener does not wait for
    /// the next frame. It is still dispatched after the low listeners of the message that caused
    /// it, not nested inside that dispatch.
    /// </summary>
    [Fact]
    public void A_message_a_listener_enqueues_during_dispatch_is_taken_in_the_same_frame()
    {
        using var q = new HostQueue();
        q.Queue.OnMessageHighPriority += m =>
        {
            if (m is GameInitializingMsg) q.Queue.AddMessage(new GameSetupMsg(null, []));
        };
        q.Add(new GameInitializingMsg(null));
        q.Frame();
        Assert.Equal(["high GameInitializing", "normal GameInitializing", "low GameInitializing",
            "high GameSetup", "normal GameSetup", "low GameSetup"], q.Trace);
    }

    [Fact]
    public void The_phone_queue_dispatches_its_screen_orders_and_each_message_names_its_kind()
    {
        using var harness = new DeviceHarness(seed: 1621);
        var phone = harness.AddPhone();
        var seen = new List<int>();
        var queue = phone.Run(() => new GameObject("queue").AddComponent<ClientMessageController>());
        queue.OnGameMessage += m => seen.Add(m.GetMessageKind());
        phone.Run(() =>
        {
            queue.AddMessage(new OpenScreenMsg(new OpenScreenNetMessage("Vote", "{\"i\":3}")), false);
            queue.AddMessage(new UpdateScreenMsg(new UpdateScreenNetMessage(2, null)), false);
            queue.AddMessage(new OpenLeaderControllerMsg(default), false);
            queue.AddMessage(new CloseScreenMsg(default), false);
        });
        phone.Step();
        // The kinds arrive in the order the messages were added: open screen 103, update screen
        // 108, leader controller 105, close screen 104.
        Assert.Equal([103, 108, 105, 104], seen);
        Assert.Equal("Type: GameIntroMsg", new GameIntroMsg(null).GetEventDetails());
        Assert.Equal("Type: UserScoredUpdateGE; Score: 12; Score Added: 2; Got 1 Star: True; Got 2 Star: False; Got 3 Star: False;",
            new UserScoredUpdateGE(null, 12, 2, null, true, false, false).GetEventDetails());
    }

    /// <summary>
    /// An exception costs only the listener that threw it. The trace entry written before it, the
    /// second normal listener, the low list and the next message all still follow in the same
    /// frame, and the failure is found in the device's errors under the message's type name.
    /// </summary>
    [Fact]
    public void A_throwing_listener_is_logged_and_the_next_listeners_and_messages_still_run_in_the_same_frame()
    {
        using var q = new HostQueue();
        var intro = new GameIntroMsg(null);
        q.Queue.OnGameMessage += m => { if (m == intro) throw new InvalidOperationException("listener failed"); };
        q.Queue.OnGameMessage += m => q.Trace.Add("second normal " + HostQueue.Name(m));
        q.Add(intro);
        q.Add(new ServerLeaveGameMsg());
        q.Frame();
        Assert.Equal(["high GameIntro", "normal GameIntro", "second normal GameIntro", "low GameIntro",
            "high ServerLeaveGame", "normal ServerLeaveGame", "second normal ServerLeaveGame", "low ServerLeaveGame"], q.Trace);
        Assert.Contains(q.Device.Errors, e => e.Message.StartsWith("[MessageController.Pump] A listener of GameIntroMsg failed:", StringComparison.Ordinal));
    }

    /// <summary>
    /// A lock owned by an engine object lapses when that object is destroyed, so a screen that goes
    /// away without releasing cannot stall the queue for good.
    /// </summary>
    [Fact]
    public void A_lock_held_by_a_destroyed_owner_no_longer_holds_the_queue()
    {
        using var q = new HostQueue();
        var intro = new GameIntroMsg(null);
        var screen = q.Device.Run(() => new GameObject("overlay"));
        q.Queue.OnGameMessage += m => { if (m == intro) m.AddLock(screen); };
        q.Add(intro);
        q.Add(new ServerLeaveGameMsg());
        q.Frame();
        // The first frame hands out the intro and takes the lock; this second one clears the trace
        // and shows that the next message is held.
        q.Frame();
        Assert.Empty(q.Trace);
        q.Device.Run(() => EngineObject.Destroy(screen));
        q.Frame();
        // The trace is cleared again here, so the leave message has to go out in the second frame
        // after Destroy. Had it gone out in the first, the assertion below would find an empty
        // trace.
        q.Frame();
        Assert.Equal(["high ServerLeaveGame", "normal ServerLeaveGame", "low ServerLeaveGame"], q.Trace);
    }

    [Fact]
    public void A_listener_that_leaves_during_a_dispatch_still_sees_that_message_and_not_the_next()
    {
        using var q = new HostQueue();
        var seen = new List<string>();
        // Declared before it is assigned, because the lambda has to name itself in order to
        // unsubscribe.
        GameMessageDelegate? once = null;
        once = m =>
        {
            seen.Add(HostQueue.Name(m));
            q.Queue.OnGameMessage -= once;
        };
        q.Queue.OnGameMessage += once;
        q.Add(new GameIntroMsg(null));
        q.Add(new ServerLeaveGameMsg());
        q.Frame();
        Assert.Equal(["GameIntro"], seen);
    }
}
