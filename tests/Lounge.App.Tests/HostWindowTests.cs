using System.Text.Json;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Platform.Qr;
using Lounge.WindowProbe;
using Lounge.UI.Theme;

namespace Lounge.App.Tests;

/// <summary>
/// The host's start-up in a real window: the room code drawn where the host's text element is and a QR code that
/// decodes from the screenshot to the room's join text; and a screenshot of every host screen in English and
/// Portuguese, kept in artifacts/screenshots/host (or LOUNGE_SCREENSHOT_DIR) for anyone to look at.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HostWindowTests(XDisplay display) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly TempFolder _output = new();

    public void Dispose() => _output.Dispose();

    [WindowFact]
    public void A_cold_start_shows_the_room_code_and_a_qr_code_that_decodes_to_the_join_text()
    {
        ProbeRun.Run(display, "host", ["--host", _output.Path, "en"], Patience);
        var report = Read(_output.Path);
        var shot = PngImage.Load(Path.Combine(_output.Path, HostProbe.HomeScreenshot));

        Assert.Matches("^[A-Z]{4}$", report.RoomCode);
        Assert.Equal(report.RoomCode, report.CodeText);
        var ink = Pixels.Count(shot, report.CodeRect, Palette.Accent);
        Assert.True(ink > 1500, $"only {ink} pixels of the code's colour in its rectangle {report.CodeRect}");
        var qrArea = new Rect(report.QrRect.X - 16, report.QrRect.Y - 16, report.QrRect.Width + 32, report.QrRect.Height + 32);
        var decoded = new QrDecoder().Decode(Pixels.Crop(shot, qrArea), (int)qrArea.Width, (int)qrArea.Height);
        Assert.Equal(report.QrText, decoded);
        Assert.Contains("lobby=" + report.RoomCode, decoded);
        // Process start to the room code drawn, on loopback stand-ins under Xvfb.
        Assert.InRange(report.MillisToRoomCode, 1, 20_000);
    }

    [WindowTheory]
    [InlineData("en")]
    [InlineData("pt")]
    public void Every_host_screen_is_saved_from_the_connection_error_to_the_credits(string language)
    {
        var folder = Path.Combine(Screenshots.Root("host"), language);
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        ProbeRun.Run(display, "host", ["--host", folder, language, "--offline-first"], Patience);
        var report = Read(folder);

        Assert.Equal(["connection-error.png", "splash.png", "onboarding-1.png", "onboarding-2.png", "onboarding-3.png", "welcome.png", "home.png", "qr-code.png", "game-selection.png", "settings.png", "credits.png"], report.Screenshots);
        var error = PngImage.Load(Path.Combine(folder, "connection-error.png"));
        // The retry button (accent) stands in the error panel, above the start-up cover.
        Assert.True(Pixels.Count(error, new Rect(0, 0, HostProbe.Width, HostProbe.Height), Palette.Accent) > 5000, "the connection-error screen is not drawn");
        var settings = PngImage.Load(Path.Combine(folder, "settings.png"));
        // The settings' right column runs under the hidden code: its arrow keys leave about 900 accent pixels there,
        // the code itself about 6000.
        Assert.InRange(Pixels.Count(settings, report.CodeRect, Palette.Accent), 0, 2000);
    }

    private static HostReport Read(string folder) =>
        JsonSerializer.Deserialize<HostReport>(File.ReadAllText(Path.Combine(folder, HostProbe.ReportFile))) ?? throw new InvalidDataException("The host probe wrote an empty report.");
}
