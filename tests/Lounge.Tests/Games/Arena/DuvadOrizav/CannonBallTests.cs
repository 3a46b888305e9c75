/*
 * Tests the flight, ending and pooling of cannon balls in simulated time. A ball is spawned from
 * the pool, configured with start, target and speed, and raises OnCannonBallEnded; the handler may
 * answer with SetCannonBallHitStatus, which decides between vanishing and tumbling on. A ball goes
 * back to the pool by becoming inactive, so ActiveSelf is how the tests see whether it's in use.
 * Time ranges are a little wide because events fall on frame steps.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Games.Arena.DuvadOrizav;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.DuvadOrizav;

public sealed class CannonBallTests
{
    private static CannonBallBehaviour Spawn(DuvadOrizavSceneRig rig) => rig.Run(() => rig.Parts.Balls.SpawnCannonBall());

    [Fact]
    public void A_shot_over_five_units_at_speed_five_arrives_after_a_second_and_a_ball_in_use_is_never_handed_out_again()
    {
        using var rig = new DuvadOrizavSceneRig();
        rig.Configure(0);
        var group = rig.Group(0, -2f, "circle");
        var ball = Spawn(rig);
        var ends = new List<double>();
        rig.Run(() =>
        {
            ball.OnCannonBallEnded += _ => ends.Add(Time.ScaledTime);
            // The path runs 3 units across and 4 down, which is 5 units long. At speed 5 that
            // takes one second.
            ball.Configure(new Vector3(0f, 3f, 0f), new Vector3(3f, -1f, 0f), 5f, group, "circle", Color.White);
        });
        var start = rig.Run(() => Time.ScaledTime);
        Assert.Equal(1f, ball.FlightDuration, 4);
        Assert.NotSame(ball, Spawn(rig));
        rig.Seconds(1.2);
        Assert.Single(ends);
        Assert.InRange(ends[0] - start, 0.98, 1.05);
        Assert.Equal(new Vector3(3f, -1f, 0f), rig.Run(() => ball.Transform.Position));
    }

    [Fact]
    public void A_failed_hit_tumbles_on_along_its_flight_at_ten_units_a_second_and_a_hit_vanishes_and_is_pooled_a_second_later()
    {
        using var rig = new DuvadOrizavSceneRig();
        rig.Configure(0);
        var group = rig.Group(0, -2f, "circle");
        var (failed, hit) = (Spawn(rig), Spawn(rig));
        var tumble = default((Vector2 Velocity, bool Simulated, bool Trigger));
        rig.Run(() =>
        {
            // Four units at speed 8 take half a second, so both balls have ended by the check at
            // 0.6 seconds.
            failed.Configure(Vector3.Zero, new Vector3(0f, -4f, 0f), 8f, group, "circle", Color.White);
            hit.Configure(Vector3.Zero, new Vector3(4f, 0f, 0f), 8f, group, "circle", Color.White);
            failed.OnCannonBallEnded += b =>
            {
                b.SetCannonBallHitStatus(false);
                // Read straight after the status is set, before gravity can change the velocity.
                // The flight went straight down, hence (0, -10).
                tumble = (b.RigidBody.Velocity, b.RigidBody.Simulated, b.RigidBody.IsTrigger);
            };
            hit.OnCannonBallEnded += b => b.SetCannonBallHitStatus(true);
        });
        rig.Seconds(0.6);
        Assert.Equal((new Vector2(0f, -10f), true, false), tumble);
        // Gravity takes over from there.
        Assert.True(rig.Run(() => failed.RigidBody.Velocity.Y) < -10f);
        // The hit ball is hidden but its object stays active until it's pooled, about a second
        // after the hit.
        Assert.True(rig.Run(() => hit.GameObject.ActiveSelf && !hit._renderer!.ActiveSelf));
        // Now at 1.7 seconds, past the hit's pooling at about 1.5. The failed ball tumbles for
        // longer and is gone by 6.7.
        rig.Seconds(1.1);
        Assert.False(rig.Run(() => hit.GameObject.ActiveSelf));
        Assert.True(rig.Run(() => failed.GameObject.ActiveSelf));
        rig.Seconds(5);
        Assert.False(rig.Run(() => failed.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_miss_raises_its_end_once_after_its_tumble_while_the_ball_is_still_active_and_is_pooled_right_after()
    {
        using var rig = new DuvadOrizavSceneRig();
        var ball = Spawn(rig);
        var seen = new List<(double Time, bool Active, bool Simulated)>();
        rig.Run(() =>
        {
            // As the lane does: a miss's end is answered with a failure, whose new tumble the pooling cuts short.
            ball.OnCannonBallEnded += b =>
            {
                seen.Add((Time.ScaledTime, b.GameObject.ActiveSelf, b.RigidBody.Simulated));
                b.SetCannonBallHitStatus(false);
            };
            // Without a group or shape the shot has no target to hit. The 7 units at speed 5 would
            // take 1.4 seconds, but the end is raised only after about 5.
            ball.Configure(new Vector3(0f, 1f, 0f), new Vector3(0f, -6f, 0f), 5f, null, null, Color.Clear);
        });
        var start = rig.Run(() => Time.ScaledTime);
        rig.Seconds(0.5);
        Assert.True(rig.Run(() => ball.Transform.Position.Y) < 1f);
        rig.Seconds(4.7);
        Assert.Single(seen);
        Assert.InRange(seen[0].Time - start, 4.98, 5.05);
        Assert.True(seen[0].Active);
        // Physics is already off when the end is raised, although the object is still active.
        Assert.False(seen[0].Simulated);
        Assert.False(rig.Run(() => ball.GameObject.ActiveSelf));
        // The failure set in the handler starts another tumble. Waiting past its length shows that
        // it doesn't raise a second end.
        rig.Seconds(6);
        Assert.Single(seen);
    }

    [Fact]
    public void The_scenes_build_makes_the_pools_balls_so_the_frame_the_scene_wakes_in_does_not()
    {
        using var harness = new DeviceHarness(seed: 12);
        var device = harness.AddHost();
        device.Run(() =>
        {
            var root = new GameObject("DuvadOrizav");
            // The root is inactive while the scene is built, so the five balls counted below can't
            // come from the scene waking up. Activating it must leave the count at five.
            root.SetActive(false);
            var settings = new LaneSettings { InitialCannonBalls = 5 };
            var parts = DuvadOrizavHostScene.Build(root.Transform, new GameObject("Controller").AddComponent<DuvadOrizavMGC>(), ShapeCatalogue.Of(("circle", ShapePicture.Circle)), settings);
            Assert.False(parts.Balls.GameObject.ActiveInHierarchy);
            Assert.Equal(5, parts.Balls.CannonBalls.Count);
            root.SetActive(true);
            Assert.Equal(5, parts.Balls.CannonBalls.Count);
        });
    }

    [Fact]
    public void With_eight_balls_in_flight_a_ninth_is_made_and_kept_in_the_pool()
    {
        using var rig = new DuvadOrizavSceneRig();
        Assert.Equal(8, rig.Run(() => rig.Parts.Balls.CannonBalls.Count));
        // Takes one more than the eight balls the pool starts with. Nine distinct balls mean it
        // grew instead of reusing one.
        var used = Enumerable.Range(0, 9).Select(_ => Spawn(rig)).ToList();
        Assert.Equal(9, used.Distinct().Count());
        // Deactivating the balls frees them. The pool keeps all nine, and the next spawn reuses
        // the first one handed out.
        rig.Run(() => used.ForEach(b => b.GameObject.SetActive(false)));
        Assert.Equal(9, rig.Run(() => rig.Parts.Balls.CannonBalls.Count));
        Assert.Same(used[0], Spawn(rig));
    }
}
