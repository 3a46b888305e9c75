/*
 * Tests rigid bodies through a PhysicsRig: resting, rolling, force modes, freezing, spin limits,
 * fast motion, teleports, kinematic moves, explosions and off-centre colliders. The usual path is
 * to set up bodies inside rig.Run, advance time with Frames or Seconds, then read the results
 * inside another Run. A frame is one physics step of 0.02 s, from which many expected numbers
 * follow. Forces and velocities take effect only once a frame passes, so the order of set-up,
 * frames and checks matters. ExplosionPush is the exception: it is also tested as plain
 * arithmetic, without a rig.
 */
using System.Numerics;
using Lounge.Engine.Physics;

namespace Lounge.Engine.Tests.Physics;

public sealed class BodyTests
{
    [Fact]
    public void A_sphere_dropped_on_a_static_box_lands_and_rests_on_its_top()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var ball = rig.Ball(new Vector3(0, 3, 0), radius: 0.5f);
        rig.Seconds(0.3f);
        // Checked in mid-fall too, so a ball that jumped straight to its resting place would not
        // pass.
        var falling = rig.Run(() => ball.Transform.Position.Y);
        Assert.InRange(falling, 2.3f, 2.7f); // about 3 - g t² / 2 after 0.3 s
        rig.Seconds(3);
        rig.Run(() =>
        {
            Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
            Assert.True(ball.Velocity.Length() < 0.05f, $"still moving at {ball.Velocity}");
            // Compared exactly: after a step the body and its transform must hold the same
            // position, not merely close ones.
            Assert.Equal(ball.Position, ball.Transform.Position);
        });
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Each shape is placed so that its highest point is y = 0, which lets one expected height, the
    /// ball's radius of 0.5, serve them all.
    /// </summary>
    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("capsule-x")]
    [InlineData("capsule-z")]
    [InlineData("sphere")]
    [InlineData("scaled-sphere")]
    public void A_ball_rests_on_top_of_each_kind_of_ground_whose_top_is_at_zero(string kind)
    {
        using var rig = new PhysicsRig();
        rig.Run(() =>
        {
            var go = new GameObject(kind);
            switch (kind)
            {
                case "box":
                    go.Transform.Position = new Vector3(0, -1, 0);
                    go.AddComponent<BoxCollider>().Size = new Vector3(6, 2, 6);
                    break;
                case "cylinder":
                    go.Transform.Position = new Vector3(0, -0.5f, 0);
                    var cylinder = go.AddComponent<CylinderCollider>();
                    cylinder.Radius = 3;
                    cylinder.Height = 1;
                    break;
                case "capsule-x" or "capsule-z":
                    // A lying capsule is as high as its radius: centre -1 plus radius 1 puts the
                    // top at 0.
                    go.Transform.Position = new Vector3(0, -1, 0);
                    var capsule = go.AddComponent<CapsuleCollider>();
                    capsule.Radius = 1;
                    capsule.Height = 8;
                    // 0 lays the long axis along x and 2 along z, so the ball lands on the side
                    // and not on a cap.
                    capsule.Direction = kind == "capsule-x" ? 0 : 2;
                    break;
                case "sphere":
                    go.Transform.Position = new Vector3(0, -5, 0);
                    go.AddComponent<SphereCollider>().Radius = 5;
                    break;
                default:
                    go.Transform.Position = new Vector3(0, -5, 0);
                    // Scale 10 times radius 0.5 gives the same sphere of radius 5 as the case
                    // above; a collider that ignored the scale would have its top at -4.5.
                    go.Transform.LocalScale = new Vector3(10, 10, 10);
                    go.AddComponent<SphereCollider>().Radius = 0.5f;
                    break;
            }
        });
        var ball = rig.Ball(new Vector3(0, 2, 0));
        // On a round top the ball would roll off at the slightest drift, so only its height is
        // left free.
        rig.Run(() => ball.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ);
        rig.Seconds(3);
        rig.Run(() => Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f));
    }

    [Fact]
    public void A_ball_rolls_under_an_acceleration_and_stops_once_it_is_released()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        rig.Run(() =>
        {
            ball.Drag = 0.5f;
            ball.AngularDrag = 0.5f;
        });
        rig.Seconds(0.5f);
        for (var i = 0; i < 50; i++)
        {
            // A push in this mode lasts one step, so it is repeated before each of the 50 frames,
            // one second in all. Without drag or friction that would reach a speed of 8; the
            // limits below ask for far less.
            rig.Run(() => ball.AddForce(new Vector3(8, 0, 0), ForceMode.Acceleration));
            rig.Frames(1);
        }
        var pushed = rig.Run(() => (X: ball.Transform.Position.X, Speed: ball.Velocity.X, Z: ball.AngularVelocity.Z));
        Assert.True(pushed.X > 1, $"moved only {pushed.X}");
        Assert.True(pushed.Speed > 2, $"speed {pushed.Speed}");
        Assert.True(pushed.Z < -1, $"not rolling: spin {pushed.Z}"); // rolling towards +x turns about -z
        // Drag only wears the speed down bit by bit, hence the long wait.
        rig.Seconds(12);
        rig.Run(() =>
        {
            Assert.True(ball.Velocity.Length() < 0.1f, $"still moving at {ball.Velocity}");
            Assert.Equal(0.5f, ball.Transform.Position.Y, 0.03f);
        });
    }

    /// <summary>
    /// The push is 2 along x and the step 0.02 s. VelocityChange gives 2 whatever the mass; Impulse
    /// divides by the mass, 2 / 4 = 0.5; Acceleration multiplies by the step, 2 × 0.02 = 0.04;
    /// Force does both, 2 × 0.02 / 4 = 0.01.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 2f)]
    [InlineData(ForceMode.VelocityChange, 4f, 2f)]
    [InlineData(ForceMode.Impulse, 1f, 2f)]
    [InlineData(ForceMode.Impulse, 4f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 4f, 0.04f)]
    [InlineData(ForceMode.Force, 1f, 0.04f)]
    [InlineData(ForceMode.Force, 4f, 0.01f)]
    public void Force_modes_use_the_mass_and_the_step_as_named(ForceMode mode, float mass, float expectedSpeed)
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(Vector3.Zero, mass: mass);
        rig.Run(() => ball.UseGravity = false);
        rig.Frames(1);
        rig.Run(() => ball.AddForce(new Vector3(2, 0, 0), mode));
        // Exactly one step: a second would not change the expected speed, but none at all would
        // leave the push unapplied.
        rig.Frames(1);
        rig.Run(() => Assert.Equal(expectedSpeed, ball.Velocity.X, 0.002f));
    }

    [Fact]
    public void Frozen_rotation_stays_put_under_torque_and_spins_once_unfrozen()
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(Vector3.Zero);
        rig.Run(() =>
        {
            ball.UseGravity = false;
            ball.Constraints = RigidbodyConstraints.FreezeRotation;
        });
        for (var i = 0; i < 20; i++)
        {
            rig.Run(() => ball.AddTorque(new Vector3(0, 5, 0)));
            rig.Frames(1);
        }
        rig.Run(() =>
        {
            Assert.Equal(Vector3.Zero, ball.AngularVelocity);
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them, so this allows a turn of about half a degree.
            Assert.True(Quaternion.Dot(Quaternion.Identity, ball.Transform.LocalRotation) > 0.99999f);
            ball.Constraints = RigidbodyConstraints.None;
            // VelocityChange leaves the inertia out, so the spin starts at 5 rad/s. Ten frames
            // turn the ball by about 1 rad, a dot product near cos 0.5 ≈ 0.88, well under the 0.99
            // asked for below.
            ball.AddTorque(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        });
        rig.Frames(10);
        rig.Run(() =>
        {
            Assert.True(ball.AngularVelocity.Y > 4, $"spin {ball.AngularVelocity}");
            Assert.True(Quaternion.Dot(Quaternion.Identity, ball.Transform.LocalRotation) < 0.99f);
        });
    }

    /// <summary>
    /// The first row stays under its limit and must pass unchanged; the others are cut to a raised
    /// limit of 50 and a low one of 7.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, 20f)]
    [InlineData(50f, 500f, 50f)]
    [InlineData(7f, 500f, 7f)]
    public void Spin_is_held_to_the_bodys_largest_angular_velocity(float max, float kick, float expected)
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(Vector3.Zero);
        rig.Run(() =>
        {
            ball.UseGravity = false;
            // Without angular drag only the limit can change the spin.
            ball.AngularDrag = 0;
            ball.MaxAngularVelocity = max;
            ball.AddTorque(new Vector3(kick, 0, 0), ForceMode.VelocityChange);
        });
        rig.Frames(2);
        rig.Run(() => Assert.Equal(expected, ball.AngularVelocity.Length(), 0.05f));
    }

    /// <summary>
    /// The ball's centre moves in steps of 1.2, from 4.8 to 6.0 around the wall, which fills x 4.95
    /// to 5.05. At 4.8 a ball of radius 0.1 reaches only 4.9, so it overlaps the wall at neither
    /// end of the step, and only a sweep between them can notice it.
    /// </summary>
    [Theory]
    [InlineData(CollisionDetectionMode.Discrete, false)]
    [InlineData(CollisionDetectionMode.Continuous, true)]
    public void Only_continuous_detection_stops_a_fast_small_ball_at_a_thin_wall(CollisionDetectionMode mode, bool stopped)
    {
        using var rig = new PhysicsRig();
        rig.Run(() =>
        {
            var wall = new GameObject("wall");
            wall.Transform.Position = new Vector3(5, 0, 0);
            wall.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 4, 4);
        });
        var ball = rig.Ball(Vector3.Zero, radius: 0.1f);
        rig.Run(() =>
        {
            ball.UseGravity = false;
            ball.CollisionDetectionMode = mode;
            ball.Velocity = new Vector3(60, 0, 0); // 1.2 a step, more than the ball and the wall together
        });
        rig.Frames(10);
        // The wall's centre is the dividing line: a ball that got through is far beyond 5 after
        // ten frames.
        rig.Run(() => Assert.Equal(stopped, ball.Transform.Position.X < 5));
    }

    [Fact]
    public void A_frozen_position_axis_holds_against_gravity_while_the_others_move()
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(new Vector3(0, 2, 0));
        rig.Run(() =>
        {
            // Gravity stays on, so the frozen axis has something to hold against.
            ball.Constraints = RigidbodyConstraints.FreezePositionY;
            ball.Velocity = new Vector3(1, 0, 0);
        });
        rig.Seconds(1);
        rig.Run(() =>
        {
            Assert.Equal(2f, ball.Transform.Position.Y, 0.001f);
            Assert.Equal(1f, ball.Transform.Position.X, 0.05f);
        });
    }

    [Fact]
    public void Setting_the_transform_teleports_and_turns_the_body_and_keeps_its_velocity()
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(Vector3.Zero);
        rig.Run(() =>
        {
            ball.UseGravity = false;
            ball.Velocity = new Vector3(0, 0, 1);
        });
        // The ball first drifts to z = 0.1. The teleport sets z back to 0, so the 0.02 expected
        // below also shows that the old drift is gone.
        rig.Frames(5);
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 1f);
        rig.Run(() =>
        {
            // Written to the transform, not the body: the next step has to carry both changes
            // over.
            ball.Transform.Position = new Vector3(10, 0, 0);
            ball.Transform.LocalRotation = turned;
        });
        rig.Frames(1);
        rig.Run(() =>
        {
            // A quaternion and its negative are the same rotation, so the sign of the dot product
            // is dropped.
            Assert.True(MathF.Abs(Quaternion.Dot(turned, ball.Rotation)) > 0.9999f);
            Assert.Equal(10f, ball.Position.X, 0.001f);
            Assert.Equal(0.02f, ball.Position.Z, 0.001f); // one step at 1 m/s from the new place
            Assert.Equal(1f, ball.Velocity.Z, 0.001f);
        });
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_and_forces_and_travels_and_turns_to_its_move_targets()
    {
        using var rig = new PhysicsRig();
        var mover = rig.Ball(Vector3.Zero);
        rig.Run(() =>
        {
            // Set before the push, so the force reaches a body that is already kinematic and must
            // have no effect.
            mover.IsKinematic = true;
            mover.AddForce(new Vector3(100, 0, 0), ForceMode.VelocityChange);
        });
        rig.Frames(10);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        rig.Run(() =>
        {
            Assert.Equal(Vector3.Zero, mover.Transform.Position);
            // The targets are only stored here; the next frame takes the body there.
            mover.MovePosition(new Vector3(0, 0, 0.5f));
            mover.MoveRotation(turn);
        });
        rig.Frames(1);
        rig.Run(() =>
        {
            Assert.Equal(new Vector3(0, 0, 0.5f), mover.Transform.Position);
            Assert.True(MathF.Abs(Quaternion.Dot(turn, mover.Transform.LocalRotation)) > 0.99999f);
            // Covering 0.5 in one step would be 25 a second, yet the body must report no speed
            // once it has arrived.
            Assert.Equal(Vector3.Zero, mover.Velocity);
        });
    }

    /// <summary>
    /// Lifted case: the direction runs from (0, -1, 0) to (1, 0, 0), which is (0.707, 0.707), while
    /// the falloff still uses the distance 1 to the true centre. The strength is therefore 10 × 0.8
    /// = 8, and each part 8 × 0.707 = 5.657. Measuring the falloff from the lowered point would
    /// give about 5.07.
    /// </summary>
    [Theory]
    // body position, explosion at origin, force 10, radius 5, upwards modifier, expected push
    [InlineData(1f, 0f, 0f, 0f, 8f, 0f)]      // inside: 10 × (1 - 1/5) along +x
    [InlineData(2.5f, 0f, 0f, 0f, 5f, 0f)]    // half way: half the force
    [InlineData(5f, 0f, 0f, 0f, 0f, 0f)]      // at the edge: nothing
    [InlineData(7f, 0f, 0f, 0f, 0f, 0f)]      // outside: nothing
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]      // at the centre: no direction, nothing
    [InlineData(1f, 0f, 0f, 1f, 5.657f, 5.657f)] // lifted: direction from a point 1 below
    public void Explosion_push_falls_off_linearly_and_lifts_only_with_an_upwards_modifier(
        float x, float y, float z, float upwards, float expectedX, float expectedY)
    {
        var push = Rigidbody.ExplosionPush(new Vector3(x, y, z), 10, Vector3.Zero, 5, upwards);
        Assert.Equal(expectedX, push.X, 0.01f);
        Assert.Equal(expectedY, push.Y, 0.01f);
        Assert.Equal(0f, push.Z, 0.001f);
    }

    [Fact]
    public void An_explosion_moves_bodies_in_its_radius_only()
    {
        using var rig = new PhysicsRig();
        var near = rig.Ball(new Vector3(1, 0, 0));
        var far = rig.Ball(new Vector3(8, 0, 0));
        rig.Run(() =>
        {
            near.UseGravity = far.UseGravity = false;
            // One unit from the centre with radius 5: 10 × (1 - 1/5) = 8, taken as speed because
            // the mode is VelocityChange.
            near.AddExplosionForce(10, Vector3.Zero, 5, 0, ForceMode.VelocityChange);
            far.AddExplosionForce(10, Vector3.Zero, 5, 0, ForceMode.VelocityChange);
        });
        rig.Frames(1);
        rig.Run(() =>
        {
            Assert.Equal(8f, near.Velocity.X, 0.01f);
            Assert.Equal(0f, near.Velocity.Y, 0.001f);
            // Exactly zero, not merely small: 8 lies outside the radius of 5.
            Assert.Equal(Vector3.Zero, far.Velocity);
        });
    }

    /// <summary>
    /// Each row holds the kind that picks the set-up, the offset of the collider's centre from the
    /// body's origin, and the spin in rad/s. In every row the spin is at right angles to the
    /// offset. A new row must keep to that, or the origin would not end up opposite its start after
    /// half a turn.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> OffsetShapes => new()
    {
        // A collider's centre off the origin, a child's collider away from its body, a box above the origin.
        { "sphere centre", new Vector3(1.5f, 0, 0), new Vector3(0, 3, 0) },
        { "child sphere", new Vector3(0, 0, 2), new Vector3(0, 3, 0) },
        { "box centre", new Vector3(0, 1, 0), new Vector3(3, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(OffsetShapes))]
    public void A_body_whose_collider_is_off_its_origin_spins_about_the_colliders_centre(string kind, Vector3 offset, Vector3 spin)
    {
        using var rig = new PhysicsRig();
        var (rb, collider) = rig.Run(() =>
        {
            var go = new GameObject("spinner");
            go.Transform.Position = new Vector3(0, 5, 0);
            Collider collider;
            if (kind == "child sphere")
            {
                var child = new GameObject("part");
                child.Transform.SetParent(go.Transform);
                // The parent is neither turned nor scaled, so the local offset is also the offset
                // in the world.
                child.Transform.LocalPosition = offset;
                collider = child.AddComponent<SphereCollider>();
            }
            else if (kind == "box centre")
            {
                var box = go.AddComponent<BoxCollider>();
                box.Center = offset;
                collider = box;
            }
            else
            {
                var sphere = go.AddComponent<SphereCollider>();
                sphere.Center = offset;
                collider = sphere;
            }
            var rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.AngularDrag = 0;
            return (rb, collider);
        });
        // The centre is recorded after one frame and before any spin, then checked against the
        // offset, so a wrong set-up fails here and not in the turning checks.
        rig.Frames(1);
        var centre = rig.Run(() => collider.Bounds.Center);
        Assert.Equal(new Vector3(0, 5, 0) + offset, centre, new VectorNear(0.01f));
        rig.Run(() => rb.AngularVelocity = spin);

        // A quarter turn at 3 rad/s, then another: the shape's centre stays where it was, the origin goes round it.
        foreach (var seconds in new[] { MathF.PI / 6, MathF.PI / 6 })
        {
            // π/6 s is about 26.2 steps of 0.02 s, so the turn can only come close to a quarter;
            // the tolerances below leave room for that. In the first row the origin goes from (0,
            // 5, 0) round the centre (1.5, 5, 0) to (3, 5, 0) after both turns.
            rig.Seconds(seconds);
            rig.Run(() =>
            {
                Assert.Equal(centre, collider.Bounds.Center, new VectorNear(0.05f));
                Assert.Equal(centre, rb.WorldCenterOfMass, new VectorNear(0.05f));
                // The origin must keep its distance from the centre, which shows that it circles
                // rather than drifts.
                Assert.Equal(offset.Length(), Vector3.Distance(rb.Transform.Position, centre), 0.05f);
                // Position means the body's origin, not its centre of mass, even when the two lie
                // apart.
                Assert.Equal(rb.Transform.Position, rb.Position, new VectorNear(0.001f));
            });
        }
        // After the half turn the origin is on the far side of the centre.
        rig.Run(() => Assert.Equal(centre + offset, rb.Transform.Position, new VectorNear(0.1f)));
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Lets Assert.Equal compare vectors by distance, so the tolerance is a sphere and not a limit
    /// per component.
    /// </summary>
    private sealed class VectorNear(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash code, and with a tolerance only a constant
        /// can promise that.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
