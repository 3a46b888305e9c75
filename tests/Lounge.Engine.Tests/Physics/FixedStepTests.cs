/*
 * Checks how frames of varying length and time scale turn into fixed physics steps of 0.02 s, and
 * what bodies show in between. Tests choose the frame length when they build the rig, set
 * Time.TimeScale inside Run, and then count steps or compare positions after a number of frames.
 * StepCounter records the callbacks for the counting tests, while the others watch a ball. The
 * last test covers when a device's physics world comes into being and goes away.
 */
using System.Numerics;
using Lounge.Engine.Physics;

namespace Lounge.Engine.Tests.Physics;

public sealed class FixedStepTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Steps;
        public float SeenDelta;
        public readonly List<string> Order = [];

        protected override void FixedUpdate()
        {
            Steps++;
            // Captured inside the step because Time.DeltaTime has a different value there than in
            // Update.
            SeenDelta = Time.DeltaTime;
            Order.Add("fixed");
        }

        protected override void Update() => Order.Add("update");
    }

    /// <summary>
    /// Expected steps are frame seconds × scale × frames / 0.02, unless the cap per frame applies.
    /// For example, 0.05 × 1 × 20 / 0.02 = 50, and 0.02 × 0.025 × 400 / 0.02 = 10.
    /// </summary>
    [Theory]
    // frame seconds, time scale, frames, expected fixed steps
    [InlineData(0.02f, 1f, 50, 50)]
    [InlineData(0.01f, 1f, 50, 25)]
    [InlineData(0.05f, 1f, 20, 50)]
    [InlineData(0.3f, 1f, 4, 32)]      // 15 steps owed per frame, at most 8 run
    [InlineData(0.02f, 0.5f, 50, 25)]
    [InlineData(0.02f, 0.025f, 400, 10)]
    [InlineData(0.02f, 0f, 50, 0)]
    public void The_frame_runs_as_many_fixed_steps_as_its_scaled_delta_allows(float frameSeconds, float timeScale, int frames, int expected)
    {
        using var rig = new PhysicsRig(frameSeconds);
        var counter = rig.Run(() =>
        {
            Time.TimeScale = timeScale;
            return new GameObject("c").AddComponent<StepCounter>();
        });
        rig.Frames(frames);
        // One step fewer is accepted because rounding in the summed frame times can leave the last
        // step just short of due. With an expected 0, the range allows only 0.
        Assert.InRange(counter.Steps, expected - 1, expected);
        if (expected > 0) Assert.Equal(0.02f, counter.SeenDelta);
    }

    [Fact]
    public void Fixed_steps_come_before_the_frames_update_and_delta_time_is_the_frames_outside_them()
    {
        using var rig = new PhysicsRig(0.04f);
        var counter = rig.Run(() => new GameObject("c").AddComponent<StepCounter>());
        rig.Frames(3);
        // A frame of 0.04 s owes exactly two steps, and both must run before that frame's update.
        Assert.Equal("fixed,fixed,update,fixed,fixed,update,fixed,fixed,update", string.Join(",", counter.Order));
        rig.Run(() => Assert.Equal(0.04f, Time.DeltaTime, 0.0001f));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0.025f)]
    public void Slow_motion_scales_the_distance_a_body_travels(float timeScale)
    {
        using var rig = new PhysicsRig(1f / 60f);
        var ball = rig.Ball(Vector3.Zero);
        rig.Run(() =>
        {
            ball.UseGravity = false;
            ball.Drag = 0;
            ball.Velocity = new Vector3(1, 0, 0);
            Time.TimeScale = timeScale;
        });
        rig.Seconds(4);
        var x = rig.Run(() => ball.Transform.Position.X);
        // The speed is 1 m/s, so the distance equals the scaled time: 4 s × 0.25 gives 1 m. The
        // tolerance covers one step of 0.02 m that is not yet due.
        Assert.Equal(4 * timeScale, x, 0.03f);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.None, 1f)]
    [InlineData(RigidbodyInterpolation.Interpolate, 1f)]
    [InlineData(RigidbodyInterpolation.Interpolate, 0.025f)]
    public void An_interpolated_body_moves_its_transform_every_frame_and_one_without_stands_still_in_stepless_frames(
        RigidbodyInterpolation interpolation, float timeScale)
    {
        using var rig = new PhysicsRig(1f / 60f);
        var ball = rig.Ball(Vector3.Zero);
        rig.Run(() =>
        {
            ball.UseGravity = false;
            ball.Interpolation = interpolation;
            ball.Velocity = new Vector3(1, 0, 0);
        });
        // Gets the ball moving at normal speed before the slow motion starts and the measuring
        // begins.
        rig.Frames(3);
        rig.Run(() => Time.TimeScale = timeScale);
        var still = 0;
        var last = rig.Run(() => ball.Transform.Position.X);
        for (var i = 0; i < 120; i++)
        {
            rig.Frames(1);
            var x = rig.Run(() => ball.Transform.Position.X);
            Assert.True(x >= last, "went backwards");
            // Exact equality is intended: a transform that was not written in this frame returns
            // the very same number.
            if (x == last) still++;
            last = x;
            // Never ahead of the body, never more than a step behind it.
            var ahead = rig.Run(() => ball.Position.X - x);
            Assert.InRange(ahead, -1e-5f, 0.02f + 1e-5f);
        }
        // Frames of 1/60 s against steps of 1/50 s give five steps in six frames, so about 20 of
        // the 120 frames have none.
        if (interpolation == RigidbodyInterpolation.None) Assert.InRange(still, 15, 25); // one frame in six
        else Assert.Equal(0, still);
    }

    [Fact]
    public void Time_scale_zero_stops_the_world_and_one_resumes_it()
    {
        using var rig = new PhysicsRig();
        var ball = rig.Ball(new Vector3(0, 10, 0));
        rig.Seconds(0.2f);
        var y = rig.Run(() =>
        {
            Time.TimeScale = 0;
            return ball.Transform.Position.Y;
        });
        rig.Seconds(1);
        // Compared without a tolerance, since a world at scale 0 must not move the ball at all,
        // even though it was already falling.
        Assert.Equal(y, rig.Run(() => ball.Transform.Position.Y));
        rig.Run(() => Time.TimeScale = 1);
        rig.Seconds(0.2f);
        Assert.True(rig.Run(() => ball.Transform.Position.Y) < y);
    }

    [Fact]
    public void A_collider_grown_live_pushes_its_body_up_at_the_next_step_without_a_new_enter()
    {
        using var rig = new PhysicsRig();
        rig.Ground();
        var ball = rig.Ball(new Vector3(0, 0.5f, 0));
        var log = rig.Run(() => ball.GameObject.AddComponent<ContactLog>());
        rig.Seconds(1);
        var sphere = rig.Run(() => ball.GetComponent<SphereCollider>()!);
        // Grows the radius from 0.55 to 1 in ten passes. The limit is a little above 1 so that
        // rounding in the repeated addition cannot drop the last pass.
        for (var r = 0.55f; r <= 1.001f; r += 0.05f)
        {
            var radius = r;
            rig.Run(() => sphere.Radius = radius);
            rig.Frames(2);
        }
        rig.Seconds(1);
        // The centre ends one new radius above the ground. A single enter and no exit show that
        // the contact lasted through the resizing instead of being made anew.
        rig.Run(() => Assert.Equal(1f, ball.Transform.Position.Y, 0.03f));
        Assert.Equal(1, log.Count("enter ground"));
        Assert.Equal(0, log.Count("exit ground"));
    }

    [Fact]
    public void A_device_without_physics_or_fixed_update_makes_no_world()
    {
        using var rig = new PhysicsRig();
        rig.Run(() => new GameObject("plain"));
        rig.Frames(10);
        // Existing only looks a world up, so the null shows that ten frames with a plain object
        // did not create one. The ball then does.
        Assert.Null(PhysicsWorld.Existing(rig.Device.Runtime));
        rig.Ball(Vector3.Zero);
        Assert.NotNull(PhysicsWorld.Existing(rig.Device.Runtime));
        // Disposes the harness early to see the world removed with it. The rig disposes it again
        // on leaving the test, so a second Dispose has to be harmless.
        rig.Harness.Dispose();
        Assert.Null(PhysicsWorld.Existing(rig.Device.Runtime));
    }
}
