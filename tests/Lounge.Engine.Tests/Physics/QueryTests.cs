/*
 * Checks rays, sphere casts and overlap tests against one fixed row of colliders. Scene builds the
 * row and each test then queries it inside the rig's Run; no test here advances a frame, so the
 * answers cannot depend on a physics step having run. Expected names and distances follow from the
 * near faces along x: the zone at 2.5, the wall at 4.5 and the ball at 7.5. Layer masks and the
 * trigger choice decide which of these a query may see.
 */
using System.Numerics;
using Lounge.Engine.Physics;
using PhysicsApi = Lounge.Engine.Physics.Physics;

namespace Lounge.Engine.Tests.Physics;

public sealed class QueryTests
{
    /// <summary>Along +x: a solid wall at x 5 (layer 10), a trigger slab at x 3 (layer 11), a ball at x 8 (default layer).</summary>
    private static PhysicsRig Scene()
    {
        var rig = new PhysicsRig();
        rig.Run(() =>
        {
            Box("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4), layer: 10, trigger: false);
            Box("zone", new Vector3(3, 0, 0), new Vector3(1, 4, 4), layer: 11, trigger: true);
            var ball = new GameObject("ball");
            ball.Transform.Position = new Vector3(8, 0, 0);
            ball.AddComponent<SphereCollider>();
        });
        return rig;
    }

    private static void Box(string name, Vector3 at, Vector3 size, int layer, bool trigger)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
    }

    /// <summary>
    /// A mask of -1 has every bit set and lets all layers through, while 1 &lt;&lt; 10 admits only
    /// the wall's. In the fifth row the mask fits, but the wall's face at 4.5 lies beyond the 4 m
    /// limit.
    /// </summary>
    [Theory]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, 100f, "zone", 2.5f)]
    [InlineData(-1, QueryTriggerInteraction.Ignore, 100f, "wall", 4.5f)]
    [InlineData(1 << 10, QueryTriggerInteraction.Collide, 100f, "wall", 4.5f)]
    [InlineData(1 << 0, QueryTriggerInteraction.Ignore, 100f, "ball", 7.5f)]
    [InlineData(1 << 10, QueryTriggerInteraction.Ignore, 4f, null, 0f)]
    [InlineData(1 << 12, QueryTriggerInteraction.Collide, 100f, null, 0f)]
    public void A_ray_hits_the_nearest_collider_its_mask_and_trigger_choice_allow(int mask, QueryTriggerInteraction q, float maxDistance, string? expected, float distance)
    {
        using var rig = Scene();
        rig.Run(() =>
        {
            // The direction has length 3 on purpose: distances must still come back in world
            // units, so 2.5 for the zone and not a third of it.
            var found = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX * 3, out var hit, maxDistance, mask, q);
            Assert.Equal(expected is not null, found);
            if (expected is null) return;
            Assert.Equal(expected, hit.Collider!.GameObject.Name);
            Assert.Equal(distance, hit.Distance, 0.01f);
            Assert.Equal(distance, hit.Point.X, 0.01f);
            Assert.Equal(-1f, hit.Normal.X, 0.01f);
            // None of the objects in the scene has a body.
            Assert.Null(hit.Rigidbody);
        });
    }

    [Theory]
    [InlineData(0.5f, QueryTriggerInteraction.UseGlobal, "zone", 2f)]
    [InlineData(0.5f, QueryTriggerInteraction.Ignore, "wall", 4f)]
    [InlineData(1.5f, QueryTriggerInteraction.Ignore, "wall", 3f)]
    public void A_sphere_cast_stops_where_the_sphere_first_touches(float radius, QueryTriggerInteraction q, string expected, float distance)
    {
        using var rig = Scene();
        rig.Run(() =>
        {
            // The reported distance is how far the centre travels, which is the face minus the
            // radius: 4.5 - 1.5 = 3 for the largest sphere. Adding the radius gives the touching
            // point back on the face. The start is shifted in z but still faces the flat side of
            // the boxes.
            Assert.True(PhysicsApi.SphereCast(new Vector3(0, 0, 0.5f), radius, Vector3.UnitX, out var hit, 100, -1, q));
            Assert.Equal(expected, hit.Collider!.GameObject.Name);
            Assert.Equal(distance, hit.Distance, 0.01f);
            Assert.Equal(distance + radius, hit.Point.X, 0.01f);
            Assert.Equal(-1f, hit.Normal.X, 0.01f);
        });
    }

    [Theory]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, 100f, "zone,wall,ball")]
    [InlineData(-1, QueryTriggerInteraction.Ignore, 100f, "wall,ball")]
    [InlineData(-1, QueryTriggerInteraction.UseGlobal, 5f, "zone,wall")]
    [InlineData(1 << 0, QueryTriggerInteraction.UseGlobal, 100f, "ball")]
    public void Raycast_all_lists_every_collider_on_the_ray_nearest_first(int mask, QueryTriggerInteraction q, float maxDistance, string expected)
    {
        using var rig = Scene();
        rig.Run(() =>
        {
            var hits = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, maxDistance, mask, q);
            Assert.Equal(expected, string.Join(",", hits.Select(h => h.Collider!.GameObject.Name)));
            // One slot for possibly several hits: the count must stop at the buffer's length, and
            // the hit kept must be the nearest.
            var buffer = new RaycastHit[1];
            Assert.Equal(1, PhysicsApi.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, buffer, maxDistance, mask, q));
            Assert.Equal(expected.Split(',')[0], buffer[0].Collider!.GameObject.Name);
        });
    }

    [Fact]
    public void A_ray_from_inside_a_collider_skips_it_and_global_trigger_setting_applies()
    {
        using var rig = Scene();
        rig.Run(() =>
        {
            // Starts at the wall's centre, so the wall is passed over and the ball behind it is
            // hit.
            Assert.True(PhysicsApi.Raycast(new Vector3(5, 0, 0), Vector3.UnitX, out var hit));
            Assert.Equal("ball", hit.Collider!.GameObject.Name);
            // These calls name no trigger choice, so the global setting applies and the zone at
            // 2.5 no longer hides the wall.
            PhysicsApi.QueriesHitTriggers = false;
            Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out hit));
            Assert.Equal("wall", hit.Collider!.GameObject.Name);
            // A direction without length and an origin that is not a number must both give a plain
            // miss rather than an exception.
            Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _));
            Assert.False(PhysicsApi.Raycast(new Vector3(float.NaN, 0, 0), Vector3.UnitX, out _));
        });
    }

    /// <summary>
    /// A sphere covers x ± radius. At 4 with 0.6 it spans 3.4 to 4.6 and reaches both the zone,
    /// which ends at 3.5, and the wall, which begins at 4.5. At 7 the ball's near side is 0.5 away,
    /// so 0.45 misses it and 0.55 touches it.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.6f, -1, QueryTriggerInteraction.UseGlobal, "zone")]
    [InlineData(4f, 0.6f, -1, QueryTriggerInteraction.UseGlobal, "wall,zone")]
    [InlineData(4f, 0.6f, -1, QueryTriggerInteraction.Ignore, "wall")]
    [InlineData(4f, 0.6f, 1 << 11, QueryTriggerInteraction.UseGlobal, "zone")]
    [InlineData(7f, 0.45f, -1, QueryTriggerInteraction.UseGlobal, "")]
    [InlineData(7f, 0.55f, -1, QueryTriggerInteraction.UseGlobal, "ball")]
    [InlineData(6.5f, 1.1f, -1, QueryTriggerInteraction.UseGlobal, "ball,wall")]
    public void Overlap_sphere_finds_touching_colliders_by_mask_and_trigger_choice(float x, float radius, int mask, QueryTriggerInteraction q, string expected)
    {
        using var rig = Scene();
        rig.Run(() =>
        {
            // Sorted by name, so the test does not rely on the order in which the overlaps are
            // returned.
            var names = PhysicsApi.OverlapSphere(new Vector3(x, 0, 0), radius, mask, q).Select(c => c.GameObject.Name).Order();
            Assert.Equal(expected, string.Join(",", names));
            var buffer = new Collider[1];
            var count = PhysicsApi.OverlapSphereNonAlloc(new Vector3(x, 0, 0), radius, buffer, mask, q);
            // The single slot limits the count to 1 even where two colliders overlap.
            Assert.Equal(expected.Length == 0 ? 0 : 1, count);
            Assert.Equal(expected.Length > 0, PhysicsApi.CheckSphere(new Vector3(x, 0, 0), radius, mask, q));
        });
    }

    [Fact]
    public void Queries_see_a_moved_collider_and_one_whose_size_changed_without_waiting_for_a_step()
    {
        using var rig = Scene();
        rig.Run(() =>
        {
            var ball = EngineObject.FindObjectsByType<SphereCollider>().Single();
            // The probe is 2 m from the ball's centre: out of reach at radius 0.5, well inside at
            // 2.5, and empty again once the ball has moved to x 20. A query that used shapes from
            // before the change would fail one of these.
            Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(8, 0, 2), 0.1f));
            ball.Radius = 2.5f;
            Assert.Single(PhysicsApi.OverlapSphere(new Vector3(8, 0, 2), 0.1f));
            ball.Transform.Position = new Vector3(20, 0, 0);
            Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(8, 0, 2), 0.1f));
            ball.Enabled = false;
            // Aimed straight at the ball's new place, so a miss shows that disabling the collider
            // also takes effect at once.
            Assert.False(PhysicsApi.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out _));
        });
    }
}
