/*
 * Checks that a virtual camera aimed at a CameraTargetGroup frames all the members' spheres
 * tightly, and that the group places itself by weight. The framing test projects sampled points of
 * each sphere through the scene camera and bounds the farthest one from both sides. The placement
 * test needs no camera or frames and works on the group directly.
 */
using System.Numerics;
using Lounge.Engine.Cameras;
using Lounge.Engine.Rendering;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Cameras;

public sealed class CameraTargetGroupTests
{
    /// <summary>
    /// The cases vary the shape of the group and the viewing direction, as either can decide which
    /// sphere limits the distance. The ring puts eight members 45 degrees apart on a circle of
    /// radius 9.
    /// </summary>
    public static TheoryData<string, float[][], Vector3> Groups => new()
    {
        // Members as x, y, z, radius (weight 1); the camera's offset from the group.
        { "two balls far apart", [[-8, 0, 0, 3], [8, 0, 0, 3]], new Vector3(0, 10, 10) },
        { "spread deep toward the camera", [[0, 0, -9, 3], [0, 0, 9, 3], [5, 0, 0, 3]], new Vector3(0, 12, 8) },
        { "one ball", [[2, 0, 3, 3]], new Vector3(0, 10, 10) },
        { "eight in a ring", [.. Enumerable.Range(0, 8).Select(i => new[] { 9 * MathF.Cos(i * MathF.PI / 4), 0, 9 * MathF.Sin(i * MathF.PI / 4), 3f })], new Vector3(0, 14, 8) },
        { "seen from the side", [[-4, 0, 0, 1], [4, 2, 1, 2]], new Vector3(12, 2, 0) },
    };

    // Points all over each member's sphere, projected by the scene camera, land inside the framed part of the view
    // (0.8 of it), and the farthest of them reaches its edge: the camera is as near as it can be.
    [Theory]
    [MemberData(nameof(Groups))]
    public void A_group_camera_keeps_every_members_sphere_in_view_from_as_near_as_it_can(string name, float[][] members, Vector3 offset)
    {
        using var harness = new DeviceHarness(seed: 5, frameSeconds: 0.1f);
        var d = harness.AddHost();
        var camera = d.Run(() =>
        {
            var go = new GameObject(SceneCamera.MainCameraTag);
            var camera = go.AddComponent<SceneCamera>();
            go.AddComponent<CameraBrain>();
            var group = new GameObject("group").AddComponent<CameraTargetGroup>();
            foreach (var m in members)
                group.AddMember(new GameObject("member") { Transform = { LocalPosition = new Vector3(m[0], m[1], m[2]) } }.Transform, 1, m[3]);
            var vcam = new GameObject("round").AddComponent<VirtualCamera>();
            vcam.Follow = group.Transform;
            vcam.LookAt = group.Transform;
            // The offset sets the side the camera looks from, but its length cannot simply be the
            // distance, since the same (0, 10, 10) has to frame both one ball and two balls 16
            // apart.
            vcam.FollowOffset = offset;
            vcam.FieldOfView = 45;
            return camera;
        });
        harness.Frame();

        d.Run(() =>
        {
            var widest = 0f;
            foreach (var m in members)
            {
                var center = new Vector3(m[0], m[1], m[2]);
                foreach (var direction in SphereDirections())
                {
                    var v = camera.WorldToViewportPoint(center + direction * m[3]);
                    // Viewport coordinates run from 0 to 1 with the centre at 0.5, so this is 0 at
                    // the centre and 1 at the edge of the view. A point at X = 0.9 gives 0.8, the
                    // limit of the framed part.
                    var extent = MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f)) * 2;
                    Assert.True(extent <= 0.801f, $"{name}: a point of the member at {center} is at {extent:F3} of the view");
                    widest = MathF.Max(widest, extent);
                }
            }
            // Rules out a camera that keeps everything in view by standing too far back. The bound
            // lies a little under 0.8 because the sampled points may miss the sphere's outermost
            // one.
            Assert.True(widest > 0.77f, $"{name}: the group fills only {widest:F3} of the view");
        });
    }

    [Fact]
    public void The_group_sits_at_the_weighted_centre_of_its_live_members()
    {
        using var harness = new DeviceHarness(seed: 5);
        var d = harness.AddHost();
        d.Run(() =>
        {
            var group = new GameObject("group").AddComponent<CameraTargetGroup>();
            var a = new GameObject("a").Transform;
            var b = new GameObject("b").Transform;
            var c = new GameObject("c").Transform;
            b.LocalPosition = new Vector3(4, 0, 0);
            c.LocalPosition = new Vector3(0, 0, 8);
            group.AddMember(a, 1, 1);
            group.AddMember(b, 3, 1);
            group.AddMember(c, 0, 1);
            // Weighted mean of X: (0 × 1 + 4 × 3) / 4 = 3. Member c has weight 0, so its Z of 8
            // has no pull, yet it keeps its place in the list.
            Assert.Equal(new Vector3(3, 0, 0), group.Transform.Position);
            Assert.Equal(2, group.FindMember(c));

            // Adding a member again updates its weight and radius in place: the count stays 3, and
            // X becomes (0 + 4) / 2 = 2.
            group.AddMember(b, 1, 2);
            Assert.Equal(3, group.Targets.Count);
            Assert.Equal(new Vector3(2, 0, 0), group.Transform.Position);

            EngineObject.DestroyImmediate(a.GameObject);
            // No frame runs here, so the group is told to recompute. The destroyed member drops
            // out of the mean, leaving b alone at X = 4.
            group.UpdateTransform();
            Assert.Equal(new Vector3(4, 0, 0), group.Transform.Position);

            group.RemoveMember(b);
            Assert.Equal(-1, group.FindMember(b));
            // Member c was never removed, but with weight 0 it does not keep the group from being
            // empty.
            Assert.True(group.IsEmpty);
        });
    }

    /// <summary>
    /// Yields 24 rings of 48 unit vectors, 1152 in all, which the caller scales by a member's
    /// radius.
    /// </summary>
    private static IEnumerable<Vector3> SphereDirections()
    {
        for (var i = 0; i < 24; i++)
        {
            // The angle from the Y axis, taken at the middle of each 7.5 degree band. The first
            // ring lies at 3.75 degrees, so no ring shrinks to 48 copies of a pole.
            var phi = MathF.PI * (i + 0.5f) / 24;
            for (var j = 0; j < 48; j++)
            {
                var theta = 2 * MathF.PI * j / 48;
                yield return new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
            }
        }
    }
}
