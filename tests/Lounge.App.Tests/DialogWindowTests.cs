using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The system's dialog in a real window: filled in Portuguese from the shipped terms, drawn where the probe's report
/// says, and a button clicked with xdotool whose action runs once the dialog has closed.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DialogWindowTests(XDisplay display)
{
    [WindowFact]
    public void A_dialog_shows_its_portuguese_texts_and_a_clicked_button_runs_its_action_after_closing()
    {
        using var probe = new LiveProbe(display, "--dialog", DialogProbe.Title);
        var ready = probe.Await<DialogReport>(DialogProbe.ReadyFile);
        var shot = probe.Screenshot(DialogProbe.ScreenshotFile);

        Assert.Equal("Portuguese", ready.Language);
        Assert.True(ready.DialogOpen);
        Assert.Equal("Menu principal", ready.Title);
        Assert.StartsWith("Esta parte do jogo precisa ser baixada, mas não há conexão com a internet.", ready.Description);
        Assert.Equal(["Voltar", "Menu principal"], ready.ButtonTexts);
        // Small antialiased text has few fully white pixels: count the light ones.
        var ink = Pixels.Count(shot, ready.DescriptionRect, Color.White, LightInk);
        Assert.True(ink > 300, $"only {ink} pixels of the description's colour in its rectangle {ready.DescriptionRect}");
        Assert.True(Pixels.Count(shot, ready.TitleRect, Color.White, LightInk) > 100, "the title is not drawn");
        Assert.True(ready.Buttons[0].XMax < ready.Buttons[1].X, "the buttons do not run left to right");
        // The focus starts on the last button: it alone is filled with the accent.
        Assert.True(Pixels.Count(shot, ready.Buttons[1], Palette.Accent, 24) > ready.Buttons[1].Width * ready.Buttons[1].Height / 2, "the focused button is not filled with the accent");
        Assert.Equal(0, Pixels.Count(shot, ready.Buttons[0], Palette.Accent, 24));

        probe.Click(ready.Buttons[0]);

        var result = probe.WaitForExit();
        Assert.True(result.ExitCode == 0, $"the dialog probe saw no button action: {result}");
        var final = probe.Read<DialogReport>(DialogProbe.FinalFile);
        Assert.Equal([DialogProbe.BackKey + " with 0 open"], final.Actions);
        Assert.False(final.DialogOpen);
        var after = probe.Screenshot(DialogProbe.FinalScreenshotFile);
        Assert.Equal(0, Pixels.Count(after, ready.DescriptionRect, Color.White));
    }

    /// <summary>How far from white a pixel of white text may be and still count as its ink.</summary>
    public const int LightInk = 64;
}
