using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>The host's shared in-game overlays in a real window, in English and in Portuguese.</summary>
[Collection(WindowCollection.Name)]
public sealed class OverlayWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData("English", "How to play", "2 to 8 players", "Start", "Leave", "Game over", "Play again")]
    [InlineData("Portuguese", "Como jogar", "De 2 a 8 jogadores", "Começar", "Sair", "Fim de jogo", "Jogar de novo")]
    public void Setup_results_ranking_and_finished_overlays_draw_their_texts_rows_and_focus(
        string language, string title, string limit, string start, string leave, string gameOver, string restart)
    {
        var report = ProbeRun.ReadReport<OverlayProbe.Report>(display, "overlay", ["--overlays", _output.Path, language], _output[OverlayProbe.ReportFile], Patience);
        Assert.Equal(language, report.Language);

        Assert.Equal([title, limit, leave, start], report.SetupTexts.Where(t => t == title || t == limit || t == leave || t == start));
        Assert.Equal("Start", report.Selected);
        var setup = PngImage.Load(_output[OverlayProbe.SetupShot]);
        Assert.True(Pixels.Count(setup, report.StartRect, Palette.Accent) > 5000, "the focused start button is not in the accent colour");

        // While counting: the previous order (ties in the game's order), Ana's total on its way from 5 to 15.
        Assert.Equal(["Bo", "Duda", "Carla", "Ana", "Eli"], report.Counting.Select(r => r.Name));
        Assert.InRange(int.Parse(report.Counting[3].Score, System.Globalization.CultureInfo.InvariantCulture), 6, 14);
        AssertRowsDrawn(PngImage.Load(_output[OverlayProbe.CountingShot]), report.Counting);

        Assert.Equal(["Bo", "Ana", "Duda", "Carla", "Eli"], report.Ordered.Select(r => r.Name));
        Assert.Equal(["23", "15", "15", "8", "5"], report.Ordered.Select(r => r.Score));
        AssertRowsDrawn(PngImage.Load(_output[OverlayProbe.OrderedShot]), report.Ordered);

        // Early in the opening the texts are too small to count, but none spills out of the narrow panel.
        AssertPartlyOpenPanel(PngImage.Load(_output[OverlayProbe.OpeningShot]), report.Opening, "opening", textPixels: 0);
        AssertPartlyOpenPanel(PngImage.Load(_output[OverlayProbe.GrowingShot]), report.Growing, "growing", textPixels: 40);
        AssertPartlyOpenPanel(PngImage.Load(_output[OverlayProbe.FoldingShot]), report.Folding, "folding", textPixels: 40);

        var finished = PngImage.Load(_output[OverlayProbe.FinishedShot]);
        Assert.Equal(["#1", "#2", "#3", "#4", "#5"], report.Ranking.Select(r => r.Rank));
        Assert.Equal(report.Ordered.Select(r => r.Name), report.Ranking.Select(r => r.Name));
        AssertRowsDrawn(finished, report.Ranking);
        Assert.Equal([gameOver, leave, restart], report.FinishedTexts);
        Assert.Equal("Restart", report.FinishedSelected);
        Assert.True(Pixels.Count(finished, report.RestartRect, Palette.Accent) > 5000, "the focused restart button is not in the accent colour");
        Assert.True(Pixels.Count(finished, report.LeaveRect, Palette.Accent) < 500, "the leave button looks focused too");
        Assert.True(report.RestartRect.XMax <= report.LeaveRect.X, "restart and leave overlap");
    }

    // A results panel on its way in or out: its rows' texts are drawn, smaller, with at least so many white pixels,
    // and no text reaches past the panel's current width on either side.
    private static void AssertPartlyOpenPanel(PngImage shot, OverlayProbe.Panel panel, string moment, int textPixels)
    {
        Assert.InRange(panel.Scale, 0.05f, 0.95f);
        Assert.Equal(OverlayProbe.Names.Length, panel.Rows.Count);
        var (top, height) = (panel.Area.Y, panel.Area.Height);
        var left = new Rect(0, top, MathF.Max(0, panel.Area.X - 2), height);
        var right = new Rect(panel.Area.XMax + 2, top, MathF.Max(0, OverlayProbe.Width - panel.Area.XMax - 2), height);
        var outside = Pixels.Count(shot, left, Color.White, DialogWindowTests.LightInk) + Pixels.Count(shot, right, Color.White, DialogWindowTests.LightInk);
        Assert.True(outside < 20, $"{outside} text pixels lie outside the {moment} panel {panel.Area}");
        var inside = Pixels.Count(shot, panel.Area, Color.White, DialogWindowTests.LightInk);
        Assert.True(inside >= textPixels, $"only {inside} text pixels are drawn in the {moment} panel");
    }

    // Each row shows its player's colour and white text, and no two rows overlap. A counting row grows by a tenth.
    private static void AssertRowsDrawn(PngImage shot, List<OverlayProbe.Row> rows)
    {
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            var area = new Rect(row.Area.X - row.Area.Width * 0.06f, row.Area.Y, row.Area.Width * 1.12f, row.Area.Height);
            Assert.True(Pixels.Count(shot, area, row.Colour) > 200, $"the colour of {row.Name} is not drawn in {area}");
            Assert.True(Pixels.Count(shot, area, Color.White, DialogWindowTests.LightInk) > 100, $"the texts of {row.Name} are not drawn");
            if (i > 0) Assert.True(rows[i - 1].Area.YMax <= row.Area.Y + 0.5f, $"rows {i - 1} and {i} overlap");
        }
    }
}
