/*
 * Checks three layout helpers: the drag threshold for a screen density, a collection that spreads
 * its elements over rows, and a rectangle sized as a share of the screen. The layout test hangs
 * its objects under the rig's main canvas and then runs frames, since spacing and sizes are
 * asserted after a frame has passed.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Widgets;
using Lounge.Engine.UI.Layout;

namespace Lounge.Tests.UI.Widgets;

public sealed class LayoutWidgetsTests
{
    /// <summary>
    /// The expected value is baseThreshold * dpi / baseDpi: 6 * 420 / 210 = 12, and 6 * 35 / 210 =
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(420f, 6, 210, 12)]
    [InlineData(35f, 6, 210, 1)]
    [InlineData(315f, 6, 210, 9)]
    [InlineData(245f, 6, 210, 7)]
    public void The_drag_threshold_follows_the_screen_density(float dpi, int baseThreshold, int baseDpi, int expected) =>
        Assert.Equal(expected, DragSensitivityCorrectorByDPI.Threshold(dpi, baseThreshold, baseDpi));

    [Fact]
    public void A_collection_spaces_by_its_own_size_fills_rows_from_the_template_and_a_rect_takes_a_share_of_the_screen()
    {
        using var rig = new UiFrameworkRig(1080, 1920);
        var canvas = rig.Controller.MainCanvas!.Transform;
        var rt = new GameObject("collection").AddComponent<RectTransform>();
        rt.SetParent(canvas);
        rt.Set(Vector2.Zero, Vector2.Zero, new Vector2(500, 500), new Vector2(800, 400));
        var stack = new GameObject("rows").AddComponent<RectTransform>();
        stack.SetParent(rt);
        var rowsGroup = stack.GameObject.AddComponent<VerticalLayoutGroup>();
        var template = new GameObject("row").AddComponent<RectTransform>();
        template.SetParent(stack);
        var row = template.GameObject.AddComponent<HorizontalLayoutGroup>();
        template.GameObject.SetActive(false);
        var collection = rt.GameObject.AddComponent<ResponsiveCollectionLayoutGroup>();
        collection.MaxElementCountPerDimension = 2;
        collection.HorizontalSpacePercent = 0.05f;
        collection.VerticalSpacePercent = 0.1f;
        collection.MaxColumnsKindVerticalLayoutGroup = rowsGroup;
        collection.BaseMaxColumnsKindLayoutGroupRow = row;
        rig.Frame();
        // The percentages apply to the collection's own 800 by 400 size, not to the 1080 by 1920
        // screen: 0.05 * 800 = 40 and 0.1 * 400 = 40.
        Assert.Equal(40f, row.Spacing, 3);
        Assert.Equal(40f, rowsGroup.Spacing, 3);

        // With at most two elements per row, five insertions give rows of 2, 2 and 1.
        for (var i = 0; i < 5; i++) collection.InsertElement(new GameObject("e" + i).AddComponent<RectTransform>());
        Assert.Equal(3, collection.Rows.Count);
        Assert.Equal([2, 2, 1], collection.Rows.Select(r => r.Transform.ChildCount));
        rig.Frame();
        Assert.All(collection.Rows, r => Assert.Equal(40f, r.Spacing, 3));

        var share = new GameObject("share").AddComponent<RectTransform>();
        share.SetParent(canvas);
        var scaler = share.GameObject.AddComponent<ScaleScreenRectToScreenPercentage>();
        scaler.WidthPercentage = 0.5f;
        scaler.HeightPercentage = 0.25f;
        rig.Frame();
        // Half of 1080 is 540 and a quarter of 1920 is 480.
        Assert.Equal(new Vector2(540, 480), share.SizeDelta);
    }
}
