/*
 * Tests the components that size UI members from screen density or from available height. A
 * generic helper builds an inactive object with a target and its fixer, applies the test's
 * settings and then activates it, which makes the fixer compute and write its value. The tests
 * read the result from the target component. Some then change the density and ask for a refresh,
 * or resize the object and expect the value to follow without being asked.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Effects;
using Lounge.UI.Widgets.Dimensions;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.UI.Widgets;

public sealed class DimensionFixersTests
{
    /// <summary>
    /// For positive values the nearest multiple wins and a tie goes down: 6.0 / 4 is 1.5 and gives
    /// 4, while 6.1 gives 8. The negative rows do not mirror this: -6.1 is expected to give -4,
    /// although -8 is slightly closer. The type argument serves only to reach the static method on
    /// the generic base.
    /// </summary>
    [Theory]
    [InlineData(4, 5.9f, 4)]
    [InlineData(4, 6.0f, 4)]
    [InlineData(4, 6.1f, 8)]
    [InlineData(4, -6.1f, -4)]
    [InlineData(4, -5.9f, -4)]
    [InlineData(4, 10f, 8)]
    [InlineData(4, 10.5f, 12)]
    [InlineData(3, 4.5f, 3)]
    [InlineData(8, 0f, 0)]
    public void The_snap_goes_to_the_nearest_multiple_and_an_exact_half_toward_zero(int multiple, float value, int expected) =>
        Assert.Equal(expected, AFixDimensionBasedOnDeviceDpi<Image>.GetClosestMultipleOf(multiple, value));

    /// <summary>A fixer with its target on one enabled object of the given height, on a screen of the given density.</summary>
    private static TFixer Place<TFixer, TTarget>(UiFrameworkRig rig, float height, Action<TFixer> configure)
        where TFixer : AFixDimensionBasedOnDeviceDpi<TTarget>, new() where TTarget : Component => Place<TFixer, TTarget, TTarget>(rig, height, configure);

    /// <summary>
    /// The third type parameter is for fixers whose target type is a base class: the fixer is typed
    /// to the base, while TConcrete is what gets added to the object. The two-parameter overload
    /// passes the same type for both.
    /// </summary>
    private static TFixer Place<TFixer, TTarget, TConcrete>(UiFrameworkRig rig, float height, Action<TFixer> configure)
        where TFixer : AFixDimensionBasedOnDeviceDpi<TTarget>, new() where TTarget : Component where TConcrete : TTarget
    {
        var go = new GameObject(typeof(TFixer).Name);
        // Kept inactive until configured; otherwise the fixer would compute from default settings
        // as soon as it was added.
        go.SetActive(false);
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(rig.Controller.MainCanvas!.Transform);
        rt.SizeDelta = new Vector2(200, height);
        var target = go.GetComponent<TTarget>() ?? (TTarget)go.AddComponent(typeof(TConcrete));
        var fixer = go.AddComponent<TFixer>();
        // Assigned before configure runs, because some callbacks write to the target through the
        // fixer.
        fixer.TargetComponent = target;
        configure(fixer);
        go.SetActive(true);
        return fixer;
    }

    /// <summary>
    /// Sets the density before a fixer exists, so the first computation already uses it.
    /// </summary>
    private static UiFrameworkRig Rig(float dpi)
    {
        var rig = new UiFrameworkRig();
        rig.Device.Runtime.Facts.Dpi = dpi;
        return rig;
    }

    /// <summary>
    /// The reference density is 458. Spacing is multiplied by 458 / dpi, so 10 becomes 20 at 229
    /// and 5 at 916. The image multiplier goes the other way, by dpi / 458, so 2 becomes 1 at 229.
    /// With snapping, 3 scales to 6 and ties down to 4, while 3.05 scales to 6.1 and goes up to 8.
    /// A density of 0 leaves the base value unscaled.
    /// </summary>
    [Theory]
    [InlineData("spacing", 458f, 10f, false, 10f)]
    [InlineData("spacing", 229f, 10f, false, 20f)]
    [InlineData("spacing", 916f, 10f, false, 5f)]
    [InlineData("spacing", 229f, 3f, true, 4f)]
    [InlineData("spacing", 229f, 3.05f, true, 8f)]
    [InlineData("spacing", 0f, 10f, false, 10f)]
    [InlineData("image", 458f, 2f, false, 2f)]
    [InlineData("image", 229f, 2f, false, 1f)]
    [InlineData("image", 0f, 2f, false, 2f)]
    public void Density_driven_members_scale_the_authored_value_by_the_screen_density(string member, float dpi, float baseValue, bool snap, float expected)
    {
        using var rig = Rig(dpi);
        var written = member switch
        {
            "spacing" => Place<FixLayoutGroupSpacingBasedOnDeviceDpi, HorizontalOrVerticalLayoutGroup, VerticalLayoutGroup>(rig, 100, f => (f.BaseValue, f.RoundToClosedMultipleOf) = (baseValue, snap))
                .TargetComponent!.Spacing,
            _ => Place<FixImageDimensionBasedOnDeviceDpi, Image>(rig, 100, f => (f.BaseValue, f.RoundToClosedMultipleOf) = (baseValue, snap))
                .TargetComponent!.PixelsPerUnitMultiplier,
        };
        Assert.Equal(expected, written, 4);
    }

    [Fact]
    public void The_image_member_never_rises_above_the_first_multiplier_it_computed()
    {
        using var rig = Rig(229);
        var fixer = Place<FixImageDimensionBasedOnDeviceDpi, Image>(rig, 100, f => f.BaseValue = 2);
        // The first result, 2 * 229 / 458 = 1, becomes the ceiling. Later densities of 916 and 458
        // would give 4 and 2 but are held at 1, while 114.5 gives 0.5 and passes through. The
        // ceiling therefore depends on the density at first activation.
        Assert.Equal(1f, fixer.MaxPpiMultiplier);
        rig.Device.Runtime.Facts.Dpi = 916;
        fixer.RefreshObjectValue();
        Assert.Equal(1f, fixer.TargetComponent!.PixelsPerUnitMultiplier);
        rig.Device.Runtime.Facts.Dpi = 458;
        fixer.RefreshObjectValue();
        Assert.Equal(1f, fixer.TargetComponent.PixelsPerUnitMultiplier);
        rig.Device.Runtime.Facts.Dpi = 114.5f;
        fixer.RefreshObjectValue();
        Assert.Equal(0.5f, fixer.TargetComponent.PixelsPerUnitMultiplier);
    }

    /// <summary>
    /// Each axis is base times v, and with the minimum on, its size cannot drop below that of the
    /// base: -1 * 0.5 is pushed back to -1, and 2 * 0.25 back to 2. A zero base stays 0. In the
    /// last row the product for -2 is zero, and the expected result is +2, so the base's sign is
    /// not restored in that case.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 0.5f, true, 1f, -1f)]
    [InlineData(1f, -1f, 3f, true, 3f, -3f)]
    [InlineData(1f, -1f, 0.5f, false, 0.5f, -0.5f)]
    [InlineData(0f, 2f, 0.25f, true, 0f, 2f)]
    [InlineData(-2f, 1f, 0f, true, 2f, 1f)]
    public void The_outline_member_scales_the_base_distance_and_keeps_it_as_a_minimum(float bx, float by, float v, bool minimum, float x, float y)
    {
        using var rig = Rig(458);
        var fixer = Place<FixOutlineDistanceBasedOnDeviceDpi, UiOutline>(rig, 100, f => (f.BaseEffectDistance, f.UseBaseEffectDistanceAsMinimumValue) = (new Vector2(bx, by), minimum));
        fixer.SetObjectDimensionBasedOnDeviceDpi(v);
        Assert.Equal(new Vector2(x, y), fixer.TargetComponent!.EffectDistance);
        // The getter returns the factor last set, not the resulting distance.
        Assert.Equal(v, fixer.GetObjectDimensionBasedOnDeviceDpi());
    }

    [Fact]
    public void Height_driven_members_follow_their_own_height_on_any_density_and_again_after_a_resize()
    {
        // Half the reference density, yet the results below are plain base times height, which
        // shows that these members ignore density.
        using var rig = Rig(229);
        var corners = Place<FixGraphicRoundedCornersRadiusBasedOnDeviceDpi, ZelkGraphicWithRoundedCorners>(rig, 80, f => f.BaseValue = 0.25f);
        // The procedural component passes its settings to an Image on the same object, so one is
        // added before activation.
        var border = Place<FixProceduralBorderWidthPerDeviceDpi, ProceduralImage>(rig, 80, f => { f.GameObject.AddComponent<Image>(); f.BaseValue = 0.05f; });
        var uniform = Place<FixProceduralUniformModifierPerDeviceDpi, ProceduralUniformModifier>(rig, 80, f => f.BaseValue = 0.5f);
        var edge = Place<FixProceduralOnlyOneEdgeModifierPerDeviceDpi, ProceduralOnlyOneEdgeModifier>(rig, 80, f => f.BaseValue = 0.1f);
        // Radius holds per-corner factors here: 0.5 * 80 = 40, times (1, 0, 0.5, 0.25), gives (40,
        // 0, 20, 10).
        var free = Place<FixProceduralFreeModifierPerDeviceDpi, ProceduralFreeModifier>(rig, 80, f => { f.GameObject.AddComponent<Image>(); (f.BaseValue, f.Radius) = (0.5f, new Vector4(1, 0, 0.5f, 0.25f)); });
        var particles = Place<FixUiParticleScalePerDeviceDpi, UiParticleSystem>(rig, 80, f => f.BaseValue = 0.01f);
        Assert.Equal(20f, corners.TargetComponent!.Radius, 4);
        Assert.Equal(4f, border.TargetComponent!.BorderWidth, 4);
        Assert.Equal(40f, uniform.TargetComponent!.Radius, 4);
        Assert.Equal(8f, edge.TargetComponent!.Radius, 4);
        Assert.Equal(new Vector4(40, 0, 20, 10), free.TargetComponent!.Radius);
        Assert.Equal(0.8f, particles.TargetComponent!.Scale, 4);
        // The getter divides the written radius by the height, 20 / 80, and so arrives back at the
        // base value.
        Assert.Equal(0.25f, corners.GetObjectDimensionBasedOnDeviceDpi(), 4);
        // The procedural image's settings reach the drawn image.
        Assert.Equal(4f, border.GetComponent<Image>()!.OutlineWidth, 4);
        Assert.Equal(new Lounge.Engine.Rendering.CornerRadii(40, 0, 20, 10), free.GetComponent<Image>()!.CornerRadii);

        // Doubling the height must double the results with no explicit refresh and no frame in
        // between, so the fixers react to the size change itself.
        foreach (var fixer in new UIBehaviour[] { corners, border, uniform, edge, free, particles })
            fixer.RectTransform.SizeDelta = new Vector2(200, 160);
        Assert.Equal(40f, corners.TargetComponent.Radius, 4);
        Assert.Equal(8f, border.TargetComponent.BorderWidth, 4);
        Assert.Equal(80f, uniform.TargetComponent.Radius, 4);
        Assert.Equal(16f, edge.TargetComponent.Radius, 4);
        Assert.Equal(new Vector4(80, 0, 40, 20), free.TargetComponent.Radius);
        Assert.Equal(1.6f, particles.TargetComponent.Scale, 4);
    }

    /// <summary>
    /// The product is base * height * side: 2.5 rounds to 2 and 3.5 rounds to 4, because halves go
    /// to the even neighbour. A zero side stays 0.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 5f, 1, 2)]
    [InlineData(0.5f, 7f, 1, 4)]
    [InlineData(0.1f, 100f, 3, 30)]
    public void Padding_sides_are_rounded_halves_to_even(float baseValue, float height, int side, int expected)
    {
        using var rig = Rig(458);
        var fixer = Place<FixLayoutGroupPaddingPerDeviceDpi, HorizontalOrVerticalLayoutGroup, HorizontalLayoutGroup>(rig, height, f => (f.BaseValue, f.Padding) = (baseValue, new RectOffset(side, 0, side * 2, side)));
        var padding = fixer.TargetComponent!.Padding;
        Assert.Equal((expected, 0, expected), (padding.Left, padding.Right, padding.Bottom));
        // The top side has twice the factor and is rounded on its own: 2.5 * 2 is 5, not twice the
        // rounded 2.
        Assert.Equal((int)MathF.Round(baseValue * height * side * 2, MidpointRounding.ToEven), padding.Top);
    }

    [Fact]
    public void The_layout_element_member_writes_only_the_sizes_whose_factor_is_set()
    {
        using var rig = Rig(458);
        var parent = new GameObject("parent").AddComponent<RectTransform>();
        parent.SetParent(rig.Controller.MainCanvas!.Transform);
        parent.SizeDelta = new Vector2(300, 400);
        // Sizes come from the parent's height, widths included: 0.1 * 400 = 40, times factors 1, 2
        // and 0.5. Neither the parent's width of 300 nor the element's own height of 50 plays a
        // part. The preferred height has no factor and keeps its 33.
        var fixer = Place<SetLayoutElementSizeByScreenPercentage, LayoutElement>(rig, 50, f =>
        {
            f.TargetComponent!.PreferredHeight = 33;
            (f.BaseValue, f.ParentTransform, f.MinWidthFactor, f.PreferredWidthFactor, f.MinHeightFactor) = (0.1f, parent, 1, 2, 0.5f);
        });
        var element = fixer.TargetComponent!;
        Assert.Equal((40f, 80f, 20f, 33f), (element.MinWidth, element.PreferredWidth, element.MinHeight, element.PreferredHeight));
        // This getter does not return the base value; it is expected to give 1 divided by the
        // parent's height.
        Assert.Equal(1 / 400f, fixer.GetObjectDimensionBasedOnDeviceDpi());

        // With no ParentTransform there is no height to scale from, so the minimum width stays at
        // -1 even though its factor is set.
        var orphan = Place<SetLayoutElementSizeByScreenPercentage, LayoutElement>(rig, 50, f => (f.BaseValue, f.MinWidthFactor) = (0.1f, 1));
        Assert.Equal(-1f, orphan.TargetComponent!.MinWidth);
    }

    /// <summary>
    /// Auto-sizing is off at the reference density of 458 and on at 229. SetAutoSize turns it on
    /// even at 458, and NeverSetAutoSize overrides both.
    /// </summary>
    [Theory]
    [InlineData(false, false, 458f, false)]
    [InlineData(false, false, 229f, true)]
    [InlineData(false, true, 458f, true)]
    [InlineData(true, true, 229f, false)]
    public void The_font_size_member_sets_the_size_and_switches_auto_size_off_on_the_reference_screen(bool never, bool setAuto, float dpi, bool autoSize)
    {
        using var rig = Rig(dpi);
        var fixer = Place<FixTextFontSizeBasedOnAvailableHeight, Text>(rig, 60, f =>
        {
            (f.BaseValue, f.NeverSetAutoSize, f.SetAutoSize) = (0.5f, never, setAuto);
            (f.TargetComponent!.FontSizeMin, f.TargetComponent.FontSizeMax) = (3, 99);
        });
        var text = fixer.TargetComponent!;
        // Half of the 60 height. The auto-size range becomes 22.5 to 30, that is 75 to 100 percent
        // of the size, except with NeverSetAutoSize, which leaves the authored 3 and 99 alone.
        Assert.Equal(30f, text.FontSize, 4);
        Assert.Equal(autoSize, text.EnableAutoSizing);
        if (never) Assert.Equal((3f, 99f), (text.FontSizeMin, text.FontSizeMax));
        else Assert.Equal((22.5f, 30f), (text.FontSizeMin, text.FontSizeMax));
    }

    [Fact]
    public void The_size_members_can_follow_the_screen_height_instead()
    {
        using var rig = Rig(458);
        var text = Place<FixTextFontSizeBasedOnAvailableHeight, Text>(rig, 60, f => (f.BaseValue, f.UseScreenHeight) = (0.05f, true));
        // 54 is 0.05 of a 1080-high screen; the object's own height of 60 would have given 3. The
        // getter divides by the same screen height.
        Assert.Equal(54f, text.TargetComponent!.FontSize, 4);
        Assert.Equal(0.05f, text.GetObjectDimensionBasedOnDeviceDpi(), 4);
    }
}
