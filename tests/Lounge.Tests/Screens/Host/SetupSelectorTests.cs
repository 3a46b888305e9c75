/*
 * Exercises the host's setup selector, a control that steps through a list of strings built from a
 * range, a switch, an enum or plain options. Most tests build a Fixture, which puts one selector
 * on the rig's canvas and records its events, then fill the selector, call its button handlers or
 * send it keys, and compare the value, the drawn text and the recorded events. The last test uses
 * a party rig instead, so a phone's virtual input has to reach the host before the selector moves.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Party.Players;
using Lounge.Tests.Party.Players;
using Lounge.Tests.UI;
using Xunit;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;
using Lounge.Screens.Host.InGame;

namespace Lounge.Tests.Screens.Host;

public sealed class SetupSelectorTests
{
    private sealed class Fixture : IDisposable
    {
        public Fixture(int width = 1920, int height = 1080)
        {
            Rig = new UiFrameworkRig(width, height);
            Selector = GameSetupSelectorUI.Build("Rounds", Rig.Controller.AlwaysOnTopCanvas!.Transform, new Vector2(480, 96));
            // Subscribed before any options are set, so Changes also catches events raised while a
            // test fills the selector. Steps records the direction asked for, even when the index
            // stays where it is.
            Selector.OnChange += (i, v) => Changes.Add((i, v));
            Selector.OnIncrease += () => Steps.Add(+1);
            Selector.OnDecrease += () => Steps.Add(-1);
        }

        public UiFrameworkRig Rig { get; }
        public GameSetupSelectorUI Selector { get; }
        public List<(int Index, string Value)> Changes { get; } = [];
        public List<int> Steps { get; } = [];

        public void Dispose() => Rig.Dispose();
    }

    /// <summary>
    /// The default becomes an index by whole steps from min, clamped to the list. With 30 to 120 by
    /// 15, 65 lies 2.33 steps up and gives index 2, "60"; with 0 to 10 by 5, 99 ends at index 2 and
    /// -4 at index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 99, 1, 3, 99, "1", "99", 2)]
    [InlineData(30, 120, 15, 65, 7, "30", "120", 2)]
    [InlineData(0, 10, 5, 99, 3, "0", "10", 2)]
    [InlineData(0, 10, 5, -4, 3, "0", "10", 0)]
    public void A_range_lists_its_numbers_and_takes_the_default_steps_index(int min, int max, int step, int value, int count, string first, string last, int index)
    {
        using var f = new Fixture();
        f.Selector.SetRange(min, max, step, value, triggerEvents: true);

        Assert.Equal(SelectorType.Range, f.Selector._selectorType);
        Assert.Equal(count, f.Selector._options.Length);
        Assert.Equal((first, last), (f.Selector._options[0], f.Selector._options[^1]));
        Assert.Equal(index, f.Selector.Index);
        Assert.Equal(f.Selector.Value, f.Selector._selectorText!.Content);
        Assert.Equal([(index, f.Selector.Value)], f.Changes);
    }

    [Fact]
    public void The_same_range_again_does_nothing_and_raises_nothing()
    {
        using var f = new Fixture();
        f.Selector.SetRange(1, 99, 1, 3, true);
        // Asks for events again, yet Changes must still hold the single entry from the first call.
        f.Selector.SetRange(1, 99, 1, 3, true);
        Assert.Single(f.Changes);
        Assert.Equal("3", f.Selector.Value);
    }

    [Fact]
    public void Saturated_at_the_last_option_an_increase_keeps_the_index_but_still_raises_and_logs()
    {
        using var f = new Fixture();
        // Filled with events off, so the one entry expected in Changes further down can come from
        // the button handler alone.
        f.Selector.SetOptions(["Easy", "Hard"], 1, false);
        Assert.False(f.Selector._increaseButton!.Interactable);
        Assert.False(f.Selector._increaseButtonImage!.RaycastTarget);
        Assert.True(f.Selector._decreaseButton!.Interactable);

        // Called directly because the increase button is not interactable at the last option. The
        // handler still raises OnIncrease and OnChange with the unchanged pair (1, "Hard").
        f.Selector.OnButtonClick_IncreaseOption();

        Assert.Equal(1, f.Selector.Index);
        Assert.Equal([+1], f.Steps);
        Assert.Equal([(1, "Hard")], f.Changes);
        Assert.True(f.Rig.Log.Contains("[OnButtonClick_IncreaseOption] Old: 1 New: 1", LogLevel.Info));
    }

    [Fact]
    public void Wrapping_goes_one_step_around_either_end()
    {
        using var f = new Fixture();
        f.Selector.SetOptions(["A", "B", "C"], 2, false);
        // Set after the options, while the index is already at the end: the change of mode itself
        // has to make the increase button interactable again.
        f.Selector.SetWrapMode(GameSetupSelectorWrapMode.Wrap);
        Assert.True(f.Selector._increaseButton!.Interactable);

        f.Selector.OnButtonClick_IncreaseOption();
        Assert.Equal("A", f.Selector.Value);
        f.Selector.OnButtonClick_DecreaseOption();
        Assert.Equal("C", f.Selector.Value);
        Assert.True(f.Rig.Log.Contains("[OnButtonClick_DecreaseOption] Old: 0 New: 2", LogLevel.Info));
    }

    [Fact]
    public void Prefix_and_suffix_are_drawn_at_their_fraction_of_the_value_size()
    {
        using var f = new Fixture();
        f.Selector.SetRange(1, 9, 1, 5, false);
        // The fractions are set before the texts, since SetPrefix and SetSuffix are the last calls
        // to redraw the content. They come out as percentages, 0.5 as 50% and 0.75 as 75%, and the
        // value between them goes back to 100%.
        f.Selector._prefixSize = 0.5f;
        f.Selector._suffixSize = 0.75f;
        f.Selector.SetPrefix("x");
        f.Selector.SetSuffix(" rounds");

        Assert.Equal("<size=50%>x<size=100%>5<size=75%> rounds", f.Selector._selectorText!.Content);
        Assert.Equal("x5 rounds", RichText.Strip(f.Selector._selectorText.Content));
    }

    [Fact]
    public void A_switch_shows_on_and_off_and_the_set_up_errors_leave_the_selector_as_it_was()
    {
        using var f = new Fixture();
        f.Selector.SetSwitch(true, false);
        Assert.Equal("On", f.Selector._selectorText!.Content);

        f.Selector.SetSwitchValue(false, true);
        Assert.Equal("Off", f.Selector._selectorText.Content);
        // "On" is index 0 and "Off" index 1. SetSwitch ran with events off, so the switch to "Off"
        // is the one change recorded.
        Assert.Equal([(1, "Off")], f.Changes);

        var lengthError = Assert.Throws<ArgumentException>(() => f.Selector.UpdateOptions(["a", "b", "c"], true));
        Assert.StartsWith("New options array must have the same length as the old one.", lengthError.Message);
        // Gives the options 0, 2 and 4 with index 1 selected. The two failing calls below must
        // leave this type and value in place.
        f.Selector.SetRange(0, 4, 2, 2, false);
        var kindError = Assert.Throws<InvalidOperationException>(() => f.Selector.SetSwitchValue(true, true));
        Assert.Equal("[GameSetupSelectorUI] Selector was expected to be of type Switch, but is of type Range", kindError.Message);
        Assert.Throws<FormatException>(() => f.Selector.SetValue("many", true));
        Assert.Equal((SelectorType.Range, "2"), (f.Selector._selectorType, f.Selector.Value));

        // A number past the range is clamped, so 7 selects "4" at index 2. UpdateOptions then
        // swaps the texts but keeps the index and the type, which turns the value into "four".
        f.Selector.SetValue("7", true);
        Assert.Equal("4", f.Selector.Value);
        f.Selector.UpdateOptions(["zero", "two", "four"], false);
        Assert.Equal((SelectorType.Range, "four"), (f.Selector._selectorType, f.Selector.Value));
    }

    /// <summary>
    /// Declared out of numeric order on purpose: sorted by 5, 7, 10 the names read Slow, Normal,
    /// Fast. The 1 passed to FromEnum is a position in that sorted list, not a constant's value.
    /// </summary>
    private enum Speed { Slow = 5, Fast = 10, Normal = 7 }

    [Fact]
    public void Enum_options_follow_the_constants_values()
    {
        using var f = new Fixture();
        f.Selector.FromEnum(typeof(Speed), 1, true);
        Assert.Equal(["Slow", "Normal", "Fast"], f.Selector._options);
        Assert.Equal((SelectorType.Custom, "Normal"), (f.Selector._selectorType, f.Selector.Value));
    }

    [Fact]
    public void Arrow_keys_step_the_selected_selector_and_keep_the_focus_on_it()
    {
        using var f = new Fixture();
        f.Selector.SetOptions(["A", "B", "C"], 0, false);
        // Arrow keys go to the selected object, so the selector must be selected before a key is
        // pressed.
        f.Rig.Events.SetSelectedGameObject(f.Selector.GameObject);
        f.Rig.Frame();

        // Each key is down for one frame and up for the next, so the second Right counts as a new
        // press. The value goes A, B, C, B.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Left })
        {
            f.Rig.Input.SetKey(key, true);
            f.Rig.Frame();
            f.Rig.Input.SetKey(key, false);
            f.Rig.Frame();
        }

        Assert.Equal([+1, +1, -1], f.Steps);
        Assert.Equal("B", f.Selector.Value);
        Assert.Same(f.Selector.GameObject, f.Rig.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void The_leaders_left_and_right_step_the_hosts_selector()
    {
        using var rig = PartyRig.WithHost();
        var leader = rig.JoinPhone("Ana");
        var selector = rig.Host.Run(() =>
        {
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            new GameObject("EventSystem").AddComponent<EventSystem>();
            new GameObject("EventSystemController").AddComponent<EventSystemController>();
            var s = GameSetupSelectorUI.Build("Time", canvas.Transform, new Vector2(480, 96));
            s.SetRange(30, 120, 15, 60, false);
            EventSystem.Current!.SetSelectedGameObject(s.GameObject);
            return s;
        });
        // Sends an action from the phone and then None, with three frames after each for it to
        // reach the host. Without the None, the two Left presses in a row would look like one held
        // input.
        void Press(VirtualInputAction action)
        {
            leader.Run(() => leader.Registry.SetLocalPlayerVirtualInput(action));
            rig.Frames(3);
            leader.Run(() => leader.Registry.SetLocalPlayerVirtualInput(VirtualInputAction.None));
            rig.Frames(3);
        }

        // Starting from 60 in steps of 15, Right gives 75 and two Lefts go through 60 to 45.
        Press(VirtualInputAction.Right);
        Assert.Equal("75", rig.Host.Run(() => selector.Value));
        Press(VirtualInputAction.Left);
        Press(VirtualInputAction.Left);
        Assert.Equal("45", rig.Host.Run(() => selector.Value));
        Assert.Same(selector.GameObject, rig.Host.Run(() => EventSystem.Current!.CurrentSelectedGameObject));
    }
}
