/*
 * Checks how a capsule-shaped character responds to ground, walls, ledges, slopes and triggers
 * when it is moved a little at a time. A test lays out its scene with the rig and Block, spawns
 * the character with Walker, drives it with Walk, and then reads position, flags or logged events.
 * Walker spends one frame before returning, and Walk alternates one Move with one frame, so the
 * two must run in that order. At the rig's default frame of 0.02 s, walking at speed v for n
 * frames asks for v × n × 0.02 metres, and the expected positions follow from that.
 */
using System.Numerics;
using Lounge.Engine.Physics;

namespace Lounge.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    private static CharacterController Walker(PhysicsRig rig, Vector3 at)
    {
        var cc = rig.Run(() =>
        {
            var go = new GameObject("walker");
            go.Transform.Position = at;
            return go.AddComponent<CharacterController>(); // radius 0.5, height 2: feet 1 below the centre
        });
        rig.Frames(1); // so the first move has a frame time
        return cc;
    }

    /// <summary>
    /// The position is the box's centre, so a block standing on the ground needs a y of half its
    /// height. Leaving out the rotation gives an upright box.
    /// </summary>
    private static void Block(PhysicsRig rig, string name, Vector3 at, Vector3 size, Quaternion? rotation = null) => rig.Run(() =>
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.LocalRotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().Size = size;
    });

    /// <summary>Moves every frame by (walk + gravity) × frame time, as the games do.</summary>
    private static void Walk(PhysicsRig rig, CharacterController cc, Vector3 walk, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            // Gravity is used here as a constant velocity, not an acceleration: 9.81 × 0.02 asks
            // for about 0.196 m down per frame, however long the fall has lasted. While walking,
            // the same pull keeps pressing the character onto what it stands on.
            rig.Run(() => cc.Move((walk + Lounge.Engine.Physics.Physics.Gravity) * Time.DeltaTime));
            rig.Frames(1);
        }
    }

    /// <summary>
    /// Five frames lower the centre by about 0.98 m, from 3 to 2.02, so the feet are still a metre
    /// up. Sixty more ask for about 11.8 m, so the ground has to absorb the excess and leave the
    /// centre at 1.
    /// </summary>
    [Fact]
    public void Gravity_brings_it_down_onto_the_ground_where_it_stays_grounded()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var cc = Walker(rig, new Vector3(0, 3, 0));
        Walk(rig, cc, Vector3.Zero, 5);
        Assert.False(cc.IsGrounded);
        Walk(rig, cc, Vector3.Zero, 60);
        rig.Run(() =>
        {
            Assert.True(cc.IsGrounded);
            Assert.Equal(1f, cc.Transform.Position.Y, 0.05f);
            Assert.Equal(CollisionFlags.Below, cc.CollisionFlags);
        });
    }

    [Fact]
    public void It_walks_on_flat_ground_at_the_asked_speed_and_reports_its_velocity_and_stays_once_disabled()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        // Starts 0.01 above the resting height of 1, so the capsule does not begin inside the
        // ground.
        var cc = Walker(rig, new Vector3(0, 1.01f, 0));
        Walk(rig, cc, new Vector3(3, 0, 0), 50);
        rig.Run(() =>
        {
            Assert.Equal(3f, cc.Transform.Position.X, 0.05f);
            Assert.Equal(1f, cc.Transform.Position.Y, 0.05f);
            Assert.Equal(3f, cc.Velocity.X, 0.05f);
            Assert.True(cc.IsGrounded);
            // A disabled controller must refuse the move outright: no flags come back and x stays
            // at 3 instead of going to 8.
            cc.Enabled = false;
            Assert.Equal(CollisionFlags.None, cc.Move(new Vector3(5, 0, 0)));
            Assert.Equal(3f, cc.Transform.Position.X, 0.05f);
        });
    }

    [Fact]
    public void A_wall_stops_it_and_a_slanted_walk_slides_along_the_wall()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        Block(rig, "wall", new Vector3(2, 1, 0), new Vector3(1, 2, 20)); // faces x = 1.5
        var cc = Walker(rig, new Vector3(0, 1.01f, 0));
        // Asks for 3 m along both axes. The wall stops x at 1.5 minus the radius, so 1.0, while z
        // must keep nearly its full 3 m; a controller that dropped the whole move on contact would
        // fail the z check.
        Walk(rig, cc, new Vector3(3, 0, 3), 50);
        rig.Run(() =>
        {
            Assert.InRange(cc.Transform.Position.X, 0.9f, 1.0f);
            Assert.True(cc.Transform.Position.Z > 2.5f, $"did not slide: {cc.Transform.Position}");
            Assert.True((cc.CollisionFlags & CollisionFlags.Sides) != 0);
        });
    }

    [Theory]
    [InlineData(0f)]   // an upright box: met through its top while well inside its edges
    [InlineData(30f)]  // a turned one: always the general way
    public void It_stands_on_a_platform_up_to_its_edge_and_falls_to_the_ground_past_it(float turn)
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        Block(rig, "platform", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), Quaternion.CreateFromAxisAngle(Vector3.UnitY, turn * MathF.PI / 180));
        var cc = Walker(rig, new Vector3(0, 2.01f, 0));
        Walk(rig, cc, new Vector3(2, 0, 0), 25); // to x 1: over the edge's rounded rim of the capsule, still on top
        rig.Run(() =>
        {
            Assert.Equal(1f, cc.Transform.Position.X, 0.05f);
            Assert.Equal(2f, cc.Transform.Position.Y, 0.05f);
            Assert.True(cc.IsGrounded);
        });
        // Another 4 m would end at x 5. The upright platform ends at x 2 and the turned one at
        // about 2.31 along this line, so in both cases the character must leave the top and come
        // down to a centre height of 1.
        Walk(rig, cc, new Vector3(2, 0, 0), 100);
        rig.Run(() =>
        {
            Assert.True(cc.Transform.Position.X > 3.5f, $"stuck at {cc.Transform.Position}");
            Assert.Equal(1f, cc.Transform.Position.Y, 0.05f);
            Assert.True(cc.IsGrounded);
        });
    }

    [Theory]
    [InlineData(0.2f, true)]   // under the 0.3 step offset: it climbs onto the ledge
    [InlineData(0.6f, false)]  // taller: it stays below
    public void A_ledge_lower_than_the_step_offset_is_climbed(float ledge, bool climbs)
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        Block(rig, "ledge", new Vector3(3, ledge / 2, 0), new Vector3(2, ledge, 4)); // from x 2 to 4
        var cc = Walker(rig, new Vector3(0, 1.01f, 0));
        // Asks for 3 m, which ends on top of the ledge if it is climbed, before its far side at x
        // 4. If it is not, the capsule stops at the face minus its radius: 2 - 0.5 = 1.5.
        Walk(rig, cc, new Vector3(2, 0, 0), 75);
        rig.Run(() =>
        {
            var p = cc.Transform.Position;
            if (climbs)
            {
                Assert.True(p.X > 2.2f, $"stopped at {p}");
                Assert.Equal(1 + ledge, p.Y, 0.06f);
            }
            else
            {
                Assert.InRange(p.X, 1.4f, 1.5f);
                Assert.Equal(1f, p.Y, 0.06f);
            }
        });
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(60f, false)]
    public void A_slope_under_the_limit_is_walked_up_and_a_steeper_one_is_a_wall(float degrees, bool climbs)
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
        // A long plank rising towards +x from about x = 2.
        var half = 4f;
        // Half the plank's length split into height and reach. Offsetting the centre by both puts
        // the lower end of its midline at x 2, just under the ground, for either angle: at 30° the
        // centre is raised by 2 and moved out by about 3.46, at 60° the two swap.
        var rise = MathF.Sin(degrees * MathF.PI / 180f) * half;
        var run = MathF.Cos(degrees * MathF.PI / 180f) * half;
        Block(rig, "slope", new Vector3(2 + run, rise - 0.05f, 0), new Vector3(2 * half, 0.1f, 4), tilt);
        var cc = Walker(rig, new Vector3(0, 1.01f, 0));
        Walk(rig, cc, new Vector3(2, 0, 0), 100);
        rig.Run(() =>
        {
            var p = cc.Transform.Position;
            // Standing on flat ground gives y 1, so 1.8 can only be reached by going up the plank.
            // The steep case leaves a little room for the capsule to nudge against the foot of the
            // slope.
            if (climbs) Assert.True(p.Y > 1.8f, $"did not climb: {p}");
            else Assert.True(p.Y < 1.35f && p.X < 2.6f, $"climbed a {degrees}° slope: {p}");
        });
    }

    [Fact]
    public void A_moving_character_sets_off_a_static_trigger()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var log = rig.Run(() =>
        {
            var zone = new GameObject("zone");
            zone.Transform.Position = new Vector3(3, 1, 0);
            var box = zone.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            return zone.AddComponent<ContactLog>();
        });
        var cc = Walker(rig, new Vector3(0, 1.01f, 0));
        // Brings the walker to x 3, the middle of the zone, so the enter must have arrived and the
        // exit must not. The next 40 frames add 2.4 m and carry it out the far side.
        Walk(rig, cc, new Vector3(3, 0, 0), 50);
        Assert.Equal(1, log.Count("trigger-enter walker"));
        Assert.Equal(0, log.Count("trigger-exit walker"));
        Walk(rig, cc, new Vector3(3, 0, 0), 40);
        Assert.Equal(1, log.Count("trigger-exit walker"));
    }
}
