/*
 * Checks four phone views by starting a probe process for each and comparing its report of named
 * controls with the screenshot it took. Run starts the probe for one view and returns both, and
 * RectOf turns a control's reported place into the area whose pixels are counted. Texts are read
 * from the report, while colours are counted in the picture, so a control that is reported but not
 * painted still fails.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>The phone's join screen, the leader's pad and the Look tab in a real portrait window, in Portuguese, in the theme's colours.</summary>
[Collection(WindowCollection.Name)]
public sealed class PhoneScreensWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    private (PhoneScreensProbe.Report Report, PngImage Shot) Run(string view)
    {
        // The view's name selects the screen, and the language is fixed, which is why the expected
        // texts below are Portuguese.
        var report = ProbeRun.ReadReport<PhoneScreensProbe.Report>(display, "phone", ["--phone", _output.Path, view, "Portuguese"], _output[PhoneScreensProbe.ReadyFile], Patience);
        return (report, PngImage.Load(_output[PhoneScreensProbe.ScreenshotFile]));
    }

    private static Rect RectOf(PhoneScreensProbe.Report report, string name)
    {
        // Single throws when a name is missing or occurs twice, so each lookup also checks that
        // exactly one control has that name.
        var c = report.Controls.Single(c => c.Name == name);
        return new Rect(c.X, c.Y, c.Width, c.Height);
    }

    [WindowFact]
    public void The_join_screen_shows_its_fields_and_labelled_buttons()
    {
        var (report, shot) = Run("join");
        Assert.Equal("Entrar", report.Controls.Single(c => c.Name == "Join").Text);
        Assert.Equal("Ler código QR", report.Controls.Single(c => c.Name == "ScanQr").Text);
        foreach (var field in new[] { "Nickname", "RoomCode" })
        {
            var rect = RectOf(report, field);
            Assert.True(rect.Height >= 50, $"{field} is {rect.Height} px high");
            // The fill must cover over 40% of the field, which leaves room for its text: a 300 by
            // 50 field needs more than 6000 matching pixels.
            Assert.True(Pixels.Count(shot, rect, Palette.PanelRaised, 12) > rect.Width * rect.Height * 0.4f, $"{field} is not drawn as a field");
        }
        var qr = RectOf(report, "ScanQr");
        Assert.True(qr.Height >= 50);
        // Text is counted with a tolerance of 40 instead of the 12 used for flat fills, so glyph
        // edges blended with the background can count too.
        Assert.True(Pixels.Count(shot, qr, Palette.TextPrimary, 40) > 100, "the QR button's label has no ink");
    }

    [WindowFact]
    public void A_room_whose_host_is_gone_shows_a_dialog_over_the_join_form_with_the_nickname_kept()
    {
        var (report, shot) = Run("room-closed");
        Assert.Equal("Sala fechada", report.Controls.Single(c => c.Name == "DialogTitle").Text);
        Assert.Equal("O anfitrião fechou a sala.", report.Controls.Single(c => c.Name == "DialogText").Text);
        // The same sentence is expected twice, in the dialog and in the form's own notice.
        Assert.Equal("O anfitrião fechou a sala.", report.Controls.Single(c => c.Name == "Notice").Text);
        Assert.Equal("Bia", report.Controls.Single(c => c.Name == "Nickname").Text);
        foreach (var name in new[] { "DialogTitle", "DialogText" })
            Assert.True(Pixels.Count(shot, RectOf(report, name), Palette.TextPrimary, 40) > 60, $"the dialog's {name} has no ink");
    }

    [WindowFact]
    public void The_leaders_pad_shows_big_labelled_keys_and_the_leader_tab_is_on()
    {
        var (report, shot) = Run("leader");
        var ok = RectOf(report, "PadOk");
        Assert.True(ok.Width >= 90 && ok.Height >= 90, $"the OK key is {ok}");
        Assert.True(Pixels.Count(shot, ok, Palette.Accent, 12) > ok.Width * ok.Height * 0.5f, "the OK key is not in the accent colour");
        var up = RectOf(report, "PadUp");
        Assert.True(Pixels.Count(shot, up, Palette.TextPrimary, 40) > 60, "the Up key's label has no ink");
        Assert.Equal("Cima", report.Controls.Single(c => c.Name == "PadUp").Text);
        var tab = RectOf(report, "TabLeader");
        Assert.True(Pixels.Count(shot, tab, Palette.Accent, 12) > tab.Width * tab.Height * 0.4f, "the leader tab is not on");
    }

    [WindowFact]
    public void The_look_tab_shows_the_character_in_its_preview_area()
    {
        var (report, shot) = Run("look");
        var area = RectOf(report, "CharacterPreview");
        // The model's lit faces are far brighter than the dark background behind it.
        int bright = 0, sumX = 0, sumY = 0;
        // The casts cut off fractions and the end is exclusive: an area from 10.6 to 20.6 is read
        // at pixels 10 to 19.
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                var p = shot[x, y];
                // The three channels must add up to at least 360 of 765, an average of 120 each.
                if (p.R + p.G + p.B < 360) continue;
                bright++;
                (sumX, sumY) = (sumX + x, sumY + y);
            }
        // This also guards the division below: with no bright pixel the check fails first.
        Assert.True(bright > area.Width * area.Height * 0.08f, $"the preview area shows no character ({bright} bright pixels)");
        var (cx, cy) = (sumX / (float)bright, sumY / (float)bright);
        // The mean position of the bright pixels must lie near the middle: in an area 200 wide
        // starting at 100, between 160 and 240.
        Assert.InRange(cx, area.X + area.Width * 0.3f, area.X + area.Width * 0.7f);
        Assert.InRange(cy, area.Y + area.Height * 0.2f, area.Y + area.Height * 0.8f);
    }
}
