/*
 * Exercises the renderer directly, without the device runtime: one frame of 2D shapes and text,
 * one of 3D shapes, a few paced frames, then a resize of the window. Each drawn frame is saved as
 * a screenshot, and the measurements go into one JSON report. The positions, colours and sizes
 * come from ProbeScene, so whoever checks the images can look up the same values. The resize comes
 * last because it leaves the window at another size than the screenshots were taken in.
 */
using System.Numerics;
using System.Text.Json;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Raylib;
using Lounge.Engine.Rendering;
using static Lounge.WindowProbe.ProbeScene;
using RL = Raylib_cs.Raylib;

namespace Lounge.WindowProbe;

/// <summary>Draws the probe scenes, saves their screenshots and a report, then closes the window.</summary>
internal static class DrawProbe
{
    /// <summary>
    /// Returns 0 once the report is written. Missing glyphs, slow frames or a resize that never
    /// arrived do not change the result; they show only in the report's values.
    /// </summary>
    public static int Run(string output)
    {
        var facts = new DeviceFacts { ScreenWidth = Width, ScreenHeight = Height };
        // The window is declared before the renderer, so at the end the renderer is disposed
        // first, while its window still exists.
        using var window = new RaylibWindow("Lounge window probe", facts);
        using var renderer = new RaylibRenderer();

        renderer.BeginFrame(Background);
        Draw2D(renderer);
        // Saved before EndFrame, while the frame just drawn is still the current one.
        renderer.SaveScreenshot(Path.Combine(output, ScreenshotFile));
        renderer.EndFrame();

        renderer.BeginFrame(Background);
        Draw3D(renderer);
        renderer.SaveScreenshot(Path.Combine(output, Screenshot3DFile));
        renderer.EndFrame();
        // Read before PacedFrames, whose empty frames would otherwise be the last ones measured.
        var gpuSeconds = renderer.LastGpuFrameSeconds;
        var pacedSeconds = PacedFrames(renderer);

        var size = renderer.MeasureText(renderer.DefaultFont, Sample, SampleSize, 0);
        // Checks only characters beyond ASCII: 'ç' (0xE7) is looked up, 'a' (0x61) is not.
        // Distinct is required, since ToDictionary throws on a repeated key.
        var glyphs = Sample.Where(c => c > 0x7F).Distinct().ToDictionary(c => c.ToString(), c => renderer.HasGlyph(renderer.DefaultFont, c));
        var (resizedWidth, resizedHeight) = Resize(window, renderer, facts);

        var device = renderer.GraphicsDevice;
        var report = new ProbeReport(renderer.DefaultFont.Name, glyphs, size.X, size.Y, resizedWidth, resizedHeight)
        {
            GraphicsDevice = [device.Api, device.DeviceName, device.Vendor],
            GpuTimerFrequency = renderer.GpuTimerFrequency,
            GpuFrameSeconds = gpuSeconds,
            PacedFrameSeconds = pacedSeconds,
        };
        File.WriteAllText(Path.Combine(output, ReportFile), JsonSerializer.Serialize(report));
        return 0;
    }

    // Frames paced by the renderer at a low rate take at least their period each.
    private static double PacedFrames(RaylibRenderer renderer)
    {
        // One frame runs before the timer starts, so the change of rate is not part of the mean.
        // At a target of 20 frames a second, for example, the four timed frames should average at
        // least 0.05 seconds.
        renderer.SetTargetFrameRate(PacedFrameRate);
        renderer.BeginFrame(Background);
        renderer.EndFrame();
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var i = 0; i < 4; i++)
        {
            renderer.BeginFrame(Background);
            renderer.EndFrame();
        }
        var mean = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds / 4;
        // Lifts the pacing again, so the frames of the resize that follow do not wait for the low
        // rate.
        renderer.SetTargetFrameRate(0);
        return mean;
    }

    private static void Draw2D(RaylibRenderer r)
    {
        r.DrawRectangle(Shape, ShapeColor);
        r.DrawText(r.DefaultFont, Sample, SamplePosition, SampleSize, 0, TextColor);
        r.DrawText(r.DefaultFont, Plain, PlainPosition, LetterSize, 0, TextColor);
        r.DrawText(r.DefaultFont, Accented, AccentedPosition, LetterSize, 0, TextColor);
        r.DrawRectangleRounded(Rounded, RoundedRadius, RoundedColor);

        // The fill is drawn under two nested clips. Each push needs its own pop: a clip left
        // behind would also cut the rectangle drawn after them, which makes the mistake visible in
        // the screenshot.
        r.PushClip(OuterClip);
        r.PushClip(InnerClip);
        r.DrawRectangle(ClippedFill, ClippedColor);
        r.PopClip();
        r.PopClip();
        r.DrawRectangle(AfterClip, AfterClipColor);

        // The same kind of triangle in both windings, because raylib's own triangle call expects
        // counter-clockwise vertices; the screenshot tells whether the renderer shows both.
        r.DrawTriangle(Clockwise[0], Clockwise[1], Clockwise[2], ClockwiseColor);
        r.DrawTriangle(CounterClockwise[0], CounterClockwise[1], CounterClockwise[2], CounterClockwiseColor);

        using var texture = r.CreateTexture(2, 2, Texels);
        r.DrawTexture(texture, new Rect(0, 0, 2, 2), TextureRect, Color.White);
        r.DrawCircle(CircleCenter, CircleRadius, CircleColor);
    }

    private static void Draw3D(RaylibRenderer r)
    {
        // Only vertices are given, the other two arrays being empty, so this covers the plainest
        // mesh the renderer accepts.
        using var mesh = r.CreateMesh(MeshVertices, [], []);
        r.BeginMode3D(ProbeScene.Camera);
        r.DrawCube(CubeCenter, new Vector3(1.5f), CubeColor);
        r.DrawMesh(mesh, Matrix4x4.CreateTranslation(MeshOffset), MeshColor);
        r.DrawSphere(SphereCenter, 0.6f, SphereColor);
        r.EndMode3D();
    }

    /// <summary>Resizes the window and runs frames until the device's facts follow (or a second passes).</summary>
    private static (int Width, int Height) Resize(RaylibWindow window, RaylibRenderer renderer, DeviceFacts facts)
    {
        var input = new RaylibInput(window);
        var state = new InputState();
        RL.SetWindowSize(ResizedWidth, ResizedHeight);
        // The facts are the object the window was created with, and the loop watches them change
        // in place. After 60 frames it gives up, and the old size is returned and reported.
        for (var frame = 0; frame < 60 && (facts.ScreenWidth, facts.ScreenHeight) != (ResizedWidth, ResizedHeight); frame++)
        {
            input.Poll(state);
            renderer.BeginFrame(Background);
            renderer.EndFrame();
        }
        return (facts.ScreenWidth, facts.ScreenHeight);
    }
}
