using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.WindowProbe;

namespace Lounge.App.Tests.Timelines;

/// <summary>The game's intro over Zariz's table in a real window: its karaoke moving from word to word, then its skip.</summary>
[Collection(WindowCollection.Name)]
public sealed class GameIntroWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(40);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowTheory]
    [InlineData("English", "Phones up, eyes on the screen! ")]
    [InlineData("Portuguese", "Celulares na mão, olhos na tela! ")]
    public void The_highlight_moves_from_word_to_word_on_screen_and_the_leaders_OK_skips_to_the_game(string language, string line)
    {
        using var probe = ChildProcess.StartDll("Lounge.WindowProbe.dll", ["--game-intro", _output.Path, language], display.ChildEnvironment());
        var result = probe.WaitForExit(Patience);
        Assert.True(result.ExitCode == 0, $"the game intro probe failed: {result}");
        var report = JsonSerializer.Deserialize<GameIntroProbe.Report>(File.ReadAllText(_output[GameIntroProbe.ReportFile]))!;

        Assert.Equal(language, report.Language);
        var (first, second) = (report.Moments[0], report.Moments[1]);
        Assert.All(report.Moments, m => Assert.Equal(line, m.Text));
        Assert.NotEqual(first.Word, second.Word);
        Assert.NotEqual(first.Highlight, first.TextColor);
        var shots = report.Moments.Select(m => PngImage.Load(_output[m.Shot])).ToArray();
        // Each word is drawn in the highlight while it is spoken and in the text's colour once the next one is.
        var sungThen = Pixels.Count(shots[0], first.Sung, first.Highlight);
        var sungLater = Pixels.Count(shots[1], second.Sung, second.Highlight);
        Assert.True(sungThen > 150, $"only {sungThen} highlight pixels over \"{first.Word}\" at {first.Sung}");
        Assert.True(sungLater > 150, $"only {sungLater} highlight pixels over \"{second.Word}\" at {second.Sung}");
        Assert.Equal(0, Pixels.Count(shots[1], first.Sung, first.Highlight));
        Assert.True(Pixels.Count(shots[1], first.Sung, first.TextColor) > 150, $"\"{first.Word}\" is not back in the text's colour");
        Assert.Equal(0, Pixels.Count(shots[0], second.Sung, second.Highlight));

        // The leader's OK ends the intro and the queue goes on with the next message.
        Assert.True(report.EndedBySkip);
        Assert.Equal(["GameIntro", "GameFinishTransition"], report.HandedOut);
        var after = PngImage.Load(_output[GameIntroProbe.SkippedShot]);
        Assert.Equal(0, Pixels.Count(after, first.Sung, first.TextColor));
    }
}
