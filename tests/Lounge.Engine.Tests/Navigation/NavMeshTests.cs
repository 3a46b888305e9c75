/*
 * Tests navigation areas loaded from JSON and the search for the nearest walkable point on them.
 * Scene builds two areas on a fresh device, an L-shaped ground and a raised deck, and the sampling
 * tests query NavMesh against both. The areas are reached through the device they were created on,
 * so loading, changes and queries run inside device.Run. The JSON test loads bad input into a
 * single area and then looks for the error in the device's log.
 */
using System.Numerics;
using Lounge.Engine.Logging;
using Lounge.Engine.Navigation;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Navigation;

public sealed class NavMeshTests
{
    // An L of ground at y = 0 (x 0..4, z 0..4 without the square x 2..4, z 2..4), area 0, and a raised
    // square deck at y = 2 (x 10..12, z 0..2), area 3.
    private const string Ground = """{"area": 0, "polygons": [[[0,0,0],[4,0,0],[4,0,2],[2,0,2],[2,0,4],[0,0,4]]]}""";
    private const string Deck = """{"area": 3, "polygons": [[[10,2,0],[12,2,0],[12,2,2],[10,2,2]]]}""";

    /// <summary>
    /// The caller owns the harness and must dispose it. LoadJson returns the number of polygons it
    /// kept, so the two asserts stop a broken fixture before any query runs.
    /// </summary>
    private static (DeviceHarness harness, TestDevice device, NavArea ground, NavArea deck) Scene()
    {
        var harness = new DeviceHarness(seed: 5);
        var device = harness.AddDevice("d");
        var (ground, deck) = device.Run(() =>
        {
            var g = new GameObject("ground").AddComponent<NavArea>();
            Assert.Equal(1, g.LoadJson(Ground));
            var d = new GameObject("deck").AddComponent<NavArea>();
            Assert.Equal(1, d.LoadJson(Deck));
            return (g, d);
        });
        return (harness, device, ground, deck);
    }

    /// <summary>
    /// The mask has one bit per area number: -1 allows both areas, 1 only the ground (area 0) and 1
    /// &lt;&lt; 3 only the deck (area 3). In the notch case the edge z = 2 is √(0.5² + 0.6²) ≈ 0.78
    /// away, inside the limit of 1, while the edge x = 2 is 1.2 away sideways alone. With the deck
    /// masked out, the ground's edge is √(7² + 3²) ≈ 7.6 away, inside 20.
    /// </summary>
    [Theory]
    // source, max distance, mask, expected point (null: none)
    [InlineData(1f, 3f, 1f, 5f, -1, 1f, 0f, 1f)]        // above the ground: straight down
    [InlineData(3.2f, 0.5f, 2.6f, 1f, -1, 3.2f, 0f, 2f)]   // in the L's notch: to the nearest edge, not through the hole
    [InlineData(-1f, 0f, 1f, 1.5f, -1, 0f, 0f, 1f)]     // beside it: to the edge
    [InlineData(-1f, 0f, 1f, 0.5f, -1, float.NaN, 0f, 0f)] // the edge is 1 away: too far
    [InlineData(11f, 3f, 1f, 1.5f, -1, 11f, 2f, 1f)]     // over the deck
    [InlineData(11f, 3f, 1f, 20f, 1, 4f, 0f, 1f)]       // the deck's area masked out: the ground
    [InlineData(11f, 3f, 1f, 20f, 1 << 3, 11f, 2f, 1f)]
    public void Sample_position_finds_the_nearest_walkable_point_of_the_allowed_areas(
        float x, float y, float z, float maxDistance, int mask, float ex, float ey, float ez)
    {
        var (harness, device, _, _) = Scene();
        using (harness)
        {
            device.Run(() =>
            {
                var source = new Vector3(x, y, z);
                var found = NavMesh.SamplePosition(source, out var hit, maxDistance, mask);
                // NaN as the expected x marks a case where nothing may be found; it has to be
                // tested with IsNaN because NaN equals nothing, itself included.
                Assert.Equal(!float.IsNaN(ex), found);
                Assert.Equal(found, hit.Hit);
                // After a miss only the Hit flag is checked, not the rest of the result.
                if (!found) return;
                Assert.Equal(ex, hit.Position.X, 0.001f);
                Assert.Equal(ey, hit.Position.Y, 0.001f);
                Assert.Equal(ez, hit.Position.Z, 0.001f);
                Assert.Equal(Vector3.Distance(source, hit.Position), hit.Distance, 0.001f);
                // Both areas are flat and level, so the normal points straight up.
                Assert.Equal(1f, hit.Normal.Y, 0.001f);
            });
        }
    }

    [Fact]
    public void An_area_follows_its_transform_and_counts_only_while_enabled()
    {
        var (harness, device, ground, deck) = Scene();
        using (harness)
        {
            device.Run(() =>
            {
                // The query point lies on the deck itself, so a disabled area that still counted
                // would win at distance 0.
                deck.Enabled = false;
                // Moved after loading: the expected point (4, 1, 1) has the new height, so the
                // polygons follow the transform without a second LoadJson.
                ground.Transform.Position = new Vector3(0, 1, 0);
                Assert.True(NavMesh.SamplePosition(new Vector3(11, 2, 1), out var hit, 100));
                Assert.Equal(new Vector3(4, 1, 1), hit.Position);
                // Deactivating the object takes its area out just as Enabled = false does; with
                // both gone, even a reach of 100 finds nothing.
                ground.GameObject.SetActive(false);
                Assert.False(NavMesh.SamplePosition(new Vector3(11, 2, 1), out _, 100));
            });
        }
    }

    /// <summary>
    /// Polygons are judged one by one: the "x" coordinate drops the first of two and the second
    /// still counts. 1e39 is a valid JSON number but lies above the largest float, about 3.4e38. An
    /// area number of 40 is refused without losing the polygon.
    /// </summary>
    [Theory]
    [InlineData("not json", 0)]
    [InlineData("""[1, 2]""", 0)]
    [InlineData("""{"polygons": 3}""", 0)]
    [InlineData("""{"polygons": [[[0,0,0],[1,0,0]]]}""", 0)]                       // two points
    [InlineData("""{"polygons": [[[0,0,0],[1,0,0],[2,0,0]]]}""", 0)]               // on a line
    [InlineData("""{"polygons": [[[0,0,0],[1,0,"x"],[1,0,1]], [[0,0,0],[1,0,0],[1,0,1]]]}""", 1)]
    [InlineData("""{"area": 40, "polygons": [[[0,0,0],[1,0,0],[1,0,1]]]}""", 1)]   // bad area kept at 0
    [InlineData("""{"polygons": [[[0,0,0],[1,0,0],[1,0,1e39]]]}""", 0)]             // not a finite float
    public void Malformed_json_is_refused_with_a_log_line_and_good_polygons_are_kept(string json, int expected)
    {
        using var harness = new DeviceHarness(seed: 6);
        var device = harness.AddDevice("d");
        device.Run(() =>
        {
            var area = new GameObject("a").AddComponent<NavArea>();
            Assert.Equal(expected, area.LoadJson(json));
            Assert.Equal(expected, area.PolygonCount);
            // Holds in every case, as the others give no area number and 40 is not taken over.
            Assert.Equal(0, area.Area);
        });
        // Also required where a polygon was kept: a partial load must report what it refused.
        Assert.Contains(device.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[NavArea.LoadJson]", StringComparison.Ordinal));
    }
}
