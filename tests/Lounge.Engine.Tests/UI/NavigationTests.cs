/*
 * Checks how the selection moves between buttons by keys, gamepad and direct calls to the event
 * system. Grid builds nine buttons named by row and column, so a test can follow the selection as
 * short strings from Selected. A starting button is selected first in the movement tests, since a
 * move goes out from the current selection. Keys and pad input set on the rig take effect when a
 * frame runs, while SendMove, SendSubmit and SetSelectedGameObject act at once.
 */
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.Tests.UI;

public sealed class NavigationTests
{
    /// <summary>A 3×3 grid of 100×100 buttons 20 apart; [row, column] with row 0 at the top.</summary>
    private static Button[,] Grid(UiRig rig, List<string> clicks)
    {
        var buttons = new Button[3, 3];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                // Declared inside the loop, so each click listener captures its own name and not
                // the last one.
                var name = $"{row}{col}";
                // Screen y grows upwards, so a higher row number means a smaller y: button "21" is
                // at x 620, y 460.
                var b = UiRig.NewButton(name, rig.Root, 500 + col * 120, 700 - row * 120, 100, 100);
                b.OnClick.AddListener(() => clicks.Add(name));
                buttons[row, col] = b;
            }
        }
        return buttons;
    }

    private static string Selected(UiRig rig) => rig.Events.CurrentSelectedGameObject?.Name ?? "none";

    [Fact]
    public void Arrow_keys_move_the_selection_across_the_grid_and_enter_clicks_the_selected_button()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var grid = Grid(rig, clicks);
        rig.Events.SetSelectedGameObject(grid[1, 1].GameObject);
        rig.Frame();

        var path = new List<string>();
        foreach (var key in new[] { Key.Up, Key.Down, Key.Down, Key.Left, Key.Up, Key.Right, Key.Right, Key.Right })
        {
            rig.Press(key);
            path.Add(Selected(rig));
        }

        // The last Right starts from "12", at the edge of the grid, and leaves the selection
        // there: moves do not wrap round.
        Assert.Equal(["01", "11", "21", "20", "10", "11", "12", "12"], path);
        rig.Press(Key.Enter);
        Assert.Equal(["12"], clicks);
    }

    [Fact]
    public void Moves_skip_disabled_buttons_and_those_under_a_non_interactable_group()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var grid = Grid(rig, clicks);
        grid[1, 1].Interactable = false;
        rig.Events.SetSelectedGameObject(grid[1, 0].GameObject);

        Assert.True(rig.Events.SendMove(MoveDirection.Right));
        // From "10" the move passes over the disabled middle button and lands on the next one in
        // line.
        Assert.Equal("12", Selected(rig));

        // The top row goes under a group that is not interactable: up from the middle row finds nothing.
        var topRow = UiRig.Box("top", rig.Root, 0, 0, 1920, 1080);
        topRow.GameObject.AddComponent<CanvasGroup>().Interactable = false;
        for (var col = 0; col < 3; col++) grid[0, col].Transform.SetParent(topRow);
        rig.Events.SendMove(MoveDirection.Up);
        Assert.Equal("12", Selected(rig));
        // The button's own flag was not touched, so the answer comes from the group above it.
        Assert.False(grid[0, 2].IsInteractable());

        rig.Events.SendMove(MoveDirection.Down);
        Assert.Equal("22", Selected(rig));
        rig.Events.SendMove(MoveDirection.Left);
        Assert.Equal("21", Selected(rig));
        rig.Events.SendSubmit();
        Assert.Equal(["21"], clicks);
    }

    [Fact]
    public void Explicit_and_no_navigation_are_honoured_and_a_held_key_repeats_after_the_delay()
    {
        using var rig = new UiRig();
        var grid = Grid(rig, []);
        // In explicit mode a direction without a target goes nowhere: Down stays on "00" although
        // "10" lies right below.
        grid[0, 0].Navigation = new Lounge.Engine.UI.Controls.Navigation(NavigationMode.Explicit, SelectOnRight: grid[2, 2]);
        // With no navigation the button can be reached but not left by a move, so Left stays on
        // "22".
        grid[2, 2].Navigation = new Lounge.Engine.UI.Controls.Navigation(NavigationMode.None);
        rig.Events.SetSelectedGameObject(grid[0, 0].GameObject);

        rig.Events.SendMove(MoveDirection.Down);
        Assert.Equal("00", Selected(rig));
        rig.Events.SendMove(MoveDirection.Right);
        Assert.Equal("22", Selected(rig));
        rig.Events.SendMove(MoveDirection.Left);
        Assert.Equal("22", Selected(rig));

        // Holding Up from the bottom row: one step at once, the next only after the repeat delay.
        rig.Events.SetSelectedGameObject(grid[2, 0].GameObject);
        rig.Input.SetKey(Key.Up, true);
        rig.Frame();
        Assert.Equal("10", Selected(rig));
        rig.Harness.AdvanceSeconds(0.4);
        // The next step comes somewhere between 0.4 and 0.55 seconds of holding. At "00" the steps
        // end, because its explicit navigation names no target for Up.
        Assert.Equal("10", Selected(rig));
        rig.Harness.AdvanceSeconds(0.15);
        Assert.Equal("00", Selected(rig));
        rig.Input.SetKey(Key.Up, false);
    }

    [Fact]
    public void A_gamepad_moves_with_the_d_pad_and_the_stick_and_submits_with_south()
    {
        using var rig = new UiRig();
        var clicks = new List<string>();
        var grid = Grid(rig, clicks);
        var pad = rig.Input.GetGamepad(0);
        pad.SetConnected(true);
        rig.Events.SetSelectedGameObject(grid[1, 1].GameObject);

        pad.SetButton(GamepadButton.DpadLeft, true);
        rig.Frame();
        // The press lasts one frame, so it makes one step, from "11" to "10".
        pad.SetButton(GamepadButton.DpadLeft, false);
        rig.Frame();
        Assert.Equal("10", Selected(rig));
        // Moves in a new direction come at most at the repeat rate.
        rig.Harness.AdvanceSeconds(0.2);

        // A negative value on this axis means up, so the stick moves from "10" to "00".
        pad.SetAxis(GamepadAxis.LeftY, -1f);
        rig.Frame();
        pad.SetAxis(GamepadAxis.LeftY, 0f);
        rig.Frame();
        Assert.Equal("00", Selected(rig));

        pad.SetButton(GamepadButton.South, true);
        rig.Frame();
        pad.SetButton(GamepadButton.South, false);
        rig.Frame();
        Assert.Equal(["00"], clicks);
    }

    [Fact]
    public void Selection_changes_are_reported_and_an_end_of_frame_selection_lands_after_the_updates()
    {
        using var rig = new UiRig();
        var grid = Grid(rig, []);
        var seen = new List<string?>();
        // A cleared selection is reported too, with null for the object, and goes into the list as
        // a null name.
        rig.Events.SelectionChanged += go => seen.Add(go?.Name);

        rig.Events.SetSelectedGameObjectAtEndOfFrame(grid[2, 2].GameObject);
        // The request is only noted here. The selection changes during the next frame, and the
        // event is raised then.
        Assert.Null(rig.Events.CurrentSelectedGameObject);
        rig.Frame();
        Assert.Equal("22", Selected(rig));
        rig.Events.SetSelectedGameObject(null);

        Assert.Equal(["22", null], seen);
    }
}
