/*
 * Tests small interface helpers on live scene objects: scrolling to the selected control,
 * spreading one colour, following subtitle alpha, scaling in and out, density scaling, texture
 * scrolling and link-dependent activation. Each test opens a rig, places objects with Rect, fills
 * in the component's fields and then advances frames or seconds before asserting. Expected values
 * are mostly worked out from the layout or rates set in the test, so changing a size or speed
 * means recalculating them.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;
using Lounge.Framework.Build;
using Lounge.Services.Backend;
using Lounge.UI.SceneHelpers;
using Lounge.UI.Utilities;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.UI.Utilities;

public sealed class InterfaceUtilitiesTests
{
    /// <summary>
    /// Both anchors sit on the same point, so size is the element's actual size rather than an
    /// addition to its parent's, and position is measured from that point. Callers that need an
    /// edge rather than the default pivot change the pivot afterwards.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = new GameObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent);
        rt.Set(anchor, anchor, position, size);
        return rt;
    }

    /// <summary>A horizontal scroll view 200 wide over content 1000 wide, with 100-wide buttons at the given content x.</summary>
    private static (ScrollRect View, Button[] Buttons) ScrollView(UiFrameworkRig rig, params float[] xs)
    {
        var view = Rect("view", rig.Controller.MainCanvas!.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        view.GameObject.SetActive(false);
        var content = Rect("content", view, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1000, 100));
        // With the pivot on the left edge, x is where a rectangle begins: content starts at the
        // view's left side, and an item at 404 covers 404 to 504.
        content.Pivot = new Vector2(0, 0.5f);
        var buttons = xs.Select((x, i) =>
        {
            var rt = Rect("item" + i, content, new Vector2(0, 0.5f), new Vector2(x, 0), new Vector2(100, 100));
            rt.Pivot = new Vector2(0, 0.5f);
            rt.GameObject.AddComponent<Image>();
            return rt.GameObject.AddComponent<Button>();
        }).ToArray();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        (scroll.Viewport, scroll.Content, scroll.Vertical) = (view, content, false);
        view.GameObject.AddComponent<AutoScroller>();
        view.GameObject.SetActive(true);
        rig.Frame();
        return (scroll, buttons);
    }

    [Fact]
    public void The_scroller_brings_a_control_near_an_edge_to_the_padding_and_leaves_one_in_sight()
    {
        using var rig = new UiFrameworkRig();
        var (scroll, buttons) = ScrollView(rig, 404, 480, 880);
        // Half of 800 puts the visible stretch at 400 to 600.
        scroll.HorizontalNormalizedPosition = 0.5f;
        rig.Frame();
        var viewLeft = scroll.Viewport!.GetWorldRect().X;

        // This item covers 480 to 580, which is 80 from the left edge and 20 from the right. Both
        // exceed the padding of 10, so the position must not change.
        rig.Events.SetSelectedGameObject(buttons[1].GameObject);
        rig.Frame();
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 4);

        rig.Events.SetSelectedGameObject(buttons[0].GameObject);
        rig.Frame();
        // The item at 404 is only 4 inside the left edge. Scrolling to 394 gives it the padding of
        // 10, and 394 / 800 is 0.4925.
        Assert.Equal((404f - 10f) / 800f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(10f, buttons[0].RectTransform.GetWorldRect().X - viewLeft, 3);
        Assert.Contains(rig.Log.Entries, e => e.Message.StartsWith("[AutoScroller] Scrolling to item0 (normalized position: ", StringComparison.Ordinal));

        rig.Events.SetSelectedGameObject(buttons[2].GameObject);
        rig.Frame();
        // The item at 880 ends at 980. Its right edge plus 10 must meet the view's right edge, so
        // the scroll is 990 - 200 = 790, or 0.9875 of the range.
        Assert.Equal((980f + 10f - 200f) / 800f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(10f, scroll.Viewport.GetWorldRect().XMax - buttons[2].RectTransform.GetWorldRect().XMax, 3);
    }

    [Fact]
    public void One_colour_reaches_every_setter_below_inactive_ones_included_and_particle_keys_at_the_listed_times()
    {
        using var rig = new UiFrameworkRig();
        var root = Rect("player", rig.Controller.MainCanvas!.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        root.GameObject.SetActive(false);
        var image = root.GameObject.AddComponent<Image>();
        root.GameObject.AddComponent<ImageColorSetter>().Image = image;
        var hiddenText = Rect("label", root, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var text = hiddenText.GameObject.AddComponent<Text>();
        hiddenText.GameObject.AddComponent<TextColorSetter>().Text = text;
        // The label is switched off on its own, so it stays inactive when the root is activated,
        // and its colour later proves that inactive children are reached.
        hiddenText.GameObject.SetActive(false);
        var sprite = root.GameObject.AddComponent<SpriteRenderer>();
        root.GameObject.AddComponent<SpriteColorSetter>().SpriteRenderer = sprite;
        var effect = root.GameObject.AddComponent<ParticleEffect>();
        var gradient = new Gradient();
        // There are colour keys at 0, 0.5 and 1, but GradientTimes below lists only 0.5 and 1. The
        // key at 0 must therefore stay black, and the alpha keys must stay 1 and 0.
        gradient.SetKeys([new(Color.Black, 0), new(Color.Black, 0.5f), new(Color.Black, 1)], [new(1, 0), new(0, 1)]);
        effect.ColorOverLifetime = gradient;
        var start = root.GameObject.AddComponent<ParticleStartColorSetter>();
        (start.ParticleSystem, start.MultiplyColor) = (effect, new Color(255, 128, 0));
        var lifetime = root.GameObject.AddComponent<ParticleColorOverLifetimeSetter>();
        (lifetime.ParticleSystem, lifetime.GradientTimes) = (effect, [0.5f, 1f]);
        var setters = root.GameObject.AddComponent<ColorSetterComponent>();
        root.GameObject.SetActive(true);
        rig.Frame();

        var orange = new Color(230, 159, 0);
        setters.SetColor(orange);
        Assert.Equal(orange, image.Color);
        Assert.Equal(orange, text.Color);
        // The sprite holds its colour as floats from 0 to 1, so the bytes are divided by 255: 230
        // becomes about 0.902.
        Assert.Equal(new Vector4(230, 159, 0, 255) / 255f, sprite.Color);
        Assert.Equal(orange * new Color(255, 128, 0), effect.StartColor);
        Assert.Equal([Color.Black, orange, orange], effect.ColorOverLifetime!.ColorKeys.Select(k => k.Color));
        Assert.Equal([1f, 0f], effect.ColorOverLifetime.AlphaKeys.Select(k => k.Alpha));
    }

    /// <summary>
    /// The alphas are added and doubled: 0.1 and 0.2 give 0.6, which is below 0.75 and is used. Two
    /// of 0.25 give 1.0, which is past the limit, so the background keeps the 0.4 it had before.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.1f, 0.2f }, 0.6f)]
    [InlineData(new[] { 0.25f, 0.25f }, 0.4f)]
    [InlineData(new[] { 0f, 0f }, 0f)]
    public void The_subtitle_background_is_twice_the_subtitles_alpha_below_three_quarters(float[] alphas, float expected)
    {
        using var rig = new UiFrameworkRig();
        var canvas = rig.Controller.MainCanvas!.Transform;
        var background = Rect("background", canvas, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Image>();
        var texts = alphas.Select((_, i) => Rect("sub" + i, canvas, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<Text>()).ToArray();
        var follower = background.GameObject.AddComponent<AlphaBasedOnOthers>();
        (follower.Subtitles, follower.ParentImage) = (texts, background);
        rig.Frame();
        Assert.All(follower.Groups, g => Assert.Equal(0f, g.Alpha));
        Assert.Equal(0f, background.Color.A);
        // Set to 0.4 first, so that a sum at or past 0.75 shows the last alpha kept.
        follower.Groups[0].Alpha = 0.2f;
        // This frame lets the background take 0.4 from the 0.2 above. Without it, the row that
        // expects the earlier value would have nothing to keep.
        rig.Frame();
        for (var i = 0; i < alphas.Length; i++) follower.Groups[i].Alpha = alphas[i];
        rig.Frame();
        Assert.Equal(expected, background.Color.A / 255f, 2);
    }

    [Fact]
    public void Toggling_the_scale_effect_twice_scales_out_then_in_again_from_the_out_value()
    {
        using var rig = new UiFrameworkRig();
        var target = Rect("target", rig.Controller.MainCanvas!.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        var effect = target.GameObject.AddComponent<RectScaleInOutEffect>();
        effect.Target = target;
        rig.Frame();
        // The effect scales in by itself once enabled, and 0.6 seconds is enough for it to finish.
        rig.Harness.AdvanceSeconds(0.6);
        Assert.Equal(1f, target.LocalScale.X, 3);
        effect.ToggleScale();
        // The direction flips inside the call, before a frame has run, whereas the scale follows
        // over time.
        Assert.False(effect.IsScaleIn);
        rig.Harness.AdvanceSeconds(0.6);
        Assert.Equal(0f, target.LocalScale.X, 3);
        effect.ToggleScale();
        Assert.True(effect.IsScaleIn);
        rig.Frame();
        // One frame after the second toggle the scale must still be in the lower half, which shows
        // that it grows from 0 and does not jump to 1.
        Assert.InRange(target.LocalScale.X, 0f, 0.5f);
        rig.Harness.AdvanceSeconds(0.6);
        Assert.Equal(1f, target.LocalScale.X, 3);
    }

    /// <summary>
    /// The scale is dpi / 160, so 480 gives 3 and 160 gives 1. A reported dpi of 0 is treated as
    /// 96, and 96 / 160 is 0.6.
    /// </summary>
    [Theory]
    [InlineData(480f, 3f)]
    [InlineData(160f, 1f)]
    [InlineData(0f, 0.6f)]
    public void The_density_scaler_sizes_the_canvas_in_160ths_of_an_inch(float dpi, float scale)
    {
        using var rig = new UiFrameworkRig();
        rig.Device.Runtime.Facts.Dpi = dpi;
        var canvas = new GameObject("dp").AddComponent<Canvas>();
        var scaler = canvas.GameObject.AddComponent<DpCanvasScaler>();
        rig.Frame();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        // The reference value is about 166.667 in each row, so it does not depend on the device's
        // dpi.
        Assert.Equal(100f * 160f / 96f, scaler.ReferencePixelsPerUnit, 3);
        scaler.Enabled = false;
        // No frame runs after disabling, so the defaults must be restored at once.
        Assert.Equal(1f, canvas.ScaleFactor);
        Assert.Equal(100f, scaler.ReferencePixelsPerUnit);
    }

    [Fact]
    public void The_texture_scrolls_with_real_time_the_link_only_object_goes_without_links_and_state_changes_are_logged()
    {
        using var rig = new UiFrameworkRig();
        var raw = Rect("sky", rig.Controller.MainCanvas!.Transform, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).GameObject.AddComponent<RawImage>();
        var scroll = raw.GameObject.AddComponent<ScrollTexture>();
        (scroll.Image, scroll.ScrollX, scroll.ScrollY) = (raw, 0.25f, -0.1f);
        // With the time scale at zero, only unscaled time can move the texture. Two seconds at
        // 0.25 give 0.5, and at -0.1 give -0.2, which wraps to 0.8.
        Time.TimeScale = 0;
        rig.Harness.AdvanceSeconds(2);
        Assert.Equal(0.5f, raw.UvRect.X, 2);
        Assert.Equal(0.8f, raw.UvRect.Y, 2);

        var config = new GameObject("config");
        config.AddComponent<GameConfigController>()._buildSettings = DataAsset.Create<ZelkBuildSettings>();
        // Links are turned off before the link object exists, so its component finds the setting
        // in place.
        config.GetComponent<GameConfigController>()!._buildSettings!._externalLinksEnabled = false;
        var link = new GameObject("store link");
        link.AddComponent<ActivateOnlyIfLinksEnabled>();
        link.AddComponent<LogObjectStateChange>();
        rig.Frame();
        Assert.False(link.ActiveSelf);
        // Both entries are expected in this order, so the object must still be active when the
        // logger is added and go inactive only afterwards.
        Assert.Equal(["[LogObjectStateChange.OnEnable] store link", "[LogObjectStateChange.OnDisable] store link"],
            rig.Log.Entries.Where(e => e.Message.StartsWith("[LogObjectStateChange", StringComparison.Ordinal)).Select(e => e.Message));
    }
}
