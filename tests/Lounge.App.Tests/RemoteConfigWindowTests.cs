using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The host in a real window: an edit of the remote-configuration server's file, once fetched, recolours the home's
/// title, hangs the seasonal garland and takes a game whose flag is off in English out of the game selection. The
/// shots are kept in artifacts/screenshots/remote-config.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RemoteConfigWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(90);
    private static readonly Color EditedTitle = new(0xFF, 0x3B, 0x30);
    private const string ZarizId = "Zariz_5c1e";

    private readonly TempFolder _output = new();
    private readonly Screenshots _shots = Screenshots.Kept("remote-config");

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void An_edit_of_the_server_file_shows_after_the_fetch_on_the_home_and_in_the_game_selection()
    {
        ProbeRun.Run(display, "remote configuration", ["--remote-config", _output.Path], Patience);
        var report = JsonSerializer.Deserialize<RemoteConfigProbe.Report>(File.ReadAllText(_output[RemoteConfigProbe.ReportFile]))!;
        PngImage Shot(string file)
        {
            File.Copy(_output[file], _shots[file], overwrite: true);
            return PngImage.Load(_output[file]);
        }
        var (before, after) = (report.Before, report.After);
        var (homeBefore, homeAfter) = (Shot(before.HomeShot), Shot(after.HomeShot));
        var (gamesBefore, gamesAfter) = (Shot(before.GamesShot), Shot(after.GamesShot));

        Assert.Equal(0, Pixels.Count(homeBefore, before.TitleArea, EditedTitle));
        Assert.True(Pixels.Count(homeAfter, after.TitleArea, EditedTitle) > 500, "the title is not drawn in the edited colour");
        Assert.False(before.GarlandShown);
        Assert.True(after.GarlandShown);
        Assert.Equal(0, Pixels.Count(homeBefore, after.GarlandArea, Palette.Danger));
        Assert.True(Pixels.Count(homeAfter, after.GarlandArea, Palette.Danger) > 100, "no garland bulbs drawn");

        Assert.Contains(before.Games, g => g.Id == ZarizId);
        Assert.DoesNotContain(after.Games, g => g.Id == ZarizId);
        Assert.Equal(before.Games.Count - 1, after.Games.Count);
        // The list closes up (the row scrolls, so its end may lie past the window's edge): each game after Zariz takes the
        // place of the one before it, and Zariz's own place is drawn with the next game's card.
        Assert.Equal(ZarizId, before.Games[0].Id);
        for (var i = 0; i < after.Games.Count; i++)
        {
            Assert.Equal(before.Games[i + 1].Id, after.Games[i].Id);
            Assert.True(Math.Abs(after.Games[i].Area.X - before.Games[i].Area.X) <= 2 && Math.Abs(after.Games[i].Area.Y - before.Games[i].Area.Y) <= 2,
                $"{after.Games[i].Id} is at {after.Games[i].Area}, not in the place {before.Games[i].Area} of the game before it");
        }
        Assert.True(Differs(gamesBefore, gamesAfter, before.Games[0].Area) > 0.05f, "the game selection looks the same after the edit");
    }

    // The share of pixels in the area whose colour differs between the two shots.
    private static float Differs(PngImage a, PngImage b, Rect area)
    {
        var (pa, pb) = (Pixels.Crop(a, area), Pixels.Crop(b, area));
        return pa.Length == 0 ? 0 : (float)pa.Zip(pb).Count(p => !Pixels.Near(p.First, p.Second)) / pa.Length;
    }

    [WindowFact]
    public void An_edit_of_the_server_file_recolours_the_phone_title_and_hangs_the_garland_after_the_fetch()
    {
        ProbeRun.Run(display, "phone remote configuration", ["--remote-config-phone", _output.Path], Patience);
        var report = JsonSerializer.Deserialize<RemoteConfigProbe.PhoneReport>(File.ReadAllText(_output[RemoteConfigProbe.PhoneReportFile]))!;
        File.Copy(_output[report.Before.Shot], _shots[report.Before.Shot], overwrite: true);
        File.Copy(_output[report.After.Shot], _shots[report.After.Shot], overwrite: true);
        var (before, after) = (PngImage.Load(_output[report.Before.Shot]), PngImage.Load(_output[report.After.Shot]));

        Assert.True(Pixels.Count(before, report.Before.TitleArea, Palette.Accent) > 300, "the title is not in the theme's accent before the edit");
        Assert.Equal(0, Pixels.Count(before, report.Before.TitleArea, EditedTitle));
        Assert.True(Pixels.Count(after, report.After.TitleArea, EditedTitle) > 300, "the title is not drawn in the edited colour");
        Assert.False(report.Before.GarlandShown);
        Assert.True(report.After.GarlandShown);
        Assert.Equal(0, Pixels.Count(before, report.After.GarlandArea, Palette.Danger));
        Assert.True(Pixels.Count(after, report.After.GarlandArea, Palette.Danger) > 50, "no garland bulbs drawn");
    }
}
