/*
 * Checks that PauseController keeps the game paused for as long as some requester holds a pause,
 * and when its event and the time scale follow. The nested fixture owns the harness, the device,
 * the controller and a list of the announced values. Events arrive during the request, whereas the
 * time scale changes at the next frame, so the tests check both before and after stepping.
 */
using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class PauseControllerTests
{
    private sealed class Fixture : IDisposable
    {
        public readonly DeviceHarness Harness = new(seed: 60);
        public readonly TestDevice Device;
        public readonly PauseController Pause;
        public readonly List<bool> Events = [];

        public Fixture()
        {
            Device = Harness.AddDevice("d");
            Pause = Device.Run(() =>
            {
                // Subscribed before the controller exists, so the list would also catch an event
                // raised while it starts.
                PauseController.EvtApplicationPause += Events.Add;
                return new GameObject("pause").AddComponent<PauseController>();
            });
            Harness.Frame();
        }

        public GameObject Requester(string name) => Device.Run(() => new GameObject(name));

        public void Request(bool pause, GameObject requester) => Device.Run(() => Pause.PauseRequest(pause, requester));

        public float TimeScale => Device.Run(() => Time.TimeScale);

        public void Dispose() => Harness.Dispose();
    }

    [Fact]
    public void The_game_stays_paused_until_the_last_requester_releases_and_time_scale_follows_at_the_next_step()
    {
        using var f = new Fixture();
        var a = f.Requester("a");
        var b = f.Requester("b");
        f.Request(true, a);
        f.Request(true, b);
        // Asking twice counts once: a single release by this requester is enough further down, and
        // no second event is raised.
        f.Request(true, a);
        Assert.Equal([true], f.Events);
        Assert.Equal(1f, f.TimeScale);
        f.Harness.Frame();
        Assert.Equal(0f, f.TimeScale);

        f.Request(false, a);
        Assert.Equal([true], f.Events);
        f.Harness.Frame();
        Assert.Equal(0f, f.TimeScale);

        f.Request(false, b);
        Assert.Equal([true, false], f.Events);
        Assert.Equal(0f, f.TimeScale);
        f.Harness.Frame();
        Assert.Equal(1f, f.TimeScale);
    }

    [Fact]
    public void A_destroyed_requester_ends_its_pause_silently()
    {
        using var f = new Fixture();
        var a = f.Requester("a");
        f.Request(true, a);
        f.Harness.Frame();
        Assert.True(f.Pause.GetPauseStatus());
        f.Device.Run(() => EngineObject.Destroy(a));
        // The first frame carries out the destruction; by the end of the second the controller has
        // noticed that its requester is gone. No false event follows.
        f.Harness.RunFrames(2);
        Assert.False(f.Pause.isApplicationPaused);
        Assert.Equal(1f, f.TimeScale);
        Assert.Equal([true], f.Events);
    }

    [Fact]
    public void Releasing_without_having_paused_raises_nothing_and_slow_motion_is_left_alone()
    {
        using var f = new Fixture();
        f.Request(false, f.Requester("never paused"));
        // With no pause to end, the controller must not reset the time scale to 1.
        f.Device.Run(() => Time.TimeScale = 0.25f);
        f.Harness.Frame();
        Assert.Empty(f.Events);
        Assert.Equal(0.25f, f.TimeScale);
    }

    /// <summary>
    /// The event carries the requesters' state, not the system's: false on the system pause because
    /// nobody has asked, true for the modal, and true again on resume because the modal still holds
    /// its pause.
    /// </summary>
    [Fact]
    public void The_operating_system_pause_announces_the_requester_based_state()
    {
        using var f = new Fixture();
        f.Device.Runtime.NotifyApplicationPause(true);
        f.Request(true, f.Requester("modal"));
        f.Device.Runtime.NotifyApplicationPause(false);
        Assert.Equal([false, true, true], f.Events);
    }
}
