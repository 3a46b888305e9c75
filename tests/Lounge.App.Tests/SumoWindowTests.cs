/*
 * Plays Sumo once in the window probe's host and checks the report and screenshots it leaves. The
 * first test to read Probe runs the child process and caches the results in a static field; later
 * tests reuse them under the same lock. The report gives pixel positions, so the drawing tests
 * sample the shot there and compare hue or brightness within tolerances instead of exact colours.
 */
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The whole host playing Sumo with three bots in a real window, read from its screenshots: the arena, the balls in
/// their players' colours with their name labels during the first round, and the slow motion of a won round.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SumoWindowTests(XDisplay display)
{
    private static readonly Lock ProbeLock = new();
    /// <summary>
    /// Static because xUnit builds a new instance for each test. It stays null when a run throws,
    /// so the next test starts the probe again.
    /// </summary>
    private static (SumoReport Report, PngImage Round, PngImage? Slow)? s_probe;

    private (SumoReport Report, PngImage Round, PngImage? Slow) Probe
    {
        get
        {
            lock (ProbeLock)
            {
                if (s_probe is { } done) return done;
                // Kept for anyone to look at, under the screenshots folder.
                var output = Screenshots.Kept("sumo");
                // The folder is kept between runs, so an old ready file could pass for this run's
                // report.
                File.Delete(output[SumoHostProbe.ReadyFile]);
                var port = Loopback.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
                var report = ProbeRun.ReadReport<SumoReport>(display, "sumo", ["--sumo-host", output.Folder, port], output[SumoHostProbe.ReadyFile], TimeSpan.FromSeconds(200));
                // A missing slow-motion shot becomes null instead of throwing, so it fails only
                // the test that asks for it.
                var slow = File.Exists(output[SumoHostProbe.SlowShot]) ? PngImage.Load(output[SumoHostProbe.SlowShot]) : null;
                s_probe = (report, PngImage.Load(output[SumoHostProbe.RoundShot]), slow);
                return s_probe.Value;
            }
        }
    }

    /// <summary>
    /// Reads the first two elements, cut to whole pixels; a longer array may carry another point
    /// behind them.
    /// </summary>
    private static Color At(PngImage shot, float[] point) => shot[(int)point[0], (int)point[1]];

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    /// <summary>The hue in degrees; light and shade change a lit ball's brightness, not which colour it is.</summary>
    private static float Hue(Color c)
    {
        float r = c.R / 255f, g = c.G / 255f, b = c.B / 255f;
        var max = MathF.Max(r, MathF.Max(g, b));
        var min = MathF.Min(r, MathF.Min(g, b));
        var d = max - min;
        // A grey has no hue: it gives 0, the same as pure red, and the division by d is avoided.
        if (d < 1e-4f) return 0;
        var h = max == r ? (g - b) / d % 6 : max == g ? (b - r) / d + 2 : (r - g) / d + 4;
        // The remainder keeps its sign, so reds leaning to blue come out negative: (255, 0, 51)
        // gives -0.2, -12 degrees, then 348.
        return (h * 60 + 360) % 360;
    }

    private static float HueDistance(Color a, Color b)
    {
        var d = MathF.Abs(Hue(a) - Hue(b));
        // Hue is a circle: 350 and 10 differ by 340, but lie 20 apart.
        return MathF.Min(d, 360 - d);
    }

    [WindowFact]
    public void The_round_shows_the_arena_ground_lit_against_the_dark_drop_around_it()
    {
        var (report, round, _) = Probe;
        // Only this test checks the errors the probe reported.
        Assert.Empty(report.Errors);
        var ground = At(round, report.ArenaCenter);
        var beyond = At(round, report.OffArena);
        Assert.True(ground.B > ground.R && Luma(ground) > Luma(beyond) + 15, $"the ground {ground.ToHex()} against the drop {beyond.ToHex()}");
    }

    [WindowFact]
    public void A_dropped_crate_is_drawn_in_its_warm_hue_under_its_parachute_over_the_arena()
    {
        var (report, round, _) = Probe;
        Assert.NotNull(report.Crate);
        var crate = At(round, report.Crate);
        // Hue ignores brightness, so the floor of 60 keeps a nearly black pixel from passing as
        // warm.
        Assert.True(HueDistance(crate, Lounge.UI.Theme.Palette.Warning) < 25f && Luma(crate) > 60f, $"the crate {crate.ToHex()}");
        // The array holds the crate's x and y, then the parachute's.
        var canopy = At(round, report.Crate[2..]);
        Assert.True(HueDistance(canopy, Lounge.UI.Theme.Palette.Accent) < 30f, $"the parachute {canopy.ToHex()}");
    }

    [WindowFact]
    public void Every_ball_is_drawn_in_its_players_hue_nearer_to_it_than_to_any_other_players()
    {
        var (report, round, _) = Probe;
        Assert.Equal(3, report.Balls.Count);
        var colours = report.Balls.Select(b => Color.TryParseHex(b.Color, out var c) ? c : throw new InvalidDataException(b.Color)).ToList();
        for (var i = 0; i < report.Balls.Count; i++)
        {
            var ball = report.Balls[i];
            // The sample offsets below scale with the radius: at 12 pixels they lie 4.2 to either
            // side and 5.4 down.
            Assert.InRange(ball.RadiusPixels, 12f, 200f);
            // Its lower half, away from the rider standing on top; the brightest of three points, as the dark band
            // round the ball may cross one.
            var seen = new[] { -0.35f, 0f, 0.35f }.Select(dx => At(round, [ball.Center[0] + ball.RadiusPixels * dx, ball.Center[1] + ball.RadiusPixels * 0.45f])).MaxBy(Luma);
            var own = HueDistance(seen, colours[i]);
            for (var j = 0; j < colours.Count; j++)
                if (j != i) Assert.True(own < HueDistance(seen, colours[j]), $"{ball.Name}'s ball shows {seen.ToHex()}, nearer {report.Balls[j].Color} than its {ball.Color}");
        }
    }

    [WindowFact]
    public void Every_ball_has_its_players_name_above_it_in_the_players_colour()
    {
        var (report, round, _) = Probe;
        foreach (var ball in report.Balls)
        {
            // Screen y grows downwards, so YMax is the label's lower edge.
            Assert.True(ball.Label.Width > 10 && ball.Label.YMax < ball.Center[1], $"{ball.Name}'s label {ball.Label} is not above its ball at {ball.Center[1]}");
            Assert.True(Color.TryParseHex(ball.Color, out var colour));
            var ink = Pixels.Count(round, ball.Label, colour, 60);
            Assert.True(ink > 20, $"only {ink} pixels of {ball.Name}'s colour in its label {ball.Label}");
        }
    }

    [WindowFact]
    public void A_won_round_slows_the_world_down()
    {
        var (report, _, slow) = Probe;
        Assert.NotNull(slow);
        // The shot only has to exist; the slowdown is judged by this reported number.
        Assert.InRange(report.SlowTimeScale, 0f, 0.1f);
    }
}
