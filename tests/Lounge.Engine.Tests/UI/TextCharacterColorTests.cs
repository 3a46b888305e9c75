/*
 * Checks per-character colours laid over markup colours, by reading the text runs that
 * RecordingRenderer saw. A run covers neighbouring characters of one colour, so the split into
 * runs shows where each colour starts and ends.
 */
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.Tests.UI;

public sealed class TextCharacterColorTests
{
    private static readonly Color Sung = new(255, 235, 4);

    [Fact]
    public void Painted_characters_reach_the_renderer_in_their_own_colour_and_a_new_text_clears_them()
    {
        using var rig = new UiRig();
        var renderer = new RecordingRenderer(1920, 1080);
        rig.Device.Runtime.Renderer = renderer;
        var text = UiRig.Box("text", rig.Root, 0, 0, 400, 100).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Color = Color.White;
        text.Content = "Hello <color=#00FF00>world</color>";

        // Indices count shown characters, without markup: "Hello" is 0 to 4, the space 5, "w" 6
        // and "o" 7. Index 99 lies past the end and must change nothing.
        for (var i = 0; i < 5; i++) text.SetCharacterColor(i, Sung);
        text.SetCharacterColor(7, Color.Red);
        text.SetCharacterColor(99, Color.Red);
        rig.Frame();

        var runs = renderer.Calls.Where(c => c.Kind == "text").Select(c => (c.Text, c.Color)).ToArray();
        Assert.Equal([("Hello", Sung), (" ", Color.White), ("w", Color.Green), ("o", Color.Red), ("rld", Color.Green)], runs);
        Assert.Equal(Color.Red, text.GetCharacterColor(7));
        Assert.Null(text.GetCharacterColor(5));

        // The "o" falls back to the markup's green, so "world" becomes a single run again.
        text.ResetCharacterColor(7);
        rig.Frame();
        Assert.Equal([("Hello", Sung), (" ", Color.White), ("world", Color.Green)], renderer.Calls.Where(c => c.Kind == "text").Select(c => (c.Text, c.Color)));

        text.Content = "Other";
        rig.Frame();
        Assert.Equal([("Other", Color.White)], renderer.Calls.Where(c => c.Kind == "text").Select(c => (c.Text, c.Color)));
    }
}
