/*
 * Fills every lane of the host scene with rising groups and measures the bytes each frame
 * allocates on the test's thread. A text snapshot of the lanes before and after a frame tells
 * quiet frames from those with a spawn, an end or an effect change, and only the quiet ones must
 * allocate nothing. The time per frame is written to the output but not asserted.
 */
using System.Diagnostics;
using Lounge.Games.Arena.DuvadOrizav;
using Xunit.Abstractions;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

[Collection(AllocationCollection.Name)]
public sealed class DuvadOrizavFrameCostTests(ITestOutputHelper output)
{
    [Fact]
    public void With_eight_lanes_busy_a_host_frame_without_a_spawn_or_an_end_allocates_nothing()
    {
        // A flat curve gives the same size bound of 6 at every difficulty, so groups can hold up
        // to five shapes from the start.
        using var rig = new DuvadOrizavSceneRig(settings: new LaneSettings { ShapeMaxCountByDifficulty = CurveData.Line((1f, 6f), (5f, 6f)) });
        for (var i = 0; i < DuvadOrizavHostScene.Lanes; i++) rig.Configure(i, spawning: true);
        rig.Seconds(30);
        // An event frame: a group spawned, ended or was put back, a damage effect started or stopped (objects shown or hidden).
        string State() => rig.Run(() => string.Join(",", rig.Parts.Lanes.Select(l => l.NextSpawnTime + ":" + l.ShapeGroups.Count + ":" + l.LaneHealth))
            + " alive " + rig.Parts.Shapes.ShapeGroups.Count(g => g.IsAlive) + " fx " + string.Join("", rig.Parts.Lanes.Select(l => (l._laneHitParticleSystem!.IsPlaying ? "1" : "0") + (l._boatHitParticleSystem!.IsPlaying ? "1" : "0"))));
        var quiet = new List<long>();
        var busy = 0;
        var watch = new Stopwatch();
        for (var frame = 0; frame < 1200; frame++)
        {
            // The snapshot builds strings, so it is taken before the byte counter is read, and the
            // second one only after the difference is known.
            var before = State();
            var collections = GC.CollectionCount(0);
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            watch.Start();
            rig.Harness.Frame();
            watch.Stop();
            bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
            // A collection during the frame (other tests run alongside) blurs the thread's count: such frames are not read.
            if (State() == before && GC.CollectionCount(0) == collections) quiet.Add(bytes);
            else busy++;
        }
        var groups = rig.Run(() => rig.Parts.Lanes.Sum(l => l.ShapeGroups.Count));
        output.WriteLine($"{watch.Elapsed.TotalMilliseconds / 1200:0.000} ms a frame with {groups} groups rising; {quiet.Count} quiet frames, {busy} with a spawn or an end");
        Assert.True(groups >= 8);
        // Assert.All passes on an empty list, so at least 901 of the 1200 frames must be quiet for
        // the zero check to mean anything.
        Assert.True(quiet.Count > 900);
        Assert.All(quiet, b => Assert.Equal(0, b));
    }
}
