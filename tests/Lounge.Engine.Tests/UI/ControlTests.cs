/*
 * Drives toggles, sliders, scroll rects, buttons and their events the way a user would, through a
 * UiRig that feeds pointer, wheel and move input and steps frames. Pointer state is set first and
 * handled when the next frame runs, so a drag is written as press, move and release with a frame
 * after each. Listeners append to lists, which lets the tests check the order and number of
 * notifications as well as the final state.
 */
using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;

namespace Lounge.Engine.Tests.UI;

public sealed class ControlTests
{
    private static Toggle NewToggle(UiRig rig, string name, float x, ToggleGroup? group, List<string> log)
    {
        var rt = UiRig.Box(name, rig.Root, x, 0, 50, 50);
        rt.GameObject.AddComponent<Image>();
        var check = UiRig.Box(name + "-check", rt, 10, 10, 30, 30).GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        // Added after the group is assigned, so the log holds just the changes that happen from
        // here on.
        toggle.OnValueChanged.AddListener(v => log.Add($"{name}={v}"));
        return toggle;
    }

    [Fact]
    public void A_toggle_group_keeps_one_on_and_refuses_to_switch_the_last_off_unless_allowed()
    {
        using var rig = new UiRig();
        var group = new GameObject("group").AddComponent<ToggleGroup>();
        var log = new List<string>();
        var a = NewToggle(rig, "a", 0, group, log);
        var b = NewToggle(rig, "b", 100, group, log);
        // Neither toggle was switched on by the test. The group has to have one on, so the first
        // is on after this frame and its listener has been told.
        rig.Frame();
        Assert.True(a.IsOn);
        Assert.Equal(["a=True"], log);

        rig.Click(UiRig.Center(b.RectTransform));
        // The toggle that loses its place is notified before the one that was clicked.
        Assert.Equal(["a=True", "a=False", "b=True"], log);
        // Gives the check mark time to fade out; its tint, not its enabled state, is what hides
        // it.
        rig.Harness.AdvanceSeconds(0.2);
        Assert.Equal(0f, a.Graphic!.CanvasTint.A / 255f, 2);

        // Clicking the one that is on would leave none on, so the group refuses and no listener is
        // called.
        rig.Click(UiRig.Center(b.RectTransform));
        Assert.True(b.IsOn);
        Assert.Equal(3, log.Count);

        group.AllowSwitchOff = true;
        b.IsOn = false;
        Assert.False(group.AnyTogglesOn());
        // Changes the state without a log entry, yet the group still finds this toggle as its
        // active one.
        a.SetIsOnWithoutNotify(true);
        Assert.Equal(["a=True", "a=False", "b=True", "b=False"], log);
        Assert.Same(a, group.GetFirstActiveToggle());
    }

    [Fact]
    public void A_slider_follows_a_press_and_a_drag_rounds_to_whole_numbers_and_steps_with_moves()
    {
        using var rig = new UiRig();
        var rt = UiRig.Box("slider", rig.Root, 100, 100, 200, 20);
        rt.GameObject.AddComponent<Image>();
        var area = UiRig.Node("area", rt, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        var fill = UiRig.Node("fill", area, Vector2.Zero, Vector2.One, new(0.5f), Vector2.Zero, Vector2.Zero);
        fill.GameObject.AddComponent<Image>();
        var slider = rt.GameObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // (151 - 100) / 200 × 10 = 2.55, which rounds to 3. The fill then covers 3/10 of the
        // 200-pixel width, or 60.
        rig.Pointer(0, new Vector2(151, 110), down: true);
        rig.Frame();
        Assert.Equal(3, slider.Value);
        Assert.Equal(new Rect(100, 100, 60, 20), fill.GetWorldRect());
        // Dragging to 250 gives 7.5, which rounds to 8.
        rig.Pointer(0, new Vector2(250, 110), down: true);
        rig.Frame();
        rig.Pointer(0, new Vector2(250, 110), down: false);
        rig.Frame();
        Assert.Equal(8, slider.Value);

        // A move to the left lowers a whole-number slider by one, from 8 to 7, and notifies. The
        // silent write of 1 that follows moves the value but adds nothing to the list.
        rig.Events.SendMove(MoveDirection.Left);
        slider.SetValueWithoutNotify(1);
        Assert.Equal([3f, 8f, 7f], values);
        Assert.Equal(0.1f, slider.NormalizedValue, 4);
    }

    [Fact]
    public void A_scroll_rect_drags_and_wheels_its_content_within_the_viewport()
    {
        using var rig = new UiRig();
        var view = UiRig.Box("view", rig.Root, 0, 0, 200, 200);
        view.GameObject.AddComponent<RectMask>();
        view.GameObject.AddComponent<Image>();
        // Hangs from the top edge of the view and is 1000 tall in a 200-tall viewport, so it can
        // travel 800. A normalized position of 1 is the top and 0 the bottom.
        var content = UiRig.Node("content", view, new(0, 1), new(1, 1), new(0, 1), Vector2.Zero, new(0, 1000));
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = false;
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        rig.Pointer(0, new Vector2(100, 50), down: true);
        rig.Frame();
        rig.Pointer(0, new Vector2(100, 150), down: true);
        rig.Frame();
        rig.Pointer(0, new Vector2(100, 150), down: false);
        rig.Frame();
        Assert.Equal(new Vector2(0, 100), content.AnchoredPosition);

        // The wheel step would carry the content past its limit, so it stops at 1000 - 200 = 800.
        rig.Input.AddScroll(new Vector2(0, -100));
        rig.Frame();
        Assert.Equal(new Vector2(0, 800), content.AnchoredPosition);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);

        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(400, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        using var rig = new UiRig();
        var ran = new List<int>();
        var click = new UiEvent();
        click.AddListener(() => ran.Add(1));
        click.AddListener(() => throw new InvalidOperationException("boom"));
        // Held in a variable because RemoveListener needs the same delegate that was added; a
        // second, identical lambda would not match.
        Action third = () => ran.Add(3);
        click.AddListener(third);

        click.Invoke();
        click.RemoveListener(third);
        click.Invoke();

        // The first call runs 1 and 3 around the failing listener. The second runs 1 alone, since
        // the third was removed, and the failure is logged both times.
        Assert.Equal([1, 3, 1], ran);
        var errors = rig.Device.Log.Entries.Where(e => e.Level == LogLevel.Exception).Select(e => e.Message).ToArray();
        Assert.Equal(["[UiEvent.Invoke] A listener failed: boom", "[UiEvent.Invoke] A listener failed: boom"], errors);
    }

    [Fact]
    public void A_copied_button_keeps_its_look_but_not_its_listeners_and_lays_out_under_its_new_parent()
    {
        using var rig = new UiRig();
        var template = UiRig.NewButton("template", rig.Root, 10, 10, 100, 40);
        var clicks = 0;
        template.OnClick.AddListener(() => clicks++);
        var column = UiRig.Box("column", rig.Root, 500, 0, 300, 500);
        // Without this the copy would be stretched over the column's height. As it is, the layout
        // gives it the full width of 300 and a height of 0 at the column's top edge, y = 500.
        column.GameObject.AddComponent<VerticalLayoutGroup>().ChildForceExpandHeight = false;

        var copy = EngineObject.Instantiate(template, column);
        rig.Frame();

        Assert.Equal(0, copy.OnClick.ListenerCount);
        Assert.Equal(1, template.OnClick.ListenerCount);
        Assert.Equal(new Rect(500, 500, 300, 0), copy.RectTransform.GetWorldRect());
        // Adds 10 where the template adds 1, so a total of 1 proves that clicking the template
        // reached its own listener and not the copy's.
        copy.OnClick.AddListener(() => clicks += 10);
        rig.Click(UiRig.Center(template.RectTransform));
        Assert.Equal(1, clicks);
    }
}
