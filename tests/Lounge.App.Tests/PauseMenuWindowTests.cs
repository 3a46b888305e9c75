/*
 * Starts a probe process that opens the pause menu and then resumes, and judges it by the JSON
 * reports and screenshots left in a temporary folder. xUnit builds a new instance for each
 * language, so each case has its own folder and its own probe run. The first report and shot show
 * the open menu, the second pair the countdown, and the menu's rectangles are used again on the
 * second shot.
 */
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>The host's pause menu in a real window, in English and in Portuguese, and its countdown's first number.</summary>
[Collection(WindowCollection.Name)]
public sealed class PauseMenuWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData("English", "Paused", "Resume", "Restart", "Exit")]
    [InlineData("Portuguese", "Pausado", "Continuar", "Reiniciar", "Sair")]
    public void The_pause_menu_shows_its_title_and_three_choices_and_resuming_shows_the_countdown(string language, string title, string resume, string restart, string exit)
    {
        ProbeRun.Run(display, "pause", ["--pause", _output.Path, language], Patience);
        var menu = Read(PauseProbe.MenuFile);
        var shot = PngImage.Load(_output[PauseProbe.MenuShot]);

        Assert.Equal(language, menu.Language);
        Assert.True(menu.MenuShown);
        Assert.Equal(0f, menu.TimeScale);
        // The order counts: index 0 is the title and 1 to 3 are the choices, which the position
        // checks below rely on.
        Assert.Equal([title, resume, restart, exit], menu.Texts);
        for (var i = 0; i < menu.Texts.Count; i++)
        {
            var ink = Pixels.Count(shot, menu.TextRects[i], menu.TextColors[i], DialogWindowTests.LightInk);
            Assert.True(ink > 150, $"only {ink} pixels of the text's colour for \"{menu.Texts[i]}\" in {menu.TextRects[i]}");
        }
        // Y grows downwards, so each choice must end at or above the start of the next; touching
        // edges pass.
        Assert.True(menu.TextRects[1].YMax <= menu.TextRects[2].Y && menu.TextRects[2].YMax <= menu.TextRects[3].Y, "the choices are not one under the other");

        var countdown = Read(PauseProbe.CountdownFile);
        Assert.False(countdown.MenuShown);
        Assert.Equal("3", countdown.Countdown);
        var after = PngImage.Load(_output[PauseProbe.CountdownShot]);
        Assert.True(Pixels.Count(after, countdown.CountdownRect, Color.White, DialogWindowTests.LightInk) > 1000, "the countdown's number is not drawn");
        // The title's old rectangle must hold no white at all, so a menu left on screen under the
        // countdown fails here.
        Assert.Equal(0, Pixels.Count(after, menu.TextRects[0], Color.White, DialogWindowTests.LightInk));
    }

    private PauseReport Read(string file) =>
        JsonSerializer.Deserialize<PauseReport>(File.ReadAllText(_output[file])) ?? throw new InvalidDataException($"The pause probe wrote an empty {file}.");
}
