/*
 * Runs the probe program once and checks its report and screenshots from several angles. The first
 * test to read Probe starts the run and fills the static fields; later tests reuse them. The
 * report gives the pixel positions where things should appear, and the tests compare colours,
 * brightness and shapes there, mostly with margins instead of exact values. The boxed and flat
 * shots are loaded by the same getter, so a test must read Probe before it touches s_boxed or
 * s_flat.
 */
using System.Numerics;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using Lounge.WindowProbe;

namespace Lounge.App.Tests;

/// <summary>
/// The 3D pass in a real window, read from its screenshot: a lit ball with its ground shadow and its name label,
/// the arena ground's shader drawing a blast point and a freeze ray from the mark arrays, and a camera-facing sprite.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WorldWindowTests(XDisplay display)
{
    /// <summary>
    /// Static because xUnit creates a new instance of the class for each test; instance fields
    /// would start the probe again every time.
    /// </summary>
    private static readonly Lock ProbeLock = new();
    private static (WorldReport Report, PngImage Shot)? s_probe;
    private static PngImage? s_boxed;
    private static PngImage? s_flat;

    private (WorldReport Report, PngImage Shot) Probe
    {
        get
        {
            lock (ProbeLock)
            {
                if (s_probe is { } done) return done;
                // Kept for anyone to look at, under the screenshots folder.
                var output = Screenshots.Kept("world");
                // The folder is kept between runs, so a ready file left by an earlier one could be
                // read as this run's report. File.Delete accepts a file that does not exist.
                File.Delete(output[WorldProbe.ReadyFile]);
                var report = ProbeRun.ReadReport<WorldReport>(display, "world", ["--world", output.Folder], output[WorldProbe.ReadyFile], TimeSpan.FromSeconds(60));
                s_probe = (report, PngImage.Load(output[WorldProbe.ScreenshotFile]));
                s_boxed = PngImage.Load(output[WorldProbe.BoxedScreenshotFile]);
                s_flat = PngImage.Load(output[WorldProbe.FlatScreenshotFile]);
                return s_probe.Value;
            }
        }
    }

    /// <summary>
    /// The report gives a point as x then y in fractional pixels; the casts drop the fraction to
    /// pick one pixel.
    /// </summary>
    private static Color At(PngImage shot, float[] point) => shot[(int)point[0], (int)point[1]];

    /// <summary>
    /// The weights add up to 1, so the result stays on the channels' own scale: (200, 100, 50)
    /// gives 60 + 59 + 5.5 = 124.5. The brightness margins in the tests are in these units.
    /// </summary>
    private static float Luma(Color c) => 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;

    [WindowFact]
    public void Every_shader_compiles_and_the_pass_logs_no_error()
    {
        var (report, _) = Probe;
        Assert.Empty(report.Errors);
        Assert.True(report.CompiledShaders >= 4, $"{report.CompiledShaders} shaders compiled");
        Assert.True(report.RiderShown, "the character model riding on the second ball was not loaded");
    }

    [WindowFact]
    public void The_ball_is_drawn_round_at_its_projected_size_in_its_colour_and_lit_from_the_lights_side()
    {
        var (report, shot) = Probe;
        var center = At(shot, report.BallCenter);
        Assert.True(center.R > center.G && center.G > center.B + 40, $"the ball's middle is {center.ToHex()}, not orange");

        var lit = At(shot, report.BallLitSide);
        var shaded = At(shot, report.BallShadedSide);
        Assert.True(Luma(lit) > Luma(shaded) + 40, $"lit side {lit.ToHex()} against shaded side {shaded.ToHex()}");

        // The ball's orange spans its projected diameter across the middle row.
        var row = (int)report.BallCenter[1];
        // Only the first and last matches matter below, so a gap within the ball does no harm, but
        // orange anywhere else in this row would widen the span.
        var orange = Enumerable.Range(0, shot.Width).Where(x => IsOrange(shot[x, row])).ToArray();
        Assert.NotEmpty(orange);
        // The + 1 counts both end pixels. The diameter may be off by a tenth: a radius of 50
        // accepts 90 to 110 pixels.
        Assert.InRange(orange[^1] - orange[0] + 1, report.BallRadiusPixels * 1.8f, report.BallRadiusPixels * 2.2f);
    }

    [WindowFact]
    public void The_ground_shader_draws_the_point_and_the_ray_from_the_mark_arrays()
    {
        var (report, shot) = Probe;
        var plain = At(shot, report.PlainGround);
        var point = At(shot, report.PointMark);
        var ray = At(shot, report.RayMark);
        // Checked first because the two marks are judged against this colour; a ground that was
        // not drawn would make those comparisons meaningless.
        Assert.True(Luma(plain) > 40 && plain.B > plain.R, $"the plain ground is {plain.ToHex()}");
        Assert.True(Luma(point) < Luma(plain) - 25, $"the blast point {point.ToHex()} against the ground {plain.ToHex()}");
        Assert.True(ray.B > 170 && Luma(ray) > Luma(plain) + 60, $"the freeze ray {ray.ToHex()} against the ground {plain.ToHex()}");
    }

    [WindowFact]
    public void A_soft_shadow_lies_under_the_ball()
    {
        var (report, shot) = Probe;
        var shadow = At(shot, report.ShadowPoint);
        var plain = At(shot, report.PlainGround);
        Assert.True(Luma(shadow) < Luma(plain) - 12, $"the shadow {shadow.ToHex()} against the ground {plain.ToHex()}");
    }

    [WindowFact]
    public void The_label_and_the_sprite_face_the_camera_where_their_points_project()
    {
        var (report, shot) = Probe;
        // Screen y grows downwards, so the label's lower edge, YMax, must be a smaller number than
        // the ball's centre.
        Assert.True(report.LabelRect.YMax < report.BallCenter[1], "the label sits above the ball");
        var ink = Pixels.Count(shot, report.LabelRect, Color.White, 40);
        Assert.True(ink > 30, $"only {ink} white pixels of \"{report.LabelText}\" in {report.LabelRect}");

        Assert.True(Color.TryParseHex(report.SpriteColor, out var sprite));
        Pixels.AssertColorAt(shot, new Vector2(report.SpriteCenter[0], report.SpriteCenter[1]), sprite, "sprite centre");
        // A camera-facing square stays square on screen.
        var area = new Rect(report.SpriteCenter[0] - 80, report.SpriteCenter[1] - 80, 160, 160);
        // The search area is 160 pixels square around the centre; the sprite has to fit inside it,
        // or the cut edges would distort the ratio checked next.
        var box = Pixels.Ink(shot, area, sprite) ?? throw new Xunit.Sdk.XunitException("no sprite ink");
        Assert.InRange(box.Width / box.Height, 0.9f, 1.1f);
    }

    [WindowFact]
    public void Particles_are_drawn_as_dots_where_they_were_emitted()
    {
        var (report, shot) = Probe;
        var area = new Rect(report.SparksCenter[0] - 60, report.SparksCenter[1] - 60, 120, 120);
        var green = Pixels.Count(shot, area, WorldProbe.Spark, 60);
        Assert.True(green > 150, $"only {green} spark pixels around {report.SparksCenter[0]:F0}, {report.SparksCenter[1]:F0}");
    }

    [WindowFact]
    public void A_pillar_boxed_camera_draws_only_into_its_part_of_the_screen_with_its_own_aspect()
    {
        // The main shot is not needed, but reading Probe is what loads s_boxed; without it the
        // field could still be null when this test runs first.
        var (report, _) = Probe;
        var boxed = s_boxed!;
        // The box's left edge as a fraction of the width, turned into pixels, which is also the
        // left bar's width. With 0.125 and 1280 it would be 160, and the bar would be sampled at x
        // = 80.
        var left = (int)(WorldProbe.BoxedRect.X * boxed.Width);
        // Outside the box: the device's clear colour; inside it: the camera's background, and the ball in the middle.
        Pixels.AssertColorAt(boxed, new Vector2(left / 2f, 20), new Color(16, 18, 30), "left bar");
        Pixels.AssertColorAt(boxed, new Vector2(boxed.Width - left / 2f, 20), new Color(16, 18, 30), "right bar");
        Pixels.AssertColorAt(boxed, new Vector2(left + 8, 8), WorldProbe.BoxedBackground, "the box's corner");
        var ball = boxed[(int)report.BoxedBallCenter[0], (int)report.BoxedBallCenter[1]];
        Assert.True(ball.R > ball.G && ball.G > ball.B + 40, $"the ball's middle is {ball.ToHex()} in the boxed shot");
        // The 4:3 box keeps the ball round: as wide as it is tall.
        var row = (int)report.BoxedBallCenter[1];
        var column = (int)report.BoxedBallCenter[0];
        var wide = Enumerable.Range(0, boxed.Width).Count(x => IsOrange(boxed[x, row]));
        var tall = Enumerable.Range(0, boxed.Height).Count(y => IsOrange(boxed[column, y]));
        // Both counts run through the ball's middle, so a picture stretched to the full window
        // would make the width exceed the height and leave the range.
        Assert.InRange(wide / (float)tall, 0.9f, 1.1f);
    }

    [WindowFact]
    public void An_orthographic_camera_draws_flat_sprites_by_sorting_order_and_flips_them()
    {
        // Read for the report and to make sure s_flat is loaded.
        var (report, _) = Probe;
        var flat = s_flat!;
        var f = report.Flat;
        Pixels.AssertColorAt(flat, new Vector2(f.LowerOnly[0], f.LowerOnly[1]), WorldProbe.LowerInk, "the lower sprite");
        Pixels.AssertColorAt(flat, new Vector2(f.Overlap[0], f.Overlap[1]), WorldProbe.UpperInk, "the higher sorting order, though farther back");
        // Flipped across: the texture's right half shows on the left.
        Pixels.AssertColorAt(flat, new Vector2(f.FlippedLeft[0], f.FlippedLeft[1]), WorldProbe.RightInk, "the flipped sprite's left");
        Pixels.AssertColorAt(flat, new Vector2(f.FlippedRight[0], f.FlippedRight[1]), WorldProbe.LeftInk, "the flipped sprite's right");
    }

    /// <summary>
    /// Looser in its green-to-blue gap than the checks of the ball's middle (20 against 40), so
    /// that shaded parts count too: (90, 60, 30) passes, while the bars' (16, 18, 30) fails on red
    /// alone.
    /// </summary>
    private static bool IsOrange(Color c) => c.R > 60 && c.R > c.G && c.G > c.B + 20;
}
