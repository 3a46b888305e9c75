/*
 * Checks where layout groups, grids and fitters put their children, by exact rectangles. A test
 * builds a tree under a fresh rig, runs a frame so that the pending rebuild happens, and compares
 * the results; y grows upwards, so a panel 300 high at the top of a 1080 screen starts at 780. A
 * change to a group takes effect at the next frame, or at once through LayoutRebuilder, while the
 * aspect ratio test needs neither. Restless is a group that keeps asking for more work and serves
 * to measure the cap on rounds in a frame.
 */
using System.Numerics;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.Tests.UI;

public sealed class LayoutGroupTests
{
    /// <summary>
    /// A caller names the axis it cares about and the other stays at -1. The element is returned,
    /// not its rectangle, so that a test can change its sizes later.
    /// </summary>
    private static LayoutElement Element(string name, Transform parent, float preferredWidth = -1, float preferredHeight = -1)
    {
        var e = UiRig.Child(name, parent).GameObject.AddComponent<LayoutElement>();
        e.PreferredWidth = preferredWidth;
        e.PreferredHeight = preferredHeight;
        return e;
    }

    [Fact]
    public void Nested_vertical_horizontal_and_grid_groups_give_the_expected_rectangles()
    {
        using var rig = new UiRig(1920, 1080);
        // A 400×300 panel at the screen's top-left corner.
        var panel = UiRig.Node("panel", rig.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 300));
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Padding = new RectOffset(10, 10, 20, 20);
        column.Spacing = 5;
        // Without expansion the children keep their preferred heights: 40 + 60 + 95 and two gaps
        // of 5 make 205 of the 260 inside the padding, and the other 55 stay empty at the bottom.
        column.ChildForceExpandHeight = false;

        var a = Element("a", panel, preferredHeight: 40);

        var row = Element("row", panel, preferredHeight: 60);
        // The row's group would ask for the spare height (its children expand); the element's priority overrides it.
        row.FlexibleHeight = 0;
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.ChildForceExpandWidth = false;
        h.ChildAlignment = TextAnchor.MiddleCenter;
        var b1 = Element("b1", row.Transform, preferredWidth: 100);
        var b2 = Element("b2", row.Transform, preferredWidth: 50);

        var gridRect = UiRig.Child("grid", panel);
        var grid = gridRect.GameObject.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(50, 40);
        grid.Spacing = new Vector2(5, 5);
        grid.Padding = new RectOffset(5, 5, 5, 5);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 3;
        grid.ChildAlignment = TextAnchor.UpperRight;
        var cells = Enumerable.Range(0, 5).Select(i => UiRig.Child("c" + i, gridRect)).ToArray();

        rig.Frame();

        UiRig.AssertRect(new Rect(0, 780, 400, 300), panel);
        // The top padding of 20 puts the upper edge at 1060, so a height of 40 starts at 1020. The
        // row follows 5 lower, from 1015 down to 955.
        UiRig.AssertRect(new Rect(10, 1020, 380, 40), a.RectTransform);
        UiRig.AssertRect(new Rect(10, 955, 380, 60), row.RectTransform);
        // The two children and their gap take 100 + 10 + 50 = 160 of 380. Half of the spare 220
        // goes to the left, so the first starts at 10 + 110 = 120. Their height is the row's full
        // 60, as only the width expansion was turned off.
        UiRig.AssertRect(new Rect(120, 955, 100, 60), b1.RectTransform);
        UiRig.AssertRect(new Rect(230, 955, 50, 60), b2.RectTransform);
        // The grid's height is its preferred height: two rows of 40 with 5 between, 5 padding above and below.
        UiRig.AssertRect(new Rect(10, 855, 380, 95), gridRect);
        // Three columns take 3 × 50 + 2 × 5 = 160 and end at the right padding, x 385, so they
        // start at 225.
        UiRig.AssertRect(new Rect(225, 905, 50, 40), cells[0]);
        UiRig.AssertRect(new Rect(280, 905, 50, 40), cells[1]);
        UiRig.AssertRect(new Rect(335, 905, 50, 40), cells[2]);
        // The alignment moves the block of cells as a whole. The short second row therefore starts
        // under the first column, and its empty place is on the right.
        UiRig.AssertRect(new Rect(225, 860, 50, 40), cells[3]);
        UiRig.AssertRect(new Rect(280, 860, 50, 40), cells[4]);
    }

    /// <summary>
    /// The children take 50 + 10 + 30 = 90 of 300, so x starts at 0, 105 or 210 and the second
    /// child is 60 further on. Vertically each child is aligned by its own height: in the middle,
    /// (100 - 20) / 2 = 40 and (100 - 40) / 2 = 30.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 80, 60, 60)]
    [InlineData(TextAnchor.UpperCenter, 105, 80, 165, 60)]
    [InlineData(TextAnchor.UpperRight, 210, 80, 270, 60)]
    [InlineData(TextAnchor.MiddleLeft, 0, 40, 60, 30)]
    [InlineData(TextAnchor.MiddleCenter, 105, 40, 165, 30)]
    [InlineData(TextAnchor.MiddleRight, 210, 40, 270, 30)]
    [InlineData(TextAnchor.LowerLeft, 0, 0, 60, 0)]
    [InlineData(TextAnchor.LowerCenter, 105, 0, 165, 0)]
    [InlineData(TextAnchor.LowerRight, 210, 0, 270, 0)]
    public void Child_alignment_places_uncontrolled_children_in_a_horizontal_group(TextAnchor alignment, float x1, float y1, float x2, float y2)
    {
        using var rig = new UiRig(1920, 1080);
        var group = UiRig.Box("group", rig.Root, 0, 0, 300, 100);
        var h = group.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10;
        // With control and expansion off on both axes, the group places the children but leaves
        // them the sizes set through SizeDelta below.
        h.ChildControlWidth = h.ChildControlHeight = false;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        h.ChildAlignment = alignment;
        var first = UiRig.Child("first", group);
        first.SizeDelta = new Vector2(50, 20);
        var second = UiRig.Child("second", group);
        second.SizeDelta = new Vector2(30, 40);

        rig.Frame();

        UiRig.AssertRect(new Rect(x1, y1, 50, 20), first);
        UiRig.AssertRect(new Rect(x2, y2, 30, 40), second);
    }

    [Fact]
    public void Flexible_widths_share_the_spare_space_and_a_content_size_fitter_follows_its_group()
    {
        using var rig = new UiRig(1920, 1080);
        var row = UiRig.Box("row", rig.Root, 0, 0, 400, 50);
        var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.ChildForceExpandWidth = false;
        var fixedOne = Element("fixed", row, preferredWidth: 100);
        var one = Element("one", row, preferredWidth: 0);
        one.FlexibleWidth = 1;
        var three = Element("three", row, preferredWidth: 0);
        three.FlexibleWidth = 3;

        // The pivot is at the top, so the list grows downwards from the screen's top edge. Its
        // starting height of 10 is replaced by the fitter.
        var list = UiRig.Node("list", rig.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(200, 10));
        var v = list.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Spacing = 4;
        v.Padding = new RectOffset(0, 0, 6, 6);
        list.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        for (var i = 0; i < 3; i++) Element("item" + i, list, preferredHeight: 30);

        rig.Frame();

        UiRig.AssertRect(new Rect(0, 0, 100, 50), fixedOne.RectTransform);
        // The fixed child takes 100 of 400. The spare 300 is shared 1 to 3, which gives 75 and
        // 225.
        UiRig.AssertRect(new Rect(100, 0, 75, 50), one.RectTransform);
        UiRig.AssertRect(new Rect(175, 0, 225, 50), three.RectTransform);
        Assert.Equal(6 + 30 * 3 + 4 * 2 + 6, list.Rect.Height);

        // A new item grows the list in the same frame's rebuild.
        Element("item3", list, preferredHeight: 30);
        rig.Frame();
        Assert.Equal(6 + 30 * 4 + 4 * 3 + 6, list.Rect.Height);
    }

    [Fact]
    public void Layout_rebuilds_when_a_plain_child_is_deactivated_and_at_once_when_forced()
    {
        using var rig = new UiRig(1920, 1080);
        var column = UiRig.Node("column", rig.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(100, 300));
        var v = column.GameObject.AddComponent<VerticalLayoutGroup>();
        // The group does not control heights, so the plain children, which have no LayoutElement,
        // keep their 50. The second one starts at 1080 - 2 × 50 = 980.
        v.ChildControlHeight = false;
        v.ChildForceExpandHeight = false;
        var top = UiRig.Child("top", column);
        top.SizeDelta = new Vector2(100, 50);
        var bottom = UiRig.Child("bottom", column);
        bottom.SizeDelta = new Vector2(100, 50);
        rig.Frame();
        Assert.Equal(980, bottom.GetWorldRect().Y);

        top.GameObject.SetActive(false);
        rig.Frame();
        // An inactive child takes no room, so the lower one moves up by 50 into its place.
        Assert.Equal(1030, bottom.GetWorldRect().Y);

        v.Padding = new RectOffset(0, 0, 10, 0);
        // Setting the padding marks the layout but moves nothing yet. The forced rebuild then
        // applies the 10 at the top without a frame.
        Assert.Equal(1030, bottom.GetWorldRect().Y);
        LayoutRebuilder.ForceRebuildLayoutImmediate(column);
        Assert.Equal(1020, bottom.GetWorldRect().Y);
    }

    [Fact]
    public void A_grid_with_a_flexible_constraint_fills_rows_by_its_width_and_a_start_corner_mirrors_it()
    {
        using var rig = new UiRig(1920, 1080);
        var area = UiRig.Box("area", rig.Root, 0, 0, 230, 200);
        var grid = area.GameObject.AddComponent<GridLayoutGroup>();
        // Two columns need 2 × 100 + 10 = 210, and a third would need 320, more than the 230 there
        // are. Three cells then make two rows, 110 high, from y 90 to 200 at the top of the area.
        grid.CellSize = new Vector2(100, 50);
        grid.Spacing = new Vector2(10, 10);
        grid.StartCorner = GridCorner.LowerRight;
        var cells = Enumerable.Range(0, 3).Select(i => UiRig.Child("c" + i, area)).ToArray();

        rig.Frame();

        // Two columns fit in 230; the first cell sits in the lower-right of the two rows used.
        UiRig.AssertRect(new Rect(110, 90, 100, 50), cells[0]);
        // From the lower-right corner cells run to the left first and then up, so the third lies
        // above the first.
        UiRig.AssertRect(new Rect(0, 90, 100, 50), cells[1]);
        UiRig.AssertRect(new Rect(110, 150, 100, 50), cells[2]);
    }

    [Fact]
    public void An_aspect_ratio_fitter_fits_inside_its_parent()
    {
        using var rig = new UiRig(1920, 1080);
        var frame = UiRig.Box("frame", rig.Root, 0, 0, 400, 100);
        var picture = UiRig.Child("picture", frame);
        var fitter = picture.GameObject.AddComponent<AspectRatioFitter>();
        fitter.AspectRatio = 2;
        fitter.AspectMode = AspectMode.FitInParent;

        // The parent's height limits the picture here: 100 high makes 200 wide, centred with 100
        // on either side. No frame runs in this test, so the fitter must be right as soon as the
        // rectangle is read.
        UiRig.AssertRect(new Rect(100, 0, 200, 100), picture);
        frame.SizeDelta = new Vector2(100, 400);
        // Now the width limits it: 100 wide makes 50 high, and (400 - 50) / 2 = 175 below it.
        UiRig.AssertRect(new Rect(0, 175, 100, 50), picture);
    }

    [Fact]
    public void A_group_inside_a_plain_wrapper_that_a_group_places_is_right_in_the_frame_that_moves_it()
    {
        using var rig = new UiRig(1920, 1080);
        var panel = UiRig.Node("panel", rig.Root, new(0, 1), new(0, 1), new(0, 1), Vector2.Zero, new(400, 300));
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.ChildControlHeight = true;
        column.ChildForceExpandHeight = false;
        var sibling = Element("sibling", panel, preferredHeight: 40);
        var wrapper = Element("wrapper", panel);
        wrapper.FlexibleHeight = 1;
        // The wrapper has no group: the inner one follows it through its anchors only.
        var inner = UiRig.Node("inner", wrapper.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var group = inner.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildAlignment = TextAnchor.LowerLeft;
        group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        var item = Element("item", inner, preferredHeight: 30);

        rig.Frame();
        // The sibling takes 40 of 300 and the flexible wrapper the other 260, which the inner
        // rectangle fills through its anchors.
        UiRig.AssertRect(new Rect(0, 780, 400, 260), inner);
        UiRig.AssertRect(new Rect(0, 780, 400, 30), item.RectTransform);

        panel.SizeDelta = new Vector2(600, 300);
        // A single frame has to carry the new width from the panel through the wrapper to the
        // item. An inner group laid out before the outer one had moved its parent would still show
        // 400.
        rig.Frame();
        UiRig.AssertRect(new Rect(0, 780, 600, 30), item.RectTransform);

        // The sibling grows: the wrapper and the inner group get shorter from the top, and the item stays at the bottom.
        sibling.PreferredHeight = 100;
        rig.Frame();
        UiRig.AssertRect(new Rect(0, 780, 600, 200), inner);
        UiRig.AssertRect(new Rect(0, 780, 600, 30), item.RectTransform);

        // However deep: a third level under another plain wrapper.
        var deeper = UiRig.Node("deeper", item.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var row = deeper.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.ChildControlWidth = true;
        // The cell prefers 10 but ends up 500 wide, as the row keeps its default of expanding
        // children.
        var cell = Element("cell", deeper, preferredWidth: 10);
        // This frame settles the new level first, so the next one tests the resize alone.
        rig.Frame();
        panel.SizeDelta = new Vector2(500, 300);
        rig.Frame();
        UiRig.AssertRect(new Rect(0, 780, 500, 30), cell.RectTransform);
    }

    /// <summary>A group that asks for another rebuild every time it is laid out: a layout that never settles.</summary>
    private sealed class Restless : LayoutGroup
    {
        /// <summary>
        /// Counts horizontal passes, one for a round, which lets the test read how many rounds a
        /// frame ran.
        /// </summary>
        public int Layouts { get; private set; }

        public override void CalculateLayoutInputVertical() { }

        public override void SetLayoutHorizontal()
        {
            Layouts++;
            // Asking again from inside the pass is what keeps the layout from settling.
            SetDirty();
        }

        public override void SetLayoutVertical() { }
    }

    [Fact]
    public void A_layout_that_never_settles_runs_a_bounded_number_of_rounds_per_frame()
    {
        using var rig = new UiRig();
        var restless = UiRig.Box("restless", rig.Root, 0, 0, 100, 100).GameObject.AddComponent<Restless>();
        rig.Frame();
        var first = restless.Layouts;
        // At least 2 shows that a request made during a rebuild is served in the same frame.
        Assert.InRange(first, 2, UiSystem.LayoutRoundsPerFrame);
        rig.Frame();
        // The request left over from the first frame starts the second, which then uses up the
        // full number of rounds. The count runs on, so the first frame's share is taken off.
        Assert.Equal(UiSystem.LayoutRoundsPerFrame, restless.Layouts - first);
    }
}
