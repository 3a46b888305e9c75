/*
 * Checks which contact and trigger messages bodies receive, how often, and what the messages
 * carry. Tests attach a ContactLog to the objects they listen to, let the rig run for a while and
 * then compare the logged strings and saved collisions. The logs are plain lists, so they can be
 * read between frames, whereas engine objects are created and changed inside the rig's Run. Later
 * tests remove objects or switch them off during a contact, including from within a callback, to
 * see that the remaining side is told and that the device reports no errors.
 */
using System.Numerics;
using Lounge.Engine.Physics;

namespace Lounge.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Gravity is off so that the ball keeps a straight line at the velocity the test gives it, and
    /// the time of a meeting can be worked out. The log must be attached before frames run, or
    /// early messages are missed.
    /// </summary>
    private static (Rigidbody body, ContactLog log) LoggedBall(PhysicsRig rig, Vector3 at, string name, float mass = 1f)
    {
        var rb = rig.Ball(at, name: name, mass: mass);
        var log = rig.Run(() =>
        {
            rb.UseGravity = false;
            return rb.GameObject.AddComponent<ContactLog>();
        });
        return (rb, log);
    }

    [Fact]
    public void Two_balls_meeting_head_on_each_hear_one_enter_with_the_impact_velocity()
    {
        using var rig = new PhysicsRig();
        var (a, logA) = LoggedBall(rig, new Vector3(-2, 0, 0), "a");
        var (b, logB) = LoggedBall(rig, new Vector3(2, 0, 0), "b");
        rig.Run(() =>
        {
            // Both sides get full bounciness, so the result does not depend on how two different
            // values would be combined.
            a.GetComponent<SphereCollider>()!.Bounciness = b.GetComponent<SphereCollider>()!.Bounciness = 1;
            a.Velocity = new Vector3(3, 0, 0);
            b.Velocity = new Vector3(-1, 0, 0);
        });
        // The gap between the surfaces is 3 m and closes at 4 m/s, so they meet after 0.75 s. The
        // remaining time lets them separate, which the exit check needs.
        rig.Seconds(2);
        // Uses Assert.True rather than Assert.Equal so that a failure prints both logs.
        Assert.True(logA.Count("enter b") == 1, string.Join(",", logA.Events) + " / " + string.Join(",", logB.Events));
        Assert.Equal(1, logB.Count("enter a"));
        Assert.Equal(1, logA.Count("exit b"));
        // Other minus own, as they were before the impact.
        Assert.Equal(-4f, logA.EnterRelativeVelocities[0].X, 0.05f);
        Assert.Equal(4f, logB.EnterRelativeVelocities[0].X, 0.05f);
        // Each side's normal points towards itself, and the point lies between them.
        Assert.True(logA.EnterPoints[0].Normal.X < -0.9f, $"a's normal {logA.EnterPoints[0].Normal}");
        Assert.True(logB.EnterPoints[0].Normal.X > 0.9f, $"b's normal {logB.EnterPoints[0].Normal}");
        Assert.Same(b, logA.Enters[0].Rigidbody);
        Assert.Same(b.GameObject, logA.Enters[0].GameObject);
        // An elastic bounce of equal masses swaps the velocities.
        rig.Run(() =>
        {
            Assert.Equal(-1f, a.Velocity.X, 0.1f);
            Assert.Equal(3f, b.Velocity.X, 0.1f);
        });
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// The ball drops 0.5 m, landing after roughly 0.32 s of the 1.5 s. That leaves close to 60
    /// steps at rest, so more than 30 stays is a loose lower bound, while a second enter or an exit
    /// would mean that the contact flickered.
    /// </summary>
    [Fact]
    public void A_ball_resting_on_the_ground_hears_enter_then_stay_each_step_with_an_upward_normal()
    {
        using var rig = new PhysicsRig();
        var ground = rig.Ground();
        var ball = rig.Ball(new Vector3(0, 1, 0));
        var log = rig.Run(() => ball.GameObject.AddComponent<ContactLog>());
        rig.Seconds(1.5f);
        Assert.Equal(1, log.Count("enter ground"));
        Assert.True(log.Count("stay ground") > 30);
        Assert.Equal(0, log.Count("exit ground"));
        var contact = log.EnterPoints[0];
        Assert.True(contact.Normal.Y > 0.99f, $"normal {contact.Normal}");
        Assert.Equal(0f, contact.Point.Y, 0.05f);
        Assert.InRange(contact.Separation, -0.05f, 0.02f);
        // The ground has a collider but no body, so the collision carries a null Rigidbody and is
        // identified by its collider.
        Assert.Null(log.Enters[0].Rigidbody);
        Assert.Same(ground, log.Enters[0].Collider);
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_once_each_and_does_not_push()
    {
        using var rig = new PhysicsRig();
        var zoneLog = rig.Run(() =>
        {
            var zone = new GameObject("zone");
            var box = zone.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            return zone.AddComponent<ContactLog>();
        });
        var (ball, ballLog) = LoggedBall(rig, new Vector3(-4, 0, 0), "ball");
        rig.Run(() => ball.Velocity = new Vector3(4, 0, 0));
        // At 4 m/s the ball goes from x -4 to 6. It overlaps the zone from -1.5 to 1.5, about 0.75
        // s or 37 steps, so enter, several stays and exit all fall within the run.
        rig.Seconds(2.5f);
        Assert.Equal(1, zoneLog.Count("trigger-enter ball"));
        Assert.Equal(1, zoneLog.Count("trigger-exit ball"));
        Assert.True(zoneLog.Count("trigger-stay ball") > 5);
        Assert.Equal(1, ballLog.Count("trigger-enter zone"));
        Assert.Equal(1, ballLog.Count("trigger-exit zone"));
        // Matches on the start of the string, so "trigger-enter" does not count; only a solid
        // contact would be caught.
        Assert.DoesNotContain(ballLog.Events, e => e.StartsWith("enter", StringComparison.Ordinal));
        rig.Run(() => Assert.Equal(4f, ball.Velocity.X, 0.001f));
    }

    /// <summary>
    /// Three lanes, 3 m apart in z so that balls 1 m wide cannot touch a neighbouring lane, cover
    /// one way each of switching contacts off. All the rules are set before the first step, so no
    /// contact exists beforehand.
    /// </summary>
    [Fact]
    public void Ignored_layers_excluded_layers_and_ignored_pairs_pass_through_each_other()
    {
        using var rig = new PhysicsRig();
        var (a, logA) = LoggedBall(rig, new Vector3(-2, 0, 0), "a");
        var (b, _) = LoggedBall(rig, new Vector3(2, 0, 0), "b");
        var (c, logC) = LoggedBall(rig, new Vector3(-2, 0, 3), "c");
        var (d, _) = LoggedBall(rig, new Vector3(2, 0, 3), "d");
        var (e, logE) = LoggedBall(rig, new Vector3(-2, 0, 6), "e");
        var (f, _) = LoggedBall(rig, new Vector3(2, 0, 6), "f");
        rig.Run(() =>
        {
            Lounge.Engine.Physics.Physics.IgnoreCollision(e.GetComponent<SphereCollider>()!, f.GetComponent<SphereCollider>()!);
            e.Velocity = new Vector3(3, 0, 0);
            a.GameObject.Layer = 10;
            b.GameObject.Layer = 11;
            Lounge.Engine.Physics.Physics.IgnoreLayerCollision(10, 11);
            // Asked with the layers swapped, because the rule has to hold in either order.
            Assert.True(Lounge.Engine.Physics.Physics.GetIgnoreLayerCollision(11, 10));
            d.GameObject.Layer = 12;
            // A bit mask: bit 12 stands for layer 12, where d is. Only c carries the exclusion, so
            // one side is enough to stop the contact.
            c.GameObject.GetComponent<SphereCollider>()!.ExcludeLayers = 1 << 12;
            a.Velocity = c.Velocity = new Vector3(3, 0, 0);
        });
        rig.Seconds(2);
        Assert.Empty(logA.Events);
        Assert.Empty(logC.Events);
        Assert.Empty(logE.Events);
        rig.Run(() =>
        {
            // Unhindered, a ball travels 6 m from x -2 to 4; one that was stopped would stay short
            // of 3. The exact zero for b also shows that it was not nudged.
            Assert.True(e.Position.X > 3, "e was stopped");
            Assert.True(a.Position.X > 3, "a was stopped");
            Assert.True(c.Position.X > 3, "c was stopped");
            Assert.Equal(Vector3.Zero, b.Velocity);
        });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Destroying_or_disabling_mid_contact_ends_it_for_the_other_side_only(bool destroy)
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        var ballLog = rig.Run(() => ball.GameObject.AddComponent<ContactLog>());
        var groundLog = rig.Run(() => GameObjectNamed("ground").AddComponent<ContactLog>());
        rig.Seconds(0.5f);
        Assert.Equal(1, groundLog.Count("enter ball"));
        rig.Run(() =>
        {
            if (destroy) EngineObject.Destroy(ball.GameObject);
            else ball.GameObject.SetActive(false);
        });
        rig.Frames(1); // a destroy acts at the end of the frame
        // Counted after the removal has taken effect, so anything added later would be a message
        // delivered to the removed side. The ground, in contrast, must hear the exit, and hear it
        // last, with no stay following.
        var heardBefore = ballLog.Events.Count;
        rig.Seconds(0.5f);
        Assert.Equal(1, groundLog.Count("exit ball"));
        Assert.Equal(heardBefore, ballLog.Events.Count);
        Assert.Equal("exit ball", groundLog.Events[^1]);
        if (!destroy)
        {
            rig.Run(() => ball.GameObject.SetActive(true));
            rig.Seconds(0.5f);
            // Reactivating counts as a fresh contact, so the ground's total of enters goes from
            // one to two.
            Assert.Equal(2, groundLog.Count("enter ball"));
        }
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Both balls fall from the same height and so should land together. Destroying one from the
    /// ground's callback then happens while the other's contact may still be waiting to be
    /// reported.
    /// </summary>
    [Fact]
    public void A_callback_that_destroys_the_other_object_leaves_the_world_consistent()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var balls = new[] { rig.Ball(new Vector3(0, 1, 0), name: "x"), rig.Ball(new Vector3(3, 1, 0), name: "y") };
        rig.Run(() => GameObjectNamed("ground").AddComponent<DestroyOnTouch>());
        rig.Seconds(1);
        rig.Run(() => Assert.All(balls, b => Assert.True(b.IsDestroyed)));
        rig.Seconds(0.5f);
        rig.Device.AssertNoErrors();
    }

    /// <summary>
    /// Searches through colliders, so it finds only objects that have one, and First throws if no
    /// name matches. It has to be called inside the rig's Run, as its callers do.
    /// </summary>
    private static GameObject GameObjectNamed(string name) => EngineObject.FindObjectsByType<Collider>().First(c => c.GameObject.Name == name).GameObject;

    private sealed class DestroyOnTouch : Behaviour
    {
        /// <summary>
        /// DestroyImmediate rather than Destroy, so the object is gone while contact messages are
        /// still being handed out instead of at the end of the frame.
        /// </summary>
        protected override void OnCollisionEnter(Collision collision) => EngineObject.DestroyImmediate(collision.GameObject);
    }
}
