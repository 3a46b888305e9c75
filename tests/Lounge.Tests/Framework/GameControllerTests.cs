/*
 * Checks the start-up and quitting of GameController. Tests subscribe to its static events first
 * and then create the controller, because start-up begins with the controller, and running frames
 * carries it to EvtGameInitialized. Routines returned by EvtGameInitializing subscribers hold that
 * event back, while the state machine does not. Events and log entries are gathered on the device
 * and compared after the frames have run.
 */
using System.Collections;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.States;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class GameControllerTests
{
    /// <summary>
    /// The object is inactive while the machine is assigned, so the controller finds it when it
    /// wakes. Without this, even a controller given a machine would wake with none. Passing null is
    /// allowed and leads to the warning path.
    /// </summary>
    private static GameController NewController(ZelkStateMachine? machine = null)
    {
        var go = new GameObject("game");
        go.SetActive(false);
        var controller = go.AddComponent<GameController>();
        controller.gameStateMachine = machine;
        go.SetActive(true);
        return controller;
    }

    [Fact]
    public void Start_up_runs_once_keeps_the_screen_awake_and_raises_EvtGameInitialized_once_without_waiting_for_the_machine()
    {
        using var harness = new DeviceHarness(seed: 50);
        var d = harness.AddDevice("d", configure: f => f.Language(SystemLanguage.Portuguese));
        var instantiated = 0;
        var initialized = new List<long>();
        var machine = d.Run(() =>
        {
            GameController.EvtGameControllerInstantiated += _ => instantiated++;
            GameController.EvtGameInitialized += initialized.Add;
            // A machine without states never finishes initialising: start-up must not wait for it.
            var m = DataAsset.Create<ZelkStateMachine>("machine");
            NewController(m);
            return m;
        });
        harness.RunFrames(5);

        Assert.Equal(1, instantiated);
        // The event carries the elapsed milliseconds. With no start-up routines that is 0, and the
        // single entry also shows that the event came only once in five frames.
        Assert.Equal([0L], initialized);
        Assert.True(machine.Initializing);
        Assert.Equal(Screen.NeverSleep, d.Runtime.Facts.SleepTimeout);
        Assert.True(d.Log.Contains("Current Version: 0.1.0; Current Language: Portuguese"));
        Assert.Equal(1, d.Log.Entries.Count(e => e.Message == "Game Initialized!"));
        Assert.False(d.Log.Contains("Main Game Controller's State Machine is null, skipping its initialization!"));
    }

    [Fact]
    public void Without_a_state_machine_start_up_warns_and_goes_on()
    {
        using var harness = new DeviceHarness(seed: 51);
        var d = harness.AddDevice("d");
        var initialized = 0;
        d.Run(() =>
        {
            GameController.EvtGameInitialized += _ => initialized++;
            NewController();
        });
        harness.Frame();
        Assert.Equal(1, initialized);
        Assert.True(d.Log.Contains("Main Game Controller's State Machine is null, skipping its initialization!", LogLevel.Warning));
        Assert.True(d.Log.Contains("[GameManager] Initializing game.."));
    }

    [Fact]
    public void Start_up_routines_run_side_by_side_and_the_event_waits_for_all_of_them_with_the_elapsed_time()
    {
        using var harness = new DeviceHarness(seed: 52, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var started = new List<string>();
        long? elapsed = null;
        IEnumerator Wait(string name, float seconds)
        {
            // This line runs before the first wait, so the list shows which routines have begun,
            // and in what order.
            started.Add(name);
            yield return new WaitForSecondsRealtime(seconds);
        }
        d.Run(() =>
        {
            GameController.EvtGameInitializing += () => Wait("long", 1f);
            // The failing subscriber stands between the two others on purpose: its exception is
            // logged, and the short routine after it must still start.
            GameController.EvtGameInitializing += () => throw new InvalidOperationException("broken subscriber");
            GameController.EvtGameInitializing += () => Wait("short", 0.3f);
            GameController.EvtGameInitialized += ms => elapsed = ms;
            NewController();
        });
        harness.Frame();
        Assert.Equal(["long", "short"], started);
        // About 0.9 seconds have passed here, so the short routine is done but the long one is
        // not, and the event must still be held back.
        harness.AdvanceSeconds(0.8);
        Assert.Null(elapsed);
        harness.AdvanceSeconds(0.4);
        Assert.NotNull(elapsed);
        // The long wait sets the total, with some room for whole frames of 0.1 seconds. Run one
        // after the other, the waits would take at least 1300 milliseconds and fall outside the
        // range.
        Assert.InRange(elapsed.Value, 1000, 1200);
        Assert.True(d.Log.Contains(GameController.SubscriberExceptionText + "broken subscriber", LogLevel.Exception));
    }

    [Fact]
    public void A_duplicate_game_controller_does_not_run_start_up_again()
    {
        using var harness = new DeviceHarness(seed: 53);
        var d = harness.AddDevice("d");
        var initialized = 0;
        d.Run(() =>
        {
            GameController.EvtGameInitialized += _ => initialized++;
            NewController();
            // Both controllers are created before any frame runs, so the second one appears while
            // start-up has not yet finished.
            NewController();
        });
        harness.RunFrames(3);
        Assert.Equal(1, initialized);
    }

    [Fact]
    public void QuitGame_asks_the_engine_to_quit_and_the_quit_notification_sets_the_flag()
    {
        using var harness = new DeviceHarness(seed: 54);
        var d = harness.AddDevice("d");
        d.Run(() => NewController());
        Assert.False(d.Run(() => GameController.IsApplicationQuitting));
        d.Run(() =>
        {
            // Quitting is only requested here; the runtime goes on until it is disposed further
            // down.
            GameController.QuitGame("OnHomeMenuOptionSelected");
            Assert.True(d.Runtime.QuitRequested);
        });
        Assert.True(d.Log.Contains("[GameController.QuitGame] [OnHomeMenuOptionSelected] Quitting game.."));

        var flagAtQuit = false;
        // The flag is read from inside the notification, so it must already be set when this later
        // subscriber is called. Disposing the runtime is what raises the notification.
        d.Runtime.ApplicationQuitting += () => flagAtQuit = GameController.IsApplicationQuitting;
        d.Runtime.Dispose();
        Assert.True(flagAtQuit);
    }
}
