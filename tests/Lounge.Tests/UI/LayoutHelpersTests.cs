/*
 * Exercises the layout helpers on a UI rig: rows, columns and grids that size their cells, forced
 * refreshes, padding and sizes derived from the screen or another rectangle, and a canvas group
 * fade. A test builds a panel under the main canvas, adds the component to it, usually advances
 * the rig by frames, and then compares rectangles or counters. Local turns world rectangles into
 * offsets from the panel's top left corner, and CountingGroup serves the tests that ask how often
 * a layout ran. Where a component acts on being enabled, its panel stays inactive until the fields
 * are set.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.TestSupport;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;
namespace Lounge.Tests.UI;

public sealed class LayoutHelpersTests
{
    /// <summary>A layout group that counts its enables and its horizontal input passes.</summary>
    public sealed class CountingGroup : LayoutGroup
    {
        /// <summary>
        /// Goes up on OnEnable, so switching the group off and on again adds exactly one.
        /// </summary>
        public int Enables;
        /// <summary>
        /// A refresh may cause more than one pass, so tests compare this with a value taken just
        /// before the change, not with a fixed total.
        /// </summary>
        public int InputPasses;

        public override void CalculateLayoutInputHorizontal()
        {
            InputPasses++;
            base.CalculateLayoutInputHorizontal();
        }

        /// <summary>
        /// The remaining phases are empty, so the group counts passes without placing or sizing its
        /// children.
        /// </summary>
        public override void CalculateLayoutInputVertical() { }
        public override void SetLayoutHorizontal() { }
        public override void SetLayoutVertical() { }

        protected override void OnEnable()
        {
            Enables++;
            base.OnEnable();
        }
    }

    /// <summary>A panel of the given size at the main canvas's centre (the host rig's canvas is one unit per pixel).</summary>
    private static RectTransform Panel(UiFrameworkRig rig, float width, float height) =>
        UiNodes.Centered("Panel", rig.Controller.MainCanvas!.Transform, new Vector2(width, height));

    /// <summary>
    /// ToArray creates the nodes at once and only once; a lazy sequence would create none for a
    /// caller that ignores the result, and new ones on each enumeration.
    /// </summary>
    private static RectTransform[] Children(RectTransform parent, int count) =>
        Enumerable.Range(0, count).Select(i => UiNodes.Node("c" + i, parent, default, default, default, new Vector2(10, 10))).ToArray();

    /// <summary>
    /// World y grows upwards, while the result measures y down from the parent's top edge. With a
    /// parent top at 50 and a child top at 40, the child's y is 10.
    /// </summary>
    private static Rect Local(RectTransform child, RectTransform parent)
    {
        var c = child.GetWorldRect();
        var p = parent.GetWorldRect();
        return new Rect(c.X - p.X, p.YMax - c.YMax, c.Width, c.Height);
    }

    /// <summary>
    /// Three cells share the width, and the smaller side of the share sets the square. At 600 by
    /// 100 a share is 200 by 100, so cells are 100 wide and 300 units stay free: centred alignment
    /// moves the row by half of that, 150, and right alignment by all 300.
    /// </summary>
    [Theory]
    [InlineData(300, 100, TextAnchor.UpperLeft, 0f)]
    [InlineData(600, 100, TextAnchor.MiddleCenter, 150f)]
    [InlineData(600, 100, TextAnchor.LowerRight, 300f)]
    public void A_keep_aspect_row_gives_square_cells_shifted_by_the_alignment(float width, float height, TextAnchor alignment, float shift)
    {
        using var rig = new UiFrameworkRig();
        var panel = Panel(rig, width, height);
        var children = Children(panel, 3);
        var group = panel.GameObject.AddComponent<KeepAspectLayoutGroup>();
        group.ChildAlignment = alignment;
        rig.Frame();
        for (var i = 0; i < 3; i++) Assert.Equal(new Rect(shift + 100 * i, 0, 100, 100), Local(children[i], panel));
        // The log reports the share before the ratio is applied, which is why its width is 200 in
        // the wide cases although the element is 100.
        Assert.True(rig.Log.Contains($"Parent Size: ({width}, {height}) | Available Size per Element: ({width / 3}, {height}) | Element Size: (100, 100)", LogLevel.Info));
    }

    [Fact]
    public void A_keep_aspect_column_with_padding_and_spacing_keeps_the_ratio()
    {
        using var rig = new UiFrameworkRig();
        var panel = Panel(rig, 200, 330);
        var children = Children(panel, 3);
        var group = panel.GameObject.AddComponent<KeepAspectLayoutGroup>();
        group.Axis = LayoutAxis.Vertical;
        // The ratio is width over height, so a cell 100 high becomes 200 wide. That is more than
        // the 180 between the paddings, and the cell is not cut back to fit.
        group.AspectRatio = 2f;
        group.Padding = new RectOffset(10, 10, 10, 10);
        group.Spacing = 5;
        rig.Frame();
        // Space per child: 180 wide, (310 - 2 × 5) / 3 = 100 high; the height is not above the width, so it sets the size.
        Assert.Equal(new Rect(10, 10, 200, 100), Local(children[0], panel));
        // The second cell starts at 10 of padding + 100 of height + 5 of spacing = 115.
        Assert.Equal(new Rect(10, 115, 200, 100), Local(children[1], panel));
    }

    [Fact]
    public void An_adaptive_grid_shrinks_its_cells_to_fit_and_a_flexible_grid_keeps_them()
    {
        using var rig = new UiFrameworkRig();
        var panel = Panel(rig, 200, 300);
        var children = Children(panel, 5);
        children[4].GameObject.SetActive(false);
        var grid = panel.GameObject.AddComponent<AdaptableGridLayoutGroup>();
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = 2;
        rig.Frame(2);
        // Four active children in two columns need two rows, which offers 200 / 2 = 100 by 300 / 2
        // = 150. The smaller side wins and keeps the cell square.
        Assert.Equal(new Vector2(100, 100), grid.CellSize);
        Assert.Equal(new Rect(100, 100, 100, 100), Local(children[3], panel));

        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 5;
        rig.Frame(2);
        // Five fixed rows leave 300 / 5 = 60 of height for a cell, now the smaller side.
        Assert.Equal(new Vector2(60, 60), grid.CellSize);

        // A flexible grid has no count to divide by, so the size assigned here must survive the
        // layout passes.
        grid.Constraint = GridConstraint.Flexible;
        grid.CellSize = new Vector2(30, 20);
        rig.Frame(2);
        Assert.Equal(new Vector2(30, 20), grid.CellSize);
    }

    [Fact]
    public void Forcing_a_refresh_on_a_missing_or_inactive_group_does_nothing()
    {
        using var rig = new UiFrameworkRig();
        // The static form passes null as the receiver; both the deferred and the immediate path
        // have to accept it.
        LayoutGroupExtensions.ForceLayoutRefresh(null, false);
        LayoutGroupExtensions.ForceLayoutRefresh(null, true);
        var panel = Panel(rig, 100, 100);
        var group = panel.GameObject.AddComponent<CountingGroup>();
        rig.Frame();
        var passes = group.InputPasses;
        panel.GameObject.SetActive(false);
        group.ForceLayoutRefresh(false);
        rig.Frame(2);
        // The deferred refresh was requested while the panel was inactive, so two further frames
        // must not add a pass.
        Assert.Equal(passes, group.InputPasses);
        rig.Device.AssertNoErrors();
        Assert.Empty(rig.Log.At(LogLevel.Warning));
    }

    [Fact]
    public void A_refresh_runs_now_when_immediate_and_at_the_end_of_this_and_the_next_frame_otherwise()
    {
        using var rig = new UiFrameworkRig();
        var panel = Panel(rig, 300, 100);
        var children = Children(panel, 3);
        var group = panel.GameObject.AddComponent<KeepAspectLayoutGroup>();
        // No frame runs between adding the group and the check, so the positions can only come
        // from this call.
        group.RefreshLayoutNow();
        Assert.Equal(new Rect(100, 0, 100, 100), Local(children[1], panel));

        var counting = Panel(rig, 10, 10).GameObject.AddComponent<CountingGroup>();
        rig.Frame();
        var before = counting.InputPasses;
        counting.ForceLayoutRefresh(false);
        // A deferred request leaves the counter alone until a frame runs. The later check is a
        // lower bound, since ordinary layout work may add passes of its own.
        Assert.Equal(before, counting.InputPasses);
        rig.Frame();
        Assert.True(counting.InputPasses >= before + 2);
    }

    /// <summary>
    /// The left padding is the screen width times the share, with a half going to the even
    /// neighbour: 50 × 0.05 = 2.5 gives 2, while 70 × 0.05 = 3.5 gives 4. The bottom uses the
    /// height, 600 × 0.1 = 60.
    /// </summary>
    [Theory]
    [InlineData(1080, 0.05f, 54)]
    [InlineData(50, 0.05f, 2)]
    [InlineData(70, 0.05f, 4)]
    public void Padding_from_a_screen_percentage_rounds_halves_to_even(int screenWidth, float share, int expected)
    {
        using var rig = new UiFrameworkRig(width: screenWidth, height: 600);
        var panel = Panel(rig, 100, 100);
        // The panel is inactive while the setter is wired up, because the padding is applied on
        // activation and needs the group and shares by then.
        panel.GameObject.SetActive(false);
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(1, 2, 3, 4);
        var setter = panel.GameObject.AddComponent<SetLayoutGroupPaddingByScreenPercentage>();
        setter._layoutGroup = group;
        setter._applyLeftPadding = true;
        setter._paddingLeft = share;
        setter._applyBottomPadding = true;
        setter._paddingBottom = 0.1f;
        panel.GameObject.SetActive(true);
        Assert.Equal(new RectOffset(expected, 2, 3, 60), group.Padding);

        // Clearing the padding shows who writes it next: re-enabling the setter leaves the zeros,
        // and only ForceRefresh computes it again. The sides not chosen then stay at 0.
        group.Padding = new RectOffset(0, 0, 0, 0);
        setter.Enabled = false;
        setter.Enabled = true;
        Assert.Equal(new RectOffset(0, 0, 0, 0), group.Padding);
        setter.ForceRefresh();
        Assert.Equal(new RectOffset(expected, 0, 0, 60), group.Padding);
    }

    [Fact]
    public void A_rectangle_takes_shares_of_its_reference_less_the_group_padding_and_spacing()
    {
        using var rig = new UiFrameworkRig();
        var reference = Panel(rig, 400, 200);
        var row = reference.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Padding = new RectOffset(10, 10, 20, 20);
        row.Spacing = 20;
        // The row must not control its children's size, or it would compete with the sizer for the
        // target's rectangle.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        var target = UiNodes.Node("target", reference, default, default, default, new Vector2(5, 5));
        target.GameObject.SetActive(false);
        var sizer = target.GameObject.AddComponent<SetRectTransformDimensionsBasedOnReference>();
        sizer._reference = reference;
        sizer._layoutGroup = row;
        target.GameObject.SetActive(true);
        // Width is (400 - 20 padding - 20 spacing) / 2 = 180. Height loses only the padding, (200
        // - 40) / 2 = 80, because the spacing of a row runs along its width.
        Assert.Equal(new Vector2(180, 80), target.Rect.Size);

        reference.SizeDelta = new Vector2(600, 200);
        rig.Frame();
        Assert.Equal(new Vector2(280, 80), target.Rect.Size);

        var element = target.GameObject.AddComponent<LayoutElement>();
        // Once a layout element is set, the computed size is also written to it as its preferred
        // size, within a frame.
        sizer._layoutElement = element;
        rig.Frame();
        Assert.Equal((280f, 80f), (element.PreferredWidth, element.PreferredHeight));
    }

    [Fact]
    public void A_reference_inside_the_object_itself_is_refused()
    {
        using var rig = new UiFrameworkRig();
        var panel = Panel(rig, 100, 100);
        panel.GameObject.SetActive(false);
        var child = UiNodes.Node("inner", panel, default, default, default, new Vector2(10, 10));
        var sizer = panel.GameObject.AddComponent<SetRectTransformDimensionsBasedOnReference>();
        sizer._reference = child;
        // Activation triggers the check. A child as reference would make the object's size depend
        // on something inside itself, so the field is cleared and an error is logged.
        panel.GameObject.SetActive(true);
        Assert.Null(sizer._reference);
        Assert.True(rig.Log.Contains("[SetRectTransformDimensionsBasedOnReference] Invalid Transform Reference: \"inner\", this transform is a child of this object (\"Panel\"). Resetting reference.", LogLevel.Error));
    }

    [Fact]
    public void The_forced_refresher_re_enables_its_group_in_the_frame_of_a_change_and_the_next_then_stops()
    {
        using var rig = new UiFrameworkRig();
        var panel = Panel(rig, 100, 100);
        var group = panel.GameObject.AddComponent<CountingGroup>();
        panel.GameObject.AddComponent<EngineLayoutForcedRefresher>()._group = group;
        // Adding the components causes refreshes of its own; these frames let them run out before
        // the baseline is taken.
        rig.Frame(4);
        var settled = group.Enables;

        Children(panel, 1);
        rig.Frame();
        Assert.Equal(settled + 1, group.Enables);
        rig.Frame();
        Assert.Equal(settled + 2, group.Enables);
        rig.Frame(3);
        Assert.Equal(settled + 2, group.Enables);

        // Deactivating a child counts as a change just as adding one does, so it brings two more
        // enables, 2 + 2 = 4.
        panel.GetChild(0).GameObject.SetActive(false);
        rig.Frame(3);
        Assert.Equal(settled + 4, group.Enables);
    }

    [Fact]
    public void Refreshing_on_end_of_frame_follows_changes_of_its_own_rectangle()
    {
        using var rig = new UiFrameworkRig();
        var panel = Panel(rig, 100, 100);
        var group = panel.GameObject.AddComponent<CountingGroup>();
        panel.GameObject.AddComponent<RefreshLayoutGroupOnEndOfFrame>()._layoutGroup = group;
        rig.Frame(3);
        var before = group.InputPasses;
        panel.SizeDelta = new Vector2(150, 100);
        rig.Frame();
        Assert.True(group.InputPasses >= before + 2);
    }

    [Fact]
    public void A_group_fade_sets_interactivity_at_once_and_tweens_the_alpha()
    {
        using var rig = new UiFrameworkRig();
        var group = Panel(rig, 10, 10).GameObject.AddComponent<CanvasGroup>();
        group.Alpha = 1;
        var tween = group.DOFadeAndSetInteractable(false, 0.5f);
        // Both flags are checked before time advances, so input is cut off at the start of the
        // fade and not at its end.
        Assert.False(group.Interactable);
        Assert.False(group.BlocksRaycasts);
        var completed = false;
        tween.OnComplete(() => completed = true);
        rig.Harness.AdvanceSeconds(0.6);
        Assert.True(completed);
        Assert.Equal(0f, group.Alpha);
    }
}
