/*
 * Checks the decals that drift across the sea and the water surface drawn from its springs. The
 * exact decal tests use Sea, which puts a queue in place of the random source, and step
 * UpdateDecals by hand so positions can be worked out on paper. The order of queued draws
 * therefore matters: one per decal at creation, then those taken at each recycling. The other
 * tests build the scene or a water surface and let the harness's frames move it, the last one also
 * measuring allocations.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.Games.Arena.DuvadOrizav.Ocean;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.DuvadOrizav.Ocean;

/// <summary>
/// Test classes in one xUnit collection do not run in parallel with each other. That matters to the
/// allocation test, which reads the process-wide collection count.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class OceanBackdropTests
{
    /// <summary>A backdrop over bounds x -10..10, y -5..5 with decals at these positions; random draws come from the queue (then 0.5).</summary>
    private static (OceanBackdrop Backdrop, Queue<float> Draws) Sea(TestDevice device, bool randomHeights = false, params Vector2[] decals) => device.Run(() =>
    {
        var go = new GameObject("Ocean");
        // Stays inactive while the decals and fields are put in place, so the backdrop does not
        // start on a half-filled set. Activating it at the end is what creates the decals.
        go.SetActive(false);
        var parent = new GameObject("Decals");
        parent.Transform.SetParent(go.Transform);
        foreach (var p in decals)
        {
            var d = new GameObject("Decal");
            d.Transform.SetParent(parent.Transform);
            d.AddComponent<SpriteRenderer>();
            d.Transform.Position = new Vector3(p, -0.5f);
        }
        var draws = new Queue<float>();
        var backdrop = go.AddComponent<OceanBackdrop>();
        backdrop._random = () => draws.Count > 0 ? draws.Dequeue() : 0.5f;
        backdrop._decalRenderersParent = parent.Transform;
        backdrop._decalsAvailable = OceanArt.Decals;
        backdrop._randomizeDecalsYPosition = randomHeights;
        backdrop._oceanBoundsCenter = Vector2.Zero;
        backdrop._oceanBoundsExtents = new Vector2(10, 5);
        // Each decal's starting speed factor is drawn as it is created.
        foreach (var _ in decals) draws.Enqueue(0f);
        // The queue must be filled before this, as each decal takes one draw here. A draw of 0
        // gives the speed factor 0.5 the tests count on.
        go.SetActive(true);
        return (backdrop, draws);
    });

    /// <summary>
    /// One draw sets both values: the size is 0.015 + 0.02 * draw and the speed factor 1.25 - 0.75
    /// * draw. A draw of 0.5 gives 0.025 and 0.875.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.035f, 0.5f)]
    [InlineData(0f, 0.015f, 1.25f)]
    [InlineData(0.5f, 0.025f, 0.875f)]
    public void A_recycled_decal_comes_back_at_the_left_edge_and_larger_ones_drift_slower(float draw, float size, float speed)
    {
        using var harness = new DeviceHarness(seed: 1);
        var device = harness.AddHost();
        var (sea, draws) = Sea(device, false, new Vector2(9.9f, 2f));
        device.Run(() =>
        {
            Assert.Equal(0.5f, sea.Decals[0].Speed);
            draws.Enqueue(draw);
            // The decal moves 0.5 * 1 from 9.9 to 10.4, past the right bound at 10. It returns to
            // exactly -10, without carrying over the 0.4 of overshoot, and keeps its height and
            // depth.
            sea.UpdateDecals(1f);
            var decal = sea.Decals[0];
            Assert.Equal(new Vector3(-10f, 2f, -0.5f), decal.Renderer.Transform.Position);
            Assert.Equal(size, decal.Renderer.Transform.LocalScale.X, 5);
            Assert.Equal(speed, decal.Speed, 5);
            // It now moves at the sea's speed times its new factor.
            sea.OceanSpeed = 2f;
            // Sea speed 2 for 0.5 s is a factor of 1, so the distance moved equals the decal's own
            // speed factor.
            sea.UpdateDecals(0.5f);
            Assert.Equal(-10f + speed, decal.Renderer.Transform.Position.X, 4);
        });
    }

    [Fact]
    public void A_decal_keeps_its_first_size_and_speed_until_first_recycled_and_a_still_sea_moves_nothing()
    {
        using var harness = new DeviceHarness(seed: 1);
        var device = harness.AddHost();
        var (sea, draws) = Sea(device, true, new Vector2(0f, 1f), new Vector2(5f, -3f));
        device.Run(() =>
        {
            foreach (var d in sea.Decals) d.Renderer.Transform.LocalScale = new Vector3(0.02f, 0.02f, 1f);
            sea.UpdateDecals(2f);
            // Factor 0.5 from the draws queued at creation, speed 1: one unit in two seconds, the size untouched.
            Assert.Equal([1f, 6f], sea.Decals.Select(d => d.Renderer.Transform.Position.X));
            Assert.All(sea.Decals, d => Assert.Equal(0.02f, d.Renderer.Transform.LocalScale.X));
            sea.OceanSpeed = 0f;
            sea.UpdateDecals(5f);
            Assert.Equal([1f, 6f], sea.Decals.Select(d => d.Renderer.Transform.Position.X));
            // With random heights, the second decal comes back at a height drawn within the bounds (0.25 of the way up).
            sea.OceanSpeed = 1f;
            // The height takes the first draw and the size and speed the next: -5 + 0.25 * 10 =
            // -2.5. In the other order the height would be 0.
            draws.Enqueue(0.25f);
            draws.Enqueue(0.5f);
            // Each decal moves 0.5 * 10 = 5. The first goes from 1 to 6 and stays in bounds, while
            // the second goes from 6 to 11 and is recycled, so it alone takes the queued draws.
            sea.UpdateDecals(10f);
            Assert.Equal(-2.5f, sea.Decals[1].Renderer.Transform.Position.Y, 4);
            // PositionY still holds the starting height, although the decal is now shown at the
            // drawn one.
            Assert.Equal(-3f, sea.Decals[1].PositionY);
        });
    }

    [Fact]
    public void The_sea_of_the_scene_drifts_and_stops_when_its_speed_is_brought_to_zero_and_an_empty_set_warns()
    {
        using var harness = new DeviceHarness(seed: 4);
        var host = harness.AddHost();
        var (sea, _) = host.Run(() => OceanScene.Build(new GameObject("World").Transform, null));
        var start = host.Run(() => sea.Decals.Select(d => d.Renderer.Transform.Position.X).ToArray());
        Assert.Equal(OceanScene.DecalCount, start.Length);
        harness.AdvanceSeconds(1);
        var moved = host.Run(() => sea.Decals.Select(d => d.Renderer.Transform.Position.X).ToArray());
        // A decal that came round must have fallen by more than 10 in x, so a slight drift to the
        // left does not pass as a return.
        Assert.All(start.Zip(moved), p => Assert.True(p.Second > p.First || p.Second < p.First - 10, "drifted right or came round"));
        host.Run(() => Lounge.Engine.Tweens.Tween.To(() => sea.OceanSpeed, v => sea.OceanSpeed = v, 0f, 2f));
        // Just longer than the 2 s tween, so the speed has reached zero before the positions are
        // sampled.
        harness.AdvanceSeconds(2.1);
        var stopped = host.Run(() => sea.Decals.Select(d => d.Renderer.Transform.Position.X).ToArray());
        harness.AdvanceSeconds(1);
        Assert.Equal(stopped, host.Run(() => sea.Decals.Select(d => d.Renderer.Transform.Position.X).ToArray()));

        // With no positions given the parent has no children. The backdrop still starts, with an
        // empty list and a logged warning.
        var (empty, _) = Sea(host);
        Assert.Empty(host.Run(() => empty.Decals));
        Assert.True(host.Log.Contains(OceanBackdrop.EmptyDecalsWarning, LogLevel.Warning));
    }

    [Fact]
    public void The_surface_look_follows_the_springs_and_shows_a_trough_below_the_rest_height()
    {
        using var harness = new DeviceHarness(seed: 2);
        var host = harness.AddHost();
        var (water, look) = host.Run(() =>
        {
            var go = new GameObject("Water");
            var body = new GameObject("Body");
            body.Transform.SetParent(go.Transform);
            var bodyRenderer = body.AddComponent<SpriteRenderer>();
            var surface = go.AddComponent<WaterSurface2D>();
            surface.Configure(24f, 14f, 96);
            var look = WaterSurfaceLook.Attach(surface, bodyRenderer);
            // Without the swell only the springs shape the surface, so the columns can be held to
            // the exact rest height.
            look._swellHeight = 0f;
            return (surface, look);
        });
        harness.Frame();
        host.Run(() =>
        {
            // The water is 14 high and centred on 0, so its surface rests at 14 / 2 = 7.
            Assert.All(Enumerable.Range(0, look.Columns), i => Assert.Equal(7f, look.ColumnTop(i), 4));
            water.Splash(0f, -30f);
        });
        // Long enough for a trough to form at the middle, yet short enough that the left edge is
        // still at rest to two decimals.
        harness.RunFrames(3);
        host.Run(() =>
        {
            var middle = look.Columns / 2;
            Assert.True(look.ColumnTop(middle) < 7f - 0.05f, "a trough at the splash");
            // Each column shows the surface height at its own centre, so column i is sampled i +
            // 0.5 column widths from the left edge at -12.
            Assert.Equal(water.SurfaceHeight(-12f + (middle + 0.5f) * 24f / look.Columns), look.ColumnTop(middle), 4);
            Assert.Equal(7f, look.ColumnTop(0), 2);
            // The body stops at the band's bottom, so the trough is not covered.
            var body = water.Transform.Find("Body")!;
            // The body's top edge is its centre plus half its height.
            Assert.Equal(7f - WaterSurfaceLook.Band, body.LocalPosition.Y + body.LocalScale.Y / 2f, 4);
        });
    }

    [Fact]
    public void A_frame_of_the_drifting_sea_and_the_moving_surface_allocates_nothing()
    {
        using var harness = new DeviceHarness(seed: 6);
        var host = harness.AddHost();
        host.Run(() =>
        {
            var world = new GameObject("World").Transform;
            var go = new GameObject("Water");
            go.Transform.SetParent(world);
            new GameObject("Body").Transform.SetParent(go.Transform);
            go.Transform.Find("Body")!.GameObject.AddComponent<SpriteRenderer>();
            var water = go.AddComponent<WaterSurface2D>();
            water.Configure(24f, 14f, 96);
            OceanScene.Build(world, water);
            water.Splash(0f, -20f);
        });
        // Runs the scene first so that one-time allocations are over before measuring starts.
        harness.RunFrames(120);
        var quiet = new List<long>();
        for (var frame = 0; frame < 300; frame++)
        {
            var collections = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            harness.Frame();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // A frame during which a collection ran is left out of the readings. The list is added
            // to only after the byte count is taken, so its own growth is not measured.
            if (GC.CollectionCount(0) == collections) quiet.Add(bytes);
        }
        // Keeps the next check from passing on an empty or very short list.
        Assert.True(quiet.Count > 200);
        Assert.All(quiet, b => Assert.Equal(0, b));
    }
}
