/*
 * Exercises the script that gives a row of texts one common font size. In a frame it picks the
 * longest active text as master, lets that one size itself within the set range, and copies the
 * resulting size to the other texts and to input fields. Build prepares the row, and the tests
 * then change texts or objects, run frames and read CurrentIndex, the index of the master.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.UI.Layout;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Typography;
namespace Lounge.Tests.UI;

public sealed class SyncTextsAutoSizeScriptTests
{
    private static (SyncTextsAutoSizeScript Sync, Text[] Texts) Build(UiFrameworkRig rig, ResizePattern pattern, params string[] contents)
    {
        var row = UiNodes.Centered("Row", rig.Controller.MainCanvas!.Transform, new Vector2(600, 60));
        // The row is inactive until the script has its pattern, range and texts, so that it does
        // not start with an empty list.
        row.GameObject.SetActive(false);
        var texts = contents.Select((c, i) => UiNodes.Text(UiNodes.Node("t" + i, row, default, default, new Vector2(100 + 150 * i, 30), new Vector2(140, 40)), c, 30, Color.White, TextAnchor.MiddleCenter)).ToArray();
        var sync = row.GameObject.AddComponent<SyncTextsAutoSizeScript>();
        sync._pattern = pattern;
        sync._size = new Vector2(8, 40);
        sync._textObjects.AddRange(texts);
        row.GameObject.SetActive(true);
        return (sync, texts);
    }

    [Fact]
    public void The_longest_text_sizes_itself_and_the_others_take_its_size()
    {
        using var rig = new UiFrameworkRig();
        var (sync, texts) = Build(rig, ResizePattern.AllCharacters, "Play", "Settings", "Quit");
        rig.Frame(2);
        // "Settings" has 8 characters against 4 in each of the others.
        Assert.Equal(1, sync.CurrentIndex);
        Assert.True(texts[1].EnableAutoSizing);
        Assert.Equal((8f, 40f), (texts[1].FontSizeMin, texts[1].FontSizeMax));
        var size = texts[1].ComputedFontSize;
        Assert.InRange(size, 8f, 40f);
        foreach (var other in new[] { texts[0], texts[2] })
        {
            // A follower has its own auto sizing switched off, or it would compute a size again
            // and drift from the copied one.
            Assert.False(other.EnableAutoSizing);
            Assert.Equal(size, other.FontSize);
        }
    }

    [Fact]
    public void Of_two_equally_long_texts_the_earlier_is_the_master()
    {
        using var rig = new UiFrameworkRig();
        var (sync, _) = Build(rig, ResizePattern.AllCharacters, "ab", "Start", "Close");
        rig.Frame();
        // "Start" and "Close" both have 5 characters. A later text must be strictly longer to take
        // over, so index 1 stays.
        Assert.Equal(1, sync.CurrentIndex);
    }

    /// <summary>
    /// The first text is nothing but markup: 23 characters as written and none once the tags are
    /// ignored. Against the 2 of "Ok" it wins only when all characters count.
    /// </summary>
    [Theory]
    [InlineData(ResizePattern.IgnoreRichText, 1)]
    [InlineData(ResizePattern.AllCharacters, 0)]
    public void Markup_counts_only_when_all_characters_are_measured(ResizePattern pattern, int master)
    {
        using var rig = new UiFrameworkRig();
        var (sync, _) = Build(rig, pattern, "<color=#FF0000></color>", "Ok");
        rig.Frame();
        Assert.Equal(master, sync.CurrentIndex);
    }

    [Fact]
    public void A_master_that_goes_inactive_is_replaced_in_the_same_frame()
    {
        using var rig = new UiFrameworkRig();
        var (sync, texts) = Build(rig, ResizePattern.AllCharacters, "Longest text", "Mid text", "Short");
        rig.Frame();
        Assert.Equal(0, sync.CurrentIndex);
        // The 12 characters of "Longest text" no longer count while it is inactive, so "Mid text"
        // with 8 takes over from "Short" with 5.
        texts[0].GameObject.SetActive(false);
        rig.Frame();
        Assert.Equal(1, sync.CurrentIndex);
        Assert.True(texts[1].EnableAutoSizing);
    }

    [Fact]
    public void A_destroyed_text_is_logged_once_and_removed()
    {
        using var rig = new UiFrameworkRig();
        var (sync, texts) = Build(rig, ResizePattern.AllCharacters, "One", "Three", "Two");
        rig.Frame();
        EngineObject.DestroyImmediate(texts[2].GameObject);
        // Three frames run but one error is expected, because the entry is removed from the list
        // when it is reported.
        rig.Frame(3);
        var errors = rig.Log.At(LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(["[SyncTextsAutoSizeScript.OnUpdateCheck] Skipping: Text is null at index: 2. Transform Hierarchy: ScreenController/MainCanvas/Row"], errors);
        Assert.Equal(2, sync._textObjects.Count);
    }

    [Fact]
    public void Input_fields_take_the_master_size_and_collecting_derives_the_size_range()
    {
        using var rig = new UiFrameworkRig();
        var (sync, texts) = Build(rig, ResizePattern.AllCharacters, "Nickname", "Ok");
        var fieldRt = UiNodes.Node("field", sync.Transform, default, default, default, new Vector2(200, 40));
        var field = fieldRt.GameObject.AddComponent<InputField>();
        var fieldText = UiNodes.Text(UiNodes.Stretched("text", fieldRt), "", 20, Color.Black, TextAnchor.MiddleLeft);
        fieldText.FontSizeMin = 12;
        fieldText.FontSizeMax = 30;
        field.TextComponent = fieldText;
        sync._inputFields.Add(field);
        rig.Frame();
        Assert.Equal(texts[0].ComputedFontSize, field.PointSize);

        // Collecting finds the field's own text as well, which makes three texts, and does not
        // list the known field twice. The range becomes the 12 to 30 of the field's text in place
        // of 8 to 40.
        sync.CollectChildComponents();
        Assert.Equal(3, sync._textObjects.Count);
        Assert.Single(sync._inputFields);
        Assert.Equal(new Vector2(12, 30), sync._size);
        sync.ClearChildComponents();
        Assert.Empty(sync._textObjects);
        // Clearing also resets the master index, which would otherwise point into an empty list.
        Assert.Equal(0, sync.CurrentIndex);
    }
}
