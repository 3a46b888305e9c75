/*
 * Checks the streak a dash leaves, first alone on a bare device and then inside a real match. The
 * sizing test reads the values right after Init, with no frame run. The facing test builds a
 * camera and a streak, runs frames and hands both to AssertLies, which measures the picture in the
 * camera's frame before and after a camera turn. The last test taps a dash through a ball's input
 * and follows the streak until it is gone.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Rendering;
using Lounge.Games.Arena.Sumo;
using Lounge.Party.Players;
using Lounge.TestSupport;

namespace Lounge.Tests.Games.Arena.Sumo;

/// <summary>The dash's streak: sized by the dash, facing the camera along its flight on screen, gone after its life.</summary>
public sealed class SumoDashParticleTests
{
    /// <summary>
    /// Columns are dash speed, start size, speed factor and life in seconds. With m = speed / 22
    /// the rows fit size 3m and factor 0.5 + m²: speed 11 gives m = 0.5, so 1.5 and 0.75. Life
    /// stops growing at 0.25, which speeds 22 and 44 share. NaN must give the same as zero.
    /// </summary>
    public static TheoryData<float, float, float, float> Sizes => new()
    {
        { 11f, 1.5f, 0.75f, 0.1875f },
        { 44f, 6f, 4.5f, 0.25f },
        { 22f, 3f, 1.5f, 0.25f },
        { 0f, 0f, 0.5f, 0f },
        { float.NaN, 0f, 0.5f, 0f },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void A_stronger_dash_gives_a_bigger_faster_and_longer_streak_up_to_the_full_life(float speed, float size, float speedFactor, float life)
    {
        using var harness = new DeviceHarness();
        var sized = harness.AddDevice("host").Run(() =>
        {
            var streak = new GameObject("streak").AddComponent<SumoDashParticle>();
            streak.Init(speed);
            return (streak.ScaleStart, streak.SpeedMultiplier, streak.Lifetime);
        });
        // A NaN in any value fails here too, because a comparison with NaN is false in Near.
        Assert.Equal((size, speedFactor, life), sized, new Near(1e-4f));
    }

    public static TheoryData<Vector3, float> Flights => new()
    {
        // The camera looks down −z with +x to the right: a flight to the right lies at 0°, upwards at 90°.
        { Vector3.UnitX, 0f },
        { Vector3.UnitY, 90f },
        { -Vector3.UnitX, 180f },
        { Vector3.Normalize(new Vector3(1, 1, 0)), 45f },
    };

    [Theory]
    [MemberData(nameof(Flights))]
    public void The_picture_faces_the_camera_and_lies_along_the_flight_on_screen_even_when_the_camera_moves(Vector3 flight, float degrees)
    {
        using var harness = new DeviceHarness();
        var device = harness.AddDevice("host");
        var (camera, streak) = device.Run(() =>
        {
            var camera = new GameObject(SceneCamera.MainCameraTag).AddComponent<SceneCamera>();
            camera.Transform.Position = new Vector3(0, 0, 12);
            var blueprints = new GameObject("blueprints");
            blueprints.SetActive(false);
            var streak = EngineObject.Instantiate(SumoBallBlueprint.DashStreak(blueprints.Transform));
            // The up vector must not be parallel to the flight, or the look rotation is undefined.
            // Straight up therefore takes z as its up, while the 45° flight (Y about 0.71) keeps
            // y.
            streak.Transform.LocalRotation = TransformMath.LookRotation(flight, MathF.Abs(flight.Y) > 0.9f ? Vector3.UnitZ : Vector3.UnitY);
            // Speed 44 has the full life of 0.25 s, so the streak is still there for both checks.
            // Init and the rotation come before activation, so the first active frame already
            // knows the flight.
            streak.Init(44f);
            streak.GameObject.SetActive(true);
            return (camera, streak);
        });
        harness.RunFrames(2);
        AssertLies(device, camera, streak, degrees);

        // The camera turns a little: the picture turns with it, its angle read from the points fixed at its start.
        device.Run(() => camera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.2f));
        // The picture is turned by a frame, not by the camera's change itself, so one must run
        // before the second check.
        harness.RunFrames(1);
        AssertLies(device, camera, streak, degrees);
    }

    private static void AssertLies(TestDevice device, SceneCamera camera, SumoDashParticle streak, float degrees)
    {
        var (child, view) = device.Run(() => (TransformMath.WorldRotation(streak.Transform.GetChild(0)), TransformMath.WorldRotation(camera.Transform)));
        // The right-hand rotation applies first, so this is the child's world rotation seen from
        // the camera.
        var relative = Quaternion.Inverse(view) * child;
        // Only a turn about the view axis is left: the picture's face looks back at the camera.
        var back = Vector3.Transform(Vector3.UnitZ, relative);
        Assert.True(Vector3.Distance(back, Vector3.UnitZ) < 1e-3f, $"the picture faces {back} in the camera's frame");
        var right = Vector3.Transform(Vector3.UnitX, relative);
        var angle = MathF.Atan2(right.Y, right.X) * 180f / MathF.PI;
        // Wraps the difference into −180..180 before taking its size, so that −179° against 180°
        // counts as 1° off: −179 − 180 + 540 = 181, less 180 is 1.
        var off = MathF.Abs((angle - degrees + 540f) % 360f - 180f);
        Assert.True(off < 3f, $"the picture lies at {angle}°, not {degrees}°");
    }

    [Fact]
    public void A_dash_leaves_one_streak_at_its_ball_which_removes_itself_after_its_life()
    {
        using var rig = new SumoRig();
        var phone = rig.JoinPhone("Ana");
        rig.JoinPhone("Bo");
        rig.StartActivity();
        rig.StartGameAndWaitForMatch();
        var ball = rig.Ball(phone.OnHost(rig.Host));

        rig.Host.Run(() =>
        {
            // Press and release come in one go with no frame between, which makes the shortest
            // possible hold.
            ball.HandlePlayerInput(VirtualInputAction.Action1);
            ball.HandlePlayerInput(VirtualInputAction.None);
        });
        rig.Frames(1);
        var streaks = rig.Host.Run(() => EngineObject.FindObjectsByType<SumoDashParticle>());
        var streak = Assert.Single(streaks);
        // A tapped dash of 10: m = 10/22.
        Assert.Equal(3f * 10f / 22f, rig.Host.Run(() => streak.ScaleStart), 3);
        Assert.True(rig.Host.Run(() => Vector3.Distance(streak.Transform.Position, ball.Body!.Position)) < 1.5f);

        rig.Seconds(streak.Lifetime + 0.1);
        Assert.Empty(rig.Host.Run(() => EngineObject.FindObjectsByType<SumoDashParticle>()));
    }

    private sealed class Near(float tolerance) : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            MathF.Abs(a.Item1 - b.Item1) < tolerance && MathF.Abs(a.Item2 - b.Item2) < tolerance && MathF.Abs(a.Item3 - b.Item3) < tolerance;

        /// <summary>
        /// Nearly equal tuples could hash differently, so all share one hash and Equals alone
        /// decides.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }
}
