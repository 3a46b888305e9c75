/*
 * Tests the state machine, whose states may each have a scene to load, from the first state
 * through changes, restarts, failures, downloads and navigation. SceneRig builds the device,
 * content and controllers, and Rig adds the scenes used by most tests. The usual path is to wait
 * with RunUntilIdle, ask for a change through Change, then run frames until its Future finishes.
 * The wait matters because a request made during a transition is refused. The boolean answer tells
 * whether a request was accepted, and the Future tells when and how it ended.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Routines;
using Lounge.Framework.Content;
using Lounge.Framework.States;

namespace Lounge.Tests.Framework.States;

public sealed class StateMachineTests
{
    private static ZelkState Menu() => SceneRig.State("MainMenu_GS", "Menu");

    /// <summary>
    /// The broken scene is part of the catalogue like the others, but SceneRig registers a builder
    /// for it that throws, so its failure comes from loading the scene and not from missing
    /// content. Extra content is added after the common scenes.
    /// </summary>
    private static SceneRig Rig(int seed, Func<ZelkStateMachine> machine, Action<Tests.Framework.Content.ContentFixture>? content = null) =>
        new(seed, c =>
        {
            c.LocalScene("Menu").LocalScene("Game").LocalScene(SceneRig.BrokenScene);
            content?.Invoke(c);
        }, machine);

    /// <summary>
    /// Waits for both conditions, since Initialized speaks for the machine's start and InTransition
    /// for a change still under way.
    /// </summary>
    private static void RunUntilIdle(SceneRig rig, string what) =>
        rig.RunUntil(() => rig.Machine!.Initialized && !rig.Machine.InTransition, what);

    /// <summary>
    /// Hands back both results of a request. The accepted flag is known at once, while the future
    /// needs frames to finish, so the caller must run the rig before reading it.
    /// </summary>
    private static Future Change(SceneRig rig, string name, out bool accepted, bool allowRestart = true)
    {
        var future = new Future();
        accepted = rig.Device.Run(() => rig.Machine!.ChangeState(name, future, allowRestart, showLoading: true));
        return future;
    }

    [Fact]
    public void The_initial_state_loads_its_scene_under_the_long_overlay_and_initialises_the_machine()
    {
        using var rig = Rig(1500, () => SceneRig.NewMachine(Menu(), SceneRig.State("Game_GS", "Game")));
        var contexts = rig.RunUntil(() => rig.Machine!.Initialized, "the machine");

        Assert.Equal("MainMenu_GS", rig.Machine!.CurrentState!.GetName());
        Assert.Equal("Menu", rig.ActiveScene);
        Assert.Contains(ZelkResourceLoader.LoadingContext, contexts);
        // During the first load the overlay shows the loader's own context and not the state's
        // name. A later change shows both.
        Assert.DoesNotContain("MainMenu_GS", contexts);
        var lines = rig.Device.Log.Entries.Select(e => e.Message).ToList();
        // Other lines may stand between these; their presence and relative order are what is
        // checked.
        string[] expected =
        [
            "Initializing State Machine",
            "[StateMachine] Changing State to \"MainMenu_GS\"",
            "[ZelkStateMachine] Transitioning from state null to state MainMenu_GS",
            "Initializing state MainMenu_GS",
            "[ZelkState-MainMenu_GS] Loading Scene: Menu",
            "[ZelkState-MainMenu_GS] Scene [Menu] Is Up-To-Date: True",
            "[ZelkState-MainMenu_GS] Addressable Scene Loaded: Menu; Load Scene Mode: Single",
            "State \"MainMenu_GS\" initialized!",
        ];
        // IndexOf gives the place of each line's first appearance, or -1 if it is absent. The
        // places must already be in ascending order, so sorting them changes nothing.
        var at = expected.Select(e => lines.IndexOf(e)).ToArray();
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.OrderBy(i => i), at);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_later_state_change_shows_the_overlay_under_the_state_name_and_names_the_previous_state()
    {
        using var rig = Rig(1501, () => SceneRig.NewMachine(Menu(), SceneRig.State("Game_GS", "Game")));
        RunUntilIdle(rig, "the machine");
        var changes = new List<(string?, string?)>();
        rig.Machine!.EvtStateChangePreLoad += (current, previous, _) => changes.Add((current?.GetName(), previous?.GetName()));

        var future = Change(rig, "Game_GS", out var accepted);
        var contexts = rig.RunUntil(() => future.IsFinished, "the change");

        Assert.True(accepted);
        Assert.True(future.IsSuccessful);
        Assert.Equal("Game", rig.ActiveScene);
        // The state's name comes first, then the loader's context. Distinct is needed because
        // RunUntil adds a context again whenever it differs from the last one noted, so two active
        // at once alternate in the list.
        Assert.Equal(["Game_GS", ZelkResourceLoader.LoadingContext], contexts.Distinct());
        Assert.Equal([("Game_GS", "MainMenu_GS")], changes);
        Assert.Equal("MainMenu_GS", rig.Machine.LastState!.GetName());
        // Leaving a state resets it, so a return to it has to initialise it again.
        Assert.False(rig.Machine.GetState("MainMenu_GS")!.Initialized);
    }

    [Fact]
    public void A_change_asked_for_during_a_transition_is_refused_with_a_warning_and_never_queued()
    {
        using var rig = Rig(1502, () => SceneRig.NewMachine(Menu(), SceneRig.State("Game_GS", "Game"), SceneRig.State("Other_GS", null)));
        RunUntilIdle(rig, "the machine");

        var first = Change(rig, "Game_GS", out var firstAccepted);
        // No frame runs between the two requests, so the first is certain to be still in
        // transition.
        var second = Change(rig, "Other_GS", out var secondAccepted);

        Assert.True(firstAccepted);
        Assert.False(secondAccepted);
        // A refused request still finishes its future as successful. A caller that needs to know
        // whether the change took place must look at the boolean.
        Assert.True(second.IsSuccessful);
        Assert.True(rig.Device.Log.Contains("Aborting: Trying to switch to state  \"Other_GS\" while still transitioning to \"Game_GS\"", LogLevel.Warning));
        rig.RunUntil(() => first.IsFinished, "the first change");
        // Gives a wrongly queued request time to start. The state must still be Game_GS
        // afterwards.
        rig.Harness.RunFrames(30);
        Assert.Equal("Game_GS", rig.Machine!.CurrentState!.GetName());
    }

    /// <summary>
    /// The rows cover no name, an unknown name, and the current state with restarts not allowed. Of
    /// these, the unknown name is the one that logs an error.
    /// </summary>
    [Theory]
    [InlineData(null, false, null)]
    [InlineData("Nowhere_GS", true, "[ZelkStateMachine] ChangeState failed: ZelkState type not found!")]
    [InlineData("MainMenu_GS", false, null)]
    public void Refused_requests_finish_their_future_without_an_exception(string? name, bool logsError, string? error)
    {
        using var rig = Rig(1503, () => SceneRig.NewMachine(Menu()));
        RunUntilIdle(rig, "the machine");
        var future = Change(rig, name!, out var accepted, allowRestart: false);
        Assert.False(accepted);
        Assert.True(future.IsSuccessful);
        // Rows without an error search for a text that no code logs, so Contains gives false and
        // matches logsError.
        Assert.Equal(logsError, rig.Device.Log.Contains(error ?? "never logged", LogLevel.Error));
    }

    [Fact]
    public void A_restart_terminates_the_state_and_loads_its_scene_again_with_itself_as_previous()
    {
        using var rig = Rig(1504, () => SceneRig.NewMachine(Menu()));
        RunUntilIdle(rig, "the machine");
        var changes = new List<(string?, string?)>();
        rig.Machine!.EvtStateChangePreLoad += (current, previous, _) => changes.Add((current?.GetName(), previous?.GetName()));
        var future = Change(rig, "MainMenu_GS", out var accepted);
        rig.RunUntil(() => future.IsFinished, "the restart");

        Assert.True(accepted);
        Assert.True(future.IsSuccessful);
        Assert.Equal([("MainMenu_GS", "MainMenu_GS")], changes);
        // One load at the start and one for the restart. The count belongs to the state object and
        // survives its termination.
        Assert.Equal(2, rig.Machine.CurrentState!.SceneLoadCount);
        Assert.Single(rig.Machine.StatesHistory);
    }

    [Fact]
    public void A_failing_scene_load_shows_the_dialog_and_its_first_button_goes_back_to_the_main_menu()
    {
        using var rig = Rig(1505, () => SceneRig.NewMachine(Menu(), SceneRig.State("Game_GS", "Game"), SceneRig.State("Broken_GS", SceneRig.BrokenScene)));
        RunUntilIdle(rig, "the machine");
        var failed = new List<string>();
        rig.Device.Run(() => ZelkStateMachine.EvtExceptionOnStateLoad += s => failed.Add(s.GetName()));
        // Moving to Game_GS first makes the previous state differ from the main menu, so the
        // dialog's two buttons lead to different places.
        var gameChange = Change(rig, "Game_GS", out _);
        rig.RunUntil(() => gameChange.IsFinished, "the game state");

        var future = Change(rig, "Broken_GS", out _);
        rig.RunUntil(() => rig.Dialog is not null, "the dialog");

        var dialog = rig.Dialog!;
        Assert.Equal("UI/ERROR_LOAD_SCENE_INTERNET_NOT_AVAILABLE", dialog.Config!.DescriptionDraft);
        Assert.Equal("ERROR_LOADING_SCENE", dialog.Config.Intent);
        Assert.Equal(["UI/ERROR_DIALOG_SCENE_LOAD_GO_TO_MAINMENU", "UI/ERROR_DIALOG_SCENE_LOAD_GO_TO_PREVIOUS"], dialog.Config.Buttons.Select(b => b.TextDraft));
        Assert.Equal(["Broken_GS"], failed);
        // While the dialog is open the change is still undecided: the machine stays in transition,
        // refusing other requests, and the future waits for a button.
        Assert.True(rig.Machine!.InTransition);
        Assert.False(future.IsFinished);

        rig.Device.Run(() => dialog.ForceButtonClick(0));
        // Waiting for the future alone would not do, as the main menu is a different state from
        // the one asked for and has its own load to finish and initialise.
        rig.RunUntil(() => future.IsFinished && !rig.Machine.InTransition && rig.Machine.CurrentState?.Initialized == true, "the main menu");

        // Falling back to the main menu counts as a failure of the requested change, so its future
        // carries the exception. The second button ends differently, with a successful future.
        Assert.NotNull(future.Exception);
        Assert.Equal("MainMenu_GS", rig.Machine.CurrentState!.GetName());
        Assert.Equal("Menu", rig.ActiveScene);
        Assert.True(rig.Device.Log.Contains("[ZelkStateMachine] Error loading state \"Broken_GS\", trying to load Main Menu state \"MainMenu_GS\".", LogLevel.Error));
        Assert.True(rig.Device.Log.Contains("[State:Broken_GS] Exception Loading Scene \"Broken\". Exception: ", LogLevel.Error));
        Assert.Null(rig.Dialog);
        // The failed load and the fallback both have to give back their loading contexts, or the
        // long overlay would stay up.
        Assert.Empty(rig.Long!.ActiveLoadingContexts);
    }

    [Fact]
    public void The_second_button_loads_the_previous_state_again_with_the_history_one_shorter()
    {
        using var rig = Rig(1506, () => SceneRig.NewMachine(Menu(), SceneRig.State("Game_GS", "Game"), SceneRig.State("Broken_GS", SceneRig.BrokenScene)));
        RunUntilIdle(rig, "the machine");
        var gameChange = Change(rig, "Game_GS", out _);
        rig.RunUntil(() => gameChange.IsFinished, "the game state");
        // The history holds one entry here, for the main menu that was left on the way to Game_GS.
        Assert.Single(rig.Machine!.StatesHistory);

        var future = Change(rig, "Broken_GS", out _);
        rig.RunUntil(() => rig.Dialog is not null, "the dialog");
        rig.Device.Run(() => rig.Dialog!.ForceButtonClick(1));
        rig.RunUntil(() => future.IsFinished, "the previous state");

        // The future succeeds although Broken_GS was not reached, so success means that the
        // machine settled on a state, not that it is the requested one.
        Assert.True(future.IsSuccessful);
        Assert.Equal("Game_GS", rig.Machine.CurrentState!.GetName());
        Assert.Equal("Game", rig.ActiveScene);
        // The length is the same as before the failed change: the attempt leaves no entry behind,
        // and going back does not add one.
        Assert.Single(rig.Machine.StatesHistory);
        Assert.True(rig.Device.Log.Contains("[ZelkStateMachine] Error loading state \"Broken_GS\", trying to load previous state \"Game_GS\".", LogLevel.Error));
    }

    [Fact]
    public void A_failing_initial_state_shows_no_dialog_and_leaves_the_machine_initialised_with_no_current_state()
    {
        using var rig = Rig(1507, () => SceneRig.NewMachine(SceneRig.State("MainMenu_GS", SceneRig.BrokenScene)));
        var failed = new List<string>();
        rig.Device.Run(() => ZelkStateMachine.EvtExceptionOnStateLoad += s => failed.Add(s.GetName()));
        // Initialized becomes true even though the first load failed. It does not promise a
        // current state, so that must be checked for null separately.
        rig.RunUntil(() => rig.Machine!.Initialized, "the machine");
        // A few more frames give a late dialog or a new transition the chance to appear before
        // their absence is checked.
        rig.Harness.RunFrames(5);

        Assert.Null(rig.Machine!.CurrentState);
        Assert.False(rig.Machine.InTransition);
        Assert.Null(rig.Dialog);
        Assert.Equal(["MainMenu_GS"], failed);
    }

    [Fact]
    public void Without_a_dialog_screen_a_failed_load_goes_back_to_the_previous_state()
    {
        // Built directly and not through Rig, because screens must be off. Without the screen
        // controller there is no dialog to ask the user with.
        using var rig = new SceneRig(1508, c => c.LocalScene("Menu").LocalScene(SceneRig.BrokenScene),
            () => SceneRig.NewMachine(Menu(), SceneRig.State("Broken_GS", SceneRig.BrokenScene)), screens: false);
        RunUntilIdle(rig, "the machine");
        var future = Change(rig, "Broken_GS", out _);
        rig.RunUntil(() => future.IsFinished, "the fallback");

        Assert.True(future.IsSuccessful);
        // With nobody to choose, the machine takes the same way as the dialog's second button,
        // back to the state before.
        Assert.Equal("MainMenu_GS", rig.Machine!.CurrentState!.GetName());
        Assert.True(rig.Device.Log.Contains(ZelkStateMachine.NoDialogError, LogLevel.Error));
    }

    [Fact]
    public void A_state_without_a_scene_initialises_at_once_and_the_sixth_load_of_a_scene_sweeps_first()
    {
        using var rig = Rig(1509, () => SceneRig.NewMachine(Menu(), SceneRig.State("Activity_GS", null)),
            c => c.LocalAsset("Token", "Prefab", "{}"));
        // The token asset needs a builder for its type before InstantiateAsync can make an object
        // from it.
        rig.Device.Run(() => Lounge.Platform.Content.Addressables.RegisterAssetType("Prefab", _ => new GameObject("token")));
        RunUntilIdle(rig, "the machine");
        GameObject? copy = null;
        // The start was load 1 of the menu scene, so the loop variable equals the number of the
        // menu load made in that pass.
        for (var load = 2; load <= 6; load++)
        {
            var activity = Change(rig, "Activity_GS", out _);
            // The activity state has no scene to wait for, so a small frame limit is enough.
            // Passing through it makes the next change a real one and not a restart.
            rig.RunUntil(() => activity.IsFinished, "the activity state", maxFrames: 100);
            Assert.True(activity.IsSuccessful);
            var menu = Change(rig, "MainMenu_GS", out _);
            rig.RunUntil(() => menu.IsFinished, "the menu");
            var swept = rig.Device.Log.Contains("[ZelkState-MainMenu_GS] Scene loaded 6 times: releasing unused assets first.");
            // The log is not cleared between passes, so these checks also prove that loads 2 to 5
            // did not sweep.
            Assert.Equal(load == 6, swept);
            Assert.Equal(load == 6, rig.Device.Log.Contains("[ZelkState-MainMenu_GS] Unused assets released: 1."));
            // Made after load 4, the copy is destroyed with its scene at load 5, and its held
            // content is the one asset that the sweep at load 6 reports.
            if (load != 4) continue;
            // A copy made in the menu scene goes with the scene at the next load, but its content load stays held
            // until the sweep gives it back.
            var made = rig.Device.Run(() => Lounge.Platform.Content.Addressables.InstantiateAsync("Token"));
            rig.RunUntil(() => made.IsDone, "the copy");
            copy = made.Result;
        }
        Assert.Equal(6, rig.Machine!.GetState("MainMenu_GS")!.SceneLoadCount);
        Assert.True(copy!.IsDestroyed);
        // False means there was nothing left to give back for this object, as the sweep had
        // already released it.
        Assert.False(rig.Device.Run(() => ZelkResourceManagerUtils.ReleaseObject(copy)));
    }

    [Fact]
    public void A_downloadable_scene_is_downloaded_when_its_state_is_entered_and_the_next_state_can_be_queued()
    {
        using var rig = Rig(1510, () => SceneRig.NewMachine(Menu(), SceneRig.State("Far_GS", "Far")), c => c.RemoteScene("Far", 4000));
        RunUntilIdle(rig, "the machine");
        var machine = rig.Machine!;
        var far = rig.Device.Run(() => machine.GetState("Far_GS")!.SceneDownloadableObject!);
        // The scene is not offered for download at once. Frames must run until its size is known
        // and its state changes to Downloadable.
        rig.Harness.RunUntilOrFail(() => far.DownloadState == AddressableDownloadableObject.State.Downloadable, "size");
        // One state whose scene is not downloaded is enough to make the whole machine not ready,
        // even though the menu is available.
        Assert.False(rig.Device.Run(() => machine.IsReadyToPlay));
        Assert.Equal(AddressableDownloadableObject.State.Downloadable, rig.Device.Run(() => machine.DownloadState));
        var updates = 0;
        machine.EvtChildrenStateUpdated += () => updates++;

        // The current state is the menu, at index 0, so the next one is Far_GS. This queues its
        // download without entering the state.
        rig.Device.Run(machine.EnqueueNextState);
        rig.Harness.RunUntilOrFail(() => far.DownloadState == AddressableDownloadableObject.State.Downloaded, "the download");
        Assert.True(rig.Device.Run(() => machine.IsReadyToPlay));
        // Both states count: the menu's local scene needs no download and is counted as
        // downloaded.
        Assert.Equal(2, rig.Device.Run(machine.StatesDownloadedCount));
        Assert.True(updates > 0);

        var future = Change(rig, "Far_GS", out _);
        rig.RunUntil(() => future.IsFinished, "the state");
        Assert.True(future.IsSuccessful);
        Assert.Equal("Far", rig.ActiveScene);
    }

    [Fact]
    public void Navigation_wraps_around_and_goes_only_to_listed_states()
    {
        using var rig = Rig(1511, () => SceneRig.NewMachine(Menu(), SceneRig.State("A_GS", null), SceneRig.State("B_GS", null)));
        RunUntilIdle(rig, "the machine");
        var machine = rig.Machine!;
        // From index 0 of three states the next is 1, and stepping back wraps to 2.
        // HasPreviousState is still false at index 0, so it does not tell whether PreviousState
        // can move.
        Assert.Equal((1, 2, true, false), (machine.GetNextStateIndex(), machine.GetLastStateIndex(), machine.HasNextState, machine.HasPreviousState));
        // The future is optional here, so the test watches InTransition to see the change end.
        rig.Device.Run(() => machine.PreviousState(null, true));
        rig.RunUntil(() => !machine.InTransition, "the previous state");
        Assert.Equal("B_GS", machine.CurrentState!.GetName());
        // From the last index it wraps around: (2 + 1) mod 3 = 0.
        Assert.Equal(0, machine.GetNextStateIndex());

        // This state exists but is not in the machine's list. GoToState refuses it and puts an
        // exception in the future, unlike the refusals of ChangeState, which finish theirs
        // successfully.
        var stranger = rig.Device.Run(() => SceneRig.State("Stranger_GS", null));
        var future = new Future();
        Assert.False(rig.Device.Run(() => machine.GoToState(stranger, future, true)));
        Assert.Equal("[ZelkStateMachine.GoToState] Couldn't find State \"Stranger_GS\" on StateMachine \"machine\"", future.Exception!.Message);
        // Valid indices are 0 to 2, so 3 is one past the end and gives null, not an exception.
        Assert.Null(machine.GetStateByIndex(3));
        Assert.Equal(-1, machine.GetStateIndex(stranger));
    }

    [Fact]
    public void An_initialised_state_samples_the_frame_rate_and_its_extremes_from_two_seconds_on()
    {
        using var rig = Rig(1513, () => SceneRig.NewMachine(Menu()));
        RunUntilIdle(rig, "the machine");
        var state = rig.Machine!.CurrentState!;
        // One second is below the two-second mark: the average is already being sampled, but the
        // minimum and maximum are not.
        rig.Harness.AdvanceSeconds(1);
        Assert.False(state.SampledFPSExtremes);
        Assert.True(state.AvgFPS > 0);

        // Brings the state to about three seconds, past the mark, so the extremes now hold
        // samples.
        rig.Harness.AdvanceSeconds(2);
        Assert.True(state.SampledFPSExtremes);
        // Read as 1 ≤ MinFPS ≤ MaxFPS, which also rules out a minimum left at zero.
        Assert.InRange(state.MinFPS, 1, state.MaxFPS);
        Assert.Equal(60, state.AvgFPS);
    }

    [Fact]
    public void States_loading_their_scene_sort_first()
    {
        using var rig = Rig(1512, () => SceneRig.NewMachine(Menu(), SceneRig.State("Game_GS", "Game"), SceneRig.State("Idle_GS", null)));
        RunUntilIdle(rig, "the machine");
        var machine = rig.Machine!;
        var (menu, game, idle) = (machine.GetState("MainMenu_GS")!, machine.GetState("Game_GS")!, machine.GetState("Idle_GS")!);
        // Any state sorts after null, as is usual for CompareTo in .NET.
        Assert.Equal(1, idle.CompareTo(null));
        // Neither state is loading a scene, so they compare as equal although their names differ.
        Assert.Equal(0, idle.CompareTo(menu));

        // Slow answers keep the game state's scene loading for a while.
        rig.Content.Settings.LatencySeconds = 0.5;
        var change = Change(rig, "Game_GS", out _);
        // Stops in the middle of the load, while the flag is set. The comparisons below depend on
        // this moment and would give 0 once the load is done.
        rig.RunUntil(() => game.IsLoadingScene, "the game scene loading", maxFrames: 200);

        Assert.Equal(-1, game.CompareTo(idle));
        Assert.Equal(1, idle.CompareTo(game));
        Assert.Equal(0, idle.CompareTo(menu));
        var sorted = new List<ZelkState> { menu, idle, game };
        sorted.Sort();
        // Only the first place is checked, because menu and idle compare as equal and List.Sort
        // does not keep the order of equal items.
        Assert.Same(game, sorted[0]);

        rig.RunUntil(() => change.IsFinished, "the game state");
        Assert.False(game.IsLoadingScene);
        // The order depends on a passing condition, so a list sorted during a load is out of date
        // when the load ends and has to be sorted again.
        Assert.Equal(0, game.CompareTo(idle));
    }
}
