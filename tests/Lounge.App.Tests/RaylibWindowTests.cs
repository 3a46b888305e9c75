/*
 * Checks drawing, text, resizing and timing against one run of the window probe, which the tests
 * share through a static field. The first test to ask for Probe starts it, and later ones read the
 * same report and screenshots. The point tables pair a place with its expected colour, using the
 * probe's own scene constants, so a change to the scene moves the checks with it.
 */
using System.Numerics;
using Lounge.App.Tests.Support;
using Lounge.Engine;
using static Lounge.WindowProbe.ProbeScene;

namespace Lounge.App.Tests;

/// <summary>The raylib backend in a real window: what the probe drew, read back from its screenshots.</summary>
[Collection(WindowCollection.Name)]
public sealed class RaylibWindowTests(XDisplay display)
{
    private static readonly Lock ProbeLock = new();
    /// <summary>
    /// Static because xUnit builds a new instance for each test case. If Start throws, the field
    /// stays null and the next test tries again.
    /// </summary>
    private static ProbeRun? s_probe;

    // One probe run serves every test here: opening a window costs a few hundred milliseconds.
    private ProbeRun Probe
    {
        get
        {
            lock (ProbeLock) return s_probe ??= ProbeRun.Start(display);
        }
    }

    /// <summary>
    /// The two corner rows lie on either side of a 30 px arc centred at (30, 30) from the corner.
    /// The point (12, 12) is about 25.5 px from that centre and so is filled; (4, 4) is about 36.8
    /// px away and shows the background. The clip rows sample both rectangles' overlap and a point
    /// in each one alone, so a clip that replaced the outer one instead of narrowing it would fail.
    /// </summary>
    public static TheoryData<string, Vector2, Color> Scene2DPoints => new()
    {
        { "filled rectangle, centre", Shape.Center, ShapeColor },
        { "rounded rectangle, centre", Rounded.Center, RoundedColor },
        { "rounded rectangle, inside its 30 px corner", Rounded.Position + new Vector2(12, 12), RoundedColor },
        { "rounded rectangle, cut off by its corner", Rounded.Position + new Vector2(4, 4), Background },
        { "nested clips, inside both", OuterClip.Intersect(InnerClip).Center, ClippedColor },
        { "nested clips, outer only", new Vector2(480, 60), Background },
        { "nested clips, inner only", new Vector2(700, 170), Background },
        { "drawing after the clips are popped", AfterClip.Center, AfterClipColor },
        { "clockwise triangle", Centroid(Clockwise), ClockwiseColor },
        { "counter-clockwise triangle", Centroid(CounterClockwise), CounterClockwiseColor },
        { "texture, top left texel", TextureRect.Position + new Vector2(20, 20), new Color(250, 0, 0) },
        { "texture, top right texel", TextureRect.Position + new Vector2(60, 20), new Color(0, 250, 0) },
        { "texture, bottom left texel", TextureRect.Position + new Vector2(20, 60), new Color(0, 0, 250) },
        { "texture, bottom right texel", TextureRect.Position + new Vector2(60, 60), new Color(250, 250, 250) },
        { "circle, centre", CircleCenter, CircleColor },
        { "circle, outside", CircleCenter + new Vector2(CircleRadius + 4, 0), Background },
    };

    /// <summary>
    /// These are world positions, projected to pixels only in the test. The origin must show the
    /// background, which fails if a shape is drawn there without its offset.
    /// </summary>
    public static TheoryData<string, Vector3, Color> Scene3DPoints => new()
    {
        { "cube", CubeCenter, CubeColor },
        { "mesh moved by its transform", MeshOffset + new Vector3(0, -0.27f, 0), MeshColor },
        { "sphere", SphereCenter, SphereColor },
        { "nothing at the origin", Vector3.Zero, Background },
    };

    [WindowTheory]
    [MemberData(nameof(Scene2DPoints))]
    public void Shapes_clips_and_textures_land_where_and_as_drawn(string what, Vector2 at, Color expected)
    {
        Pixels.AssertColorAt(Probe.Scene2D, at, expected, what);
    }

    [WindowTheory]
    [MemberData(nameof(Scene3DPoints))]
    public void The_3d_camera_projects_shapes_and_meshes(string what, Vector3 at, Color expected)
    {
        Pixels.AssertColorAt(Probe.Scene3D, Project(at), expected, what);
    }

    [WindowFact]
    public void Accented_text_is_drawn_in_a_truetype_font_inside_its_measured_box()
    {
        var report = Probe.Report;
        Assert.NotEqual("raylib", report.FontName);
        Assert.All(report.Glyphs, g => Assert.True(g.Value, $"the font has no glyph for '{g.Key}'"));
        Assert.Equal(SampleSize, report.SampleHeight);

        var measured = new Rect(SamplePosition.X, SamplePosition.Y, report.SampleWidth, report.SampleHeight);
        // The search area spans the window's full width and 20 px above and below the box; looking
        // only inside the box could not reveal ink that spills out.
        var search = new Rect(0, measured.Y - 20, Width, measured.Height + 40);
        var ink = Pixels.Ink(Probe.Scene2D, search, TextColor);
        Assert.NotNull(ink);
        Assert.True(Pixels.Count(Probe.Scene2D, measured, TextColor) > 200, "too little of the text colour in the text's box");
        var slack = new Rect(measured.X - 2, measured.Y - 2, measured.Width + 4, measured.Height + 4);
        // The intersection equals the ink only when the ink lies wholly inside the box widened by
        // 2 px a side. Ink reaching 3 px past the right edge would be cut and so differ.
        Assert.True(slack.Intersect(ink.Value) == ink.Value, $"ink {ink} spills out of the measured box {measured}");
    }

    [WindowFact]
    public void An_accent_adds_ink_above_its_letter()
    {
        var plain = Pixels.Ink(Probe.Scene2D, new Rect(PlainPosition.X, PlainPosition.Y, 90, LetterSize), TextColor);
        var accented = Pixels.Ink(Probe.Scene2D, new Rect(AccentedPosition.X, AccentedPosition.Y, 90, LetterSize), TextColor);

        Assert.NotNull(plain);
        Assert.NotNull(accented);
        // Y grows downwards, so the accented letter's ink must start more than 5 px higher than
        // the plain one's.
        Assert.True(accented.Value.Y < plain.Value.Y - 5, $"'{Accented}' starts at y={accented.Value.Y}, '{Plain}' at y={plain.Value.Y}");
        // The bottoms must agree within 1 px, so the extra height comes from the accent and not
        // from a larger or shifted letter.
        Assert.Equal(plain.Value.YMax, accented.Value.YMax, 1f);
    }

    [WindowFact]
    public void Resizing_the_window_keeps_the_device_facts_in_step()
    {
        Assert.Equal((ResizedWidth, ResizedHeight), (Probe.Report.ResizedWidth, Probe.Report.ResizedHeight));
    }

    [WindowFact]
    public void The_renderer_names_its_graphics_device_times_the_gpu_and_paces_frames()
    {
        var report = Probe.Report;
        Assert.Equal(3, report.GraphicsDevice.Length);
        Assert.StartsWith("OpenGL", report.GraphicsDevice[0], StringComparison.Ordinal);
        // Each of the three names must be filled in; the message joins them all, so a failure
        // shows which one is missing.
        Assert.All(report.GraphicsDevice, name => Assert.False(string.IsNullOrWhiteSpace(name) || name == "Unknown", string.Join(" | ", report.GraphicsDevice)));
        Assert.NotEqual(0UL, report.GpuTimerFrequency);
        Assert.True(report.GpuFrameSeconds > 0, $"GPU time {report.GpuFrameSeconds}");
        // 20 frames a second: each paced frame takes about 50 ms (raylib's wait may end a little early).
        Assert.InRange(report.PacedFrameSeconds, 0.04, 0.5);
    }

    /// <summary>
    /// The mean of the corners lies inside a triangle whichever way it winds, so one formula gives
    /// the sample point for both. Only the first three entries are read.
    /// </summary>
    private static Vector2 Centroid(Vector2[] corners) => (corners[0] + corners[1] + corners[2]) / 3;
}
