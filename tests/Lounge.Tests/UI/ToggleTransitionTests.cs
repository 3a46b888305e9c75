/*
 * Checks the components that restyle or move UI in answer to a state: toggle transitions, a toggle
 * gradient, a colour transition and a sliding panel. Build assembles a toggle with its icon, label
 * and transition for the toggle tests, while the other two tests assemble their own objects.
 * Changes are made first and read after frames have run, because the components apply them during
 * the frame or over a span of time.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Tests.UI;

public sealed class ToggleTransitionTests
{
    /// <summary>
    /// The object stays inactive until its fields are filled, so the components are first enabled
    /// with their final flags, sprites and scale. A caller that needs a different setup has to pass
    /// it in here or change it before running a frame.
    /// </summary>
    private static (Toggle Toggle, ToggleTransitionAdvanced Transition, Image Icon, Text Label) Build(UiFrameworkRig rig, TransitionFlags flags, bool withIcon = true)
    {
        var rt = UiNodes.Centered("Option", rig.Controller.MainCanvas!.Transform, new Vector2(200, 80));
        rt.GameObject.SetActive(false);
        var background = rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var icon = UiNodes.Image(UiNodes.Centered("Icon", rt, new Vector2(40, 40)), Color.White);
        var label = UiNodes.Text(UiNodes.Centered("Label", rt, new Vector2(100, 40)), "Sound", 20, Color.White, TextAnchor.MiddleCenter);
        var transition = rt.GameObject.AddComponent<ToggleTransitionAdvanced>();
        transition._transitionType = flags;
        // Without the assignment the icon still exists and is returned, so a test can prove that
        // it was left untouched.
        if (withIcon) transition._toggleIconImage = icon;
        transition._toggleText = label;
        transition._isOnIconSprite = Sprite.Create(new Texture2D(2, 2));
        transition._isOffIconSprite = Sprite.Create(new Texture2D(2, 2));
        transition._isOnScale = new Vector3(1.2f);
        rt.GameObject.SetActive(true);
        _ = background;
        return (toggle, transition, icon, label);
    }

    [Fact]
    public void Colours_sprites_and_scale_follow_the_toggle_after_each_frame()
    {
        using var rig = new UiFrameworkRig();
        var (toggle, transition, icon, label) = Build(rig, TransitionFlags.Color | TransitionFlags.Sprite | TransitionFlags.Scale);
        rig.Frame();
        // Build sets no colours, so this grey is the transition's own default for the off state,
        // and white the one for on.
        var grey = Color.FromFloats(0.5f, 0.5f, 0.5f);
        Assert.Equal(grey, toggle.GetComponent<Image>()!.Color);
        Assert.Equal(grey, label.Color);
        Assert.Same(transition._isOffIconSprite, icon.Sprite);

        toggle.IsOn = true;
        rig.Frame();
        Assert.Equal(Color.White, toggle.GetComponent<Image>()!.Color);
        Assert.Equal(Color.White, icon.Color);
        Assert.Same(transition._isOnIconSprite, icon.Sprite);
        // Colours and sprites are right after one frame, but the scale is animated and needs time
        // to reach 1.2.
        rig.Harness.AdvanceSeconds(0.2);
        Assert.Equal(new Vector3(1.2f), transition.Transform.LocalScale);
        // The toggle is on here, so the call returns false for false and true for true.
        Assert.False(transition.TryRefreshToggleValue(false));
        Assert.True(transition.TryRefreshToggleValue(true));
    }

    [Fact]
    public void A_sprite_flag_without_an_icon_changes_nothing_and_a_missing_marker_is_logged()
    {
        using var rig = new UiFrameworkRig();
        var (toggle, _, icon, _) = Build(rig, TransitionFlags.Sprite | TransitionFlags.SelectedSpriteObject, withIcon: false);
        rig.Frame();
        Assert.Null(icon.Sprite);
        // The message names "Option", the object created in Build, and the error comes from the
        // SelectedSpriteObject flag having no marker object assigned.
        Assert.True(rig.Log.Contains("[ToggleTransitionAdvanced.SetSelectedSprite] Cannot set the selected sprite: the selected sprite object of \"Option\" is missing.", LogLevel.Error));
    }

    [Fact]
    public void A_gradient_takes_the_background_colouring()
    {
        using var rig = new UiFrameworkRig();
        var (toggle, transition, _, _) = Build(rig, TransitionFlags.Color);
        var gradient = toggle.GameObject.AddComponent<ToggleGradient>();
        gradient._isOnColor1 = Color.Red;
        gradient._isOnColor2 = Color.Blue;
        // The gradient is attached after Build has activated the toggle but before this test runs
        // a frame. With it in place, the on colours go to the gradient and the background image
        // stays white.
        transition._toggleGradient = gradient;
        toggle.IsOn = true;
        rig.Frame();
        Assert.Equal((Color.Red, Color.Blue), (gradient.Color1, gradient.Color2));
        Assert.Equal(Color.White, toggle.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void A_colour_transition_fades_the_graphic_to_the_state_colour_times_the_multiplier()
    {
        using var rig = new UiFrameworkRig();
        var rt = UiNodes.Centered("Tinted", rig.Controller.MainCanvas!.Transform, new Vector2(10, 10));
        var image = UiNodes.Image(rt, Color.White);
        var transition = rt.GameObject.AddComponent<UIColorTransition>();
        transition._colors = ColorBlock.DefaultColorBlock with { PressedColor = new Color(200, 100, 50), ColorMultiplier = 0.5f };
        transition.DoStateTransition(UIColorTransition.SelectionState.Pressed, instant: true);
        rig.Frame();
        // Each channel, alpha included, is multiplied by 0.5: 200, 100, 50 become 100, 50, 25, and
        // 255 becomes 127.5, rounded to 128.
        Assert.Equal(new Color(100, 50, 25, 128), image.DrawColor);
        // The expected colour for state 9 is black, with alpha still halved to 128 by the
        // multiplier.
        transition.DoStateTransition((UIColorTransition.SelectionState)9, instant: true);
        rig.Frame();
        Assert.Equal(new Color(0, 0, 0, 128), image.DrawColor);
    }

    [Fact]
    public void A_panel_slides_between_home_and_offset_and_a_second_move_turns_back_from_where_it_is()
    {
        using var rig = new UiFrameworkRig();
        var host = new GameObject("Filter");
        host.SetActive(false);
        var panel = UiNodes.Stretched("Panel", rig.Controller.MainCanvas!.Transform);
        var move = host.AddComponent<MoveAnchoredRectTransform>();
        move._activityFilterTweenerObjectRectTransform = panel;
        // The panel starts stretched with its minimum anchor at 0, so the move carries that
        // anchor's X from 0 towards 1.
        move._targetMinAnchorPos = new Vector2(1, 0);
        move._targetMaxAnchorPos = new Vector2(1, 0);
        host.SetActive(true);
        Assert.True(move.IsOnToggle);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);

        move.ToggleMove();
        rig.Harness.AdvanceSeconds(0.5);
        var halfway = panel.AnchorMin.X;
        // The wide range only asks that the slide is under way after half a second, without fixing
        // its easing curve.
        Assert.InRange(halfway, 0.2f, 0.9f);
        move.ToggleMove();
        rig.Frame();
        // One frame after turning back, the panel may not be beyond the point it had reached. A
        // return that started from the full offset would jump to nearly 1 and fail here.
        Assert.InRange(panel.AnchorMin.X, 0f, halfway);
        rig.Harness.AdvanceSeconds(1.1);
        Assert.Equal(Vector2.Zero, panel.AnchorMin);
        Assert.Equal(Vector2.One, panel.AnchorMax);
    }
}
