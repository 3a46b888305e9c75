/*
 * Checks SceneCamera's conversions between world, viewport and screen space, and how
 * SceneCamera.Main picks a camera. Each test creates its objects inside Run on a harness host,
 * because cameras and game objects belong to that device. The Camera helper aims a camera at a
 * target, and the tests then compare projected points with positions worked out by hand for a 1920
 * × 1080 screen whose y runs up from the bottom.
 */
using System.Numerics;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Rendering;

public sealed class SceneCameraTests
{
    private static readonly Rect Whole = new(0, 0, 1, 1);

    /// <summary>
    /// Rects are fractions of the screen with y up. The pillar-boxed row, for example, covers x 240
    /// to 1680, so its centre stays at 960 and its aspect is 1440 / 1080 = 1.333; the letter-boxed
    /// row has its centre at y 270.
    /// </summary>
    public static TheoryData<string, bool, Vector3, Vector3, Rect> Poses => new()
    {
        // Description, orthographic, camera position, the point it looks at, the camera's part of the screen.
        { "straight down −z", false, new Vector3(0, 0, 10), Vector3.Zero, Whole },
        { "tilted down over an arena", false, new Vector3(3, 14, 12), new Vector3(0, 0, 1), Whole },
        { "looking up and sideways", false, new Vector3(-5, -2, 1), new Vector3(4, 3, -6), Whole },
        { "orthographic, tilted", true, new Vector3(2, 10, 10), Vector3.Zero, Whole },
        { "pillar-boxed to 4:3", false, new Vector3(3, 14, 12), new Vector3(0, 0, 1), new Rect(0.125f, 0, 0.75f, 1) },
        { "letter-boxed in the lower half", true, new Vector3(2, 10, 10), Vector3.Zero, new Rect(0, 0, 1, 0.5f) },
    };

    /// <summary>
    /// Must run inside a device's Run. The target has to differ from the position and must not lie
    /// straight above or below it, or the look direction gives no usable rotation with +Y as up.
    /// </summary>
    private static SceneCamera Camera(bool orthographic, Vector3 position, Vector3 target)
    {
        var camera = new GameObject("MainCamera").AddComponent<SceneCamera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 6;
        camera.FieldOfView = 50;
        camera.Transform.LocalPosition = position;
        camera.Transform.LocalRotation = TransformMath.LookRotation(target - position, Vector3.UnitY);
        return camera;
    }

    [Theory]
    [MemberData(nameof(Poses))]
    public void Screen_points_rays_and_world_points_invert_each_other(string pose, bool orthographic, Vector3 position, Vector3 target, Rect rect)
    {
        using var harness = new DeviceHarness(seed: 3);
        harness.AddHost().Run(() =>
        {
            var camera = Camera(orthographic, position, target);
            camera.Rect = rect;
            // The point looked at lands in the middle of the camera's part of the 1920 × 1080 screen.
            var middle = camera.WorldToScreenPoint(target);
            Assert.Equal(1920 * rect.Center.X, middle.X, 1);
            Assert.Equal(1080 * rect.Center.Y, middle.Y, 1);
            // The view's corners land on the corners of that part, whose shape sets the aspect.
            var corner = camera.WorldToScreenPoint(camera.ViewportToWorldPoint(new Vector3(1, 1, 5)));
            Assert.Equal(1920 * rect.XMax, corner.X, 1);
            Assert.Equal(1080 * rect.YMax, corner.Y, 1);
            Assert.Equal(1920 * rect.Width / (1080 * rect.Height), camera.Aspect, 4);
            // Screen z is depth along the view axis. It equals the plain distance here only
            // because the target lies on that axis.
            Assert.Equal(Vector3.Distance(position, target), middle.Z, 3);

            var random = new Random(pose.Length);
            for (var i = 0; i < 20; i++)
            {
                // Offsets stay within 3 units per axis, so at most about 5.2 from the target,
                // while the nearest camera stands 10 away. That keeps the random points in front
                // of the camera.
                var world = target + new Vector3(random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3, random.NextSingle() * 6 - 3);
                var screen = camera.WorldToScreenPoint(world);
                var ray = camera.ScreenPointToRay(screen);
                // The dot product is the distance along the ray only if Direction has unit length,
                // so a direction that isn't normalised fails here too.
                var along = Vector3.Dot(world - ray.Origin, ray.Direction);
                Assert.True(Vector3.Distance(ray.GetPoint(along), world) < 1e-3f, $"{pose}: the ray through {screen} misses {world}");
                Assert.True(Vector3.Distance(camera.ScreenToWorldPoint(screen), world) < 1e-3f, $"{pose}: {screen} does not lead back to {world}");
            }
        });
    }

    [Fact]
    public void Screen_y_runs_up_and_points_behind_the_camera_have_a_negative_depth()
    {
        using var harness = new DeviceHarness(seed: 3);
        harness.AddHost().Run(() =>
        {
            // The camera stands at z 10 looking towards −z, so the point at z 20 is 10 units
            // behind it.
            var camera = Camera(false, new Vector3(0, 0, 10), Vector3.Zero);
            Assert.True(camera.WorldToScreenPoint(new Vector3(0, 2, 0)).Y > 540);
            Assert.True(camera.WorldToScreenPoint(new Vector3(2, 0, 0)).X > 960);
            Assert.True(camera.WorldToViewportPoint(new Vector3(0, 0, 20)).Z < 0);
            Assert.False(camera.IsInFront(new Vector3(0, 0, 20)));
            Assert.True(camera.IsInFront(Vector3.Zero));
        });
    }

    [Fact]
    public void The_main_camera_is_the_enabled_one_named_for_it_else_the_first_enabled()
    {
        using var harness = new DeviceHarness(seed: 3);
        harness.AddHost().Run(() =>
        {
            Assert.Null(SceneCamera.Main);
            var side = new GameObject("Side").AddComponent<SceneCamera>();
            Assert.Same(side, SceneCamera.Main);
            var main = new GameObject(SceneCamera.MainCameraTag).AddComponent<SceneCamera>();
            Assert.Same(main, SceneCamera.Main);
            // Disabling the named camera must hand Main back to the other one at once, without a
            // frame in between.
            main.Enabled = false;
            Assert.Same(side, SceneCamera.Main);
        });
    }
}
