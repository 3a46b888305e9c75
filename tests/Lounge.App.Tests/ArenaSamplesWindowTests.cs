/*
 * Opens the template's and the sample's screens through the window probe, one view and language
 * per row. Each row reads the probe's report of control names, texts and rectangles, and checks it
 * against the screenshot. The report shows what was laid out, and the pixels show that it was
 * really drawn.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>The template game's and the developer sample's screens in real windows, in English and Portuguese: labelled, inked and apart.</summary>
[Collection(WindowCollection.Name)]
public sealed class ArenaSamplesWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData("template-phone", "English", "TestButton=Tap!")]
    [InlineData("template-phone", "Portuguese", "TestButton=Toque!")]
    [InlineData("sample-phone", "English", "AnswerButton=Answer")]
    [InlineData("sample-phone", "Portuguese", "AnswerButton=Responder")]
    [InlineData("sample-host", "English", "Round=Round 2")]
    [InlineData("sample-host", "Portuguese", "Round=Rodada 2")]
    [InlineData("sample-lobby", "English", "LobbyJoin=Join")]
    [InlineData("sample-lobby", "Portuguese", "LobbyJoin=Entrar")]
    public void Each_screen_shows_its_labelled_controls_with_ink_and_none_overlapping(string view, string language, string labelled)
    {
        var report = ProbeRun.ReadReport<PhoneScreensProbe.Report>(display, view, ["--arena-samples", _output.Path, view, language], _output[ArenaSamplesProbe.ReadyFile], Patience);
        var shot = PngImage.Load(_output[ArenaSamplesProbe.ScreenshotFile]);
        // The copy goes to the kept screenshots because the output folder is disposed with the
        // test.
        File.Copy(_output[ArenaSamplesProbe.ScreenshotFile], Screenshots.Kept("arena-samples")[view + "-" + language.ToLowerInvariant() + ".png"], overwrite: true);
        // "AnswerButton=Answer" splits into the control's name and the start of its text. Single
        // then fails if that name is missing or reported twice.
        var (name, text) = (labelled.Split('=')[0], labelled.Split('=')[1]);
        Assert.StartsWith(text, report.Controls.Single(c => c.Name == name).Text, StringComparison.Ordinal);
        var width = ArenaSamplesProbe.Size(view).Width;
        // Bar, Round and Lobby are left out of the size, ink and overlap checks, so in the
        // sample-host rows Round is checked for its text only.
        var controls = report.Controls.Where(c => c.Name is not ("Bar" or "Round" or "Lobby")).Select(c => (c.Name, Rect: new Rect(c.X, c.Y, c.Width, c.Height))).ToList();
        foreach (var (control, rect) in controls)
        {
            // The minimum grows with the view: a 450 px wide view would need 54 px.
            Assert.True(rect.Width >= width * 0.12f, $"{control} is {rect.Width} px wide");
            // The two text colours are added together, since a label may be drawn in either one.
            Assert.True(Pixels.Count(shot, rect, Palette.TextPrimary, 60) + Pixels.Count(shot, rect, Palette.TextOnAccent, 60) > 40, $"{control} has no ink");
            foreach (var (other, otherRect) in controls)
                Assert.False(other != control && rect.Overlaps(otherRect), $"{control} overlaps {other}");
        }
    }
}
