/*
 * Checks the extension methods that fade a canvas group, snap a scroll rect to a child, set a
 * slider from a vector and put layers on a hierarchy, along with LayerMask itself. Apart from the
 * layer mask test, which works on plain values, a test builds its own DeviceHarness with one
 * device and does its engine work inside that device's Run. What is asserted before the harness
 * runs frames is the immediate effect of the call.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Framework.Routines;
using Lounge.TestSupport;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.Framework;

public sealed class LayerAndUiExtensionsTests
{
    /// <summary>
    /// The flag ends up true only when blockRaycasts is true and alpha is above zero: 0.01 is
    /// enough, 0 is not.
    /// </summary>
    [Theory]
    [InlineData(0f, true, false)]
    [InlineData(0.01f, true, true)]
    [InlineData(1f, false, false)]
    [InlineData(1f, true, true)]
    public void SetAlpha_catches_input_only_when_asked_and_visible(float alpha, bool blockRaycasts, bool catches)
    {
        using var harness = new DeviceHarness(seed: 70);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var group = new GameObject("g").AddComponent<CanvasGroup>();
            // Starts from the opposite of the expected value, so the check below passes only if
            // SetAlpha writes the flag itself.
            group.BlocksRaycasts = !catches;
            group.SetAlpha(alpha, blockRaycasts);
            Assert.Equal(alpha, group.Alpha);
            Assert.Equal(catches, group.BlocksRaycasts);
        });
    }

    [Fact]
    public void SetAlpha_on_a_destroyed_group_logs_and_changes_nothing()
    {
        using var harness = new DeviceHarness(seed: 71);
        var d = harness.AddDevice("d");
        var group = d.Run(() => new GameObject("g").AddComponent<CanvasGroup>());
        // The C# reference outlives the destroyed object, so SetAlpha still receives a group it
        // has to reject, and Alpha can still be read afterwards.
        d.Run(() => EngineObject.DestroyImmediate(group.GameObject));
        d.Run(() => group.SetAlpha(0.5f, true));
        // An extension method can be called on null, so this reaches the same validity check; with
        // the destroyed group it makes up the two errors counted below.
        d.Run(() => ((CanvasGroup?)null).SetAlpha(0.5f, true));

        Assert.Equal(1f, group.Alpha);
        Assert.Equal(2, d.Log.At(LogLevel.Error).Count(e => e.Message == "[CanvasGroup.SetAlpha] CanvasGroup is not valid. Check if the scene is being unloaded OR if the CanvasGroup is unassigned."));
    }

    /// <summary>
    /// The content moves by the negated sum of the viewport's and the target's offsets: x is -(30 +
    /// 100) = -130 and y is -(60 + 200) = -260. An axis outside the mode keeps the content's own
    /// start value, 5 for x or 7 for y.
    /// </summary>
    [Theory]
    [InlineData(SnapToChildAxisMode.All, -130f, -260f)]
    [InlineData(SnapToChildAxisMode.XOnly, -130f, 7f)]
    [InlineData(SnapToChildAxisMode.YOnly, 5f, -260f)]
    public void SnapToChild_lines_the_child_up_and_gives_the_movement_back_a_frame_later(SnapToChildAxisMode mode, float x, float y)
    {
        using var harness = new DeviceHarness(seed: 72);
        var d = harness.AddDevice("d");
        var (scroll, content) = d.Run(() =>
        {
            new GameObject("routines").AddComponent<RoutineHelper>();
            var root = new GameObject("scroll");
            root.AddComponent<RectTransform>();
            var s = root.AddComponent<ScrollRect>();
            var viewport = new GameObject("viewport").AddComponent<RectTransform>();
            viewport.SetParent(root.Transform);
            viewport.AnchoredPosition = new Vector2(30, 60);
            var c = new GameObject("content").AddComponent<RectTransform>();
            c.SetParent(viewport);
            c.AnchoredPosition = new Vector2(5, 7);
            var target = new GameObject("target").AddComponent<RectTransform>();
            target.SetParent(c);
            target.AnchoredPosition = new Vector2(100, 200);
            s.Viewport = viewport;
            s.Content = c;
            s.MovementType = ScrollMovementType.Unrestricted;
            s.SnapToChild(target, mode);
            return (s, c);
        });

        Assert.Equal(new Vector3(x, y, 0), content.LocalPosition);
        // Clamped holds only for a short while after the snap; the type set before the call
        // returns once frames have run.
        Assert.Equal(ScrollMovementType.Clamped, scroll.MovementType);
        harness.RunFrames(2);
        Assert.Equal(ScrollMovementType.Unrestricted, scroll.MovementType);
    }

    [Fact]
    public void Slider_values_come_from_one_axis_of_a_vector_along_the_range()
    {
        using var harness = new DeviceHarness(seed: 73);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var slider = new GameObject("s").AddComponent<Slider>();
            slider.MinValue = 10;
            slider.MaxValue = 20;
            // The chosen component is a fraction of the range: 10 + 0.25 * (20 - 10) = 12.5 for X,
            // and 0.75 gives 17.5 for Y.
            slider.SetValueFromVector2NormalizedX(new Vector2(0.25f, 0.75f));
            Assert.Equal(12.5f, slider.Value, 4);
            slider.SetValueFromVector2NormalizedY(new Vector2(0.25f, 0.75f));
            Assert.Equal(17.5f, slider.Value, 4);
        });
    }

    [Fact]
    public void Layers_are_set_on_every_descendant_also_inactive_ones_and_copies_keep_them()
    {
        using var harness = new DeviceHarness(seed: 74);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var root = new GameObject("root");
            var child = new GameObject("child");
            child.Transform.SetParent(root.Transform);
            // Makes the whole branch below the root inactive, so a walk that skipped inactive
            // objects would miss both child and grandchild.
            child.SetActive(false);
            var grandchild = new GameObject("grandchild");
            grandchild.Transform.SetParent(child.Transform);

            root.SetLayerRecursive(LayerMask.NameToLayer("ScenePlayer"));
            Assert.All([root, child, grandchild], g => Assert.Equal(LayerMask.ScenePlayer, g.Layer));

            root.Transform.SetLayerRecursively(LayerMask.ModelViewer);
            Assert.All([root, child, grandchild], g => Assert.Equal(LayerMask.ModelViewer, g.Layer));

            var copy = EngineObject.Instantiate(root);
            Assert.Equal(LayerMask.ModelViewer, copy.Transform.GetChild(0).GetChild(0).GameObject.Layer);
            // A layer is a bit position in a 32-bit mask, so 31 is the highest and 32 is refused.
            Assert.Throws<ArgumentOutOfRangeException>(() => root.Layer = 32);
        });
    }

    [Fact]
    public void Layer_masks_hold_the_named_layers()
    {
        // The unknown name adds no bit, leaving layers 8 and 9: 256 + 512 = 768.
        var mask = new LayerMask(LayerMask.GetMask("ScenePlayer", "ModelViewer", "NoSuchLayer"));
        Assert.Equal((1 << 8) | (1 << 9), mask.Value);
        Assert.True(mask.Contains(LayerMask.ScenePlayer));
        Assert.False(mask.Contains(LayerMask.Default));
        // C# uses only the low five bits of an int shift count, so 1 << 40 equals 1 << 8. Without
        // a range check, 40 would pass for layer 8, which is in this mask.
        Assert.False(mask.Contains(40));
        Assert.Equal("ModelViewer", LayerMask.LayerToName(9));
        Assert.Equal(-1, LayerMask.NameToLayer("NoSuchLayer"));
        // Layer 31 is the sign bit, so a test for a result greater than zero would miss it.
        Assert.True(LayerMask.Everything.Contains(31));
    }
}
