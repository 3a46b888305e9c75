using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.UI.Theme;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The host's home menu in a real window, its focus moved with the keyboard (Play, then Down, then Up), then the
/// Quit dialog (Cancel focused, then Left): on every shot the focused button alone wears the accent outline, and on
/// the home menu the accent face too. The shots are kept in artifacts/screenshots/host-focus.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HomeFocusWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // At 720 p the outline's inner edge stands 4 px off the (scaled) button and is 5 px wide: the strips sample it
    // between 5 and 8 px out, away from the rounded corners.
    private const float StripFrom = 5, StripTo = 8;

    private readonly TempFolder _folder = new();
    private readonly Screenshots _shots = Screenshots.Kept("host-focus");

    public void Dispose() => _folder.Dispose();

    [WindowTheory]
    [InlineData("en")]
    [InlineData("pt")]
    public void The_focused_home_button_and_the_focused_quit_dialog_button_alone_look_focused(string language)
    {
        var environment = PartyWindows.SilentEnvironment(display, _folder);
        using (var probe = AppWindow.Probe(HomeFocusProbe.Title, _folder.Path, ["--home-focus", _folder.Path, language], environment))
        {
            string ShotLog(int index) => System.Text.RegularExpressions.Regex.Escape(string.Format(System.Globalization.CultureInfo.InvariantCulture, HomeFocusProbe.ShotLog, index, "")) + @"\S+";
            probe.WaitForLog(ShotLog(0), Patience);
            probe.Key("Down");
            probe.WaitForLog(ShotLog(1), Patience);
            probe.Key("Up");
            probe.WaitForLog(ShotLog(2), Patience);
            // The probe opens the Quit dialog, which focuses its last button.
            probe.WaitForLog(ShotLog(3), Patience);
            probe.Key("Left");
            probe.WaitForLog(ShotLog(HomeFocusProbe.Shots - 1), Patience);
        }
        var report = JsonSerializer.Deserialize<HomeFocusProbe.Report>(File.ReadAllText(_folder[HomeFocusProbe.ReportFile]))!;
        Assert.Equal(HomeFocusProbe.Shots, report.Shots.Count);
        Assert.Equal(["PlayButton", "HowToPlayButton", "PlayButton"], report.Shots.Take(3).Select(s => s.Selected));
        Assert.NotEqual(report.Shots[3].Selected, report.Shots[4].Selected);

        for (var i = 0; i < report.Shots.Count; i++)
        {
            var shot = report.Shots[i];
            File.Copy(_folder[shot.File], _shots[language + "-" + shot.File], overwrite: true);
            var image = PngImage.Load(_folder[shot.File]);
            var home = i <= HomeFocusProbe.DialogAfter;
            Assert.True(shot.Buttons.Count >= (home ? 7 : 2), $"shot {i}: only {shot.Buttons.Count} buttons");
            Assert.Contains(shot.Buttons, b => b.Name == shot.Selected);
            foreach (var button in shot.Buttons)
            {
                var lit = LitSides(image, button.Area);
                var what = $"shot {i} ({shot.Selected} focused): {button.Name}";
                if (button.Name == shot.Selected)
                {
                    Assert.True(lit == 4, $"{what} has its outline on {lit} sides of 4");
                    if (home) Assert.True(AccentFace(image, button.Area) > 0.5f, $"{what} has no accent face");
                }
                else
                {
                    // A focused neighbour's outline may reach into the strip on the side facing it.
                    Assert.True(lit <= 1, $"{what} has an outline on {lit} sides");
                    if (home) Assert.True(AccentFace(image, button.Area) < 0.2f, $"{what} wears the accent face without the focus");
                }
            }
        }
    }

    // How many of a button's four sides show the outline: a strip just outside each, mostly in the accent colour.
    private static int LitSides(PngImage image, Rect area)
    {
        var skip = Math.Min(area.Width, area.Height) * 0.3f;
        Rect[] strips =
        [
            new(area.X - StripTo, area.Y + skip, StripTo - StripFrom, area.Height - 2 * skip),
            new(area.XMax + StripFrom, area.Y + skip, StripTo - StripFrom, area.Height - 2 * skip),
            new(area.X + skip, area.Y - StripTo, area.Width - 2 * skip, StripTo - StripFrom),
            new(area.X + skip, area.YMax + StripFrom, area.Width - 2 * skip, StripTo - StripFrom),
        ];
        return strips.Count(s => s.Width > 0 && s.Height > 0 && Pixels.Count(image, s, Palette.Accent, 40) > s.Width * s.Height * 0.5f);
    }

    // The share of the button's inside (its edges left out) in the accent colour.
    private static float AccentFace(PngImage image, Rect area)
    {
        var inside = new Rect(area.X + 8, area.Y + 8, area.Width - 16, area.Height - 16);
        return Pixels.Count(image, inside, Palette.Accent, 30) / (inside.Width * inside.Height);
    }
}
