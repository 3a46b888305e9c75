/*
 * Checks small interface components: an animated switch, the tween helpers, the password eye, an
 * alpha enforcer and an example list screen. Several components are added to an inactive object,
 * given their references and then activated, so that they are enabled with their fields already
 * filled. Animations are driven by the rig's harness clock, which lets a test stop halfway through
 * a tween or run just past its end.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Widgets.Small;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.UI.Widgets;

/// <summary>
/// The overview above covers the shared setup; the Switch helper below serves the two switch tests,
/// and Rect builds the objects for the others.
/// </summary>
public sealed class SmallComponentsTests
{
    private static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// Builds a complete switch, off at first, and returns it after one frame. The toggle's change
    /// event is wired to the skin here, so setting IsOn is enough to move the knob.
    /// </summary>
    private static (SimpleToggle Skin, Toggle Toggle) Switch(UiFrameworkRig rig)
    {
        var rt = Rect("switch", rig.Controller.MainCanvas!.Transform, new Vector2(100, 50));
        // Kept inactive until the fields are filled, so the skin is not enabled with missing
        // references.
        rt.GameObject.SetActive(false);
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var background = rt.GameObject.AddComponent<Image>();
        var knob = Rect("knob", rt, new Vector2(40, 40));
        var on = Rect("on", rt, new Vector2(20, 20)).GameObject;
        var off = Rect("off", rt, new Vector2(20, 20)).GameObject;
        on.AddComponent<CanvasGroup>();
        off.AddComponent<CanvasGroup>();
        // The off icon starts hidden on purpose: the first test then sees that the skin itself
        // turns it on.
        off.SetActive(false);
        var skin = rt.GameObject.AddComponent<SimpleToggle>();
        (skin.Toggle, skin.toggleBgImage, skin.toggle, skin.handle, skin.onIcon, skin.offIcon) = (toggle, background, rt, knob, on, off);
        (skin.onColorBg, skin.offColorBg, skin.handleOffset, skin.Duration) = (new Color(0, 200, 100), new Color(100, 100, 100), 4, 0.5f);
        toggle.OnValueChanged.AddListener(_ => skin.OnToggleValueChanged());
        rt.GameObject.SetActive(true);
        rig.Frame();
        return (skin, toggle);
    }

    [Fact]
    public void A_switch_places_itself_at_once_on_the_first_change_and_animates_later_ones_on_unscaled_time()
    {
        using var rig = new UiFrameworkRig();
        var (skin, toggle) = Switch(rig);
        Assert.True(skin.offIcon!.ActiveSelf);
        // The knob stops at half the background less half the knob less the offset: 50 - 20 - 4 =
        // 26, mirrored for the off side.
        Assert.Equal((26f, -26f), skin.HandlePositions);
        Assert.Equal(-26f, skin.handle!.LocalPosition.X);
        Assert.Equal((0f, 1f), (skin.onIconGroup!.Alpha, skin.offIconGroup!.Alpha));

        // No time passes between this change and the asserts below, so the first change has to
        // place the knob, colour and icons without a tween.
        toggle.IsOn = true;
        Assert.True(skin.Initialized);
        Assert.Equal(26f, skin.handle.LocalPosition.X);
        Assert.Equal(skin.onColorBg, skin.toggleBgImage!.Color);
        Assert.Equal((1f, 0f), (skin.onIconGroup.Alpha, skin.offIconGroup.Alpha));

        // With the time scale at 0 a tween on scaled time would stand still, so movement here
        // proves that unscaled time is used.
        Time.TimeScale = 0;
        toggle.IsOn = false;
        // A quarter second is half of the 0.5 second duration. The ranges are wide so that the
        // test does not depend on the easing curve.
        rig.Harness.AdvanceSeconds(0.25);
        var halfway = skin.handle.LocalPosition.X;
        Assert.InRange(halfway, -25f, 25f);
        Assert.InRange(skin.offIconGroup.Alpha, 0.05f, 0.95f);
        // Brings the total to 0.55 seconds, just past the end, where the final values must be
        // reached.
        rig.Harness.AdvanceSeconds(0.3);
        Assert.Equal(-26f, skin.handle.LocalPosition.X, 3);
        Assert.Equal(skin.offColorBg, skin.toggleBgImage.Color);
        Assert.Equal((0f, 1f), (skin.onIconGroup.Alpha, skin.offIconGroup.Alpha));

        // The immediate flag skips the animation even though the switch is already initialized, so
        // the knob is asserted without advancing the clock.
        skin.SetIsOnWithoutNotify(true, immediate: true);
        Assert.True(toggle.IsOn);
        Assert.Equal(26f, skin.handle.LocalPosition.X);
    }

    [Fact]
    public void Marker_positions_win_over_the_computed_knob_positions()
    {
        using var rig = new UiFrameworkRig();
        var (skin, toggle) = Switch(rig);
        var onMarker = Rect("on marker", skin.toggle!, new Vector2(1, 1));
        onMarker.AnchoredPosition = new Vector2(30, 0);
        skin.OnHandlePosition = onMarker;
        skin.SetIsOnWithoutNotify(true, immediate: true);
        // Just the on marker is set. Its x of 30 replaces the computed 26, and the off position is
        // mirrored from it to -30.
        Assert.Equal((30f, -30f), skin.HandlePositions);
        Assert.Equal(30f, skin.handle!.LocalPosition.X);
        Assert.True(toggle.IsOn);
    }

    [Fact]
    public void A_replaced_colour_or_alpha_tween_is_killed_without_completing()
    {
        using var rig = new UiFrameworkRig();
        var image = Rect("image", rig.Controller.MainCanvas!.Transform, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        image.Color = Color.Black;
        Tween? held = null;
        // The tween is held by reference so that the next call can find the running one, kill it
        // and store its own in the same variable.
        TweenUtils.DoImageColor(ref held, image, Color.White, 1, false);
        var first = held!;
        TweenUtils.DoImageColor(ref held, image, new Color(255, 0, 0), 1, false);
        Assert.False(first.IsActive);
        // Both tweens would have ended by now, so a first tween still running could have left
        // white or a mix instead of red.
        rig.Harness.AdvanceSeconds(1.1);
        Assert.Equal(new Color(255, 0, 0), image.Color);

        var group = image.GameObject.AddComponent<CanvasGroup>();
        Tween? fade = null;
        TweenUtils.DoCanvasGroupColor(ref fade, group, 0, 1, false);
        // Killing also clears the reference. The alpha stays at 1 because the tween is stopped
        // before any time passes; completing it would have jumped to 0.
        TweenUtils.KillTweenerIfItExists(ref fade);
        Assert.Null(fade);
        rig.Harness.AdvanceSeconds(1.1);
        Assert.Equal(1f, group.Alpha);
    }

    [Theory]
    [InlineData(InputContentType.Password, InputContentType.Standard)]
    [InlineData(InputContentType.Standard, InputContentType.Password)]
    [InlineData(InputContentType.IntegerNumber, InputContentType.IntegerNumber)]
    public void The_password_eye_swaps_password_and_standard_and_leaves_other_kinds(InputContentType before, InputContentType after)
    {
        // The eye changes the content type and the shown text follows from it: the six letters
        // become six asterisks as a password, while the digits of a number field stay readable.
        using var rig = new UiFrameworkRig();
        var field = Rect("field", rig.Controller.MainCanvas!.Transform, new Vector2(200, 40)).GameObject.AddComponent<InputField>();
        field.ContentType = before;
        field.Text = before == InputContentType.IntegerNumber ? "1234" : "secret";
        var eye = field.GameObject.AddComponent<TogglePasswordInputVisibility>();
        eye.InputPasswordText = field;
        eye.ShowUserInputPasswordText();
        Assert.Equal(after, field.ContentType);
        Assert.Equal(after switch { InputContentType.Password => "******", InputContentType.IntegerNumber => "1234", _ => "secret" }, field.DisplayText);
    }

    [Fact]
    public void Enabling_forces_the_alpha_on_the_group_and_the_graphic_keeping_its_colour()
    {
        using var rig = new UiFrameworkRig();
        var rt = Rect("faded", rig.Controller.MainCanvas!.Transform, new Vector2(10, 10));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = new Color(10, 20, 30, 255);
        var group = rt.GameObject.AddComponent<CanvasGroup>();
        // The component acts on being enabled, so the object is switched off while the target
        // values are set and on again to trigger it.
        rt.GameObject.SetActive(false);
        var enforce = rt.GameObject.AddComponent<EnforceUIAlphaOnEnable>();
        (enforce.TargetAlpha, enforce.TargetCanvasGroup, enforce.TargetGraphic) = (0, group, image);
        rt.GameObject.SetActive(true);
        // Asserted without running a frame: the alpha is applied during activation. At alpha 0 the
        // group also stops blocking raycasts, and the image changes its alpha byte while red,
        // green and blue stay.
        Assert.Equal(0f, group.Alpha);
        Assert.False(group.BlocksRaycasts);
        Assert.Equal(new Color(10, 20, 30, 0), image.Color);
    }

    [Fact]
    public void The_example_screen_lists_three_items_when_shown_and_logs_both_ways()
    {
        using var rig = new UiFrameworkRig();
        var rt = Rect("Example", rig.Controller.MainCanvas!.Transform, new Vector2(300, 300));
        rt.GameObject.SetActive(false);
        var template = Rect("item", rt, new Vector2(100, 20));
        var item = template.GameObject.AddComponent<ExampleUIItem>();
        item.TestText = template.GameObject.AddComponent<Text>();
        var screen = rt.GameObject.AddComponent<Example1UI>();
        screen.BaseExampleUIItem = item;
        rt.GameObject.SetActive(true);
        // The screen callbacks are called directly, in place of a controller that would show and
        // hide the screen.
        screen.OnUIEnabled(null);
        // The template is a child of the same screen, so it is filtered out and the three created
        // items remain, in order.
        Assert.Equal(["[] ZELK UI ITEM 1", "[] ZELK UI ITEM 2", "[] ZELK UI ITEM 3"],
            rt.GetComponentsInChildren<ExampleUIItem>().Where(i => i != item).Select(i => i.TestText!.Content));
        screen.OnUIDisabled();
        Assert.Contains(rig.Log.Entries, e => e.Message == "[Screen-Example] OnUIEnabledTasks");
        Assert.Contains(rig.Log.Entries, e => e.Message == "[Screen-Example] OnUIDisabledTasks");
    }
}
