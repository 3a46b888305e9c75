/*
 * Checks how modal windows are opened, stacked and closed through the screen controller. A modal
 * is added to the controller's list, shown by its class, and then closed by Escape, its button or
 * a direct call. The controller keeps two records that can differ: the count of open windows and
 * the stack that decides which modal is on top. Many tests follow both, together with the log of
 * open and close events, because a close can change one and leave the other as it was.
 */
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.UI.Layout;
using Lounge.UI.Screens;
using Lounge.Engine.UI.Controls;
namespace Lounge.Tests.UI;

public sealed class ZelkScreenControllerTests
{
    /// <summary>
    /// Subscribes to the static status event, which reports modals by instance, and collects each
    /// change as an open flag and object name. Call it before opening anything, or the first
    /// entries are missing.
    /// </summary>
    private static List<(bool Open, string Name)> RecordStatus()
    {
        var list = new List<(bool, string)>();
        ZelkModalScreen.EvtModalStatusUpdated += (open, modal) => list.Add((open, modal.GameObject.Name));
        return list;
    }

    [Fact]
    public void Two_modals_stack_and_Escape_released_closes_the_top_one_first()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        var b = rig.AddModal<OtherModal>("B");
        var status = RecordStatus();

        Assert.True(rig.Controller.ShowModalWindow<TestModal>(out var shownA));
        Assert.Same(a, shownA);
        Assert.True(rig.Controller.ShowModalWindow<OtherModal>(out _));
        Assert.Equal(2, rig.Controller.ActiveModalWindowsCount);
        Assert.Same(b, rig.Controller.ActiveModalScreen);
        // The lower modal stays visible while another lies above it.
        Assert.True(a.GameObject.ActiveSelf && b.GameObject.ActiveSelf);
        Assert.Same(b, rig.Controller.GetModalWindow<OtherModal>());

        // Each press closes one modal, the top one. A is not touched until B is gone, which is why
        // its handler count ends at 1 and not 2.
        rig.PressEscape();
        Assert.Equal(1, rig.Controller.ActiveModalWindowsCount);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(b.IsResolved);
        Assert.Same(a, rig.Controller.ActiveModalScreen);

        rig.PressEscape();
        Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
        Assert.Null(rig.Controller.ActiveModalScreen);
        Assert.Equal(1, a.EscapeHandled);
        Assert.Equal([(true, "A"), (true, "B"), (false, "B"), (false, "A")], status);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void Escape_held_down_does_nothing_until_it_is_released()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        rig.Controller.ShowModalWindow<TestModal>(out _);
        // Sets the key state by hand instead of using PressEscape, so that several frames can pass
        // between pressing and releasing.
        rig.Input.SetKey(Engine.Input.Key.Escape, true);
        rig.Frame(3);
        Assert.True(a.GameObject.ActiveSelf);
        // The release is what triggers the close, in the next frame.
        rig.Input.SetKey(Engine.Input.Key.Escape, false);
        rig.Frame();
        Assert.False(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_pending_forced_escape_stays_set_while_the_top_modal_ignores_escape()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        // B refuses Escape, so while it is on top it also shields A below it.
        var b = rig.AddModal<OtherModal>("B", m => m.CloseScreenOnEscKey = false);
        rig.Controller.ForceHandleEscapeKey = true;
        rig.Frame();
        // With no modal open there is nothing to take the request, so the flag waits instead of
        // being cleared.
        Assert.True(rig.Controller.ForceHandleEscapeKey);

        rig.Controller.ShowModalWindow<TestModal>(out _);
        rig.Controller.ShowModalWindow<OtherModal>(out _);
        rig.Frame(2);
        Assert.True(rig.Controller.ForceHandleEscapeKey);
        Assert.Equal(2, rig.Controller.ActiveModalWindowsCount);

        // Closing B by a direct call works although it ignores Escape. A then comes to the top,
        // takes the waiting request in the next frame and closes, and the flag is cleared.
        b.CloseModalScreen();
        rig.Frame();
        Assert.False(rig.Controller.ForceHandleEscapeKey);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
    }

    [Fact]
    public void Opening_a_class_that_is_still_open_is_refused_and_changes_nothing()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        var status = RecordStatus();
        Assert.True(rig.Controller.ShowModalWindow<TestModal>(out _));
        // A refused request returns false but still hands back the open instance, so a caller must
        // look at the result and not just at the out value.
        Assert.False(rig.Controller.ShowModalWindow<TestModal>(out var again));
        Assert.Same(a, again);
        Assert.Equal(1, rig.Controller.ActiveModalWindowsCount);
        Assert.Single(status);
        Assert.True(rig.Log.Contains("[ZelkScreenController.ShowModalWindow] Modal window \"Lounge.Tests.UI.TestModal\" is already open. Ignoring request.", LogLevel.Warning));

        // One press empties the stack, which shows that the refused request did not push A a
        // second time.
        rig.PressEscape();
        Assert.Null(rig.Controller.ActiveModalScreen);
    }

    [Fact]
    public void A_missing_modal_class_and_missing_list_entries_are_logged()
    {
        using var rig = new UiFrameworkRig();
        // Puts three kinds of entry after the scene's own two: a plain null at index 2, a
        // destroyed modal at 3 and a usable one at 4.
        rig.Controller._modalScreens.Add(null);
        var doomed = rig.AddModal<TestModal>("Doomed");
        EngineObject.DestroyImmediate(doomed.GameObject);
        rig.AddModal<TestModal>("Live");

        // No entry matches, so the whole list is walked, both missing entries are logged, and the
        // out value is null.
        Assert.False(rig.Controller.ShowModalWindow<OtherModal>(out var none));
        Assert.Null(none);
        // Missing entries are stepped over rather than ending the search, so the live modal behind
        // them is found.
        Assert.True(rig.Controller.ShowModalWindow<TestModal>(out var live));
        Assert.Equal("Live", live!.GameObject.Name);

        var errors = rig.Log.At(LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Contains("[ZelkScreenController] No modal window blueprint was found for type \"Lounge.Tests.UI.OtherModal\".", errors);
        // Index 0 is the scene's dialog, 1 its option dialog.
        Assert.Contains("[ZelkScreenController.ShowModalWindow] Modal Screen is null for index: 2. Skipping it.", errors);
        Assert.Contains("[ZelkScreenController.ShowModalWindow] Modal Screen is null for index: 3. Skipping it.", errors);
        // A destroyed modal is reported as null even though the list still holds a reference to
        // it.
        Assert.Contains("[ZelkScreenController] [ShowModalWindow<TestModal>] Missing Modal Screen Configuration at index: 3. Is Null: True", errors);
        Assert.True(rig.Log.Contains("[ZelkScreenController] [ShowModalWindow<TestModal>] Modal Screen Configuration: Live; Index: 4", LogLevel.Info));
    }

    [Fact]
    public void A_modal_closed_below_the_top_stays_on_the_stack_until_it_comes_up_again()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        var b = rig.AddModal<OtherModal>("B");
        var status = RecordStatus();
        rig.Controller.ShowModalWindow<TestModal>(out _);
        rig.Controller.ShowModalWindow<OtherModal>(out _);
        // A is below B here, so closing it lowers the count and hides it, but its entry stays in
        // the stack under B.
        a.CloseModalScreen();
        Assert.Equal(1, rig.Controller.ActiveModalWindowsCount);
        Assert.False(a.GameObject.ActiveSelf);

        rig.PressEscape();
        // With B gone the old entry of A is on top again, although A is already hidden. One more
        // Escape is needed to clear it.
        Assert.Same(a, rig.Controller.ActiveModalScreen);
        rig.PressEscape();
        Assert.Null(rig.Controller.ActiveModalScreen);
        // A therefore reports closing twice, once for the direct call and once for the Escape that
        // removes its entry. Listeners must cope with a close that has no matching open.
        Assert.Equal([(true, "A"), (true, "B"), (false, "A"), (false, "B"), (false, "A")], status);
        rig.Device.AssertNoErrors();
    }

    [Fact]
    public void A_destroyed_modal_on_the_stack_is_passed_over()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        var b = rig.AddModal<OtherModal>("B");
        rig.Controller.ShowModalWindow<TestModal>(out _);
        rig.Controller.ShowModalWindow<OtherModal>(out _);
        // Destroyed without being closed, so its entry is still on the stack; reading the active
        // modal has to skip it and return the next living one.
        EngineObject.DestroyImmediate(b.GameObject);
        Assert.Same(a, rig.Controller.ActiveModalScreen);
    }

    [Fact]
    public void The_close_button_closes_the_modal_once_however_often_it_was_opened()
    {
        using var rig = new UiFrameworkRig();
        Button? close = null;
        var a = rig.AddModal<TestModal>("A", m =>
        {
            // Made in the setup callback so that the button belongs to the modal, and kept in an
            // outer variable so the test can press it later.
            close = new GameObject("Close").AddComponent<Button>();
            close.Transform.SetParent(m.Transform);
            m._closeButton = close;
        });
        var status = RecordStatus();
        for (var i = 0; i < 3; i++)
        {
            rig.Controller.ShowModalWindow<TestModal>(out _);
            close!.OnClick.Invoke();
        }
        // Three rounds of opening must not add three listeners, or one click would close the modal
        // several times. Three opens and three closes make six events.
        Assert.Equal(1, close!.OnClick.ListenerCount);
        Assert.Equal(6, status.Count);
        // Opens and closes alternate from index 0, so the odd entries are the closes.
        Assert.All(status.Where((_, i) => i % 2 == 1), s => Assert.False(s.Open));
        // The button is a child of the modal and goes with it, and no listener may be left on it.
        EngineObject.DestroyImmediate(a.GameObject);
        Assert.Equal(0, close.OnClick.ListenerCount);
    }

    [Fact]
    public void A_pausing_modal_holds_the_game_paused_while_open_and_a_state_transition_close_releases_it()
    {
        // The pause controller has to be in place before the rig is built, so it is created in the
        // callback.
        using var rig = new UiFrameworkRig(beforeBuild: () => new GameObject("pause").AddComponent<PauseController>());
        var a = rig.AddModal<TestModal>("A", m => m._pauseTimeScale = true);
        rig.Controller.ShowModalWindow<TestModal>(out _);
        // The time scale is read after a frame, since pausing and resuming take effect when the
        // frame runs.
        rig.Frame();
        Assert.Equal(0f, Time.TimeScale);
        a.CloseModalScreen();
        rig.Frame();
        Assert.Equal(1f, Time.TimeScale);

        rig.Controller.ShowModalWindow<TestModal>(out _);
        rig.Frame();
        // Takes the closing path of a state transition. It must give up the pause as an ordinary
        // close does, or the game would stay at a time scale of 0.
        a._CloseModalScreen(true);
        rig.Frame();
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(a.IsResolved);
    }

    [Fact]
    public void An_ignored_resolution_refuses_one_close_but_the_modal_is_no_longer_registered()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        var status = RecordStatus();
        rig.Controller.ShowModalWindow<TestModal>(out _);
        // The flag holds for one close. That close leaves the window visible and unresolved and
        // resets the flag, so the next one goes through.
        a.IgnoreCurrentWindowResolution = true;
        a.CloseModalScreen();

        Assert.True(a.GameObject.ActiveSelf);
        Assert.False(a.IsResolved);
        Assert.False(a.IgnoreCurrentWindowResolution);
        // The controller has already let go of the modal at this point: the count is 0, nothing is
        // on top and a close event was sent, while the window is still on the screen.
        Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
        Assert.Null(rig.Controller.ActiveModalScreen);
        Assert.Equal([(true, "A"), (false, "A")], status);
        a.CloseModalScreen();
        Assert.False(a.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_forced_close_also_unregisters_so_the_class_can_open_again()
    {
        using var rig = new UiFrameworkRig();
        var a = rig.AddModal<TestModal>("A");
        rig.Controller.ShowModalWindow<TestModal>(out _);
        a.ForceCloseModalScreen(false);
        // The forced path marks the modal, so that code can tell this close from an ordinary one.
        Assert.True(a.ClosingWasForced);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
        // Opening succeeds again because the forced close removed the class from the open ones;
        // otherwise this request would be refused as a duplicate.
        Assert.True(rig.Controller.ShowModalWindow<TestModal>(out _));
    }

    [Fact]
    public void A_class_served_by_a_derived_modal_listed_first_can_be_opened_again_after_closing()
    {
        using var rig = new UiFrameworkRig();
        // Listed before the plain modal, so a request for TestModal finds this one first, as a
        // derived instance also counts as its base class.
        var derived = rig.AddModal<DerivedModal>("Derived");
        rig.AddModal<TestModal>("Plain");
        // The second round shows that closing clears the record whichever class was asked for. If
        // it were left under one of the two, the next open would be refused.
        for (var i = 0; i < 2; i++)
        {
            Assert.True(rig.Controller.ShowModalWindow<TestModal>(out var shown));
            Assert.Same(derived, shown);
            // Asking by the derived class meets the same open instance, so it is refused and the
            // count stays at 1.
            Assert.False(rig.Controller.ShowModalWindow<DerivedModal>(out _));
            Assert.Equal(1, rig.Controller.ActiveModalWindowsCount);
            shown!.CloseModalScreen();
            Assert.Equal(0, rig.Controller.ActiveModalWindowsCount);
        }
    }

    [Fact]
    public void Closing_gives_the_focus_back_to_the_object_selected_before_at_the_end_of_the_frame()
    {
        using var rig = new UiFrameworkRig();
        var before = new GameObject("before").AddComponent<Button>();
        before.Transform.SetParent(rig.Controller.MainCanvas!.Transform);
        var a = rig.AddModal<TestModal>("A");
        rig.Controller.ShowModalWindow<TestModal>(out _);
        // Set by hand after opening, to stand for the object that had the focus before the modal
        // came up.
        a.ObjectSelectedBeforeDialogOpen = before.GameObject;
        a.CloseModalScreen();
        // The stored object is cleared at once, but the selection itself is still empty until the
        // frame ends. Code that reads the focus straight after closing does not see it yet.
        Assert.Null(a.ObjectSelectedBeforeDialogOpen);
        Assert.Null(rig.Events.CurrentSelectedGameObject);
        rig.Frame();
        Assert.Same(before.GameObject, rig.Events.CurrentSelectedGameObject);
        // The event system controller records the last valid selection on a later frame than the
        // one that restores it, so a second frame is needed.
        rig.Frame();
        Assert.Same(before.GameObject, EventSystemController.Instance!.LastValidSelectedObject);
    }

    [Fact]
    public void A_screen_is_rendered_when_a_corner_lies_on_the_screen()
    {
        using var rig = new UiFrameworkRig(width: 800, height: 600);
        Assert.Equal(new Rect(0, 0, 800, 600), rig.Controller.ScreenRect);
        // Positions are in canvas units, not pixels: 1650 would lie far outside an 800 pixel wide
        // screen, yet it counts as visible once the canvas is scaled down.
        var on = UiNodes.Node("on", rig.Controller.MainCanvas!.Transform, default, default, new(1650, 1230), new(40, 40));
        // At 2000 units the node lies past the right edge even after scaling, so none of its
        // corners is on the screen.
        var off = UiNodes.Node("off", rig.Controller.MainCanvas!.Transform, default, default, new(2000, 300), new(40, 40));
        Assert.True(rig.Controller.IsUIElementBeingRendered(on));
        Assert.False(rig.Controller.IsUIElementBeingRendered(off));
    }
}
