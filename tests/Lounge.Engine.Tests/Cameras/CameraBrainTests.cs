/*
 * Checks how CameraBrain picks one VirtualCamera and drives the scene camera from it, with cuts,
 * blends, following and shakes. Each test builds its scene inside Run and then steps frames of a
 * fixed length, because the brain acts on changes during frames. Expected positions follow from
 * the number of frames times that length, so the two must be changed together.
 */
using System.Numerics;
using Lounge.Engine.Cameras;
using Lounge.Engine.Rendering;
using Lounge.Engine.Tweens;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Cameras;

public sealed class CameraBrainTests
{
    /// <summary>
    /// The brain sits on the same object as the scene camera it moves. The linear ease lets tests
    /// expect half the distance at half the blend time.
    /// </summary>
    private static (SceneCamera Camera, CameraBrain Brain) MainCamera(float blend = 1f)
    {
        var go = new GameObject(SceneCamera.MainCameraTag);
        var camera = go.AddComponent<SceneCamera>();
        var brain = go.AddComponent<CameraBrain>();
        brain.DefaultBlend = blend;
        brain.DefaultBlendEase = Ease.Linear;
        return (camera, brain);
    }

    private static VirtualCamera Virtual(string name, Vector3 at, int priority = 10, float fov = 60, bool enabled = true)
    {
        var go = new GameObject(name);
        // The object is switched off before the camera is added, so a camera meant to start
        // disabled is not enabled for a moment first, which could count in the order that settles
        // ties.
        go.SetActive(enabled);
        go.Transform.LocalPosition = at;
        var camera = go.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fov;
        return camera;
    }

    // Each step enables (+name) or disables (−name) a camera; priorities: a 10, b 10, c 20.
    [Theory]
    [InlineData("+a", "a")]
    [InlineData("+a +b", "b")]
    [InlineData("+b +a", "a")]
    [InlineData("+a +c +b", "c")]
    [InlineData("+a +c -c", "a")]
    [InlineData("+a +b -b", "a")]
    [InlineData("+a +b -a +a", "a")]
    [InlineData("+a -a", "")]
    public void The_live_camera_is_the_enabled_one_of_highest_priority_and_the_latest_enabled_on_ties(string steps, string live)
    {
        using var harness = new DeviceHarness(seed: 11, frameSeconds: 0.1f);
        var d = harness.AddHost();
        var cameras = d.Run(() =>
        {
            MainCamera();
            return new Dictionary<string, VirtualCamera>
            {
                ["a"] = Virtual("a", Vector3.Zero, enabled: false),
                ["b"] = Virtual("b", Vector3.UnitX, enabled: false),
                ["c"] = Virtual("c", Vector3.UnitY, priority: 20, enabled: false),
            };
        });
        foreach (var step in steps.Split(' '))
        {
            // The sign is the action and the rest is the camera's key: "-a" disables a.
            d.Run(() => cameras[step[1..]].GameObject.SetActive(step[0] == '+'));
            // A frame after each step lets the brain meet every change by itself, so later steps
            // build on the live camera chosen before. In "+a +b -a +a", enabling a again makes it
            // the latest and it wins the tie with b.
            harness.Frame();
        }
        d.Run(() =>
        {
            var brain = EngineObject.FindObjectsByType<CameraBrain>().Single();
            // An empty name stands for no live camera, as after "+a -a". The loop then checks that
            // IsLive on every camera agrees with the brain.
            Assert.Equal(live, brain.ActiveVirtualCamera?.GameObject.Name ?? "");
            foreach (var (name, camera) in cameras) Assert.Equal(name == live, camera.IsLive);
        });
    }

    [Fact]
    public void A_change_of_live_camera_blends_position_and_field_of_view_and_the_first_one_cuts()
    {
        using var harness = new DeviceHarness(seed: 11, frameSeconds: 0.1f);
        var d = harness.AddHost();
        var (camera, brain, b) = d.Run(() =>
        {
            var (camera, brain) = MainCamera(blend: 1f);
            Virtual("a", new Vector3(0, 0, 10), fov: 40);
            var b = Virtual("b", new Vector3(10, 0, 10), fov: 80, enabled: false);
            return (camera, brain, b);
        });
        // With no live camera before it, the first one is taken at once, although the default
        // blend is one second.
        harness.Frame();
        Assert.Equal(new Vector3(0, 0, 10), camera.Transform.Position);
        Assert.False(brain.IsBlending);

        d.Run(() => b.GameObject.SetActive(true));
        // This frame notices the switch and starts the blend from zero. Five more frames of 0.1 s
        // reach half of the one second: X is 5, and the field of view is 60, midway between 40 and
        // 80.
        harness.Frame();
        harness.RunFrames(5);
        Assert.True(brain.IsBlending);
        Assert.Equal(5f, camera.Transform.Position.X, 3);
        Assert.Equal(60f, camera.FieldOfView, 3);

        harness.RunFrames(5);
        Assert.False(brain.IsBlending);
        // Compared exactly: a finished blend leaves the scene camera on the new camera's own
        // values, with no rounding left over.
        Assert.Equal(new Vector3(10, 0, 10), camera.Transform.Position);
        Assert.Equal(80f, camera.FieldOfView);
        Assert.Same(b, brain.ActiveVirtualCamera);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 10f)]
    public void At_time_scale_0_a_blend_waits_unless_it_runs_on_real_time(bool ignoreTimeScale, float expectedX)
    {
        using var harness = new DeviceHarness(seed: 11, frameSeconds: 0.1f);
        var d = harness.AddHost();
        var (camera, b) = d.Run(() =>
        {
            var (camera, brain) = MainCamera(blend: 0.5f);
            brain.IgnoreTimeScale = ignoreTimeScale;
            Virtual("a", Vector3.Zero);
            return (camera, Virtual("b", new Vector3(10, 0, 0), enabled: false));
        });
        harness.Frame();
        d.Run(() =>
        {
            // Time stops before the frame that would begin the blend, so on scaled time X never
            // leaves 0.
            Time.TimeScale = 0;
            b.GameObject.SetActive(true);
        });
        // Ten frames make one second, twice the 0.5 s blend, so on real time it is finished and X
        // is 10.
        harness.RunFrames(10);
        Assert.Equal(expectedX, camera.Transform.Position.X, 3);
    }

    [Fact]
    public void A_following_camera_keeps_its_offset_damps_toward_a_jump_and_stays_when_its_target_is_destroyed()
    {
        using var harness = new DeviceHarness(seed: 11, frameSeconds: 0.05f);
        var d = harness.AddHost();
        var (camera, vcam, ball) = d.Run(() =>
        {
            var (camera, _) = MainCamera();
            var ball = new GameObject("ball").Transform;
            var vcam = Virtual("follow", Vector3.Zero);
            vcam.Follow = ball;
            vcam.LookAt = ball;
            vcam.FollowOffset = new Vector3(0, 6, 8);
            return (camera, vcam, ball);
        });
        harness.Frame();
        Assert.Equal(new Vector3(0, 6, 8), camera.Transform.Position);
        // Looking at the ball: it is in the middle of the screen.
        d.Run(() => Assert.Equal(0.5f, camera.WorldToViewportPoint(ball.Position).X, 3));

        d.Run(() =>
        {
            // Damping is set only now, after the camera has reached its offset, so the ten-unit
            // jump of the ball is what gets smoothed.
            vcam.Damping = 0.5f;
            ball.LocalPosition = new Vector3(10, 0, 0);
        });
        harness.Frame();
        // An undamped camera would be at X = 10 after this frame. The range demands movement, but
        // at most half the way.
        Assert.InRange(camera.Transform.Position.X, 0.5f, 5f);
        harness.RunFrames(9);
        // Ten frames, 0.5 s in all, must cover most of the distance without quite arriving.
        Assert.InRange(camera.Transform.Position.X, 9.3f, 9.9f);

        d.Run(() => EngineObject.DestroyImmediate(ball.GameObject));
        // Read after the target is gone but before another frame, so any move back to the origin
        // or to the bare offset would show.
        var before = camera.Transform.Position;
        harness.RunFrames(3);
        Assert.Equal(before, camera.Transform.Position);
        d.AssertNoErrors();
    }

    [Fact]
    public void A_shake_moves_the_camera_within_its_fading_amplitude_on_real_time_and_then_lets_it_rest()
    {
        using var harness = new DeviceHarness(seed: 11, frameSeconds: 0.05f);
        var d = harness.AddHost();
        var (camera, brain) = d.Run(() =>
        {
            var main = MainCamera();
            Virtual("a", new Vector3(0, 5, 10));
            return main;
        });
        harness.Frame();
        d.Run(() =>
        {
            // The twelve frames below last 0.6 s in real time but only 0.015 s in game time, so a
            // shake on game time would hardly have begun to fade.
            Time.TimeScale = 0.025f;
            brain.Shake(0.3f, 0.5f);
            // The weaker, longer shake must not replace or prolong the stronger one: the camera
            // has to be at rest after 0.6 s, though this shake alone would last two seconds.
            brain.Shake(0.1f, 2f);
        });
        var offsets = new List<float>();
        for (var i = 0; i < 12; i++)
        {
            harness.Frame();
            offsets.Add(Vector3.Distance(camera.Transform.Position, new Vector3(0, 5, 10)));
        }
        // Without a minimum, a shake that did nothing would pass the limits below.
        Assert.Contains(offsets, o => o > 0.02f);
        // The amplitude fades linearly to zero over 0.5 s, and √2 allows for two axes at full
        // swing together. On the fifth frame, 0.25 s in, the limit is 0.3 × 1.414 × 0.5 ≈ 0.212;
        // from the tenth on only the rounding slack is left.
        for (var i = 0; i < offsets.Count; i++) Assert.True(offsets[i] <= 0.3f * MathF.Sqrt(2) * MathF.Max(0, 1 - (i + 1) * 0.05f / 0.5f) + 1e-4f, $"frame {i}: {offsets[i]}");
        Assert.Equal(0f, offsets[^1]);
        Assert.False(brain.IsShaking);
        // The game's own random numbers are untouched by the shake: they go on as on a device that never shook.
        using var again = new DeviceHarness(seed: 11);
        var quiet = again.AddHost();
        // Both harnesses use seed 11, so the next numbers match only if the shake drew none from
        // the device's generator. The two seeds must stay equal.
        Assert.Equal(quiet.Run(() => quiet.Runtime.Random.Next()), d.Run(() => d.Runtime.Random.Next()));
    }
}
