/*
 * Checks how bodies, their transforms and their colliders belong together: colliders on child
 * objects, kinematic movers, copies, disabled bodies and separate devices. Tests build small
 * object trees inside the rig's Run, because creation and later changes must happen on the device
 * concerned, and then advance frames and compare resting heights or logged events. A resting
 * height is the distance from the body's origin down to its lowest solid collider, since the
 * ground's top is at y 0. The last test adds a second device, and the rig's frames drive both.
 */
using System.Numerics;
using Lounge.Engine.Physics;

namespace Lounge.Engine.Tests.Physics;

/// <summary>Bodies with colliders on children, copies, switching bodies on and off, several devices.</summary>
public sealed class HierarchyTests
{
    [Fact]
    public void A_child_collider_moves_with_its_parents_body_and_holds_it_up()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var body = rig.Run(() =>
        {
            var root = new GameObject("root");
            root.Transform.Position = new Vector3(0, 3, 0);
            var rb = root.AddComponent<Rigidbody>();
            // Keeps the root upright, so that the foot stays straight below it and the resting
            // height can be predicted.
            rb.Constraints = RigidbodyConstraints.FreezeRotation;
            var foot = new GameObject("foot");
            foot.Transform.SetParent(root.Transform);
            foot.Transform.LocalPosition = new Vector3(0, -1, 0);
            foot.AddComponent<BoxCollider>().Size = new Vector3(1, 0.5f, 1);
            return rb;
        });
        rig.Seconds(3);
        rig.Run(() =>
        {
            // The foot's bottom (root - 1.25) rests on y = 0.
            Assert.Equal(1.25f, body.Transform.Position.Y, 0.03f);
            // The foot has no body of its own, so its collider must report the one on its parent.
            Assert.Same(body, body.Transform.GetChild(0).GetComponent<BoxCollider>()!.AttachedRigidbody);
        });
    }

    [Fact]
    public void A_kinematic_body_with_a_child_trigger_moved_by_its_transform_lands_then_falls_once_dynamic()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var (crate, log, chuteLog) = rig.Run(() =>
        {
            var root = new GameObject("crate");
            root.Transform.Position = new Vector3(0, 4, 0);
            var rb = root.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            var box = root.AddComponent<BoxCollider>();
            // The solid box is off during the descent, leaving the child's trigger as the only
            // active collider.
            box.Enabled = false;
            var chute = new GameObject("chute");
            chute.Transform.SetParent(root.Transform);
            chute.Transform.LocalPosition = new Vector3(0, -0.4f, 0);
            var sensor = chute.AddComponent<SphereCollider>();
            sensor.Radius = 0.2f;
            sensor.IsTrigger = true;
            return (rb, root.AddComponent<ContactLog>(), chute.AddComponent<ContactLog>());
        });
        // Lowers the crate by about 0.05 m per frame through its transform. The sensor's lowest
        // point is 0.4 + 0.2 = 0.6 below the crate, so the trigger should fire near y 0.6. The
        // bound at -1 ends the loop if it never does, and the range check below then fails.
        while (log.Count("trigger-enter ground") == 0 && rig.Run(() => crate.Transform.Position.Y) > -1)
        {
            rig.Run(() => crate.Transform.Position += new Vector3(0, -2.5f, 0) * Time.DeltaTime);
            rig.Frames(1);
        }
        rig.Run(() =>
        {
            Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.7f);
            // Box on, kinematic off and the move up to y 2 happen in one Run, so no step sees the
            // solid box while it is still close to the ground.
            crate.GetComponent<BoxCollider>()!.Enabled = true;
            crate.IsKinematic = false;
            crate.Transform.Position = new Vector3(0, 2, 0);
        });
        rig.Seconds(2);
        // Now the box carries the weight and rests at half its height. The sensor then reaches
        // below the ground's top without holding the crate up, as a trigger does not push.
        rig.Run(() => Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f));
        Assert.Equal(1, log.Count("enter ground"));
        // The child's own object hears its trigger too, and only its trigger.
        Assert.Equal("trigger-enter ground", chuteLog.Events[0]);
        Assert.Equal(0, chuteLog.Count("enter ground"));
    }

    [Fact]
    public void A_kinematic_mover_pushes_a_dynamic_ball_out_of_its_way()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var ball = rig.Ball(new Vector3(2, 0.5f, 0));
        var pusher = rig.Run(() =>
        {
            var go = new GameObject("pusher");
            go.Transform.Position = new Vector3(0, 0.5f, 0);
            go.AddComponent<BoxCollider>();
            var rb = go.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            return rb;
        });
        // MovePosition advances the target by 0.04 m per frame, about 2 m/s, up to x 4. The pusher
        // meets the ball when it reaches x 1.
        for (var i = 1; i <= 100; i++)
        {
            var x = i * 0.04f;
            rig.Run(() => pusher.MovePosition(new Vector3(x, 0.5f, 0)));
            rig.Frames(1);
        }
        rig.Run(() =>
        {
            // The ball must not slow a kinematic body, so the pusher's end position is nearly
            // exact. Half the box plus the ball's radius puts the ball's centre at 5 or beyond;
            // 4.9 allows for slight overlap.
            Assert.Equal(4f, pusher.Transform.Position.X, 0.001f);
            Assert.True(ball.Transform.Position.X > 4.9f, $"the ball stayed at {ball.Transform.Position}");
        });
    }

    [Fact]
    public void A_copied_body_is_a_body_of_its_own()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var original = rig.Ball(new Vector3(0, 2, 0));
        rig.Frames(1);
        var copy = rig.Run(() =>
        {
            var c = EngineObject.Instantiate(original.GameObject).GetComponent<Rigidbody>()!;
            // The copy is moved away in the same Run that makes it, so no step runs with the two
            // balls inside each other.
            c.Transform.Position = new Vector3(3, 2, 0);
            return c;
        });
        // Only the copy gets sideways speed. If the two shared a body, the original would drift
        // along z as well.
        rig.Run(() => copy.Velocity = new Vector3(0, 0, 1));
        rig.Seconds(2);
        rig.Run(() =>
        {
            Assert.Equal(0.5f, original.Transform.Position.Y, 0.03f);
            Assert.Equal(0.5f, copy.Transform.Position.Y, 0.03f);
            Assert.Equal(3f, copy.Transform.Position.X, 0.05f);
            Assert.Equal(0f, original.Transform.Position.Z, 0.01f);
            Assert.True(copy.Transform.Position.Z > 0.5f);
        });
    }

    [Fact]
    public void A_disabled_body_leaves_its_colliders_static_in_place_and_resumes_when_enabled()
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(new Vector3(0, 5, 0));
        rig.Seconds(0.5f);
        var held = rig.Run(() =>
        {
            ball.Enabled = false;
            return ball.Transform.Position;
        });
        rig.Seconds(1);
        rig.Run(() =>
        {
            Assert.Equal(held, ball.Transform.Position);
            // The ray comes straight down from 5 m above and still finds the ball, so its collider
            // stays in the world. The null Rigidbody shows that it now counts as static.
            Assert.True(Lounge.Engine.Physics.Physics.Raycast(held + new Vector3(0, 5, 0), -Vector3.UnitY, out var hit));
            Assert.Null(hit.Rigidbody);
            ball.Enabled = true;
        });
        rig.Seconds(0.2f);
        // From rest, 0.2 s of falling covers only about 0.2 m. A drop of more than 0.5 m therefore
        // needs the speed of nearly 5 m/s gained before the body was disabled.
        rig.Run(() => Assert.True(ball.Transform.Position.Y < held.Y - 0.5f));
    }

    [Fact]
    public void Each_device_has_a_world_of_its_own()
    {
        using var rig = new PhysicsRig();
        var other = rig.Harness.AddDevice("other");
        rig.Ground();
        var ball = rig.Ball(new Vector3(0, 2, 0));
        var far = other.Run(() =>
        {
            var go = new GameObject("ball");
            go.Transform.Position = new Vector3(0, 2, 0);
            go.AddComponent<SphereCollider>();
            // Set while running on the other device, so only that device's gravity may change; the
            // last check reads the first device's value again.
            Lounge.Engine.Physics.Physics.Gravity = new Vector3(0, -1, 0);
            return go.AddComponent<Rigidbody>();
        });
        rig.Seconds(1);
        rig.Run(() => Assert.Equal(0.5f, ball.Transform.Position.Y, 0.05f));
        other.Run(() =>
        {
            Assert.Equal(1.5f, far.Transform.Position.Y, 0.05f); // 2 - 1 × 1² / 2, nothing below it
            Assert.Equal(new Vector3(0, -1, 0), Lounge.Engine.Physics.Physics.Gravity);
        });
        rig.Run(() => Assert.Equal(new Vector3(0, -9.81f, 0), Lounge.Engine.Physics.Physics.Gravity));
    }
}
