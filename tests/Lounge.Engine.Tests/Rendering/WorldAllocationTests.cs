/*
 * Guards against per-frame garbage in the 3D path by running a busy scene on a DeviceRuntime with
 * a NullRenderer and a hand-driven clock. The scene is built once inside Run, stepped until its
 * buffers and caches have settled, and then stepped again while the thread's allocation counter is
 * watched. One byte allocated in the measured steps fails the test.
 */
using System.Numerics;
using Lounge.Engine.Cameras;
using Lounge.Engine.Rendering;
using Lounge.Engine.UI;

namespace Lounge.Engine.Tests.Rendering;

/// <summary>
/// Tests in one xUnit collection don't run in parallel with each other.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class WorldAllocationTests
{
    /// <summary>
    /// Keeps the scene changing, so that transforms, group framing, shadows and labels can't rely
    /// on last frame's values. It circles at radius 6 and height 1, one radian a second, and works
    /// with value types only so that it adds nothing to the count.
    /// </summary>
    private sealed class Orbit : Behaviour
    {
        public float Phase;

        protected override void Update()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Cos(Phase) * 6, 1, MathF.Sin(Phase) * 6);
        }
    }

    // Eight rolling balls framed by a group camera, with shadows, labels, a billboard sprite and live particles.
    [Fact]
    public void A_moving_3d_scene_draws_and_frames_without_allocating()
    {
        // Time moves only when the test advances this clock, so each step sees the same 1/60 s.
        var clock = new ManualClock();
        using var runtime = new DeviceRuntime(new DeviceOptions { Clock = clock, Seed = 1, Renderer = new NullRenderer(1920, 1080) });
        runtime.Run(() =>
        {
            var cameraObject = new GameObject(SceneCamera.MainCameraTag);
            cameraObject.AddComponent<SceneCamera>();
            cameraObject.AddComponent<CameraBrain>();
            var group = new GameObject("group").AddComponent<CameraTargetGroup>();
            var vcam = new GameObject("round").AddComponent<VirtualCamera>();
            vcam.Follow = group.Transform;
            vcam.Damping = 0.3f;
            new GameObject("sun").AddComponent<Light>();
            var ground = new GameObject("ground").AddComponent<MeshRenderer>();
            ground.Mesh = MeshBuilder.Disc(10f);
            ground.SharedMaterial = new Material(BuiltinShaders.Lit);
            var ballMesh = MeshBuilder.Sphere(1f);
            var shared = new Material(BuiltinShaders.Lit);
            for (var i = 0; i < 8; i++)
            {
                var ball = new GameObject("ball" + i).AddComponent<MeshRenderer>();
                ball.Mesh = ballMesh;
                ball.SharedMaterial = shared;
                ball.Material!.Color = new Color((byte)(30 * i), 100, 200);
                // Starting phases one radian apart spread the balls around the circle.
                ball.GameObject.AddComponent<Orbit>().Phase = i;
                ball.GameObject.AddComponent<BlobShadow>();
                group.AddMember(ball.Transform, 1, 3);
                var label = new GameObject("label" + i).AddComponent<WorldText>();
                label.Text = "P" + i;
                // As a child of the ball, the label moves with it and needs projecting anew as the
                // ball orbits.
                label.Transform.SetParent(ball.Transform);
            }
            var sprite = new GameObject("streak").AddComponent<SpriteRenderer>();
            sprite.Sprite = Sprite.Create(new Texture2D(8, 8));
            sprite.Billboard = true;
            var sparks = new GameObject("sparks").AddComponent<ParticleSystem>();
            sparks.EmissionRate = 30;
            sparks.StartLifetime = 1f;
        });
        // Warm-up: 120 steps are two seconds, longer than the sparks' lifetime of 1, so particles
        // are already expiring and being replaced when the count begins.
        for (var i = 0; i < 120; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        // The counter covers the current thread only, so work on other threads doesn't disturb the
        // result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) { clock.Advance(1 / 60.0); runtime.Step(); }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
