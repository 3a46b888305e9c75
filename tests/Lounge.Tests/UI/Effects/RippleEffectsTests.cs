/*
 * Checks the click ripples, the material-driven wave effect, and the components that keep corner
 * radii in step. Each test builds its own rig, puts the components on a node under the main canvas
 * and runs a frame before acting, so that they have started. The ripple tests then click, toggle
 * or move the selection and watch the running tween, the picture and mask, and the moment the
 * button's action fires. The material tests read shader values back from the effect's material,
 * while the mesh rewrite is called directly on arrays.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.UI.Effects;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;

namespace Lounge.Tests.UI.Effects;

public sealed class RippleEffectsTests
{
    /// <summary>
    /// The list records each run of the click action, so a test can tell a delayed action from a
    /// missing or doubled one. The 300 × 100 size is also what gives the material effect its aspect
    /// ratio of 3.
    /// </summary>
    private static (ZelkButton Button, List<string> Actions) RoundedButton(UiFrameworkRig rig)
    {
        var rt = UiNodes.Centered("Play", rig.Controller.MainCanvas!.Transform, new Vector2(300, 100));
        rt.GameObject.AddComponent<Image>().CornerRadii = CornerRadii.Uniform(30);
        var button = rt.GameObject.AddComponent<ZelkButton>();
        var actions = new List<string>();
        button.OnClick.AddListener(() => actions.Add("action"));
        return (button, actions);
    }

    [Fact]
    public void A_rippled_button_runs_its_action_once_when_the_animation_ends_and_ignores_clicks_meanwhile()
    {
        using var rig = new UiFrameworkRig();
        var (button, actions) = RoundedButton(rig);
        var ripple = button.GameObject.AddComponent<RippleButtonTransition>();
        // The mask graphic is assigned before the first frame, so it is in place when the
        // component starts.
        ripple._targetGraphicForMask = button.GetComponent<Image>();
        rig.Frame();

        // The point is within the button's half width of 150 but off its centre, which tells a
        // ripple that starts at the click from one that starts in the middle. At scale 0.8 the
        // expected local offset is 100 / 0.8 = 125.
        rig.Click(UiFrameworkRig.CenterOf(button.RectTransform) + new Vector2(100, 0));
        rig.Frame(6);
        // Six frames in, the click has started the animation but its action is still held back.
        Assert.Empty(actions);
        Assert.True(button.IsTransitioning);
        var picture = ripple.RippleImage!;
        Assert.True(picture.Enabled);
        Assert.True(ripple.Mask!.Enabled);
        Assert.Same(ripple.Mask, picture.Mask);
        Assert.InRange(picture.Transform.LocalScale.X, 0.05f, RippleButtonTransition.FinalScale);
        // The ripple grows from the click, 100 px right of the centre of a button shrunk to 0.8 at that moment.
        Assert.Equal(100f / RippleButtonTransition.ButtonInitialScale, picture.Transform.LocalPosition.X, 1);
        // The upper bound is above 1, so the button may pass its normal size on the way back.
        Assert.InRange(button.Transform.LocalScale.X, RippleButtonTransition.ButtonInitialScale, 1.2f);

        // This click falls inside the running transition. The single "action" below shows that it
        // is dropped and not queued for later.
        rig.Click(UiFrameworkRig.CenterOf(button.RectTransform));
        // Some frames of the tween have already run, so a full duration more is sure to pass its
        // end.
        rig.Harness.AdvanceSeconds(RippleButtonTransition.TweenDuration);
        rig.Frame(2);
        Assert.Equal(["action"], actions);
        Assert.False(button.IsTransitioning);
        Assert.False(picture.Enabled);
        Assert.False(ripple.Mask.Enabled);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_toggle_changed_twice_restarts_the_ripple_and_one_that_is_not_selected_changes_without_one()
    {
        using var rig = new UiFrameworkRig();
        var rt = UiNodes.Centered("Sound", rig.Controller.MainCanvas!.Transform, new Vector2(100, 100));
        rt.GameObject.AddComponent<Image>();
        var toggle = rt.GameObject.AddComponent<Toggle>();
        var ripple = rt.GameObject.AddComponent<RippleButtonTransition>();
        rig.Frame();

        toggle.IsOn = !toggle.IsOn;
        // Null also shows that a toggle does not ripple in its first frame, unlike the plain
        // selectable in the next test.
        Assert.Null(ripple.RunningTween);

        // Selection is what makes the difference: the same change of IsOn now starts a tween.
        rig.Events.SetSelectedGameObject(toggle.GameObject);
        toggle.IsOn = !toggle.IsOn;
        var first = ripple.RunningTween;
        Assert.NotNull(first);
        // Three frames leave the first tween unfinished, so the next change has to end it and
        // start another. Two live tweens would both drive the same picture.
        rig.Frame(3);
        toggle.IsOn = !toggle.IsOn;
        Assert.False(first!.IsActive);
        Assert.NotSame(first, ripple.RunningTween);
        Assert.True(ripple.RippleImage!.Enabled);
    }

    [Fact]
    public void A_plain_selectable_ripples_in_its_first_frame_and_each_time_the_selection_leaves_it()
    {
        using var rig = new UiFrameworkRig();
        var rt = UiNodes.Centered("Card", rig.Controller.MainCanvas!.Transform, new Vector2(200, 100));
        rt.GameObject.AddComponent<Image>();
        var card = rt.GameObject.AddComponent<Selectable>();
        var ripple = rt.GameObject.AddComponent<RippleButtonTransition>();
        rig.Frame();
        Assert.NotNull(ripple.RunningTween);
        // The first-frame ripple must finish and clear RunningTween; otherwise the later checks
        // could not tell a new ripple from the old one.
        rig.Harness.AdvanceSeconds(1);
        Assert.Null(ripple.RunningTween);

        rig.Events.SetSelectedGameObject(card.GameObject);
        rig.Frame(2);
        // Gaining the selection starts nothing; only losing it, below, does.
        Assert.Null(ripple.RunningTween);
        rig.Events.SetSelectedGameObject(null);
        rig.Frame();
        Assert.NotNull(ripple.RunningTween);
    }

    [Fact]
    public void The_material_effect_grows_the_background_wave_first_then_the_foreground_and_runs_the_action_at_the_end()
    {
        using var rig = new UiFrameworkRig();
        var (button, actions) = RoundedButton(rig);
        var effect = button.GameObject.AddComponent<ZelkRippleButtonEffect>();
        // The target graphic is set before the frame in which the effect starts.
        effect._targetGraphic = button.GetComponent<Image>();
        rig.Frame();
        // A plain button tints its face on press, which the editor warns hides the waves.
        Assert.True(effect.IsButtonUsingIncompatibleTransition());

        rig.Click(UiFrameworkRig.CenterOf(button.RectTransform));
        var material = effect.Material!;
        // 300 / 100 = 3, the width over the height of the button.
        Assert.Equal(3f, material.GetFloat(ZelkRippleButtonEffect.AspectRatio), 3);
        Assert.Equal(new Vector4(0, 0, 1, 1), material.GetVector(ZelkRippleButtonEffect.SpriteRect));
        Assert.True(material.IsKeywordEnabled(ZelkRippleButtonEffect.UseUv1Keyword));
        // The waves are staggered: after 0.12 s the background has reached 0.75 while the
        // foreground is still at exactly 0. The next 0.12 s brings the foreground part of the way.
        rig.Harness.AdvanceSeconds(0.12);
        Assert.Equal(0.75f, material.GetFloat(ZelkRippleButtonEffect.BackgroundCutoff), 2);
        Assert.Equal(0f, material.GetFloat(ZelkRippleButtonEffect.ForegroundCutoff));
        rig.Harness.AdvanceSeconds(0.12);
        Assert.InRange(material.GetFloat(ZelkRippleButtonEffect.ForegroundCutoff), 0.05f, 0.45f);
        Assert.Empty(actions);
        // About 0.34 s after the click both waves are over. Only then does the action run, and the
        // background cutoff returns to 0, ready for the next click.
        rig.Harness.AdvanceSeconds(0.1);
        rig.Frame();
        Assert.Equal(["action"], actions);
        Assert.Equal(0f, material.GetFloat(ZelkRippleButtonEffect.BackgroundCutoff));
    }

    [Fact]
    public void The_mesh_rewrite_normalises_positions_over_the_extent_and_an_empty_width_gives_u_one()
    {
        // The extent is 100 × 40 around the origin, so x = -50 maps to 0 and x = 50 to 1, whatever
        // the order of the corners.
        Vector2[] quad = [new(-50, -20), new(-50, 20), new(50, 20), new(50, -20)];
        var uv = new Vector4[4];
        ZelkRippleButtonEffect.ModifyMesh(quad, uv);
        Assert.Equal([new(0, 0, 0, 0), new(0, 1, 0, 0), new(1, 1, 0, 0), new(1, 0, 0, 0)], uv);

        // All x are equal, so the width is 0 and cannot be divided by; u becomes 1 instead. The
        // height is still 40, so y = 0 gives (0 + 20) / 40 = 0.5.
        Vector2[] line = [new(5, -20), new(5, 0), new(5, 20)];
        var lineUv = new Vector4[3];
        ZelkRippleButtonEffect.ModifyMesh(line, lineUv);
        Assert.Equal([new(1, 0, 0, 0), new(1, 0.5f, 0, 0), new(1, 1, 0, 0)], lineUv);
    }

    [Fact]
    public void A_rounded_graphic_writes_its_radius_once_per_change_and_not_for_a_change_of_size_alone()
    {
        using var rig = new UiFrameworkRig();
        var rt = UiNodes.Centered("Card", rig.Controller.MainCanvas!.Transform, new Vector2(200, 100));
        var image = rt.GameObject.AddComponent<Image>();
        var rounded = rt.GameObject.AddComponent<ZelkGraphicWithRoundedCorners>();
        rounded.Radius = 12;
        rig.Frame(2);
        // The vector packs width, height and radius, with the last component left at 0.
        Assert.Equal(new Vector4(200, 100, 12, 0), rounded.Material.GetVector(ZelkGraphicWithRoundedCorners.WidthHeightRadius));
        Assert.Equal(CornerRadii.Uniform(12), image.CornerRadii);
        // Taking the count after things have settled turns the later checks into differences,
        // independent of how many writes start-up made.
        var writes = rounded.Material.Writes;

        // The size is part of the written vector, yet a new size alone triggers no write. The
        // width of 400 reaches the material only with the next change of radius.
        rt.SizeDelta = new Vector2(400, 100);
        rig.Frame(2);
        Assert.Equal(writes, rounded.Material.Writes);

        rounded.Radius = 20;
        rig.Frame();
        Assert.Equal(new Vector4(400, 100, 20, 0), rounded.Material.GetVector(ZelkGraphicWithRoundedCorners.WidthHeightRadius));
        // One write carries both the new radius and the width changed earlier.
        Assert.Equal(writes + 1, rounded.Material.Writes);
    }

    [Fact]
    public void A_replicated_corner_radius_follows_the_other_image_each_frame()
    {
        using var rig = new UiFrameworkRig();
        var canvas = rig.Controller.MainCanvas!.Transform;
        var source = UiNodes.Centered("Source", canvas, new Vector2(100, 100)).GameObject;
        source.AddComponent<Image>();
        var other = source.AddComponent<ProceduralUniformModifier>();
        var copy = UiNodes.Centered("Copy", canvas, new Vector2(100, 100)).GameObject;
        var image = copy.AddComponent<Image>();
        copy.AddComponent<ProceduralUniformModifier>();
        // The copy has its own modifier, whose radius this test does not set, so a radius of 16 on
        // its image can only have come from the linked one.
        copy.AddComponent<ReplicateProceduralUniformModifier>()._otherUniformModifier = other;

        // Only the source is changed; one frame is enough for the value to arrive at the copy's
        // image.
        other.Radius = 16;
        rig.Frame();
        Assert.Equal(CornerRadii.Uniform(16), image.CornerRadii);
    }
}
