/*
 * Runs the window probe in its karaoke mode as a child process, then checks the report and the
 * screenshot it leaves in a temp folder, counting pixels inside the rectangles that the report
 * gives.
 */
using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests.Timelines;

/// <summary>A karaoke line in a real window half-way through: the sung glyphs in the highlight, the rest in the text's colour.</summary>
[Collection(WindowCollection.Name)]
public sealed class KaraokeWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void A_line_drawn_half_way_shows_its_sung_glyphs_in_the_highlight_and_the_rest_in_its_own_colour()
    {
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--karaoke", _output.Path], display.ChildEnvironment());
        // Both files are read only once the probe has exited, and a non-zero exit code ends the
        // test before either is opened.
        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the karaoke probe failed: {result}");
        var report = JsonSerializer.Deserialize<KaraokeReport>(File.ReadAllText(_output[KaraokeProbe.ReportFile]))!;
        var shot = PngImage.Load(_output[KaraokeProbe.Shot]);

        Assert.Equal("Sung unsung", report.Shown);
        // The counts below use the report's own colours, so these two checks tie them to known
        // values first.
        Assert.Equal(new Color(255, 235, 4), report.SungColor);
        Assert.Equal(KaraokeProbe.Unsung, report.UnsungColor);
        var sungInHighlight = Pixels.Count(shot, report.Sung, report.SungColor);
        var unsungInOwnColour = Pixels.Count(shot, report.Unsung, report.UnsungColor);
        Assert.True(sungInHighlight > 300, $"only {sungInHighlight} highlight pixels over the sung glyphs {report.Sung}");
        Assert.True(unsungInOwnColour > 300, $"only {unsungInOwnColour} text-coloured pixels over the unsung glyphs {report.Unsung}");
        // Each rectangle must also hold none of the other colour: a highlight reaching one glyph
        // too far would pass the minimum counts but fail here.
        Assert.Equal(0, Pixels.Count(shot, report.Sung, report.UnsungColor));
        Assert.Equal(0, Pixels.Count(shot, report.Unsung, report.SungColor));
    }
}
