using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.Games.Arena.Sumo.Marks;
using Lounge.Games.Arena.Sumo.PowerUps;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// Sumo's power-ups in a real window, each handed to a ball of a held match through the developer panel's page and
/// used, read from the screenshots against one of the balls as they stood: the freeze ray's beam and ground mark, the
/// frozen ball's ice, the see-through ghost, the grown and the shrunk ball, the bomb's countdown and its blast mark.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SumoPowerUpWindowTests(XDisplay display)
{
    // The balls of every shot: the launcher, the target ahead of it, the third ball beside it.
    private const int Target = 1, Third = 2;

    private static readonly Lock ProbeLock = new();
    private static (SumoPowerUpReport Report, Dictionary<string, PngImage> Shots)? s_probe;

    private (SumoPowerUpReport Report, Dictionary<string, PngImage> Shots) Probe
    {
        get
        {
            lock (ProbeLock)
            {
                if (s_probe is { } done) return done;
                // Kept for anyone to look at, under the screenshots folder.
                var output = Screenshots.Kept("sumo-powerups");
                File.Delete(output[SumoHostProbe.PowerUpReadyFile]);
                var port = Loopback.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
                var report = ProbeRun.ReadReport<SumoPowerUpReport>(display, "sumo-powerups", ["--sumo-powerups", output.Folder, port], output[SumoHostProbe.PowerUpReadyFile], TimeSpan.FromSeconds(200));
                s_probe = (report, report.Shots.ToDictionary(s => s.File, s => PngImage.Load(output[s.File])));
                return s_probe.Value;
            }
        }
    }

    private (SumoPowerUpShot Shot, PngImage Image) Shot(string file)
    {
        var (report, shots) = Probe;
        Assert.Empty(report.Errors);
        var shot = report.Shots.SingleOrDefault(s => s.File == file);
        Assert.NotNull(shot);
        return (shot, shots[file]);
    }

    private static Color At(PngImage image, float[] point) => image[(int)point[0], (int)point[1]];

    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    private static float Distance(Color a, Color b) => MathF.Sqrt(Square(a.R - b.R) + Square(a.G - b.G) + Square(a.B - b.B));

    private static float Square(float v) => v * v;

    /// <summary>A mark colour of the arena ground's material, opaque.</summary>
    private static Color GroundMark(int id)
    {
        var c = ArenaGroundShader.CreateMaterial().GetColor(id);
        return new Color(c.R, c.G, c.B);
    }

    /// <summary>Eight points on the ball, half way out from its centre, as its shot shows it.</summary>
    private static Color[] OnBall(PngImage image, SumoPowerUpBall ball) =>
        [.. Enumerable.Range(0, 8).Select(i => image[
            (int)(ball.Center[0] + 0.55f * ball.DefaultRadiusPixels * MathF.Cos(i * MathF.Tau / 8)),
            (int)(ball.Center[1] + 0.55f * ball.DefaultRadiusPixels * MathF.Sin(i * MathF.Tau / 8))])];

    private static string Hex(IEnumerable<Color> colours) => string.Join(" ", colours.Select(c => c.ToHex()));

    /// <summary>The pixels round a ball (most of it, its ring and shadow) that are not bare ground.</summary>
    private static int Footprint(PngImage image, SumoPowerUpBall ball, Color ground)
    {
        var r = ball.DefaultRadiusPixels;
        var count = 0;
        for (var y = (int)(ball.Center[1] - r); y < (int)(ball.Center[1] + 2 * r); y++)
            for (var x = (int)(ball.Center[0] - 2.2f * r); x < (int)(ball.Center[0] + 2.2f * r); x++)
                if (Distance(image[x, y], ground) > 45) count++;
        return count;
    }

    [WindowFact]
    public void The_freeze_ray_is_an_icy_beam_from_the_launcher_that_leaves_an_icy_mark_on_the_ground()
    {
        var (shot, image) = Shot(SumoHostProbe.FreezeRayShot);
        var beam = At(image, shot.Points[0]);
        Assert.True(Luma(beam) > 150 && beam.B >= beam.R + 40 && beam.B >= beam.G, $"the beam {beam.ToHex()}");
        // Read once the beam has gone, so the beam itself cannot pass for its mark.
        var (after, frozen) = Shot(SumoHostProbe.FrozenShot);
        var mark = At(frozen, after.Points[0]);
        var ground = At(frozen, after.Ground);
        var icy = GroundMark(ArenaGroundShader.RayColorId);
        Assert.True(Distance(mark, ground) > 70 && Distance(mark, icy) < Distance(mark, ground), $"the ray's mark {mark.ToHex()} on the ground {ground.ToHex()}");
    }

    [WindowFact]
    public void A_frozen_ball_is_drawn_in_ice_and_the_others_as_they_were()
    {
        var (shotBefore, before) = Shot(SumoHostProbe.BeforeShot);
        var (shot, frozen) = Shot(SumoHostProbe.FrozenShot);
        var balls = shotBefore.Balls;
        var ice = SumoFreezePlayerStatusEffectBehaviour.ShellColor;
        var was = OnBall(before, balls[Target]);
        var now = OnBall(frozen, shot.Balls[Target]);
        // Nearer the ice than the ball was: much nearer a ball far from it, and still nearer one already pale blue.
        var iced = was.Zip(now).Count(p => Distance(p.Second, ice) < MathF.Min(95f, 0.7f * Distance(p.First, ice) + 15f));
        Assert.True(iced >= 6, $"the frozen ball shows {Hex(now)}, it was {Hex(was)}");
        var third = OnBall(before, balls[Third]).Zip(OnBall(frozen, shot.Balls[Third])).Count(p => Distance(p.First, p.Second) < 20);
        Assert.True(third >= 6, "the ball that was not frozen changed");
    }

    [WindowFact]
    public void A_ghost_shows_the_ground_through_its_ball()
    {
        var (shotBefore, before) = Shot(SumoHostProbe.BeforeShot);
        var (shot, ghost) = Shot(SumoHostProbe.GhostShot);
        var ground = At(ghost, shot.Ground);
        var was = OnBall(before, shotBefore.Balls[Third]);
        var now = OnBall(ghost, shot.Balls[Third]);
        // The ball's colour mostly gone: the ground in front of it wins.
        var seeThrough = was.Zip(now).Count(p => Distance(p.Second, ground) < 0.6f * Distance(p.First, ground));
        Assert.True(seeThrough >= 5, $"the ghost shows {Hex(now)} over the ground {ground.ToHex()}, it was {Hex(was)}");
    }

    [WindowTheory]
    [InlineData(SumoHostProbe.EnlargeShot, Third, 1.5f, 4f)]
    [InlineData(SumoHostProbe.ShrinkShot, Target, 0.2f, 0.7f)]
    public void A_scaled_ball_covers_more_or_less_of_the_ground_round_it(string file, int ball, float least, float most)
    {
        var (beforeShot, before) = Shot(SumoHostProbe.BeforeShot);
        var (shot, scaled) = Shot(file);
        var was = Footprint(before, beforeShot.Balls[ball], At(before, beforeShot.Ground));
        var now = Footprint(scaled, shot.Balls[ball], At(scaled, shot.Ground));
        Assert.InRange(now / (float)was, least, most);
    }

    [WindowFact]
    public void The_bombs_countdown_is_drawn_above_its_carrier_in_a_blink_colour()
    {
        var (shot, bomb) = Shot(SumoHostProbe.BombShot);
        var (_, before) = Shot(SumoHostProbe.BeforeShot);
        Assert.NotNull(shot.Text);
        var text = shot.Text.Value;
        var carrier = shot.Balls[Target];
        Assert.True(text.YMax < carrier.Center[1] - carrier.DefaultRadiusPixels && MathF.Abs(text.Center.X - carrier.Center[0]) < 2 * carrier.DefaultRadiusPixels,
            $"the countdown at {text} is not above its ball at {carrier.Center[0]}, {carrier.Center[1]}");
        var asset = new SumoStickyBombPlayerStatusEffectSO();
        var ink = 0;
        for (var y = (int)text.Y; y < (int)text.YMax; y++)
            for (var x = (int)text.X; x < (int)text.XMax; x++)
            {
                var c = bomb[x, y];
                if (Distance(c, before[x, y]) > 60 && MathF.Min(Distance(c, asset.BlinkColor1), Distance(c, asset.BlinkColor2)) < 60) ink++;
            }
        Assert.True(ink > 40, $"only {ink} pixels of the countdown's colours in {text}");
    }

    /// <summary>Whether a ball (with its rider) covers the point in the shot.</summary>
    private static bool Hidden(SumoPowerUpShot shot, float[] point) => shot.Balls.Any(b =>
        MathF.Abs(point[0] - b.Center[0]) < 1.3f * b.DrawnRadiusPixels && point[1] - b.Center[1] is var dy && dy > -2.4f * b.DrawnRadiusPixels && dy < 1.3f * b.DrawnRadiusPixels);

    [WindowFact]
    public void The_blast_leaves_a_scorched_mark_with_a_glowing_rim_on_the_ground()
    {
        var (shot, blast) = Shot(SumoHostProbe.BlastShot);
        var ground = At(blast, shot.Ground);
        var rimColour = GroundMark(ArenaGroundShader.PointRimColorId);
        // The blast flings and pushes the balls: points a ball covers are not read.
        List<Color> Seen(float radius) => [.. shot.Points.Where(p => p[2] == radius && !Hidden(shot, p)).Select(p => At(blast, p))];
        var disc = Seen(SumoHostProbe.BlastDiscRadius);
        var rim = Seen(SumoHostProbe.BlastRimRadius);
        Assert.True(disc.Count >= 3 && rim.Count >= 3, "the balls cover the blast's mark");
        // A name label drawn over the mark may hide a point more.
        Assert.True(disc.Count(c => Luma(c) < Luma(ground) - 25) >= 0.75f * disc.Count, $"the disc {Hex(disc)} on the ground {ground.ToHex()}");
        Assert.True(rim.Count(c => Distance(c, rimColour) < Distance(c, ground) && c.R > c.B + 80) >= 0.75f * rim.Count, $"the rim {Hex(rim)}");
    }
}
