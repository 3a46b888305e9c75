/*
 * Tests the dropdown widget through its builder, with real layout and simulated clicks. A helper
 * builds a dropdown on the main canvas, fills it and runs one frame so that positions are valid.
 * The tests then select, repopulate, open, pick or dismiss, and check the entries, the face that
 * shows the current pick, the two events and the log. Picking and dismissing are checked as
 * exclusive outcomes: one raises the pick event, the other the cancel event.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Widgets.Dropdown;
using Lounge.Engine.UI.Typography;

namespace Lounge.Tests.UI.Widgets;

public sealed class DropdownTests
{
    private static readonly DropdownLook Look = new(Color.Gray, Color.Black, Color.Gray, Color.White, Color.White, 24, 8);

    /// <summary>
    /// Returns the UI rig along with the dropdown because the caller must dispose it, which the
    /// tests do through a using declaration.
    /// </summary>
    private static (UiFrameworkRig Rig, ZelkDropdown Dropdown) Rig(params string[] texts)
    {
        var rig = new UiFrameworkRig();
        var dropdown = DropdownBuilder.Build("Quality", rig.Controller.MainCanvas!.Transform, new Vector2(0, 200), new Vector2(400, 60), Look);
        dropdown.Populate(Data(texts), clear: false);
        // Layout has to run once, or the centres used for clicking would be computed from unset
        // rectangles.
        rig.Frame();
        return (rig, dropdown);
    }

    /// <summary>
    /// Indices restart at 0 on each call, and the first entry is flagged as selected. Data appended
    /// later therefore repeats index 0.
    /// </summary>
    private static DropdownData[] Data(params string[] texts) => [.. texts.Select((t, i) => new DropdownData(i, t, null, i == 0))];

    /// <summary>
    /// The first entry starts out marked, so index 2 shows that the old mark is removed. Indices
    /// outside the list, 3 and -1, are accepted and leave no entry marked.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { true, false, false })]
    [InlineData(2, new[] { false, false, true })]
    [InlineData(3, new[] { false, false, false })]
    [InlineData(-1, new[] { false, false, false })]
    public void Marking_an_index_selected_marks_that_entry_alone(int index, bool[] marks)
    {
        var (rig, dropdown) = Rig("Low", "Medium", "High");
        using var _ = rig;
        dropdown.SetItemIndexAsSelected(index);
        Assert.Equal(marks, dropdown.Items.Select(i => i.SelectedImage!.Enabled));
    }

    [Fact]
    public void Populating_appends_or_replaces_and_names_entries_by_text_at_the_dropdowns_height()
    {
        var (rig, dropdown) = Rig("Low", "High");
        using var _ = rig;
        // Appending keeps the existing entries and their marks: the first is still selected
        // afterwards.
        dropdown.Populate(Data("Ultra"), clear: false);
        Assert.Equal(["Entry (Low)", "Entry (High)", "Entry (Ultra)"], dropdown.Items.Select(i => i.GameObject.Name));
        Assert.Equal(["Low", "High", "Ultra"], dropdown.Items.Select(i => i.Label!.Content));
        Assert.True(dropdown.Items[0].SelectedImage!.Enabled);
        Assert.False(dropdown.Items[1].SelectedImage!.Enabled);

        // Copied before repopulating, so the old entries can still be checked for destruction once
        // the list has been replaced.
        var old = dropdown.Items.ToArray();
        dropdown.Populate(Data("A", "B"), clear: true);
        // The frame lets the removal of old entries finish and lays out the new ones, whose height
        // must match the 60 given to the builder.
        rig.Frame();
        Assert.All(old, i => Assert.False(EngineObject.IsAlive(i)));
        Assert.Equal(["A", "B"], dropdown.Items.Select(i => i.Label!.Content));
        Assert.All(dropdown.Items, i => Assert.Equal(60f, ((RectTransform)i.Transform).Rect.Height, 3));
    }

    [Fact]
    public void Show_asks_CanShow_does_nothing_while_open_and_picking_an_entry_updates_the_face_and_raises_only_the_pick()
    {
        var (rig, dropdown) = Rig("Low", "Medium", "High");
        using var _ = rig;
        var picked = new List<DropdownData>();
        var cancelled = 0;
        dropdown.EvtDropdownItemClicked += picked.Add;
        dropdown.EvtDropdownCancelled += () => cancelled++;
        // The list's canvas group is reached by climbing two levels from an entry, so a change in
        // the builder's nesting breaks this lookup.
        var list = dropdown.Items[0].Transform.Parent!.Parent!.GetComponent<CanvasGroup>()!;
        Assert.False(dropdown.IsActive);
        Assert.Equal(0f, list.Alpha);

        var allow = false;
        dropdown.CanShow = () => allow;
        // Clicking the face is what opens the list. CanShow is asked at that moment, so flipping
        // the captured flag changes the outcome of the next identical click.
        rig.Click(UiFrameworkRig.CenterOf((RectTransform)dropdown.ActiveItem!.Transform));
        Assert.False(dropdown.IsActive);
        allow = true;
        rig.Click(UiFrameworkRig.CenterOf((RectTransform)dropdown.ActiveItem.Transform));
        Assert.True(dropdown.IsActive);
        Assert.Equal(1f, list.Alpha);
        Assert.True(list.BlocksRaycasts);
        // Refusing permission now must not close a list that is already open; Show leaves it as it
        // is.
        allow = false;
        dropdown.Show();
        Assert.True(dropdown.IsActive);

        rig.Click(UiFrameworkRig.CenterOf((RectTransform)dropdown.Items[2].Transform));
        Assert.Equal([2], picked.Select(p => p.Index));
        Assert.Equal(0, cancelled);
        Assert.False(dropdown.IsActive);
        Assert.False(list.BlocksRaycasts);
        // The face takes over the text of the picked entry but not a selection mark.
        Assert.Equal("High", dropdown.ActiveItem.Label!.Content);
        Assert.False(dropdown.ActiveItem.SelectedImage!.Enabled);
        Assert.Contains(rig.Log.Entries, e => e.Message == "[ZelkDropdown] [Quality] OnItemClicked. Dropdown Text: High");
    }

    [Fact]
    public void A_click_beside_the_open_list_dismisses_it_raising_only_the_cancel_and_the_closed_list_takes_no_clicks()
    {
        var (rig, dropdown) = Rig("Low", "High");
        using var _ = rig;
        var picked = 0;
        var cancelled = 0;
        dropdown.EvtDropdownItemClicked += _ => picked++;
        dropdown.EvtDropdownCancelled += () => cancelled++;
        // The entry has a position even while the list is closed. Clicking it there must raise
        // nothing, because the hidden list does not block raycasts.
        var entry = UiFrameworkRig.CenterOf((RectTransform)dropdown.Items[1].Transform);
        rig.Click(entry);
        Assert.Equal(0, picked);

        dropdown.Show();
        rig.Frame();
        // This point lies outside the open list, so the click counts as a dismissal: one cancel
        // and no pick.
        rig.Click(new Vector2(40, 40));
        Assert.Equal((0, 1), (picked, cancelled));
        Assert.False(dropdown.IsActive);
        Assert.Equal("", dropdown.ActiveItem!.Label!.Content);
    }

    [Fact]
    public void An_entry_without_a_selection_image_logs_the_request()
    {
        var (rig, dropdown) = Rig("Low");
        using var _ = rig;
        var item = dropdown.Items[0];
        // Immediate destruction makes the image count as gone on the very next line; a deferred
        // one would leave it alive until the frame ended.
        EngineObject.DestroyImmediate(item.SelectedImage!.GameObject);
        // The request must end in a log entry naming the game object instead of an exception.
        item.SetSelectionStatus(true);
        Assert.Contains(rig.Log.Entries, e => e.Message ==
            "[ZelkDropdownItem] Tried to mark dropdown item selected status to \"True\", but there's no selection image. Game Object :Entry (Low)");
    }
}
