using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The whole host playing ZovoVuvaroru with three bots in a real window, read from its screenshot: the ground, the
/// enemies closing in drawn in their colour, the avatars, and the round overlay's kills and time.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ZovoWindowTests(XDisplay display)
{
    private static readonly Lock ProbeLock = new();
    private static (ZovoReport Report, PngImage Round)? s_probe;

    private static readonly Color EnemyColour = new(0x9B, 0x4D, 0xCA);

    private (ZovoReport Report, PngImage Round) Probe
    {
        get
        {
            lock (ProbeLock)
            {
                if (s_probe is { } done) return done;
                var output = Screenshots.Kept("zovovuvaroru");
                File.Delete(output[ZovoHostProbe.ReadyFile]);
                var port = Loopback.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
                var report = ProbeRun.ReadReport<ZovoReport>(display, "zovovuvaroru", ["--zovo-host", output.Folder, port], output[ZovoHostProbe.ReadyFile], TimeSpan.FromSeconds(200));
                s_probe = (report, PngImage.Load(output[ZovoHostProbe.RoundShot]));
                return s_probe.Value;
            }
        }
    }

    [WindowFact]
    public void Enemies_close_in_on_screen_drawn_in_their_colour_around_the_avatars()
    {
        var (report, round) = Probe;
        Assert.Empty(report.Errors);
        Assert.Equal(3, report.Avatars.Count);
        Assert.True(report.Enemies.Count >= 4, $"{report.Enemies.Count} enemies in view");
        var drawn = 0;
        foreach (var enemy in report.Enemies)
        {
            var area = new Rect(enemy[0] - 8, enemy[1] - 8, 16, 16);
            if (Pixels.Count(round, area, EnemyColour, 70) > 10) drawn++;
        }
        // Enemies may stand behind one another or an avatar: most show.
        Assert.True(drawn * 2 >= report.Enemies.Count, $"{drawn} of {report.Enemies.Count} enemies drawn in their colour");
    }

    [WindowFact]
    public void The_round_overlay_shows_the_kills_and_the_rounds_running_time()
    {
        var (report, _) = Probe;
        Assert.Equal(report.Kills.ToString(System.Globalization.CultureInfo.InvariantCulture), report.KillText);
        Assert.Matches("^[0-5][0-9]:[0-5][0-9]$", report.TimeText);
    }
}
