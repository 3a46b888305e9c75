/*
 * Has the window probe draw one chosen character and the player icons, then checks the screenshot
 * against the colours and rectangles in the probe's report. The model is looked for by its part
 * colours in the area above the icons, and each icon by one sampled pixel.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The phone's character preview in a real window: the chosen character model, loaded from the shipped content,
/// drawn in the middle of the portrait screen, and the eight player icons with their players' colours.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CharacterPreviewWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData("Character_Robot", "#A0703C")]
    [InlineData("Character_Bear", "#9DB4C0")]
    public void The_preview_shows_the_chosen_model_and_the_player_icons(string model, string otherModelsColour)
    {
        var report = ProbeRun.ReadReport<PreviewReport>(display, "preview", ["--preview", _output.Path, model], _output[PreviewProbe.ReadyFile], Patience);
        var shot = PngImage.Load(_output[PreviewProbe.ScreenshotFile]);

        Assert.Equal(model, report.Model);
        Assert.True(report.ModelShown);
        // The stage stops where the icons begin, so an icon's colour cannot be counted as part of
        // the model.
        var stage = new Rect(0, 0, shot.Width, PreviewProbe.IconTop);
        Assert.True(Color.TryParseHex(report.PartColors[0], out var body));
        // Ink gives null when no pixel matches, which becomes a failure naming the missing colour.
        var ink = Pixels.Ink(shot, stage, body) ?? throw new Xunit.Sdk.XunitException($"no pixel of the model's colour {body.ToHex()}");
        Assert.True(ink.Width > 100 && ink.Height > 100, $"the model covers only {ink}");
        // The model's centre may be up to 60 px off the middle: in a 450 px wide shot, from 165 to
        // 285.
        Assert.InRange(ink.Center.X, shot.Width / 2f - 60, shot.Width / 2f + 60);
        // Parts may share a colour, so each distinct colour is counted once.
        foreach (var colour in report.PartColors.Distinct())
        {
            Assert.True(Color.TryParseHex(colour, out var part));
            Assert.True(Pixels.Count(shot, stage, part) > 30, $"the part colour {colour} is not drawn");
        }
        Assert.True(Color.TryParseHex(otherModelsColour, out var other));
        // A colour belonging to the other model must not appear at all, which shows that the
        // requested model was drawn and not merely reported.
        Assert.Equal(0, Pixels.Count(shot, stage, other));

        Assert.Equal(8, report.IconRects.Count);
        for (var i = 0; i < report.IconRects.Count; i++)
        {
            // The rectangles, colours and keys are parallel lists, matched by index.
            var rect = report.IconRects[i];
            Assert.True(Color.TryParseHex(report.IconColors[i], out var colour));
            // Inside the disc, above the symbol.
            Pixels.AssertColorAt(shot, new System.Numerics.Vector2(rect.Center.X, rect.Y + rect.Height * 0.12f), colour, report.IconKeys[i]);
        }
    }
}
