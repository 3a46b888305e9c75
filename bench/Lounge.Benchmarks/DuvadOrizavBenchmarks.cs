/*
 * Sets up two measurements in one pass and then times each on its own. Setup takes the gesture
 * templates from a phone device, makes a synthetic drawing and checks that it is recognised, then
 * builds the game scene on a host device and runs it for 30 seconds. Recognise only matches the
 * stored drawing against the stored templates. HostFrame steps the harness, so the scene moves on
 * from one invocation to the next.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Games.Arena.DuvadOrizav.Phone;
using Lounge.Platform.Gestures;
using Lounge.TestSupport;

namespace Lounge.Benchmarks;

/// <summary>
/// DuvadOrizav: the phone recognising a drawing of 4 strokes and 256 points (a square, one stroke a side) against the
/// shipped templates, and one headless host frame of the scene with all eight lanes spawning and groups rising.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 1, iterationCount: 4, invocationCount: 200)]
public class DuvadOrizavBenchmarks
{
    private const int Points = 256, Strokes = 4;
    private DeviceHarness _harness = null!;
    private GestureTemplateSet _templates = null!;
    private GesturePoint[] _drawing = [];

    [GlobalSetup]
    public void Setup()
    {
        _harness = new DeviceHarness(seed: 11);
        var host = _harness.AddHost();
        var phone = _harness.AddDevice("phone", DeviceFactsPresets.Phone());
        _templates = phone.Run(DuvadOrizavClientScreen.ShippedTemplates)!;
        _drawing = Drawing(ShapeArt.Strokes(ShapePicture.Square)[0]);
        var name = _templates.Match(_drawing).Template?.Name;
        // A misread drawing ends the run here, since Recognise would otherwise time a match that
        // is not the intended one.
        if (name != "square") throw new InvalidOperationException($"The drawing was read as {name ?? "nothing"}.");
        // The phone served only to supply the templates, so it is stopped before the frames that
        // HostFrame measures.
        _harness.Stop(phone);

        // Both points carry 6, so the shape limit is the same at difficulty 1 and at 5.
        var settings = new LaneSettings { ShapeMaxCountByDifficulty = CurveData.Line((1f, 6f), (5f, 6f)) };
        host.Run(() =>
        {
            var root = new GameObject("DuvadOrizav");
            // The root stays inactive until Build has filled it. The holder is not activated in
            // this method: it only carries the controller component that Build takes.
            root.SetActive(false);
            var holder = new GameObject("Controller");
            holder.SetActive(false);
            var parts = DuvadOrizavHostScene.Build(root.Transform, holder.AddComponent<DuvadOrizavMGC>(), ShapeCatalogue.Shipped!, settings);
            root.SetActive(true);
            for (var i = 0; i < DuvadOrizavHostScene.Lanes; i++)
            {
                var lane = parts.Lanes[i];
                var avatar = new GameObject("Avatar" + i).AddComponent<DuvadOrizavScenePlayer>();
                avatar.Transform.Position = new Vector3(DuvadOrizavHostScene.LaneX(i), DuvadOrizavHostScene.AvatarY, 0f);
                // Each lane gets its avatar and the shared shapes and balls before its spawning is
                // switched on.
                lane.Configure(avatar, new DuvadOrizavConfiguration(), avatar.Transform, parts.Shapes, parts.Balls, i, null);
                lane.SetShapesSpawnStatus(true);
            }
        });
        // The lanes have been spawning for 30 seconds when measuring starts, so HostFrame does not
        // time an empty scene.
        _harness.AdvanceSeconds(30);
    }

    [GlobalCleanup]
    public void Cleanup() => _harness.Dispose();

    [Benchmark]
    public string? Recognise() => _templates.Match(_drawing).Template?.Name;

    [Benchmark]
    public void HostFrame() => _harness.Frame();

    /// <summary>The closed outline resampled to evenly spaced points, split into equal strokes, 600 pixels across.</summary>
    private static GesturePoint[] Drawing(Vector2[] outline)
    {
        // The total length comes first because the even spacing below is a fraction of it. The
        // outline needs at least two points.
        var length = 0f;
        for (var i = 1; i < outline.Length; i++) length += Vector2.Distance(outline[i - 1], outline[i]);
        var points = new GesturePoint[Points];
        var segment = 1;
        var walked = 0f;
        for (var p = 0; p < Points; p++)
        {
            // Dividing by Points - 1 puts the first point at distance 0 and the last at the full
            // length.
            var at = length * p / (Points - 1);
            // The distance only grows with p, so the segment never has to go back. Here walked is
            // the length before the current segment, and the bound keeps the last segment in use
            // if rounding overshoots.
            while (segment < outline.Length - 1 && walked + Vector2.Distance(outline[segment - 1], outline[segment]) < at)
            {
                walked += Vector2.Distance(outline[segment - 1], outline[segment]);
                segment++;
            }
            var a = outline[segment - 1];
            var b = outline[segment];
            // The floor of 1e-6 avoids dividing by zero when two outline points coincide.
            var t = Math.Clamp((at - walked) / MathF.Max(Vector2.Distance(a, b), 1e-6f), 0f, 1f);
            // Integer division gives the stroke index: points 0 to 63 get 0, 64 to 127 get 1, and
            // point 255 gets 3.
            points[p] = new GesturePoint(Vector2.Lerp(a, b, t) * 600f + new Vector2(200, 500), p * Strokes / Points);
        }
        return points;
    }
}
