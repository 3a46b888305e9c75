/*
 * Checks the helper methods for strings, numbers, colours, lists, hierarchies and transforms. The
 * purely computational ones are called directly, while tests that log, use random numbers or
 * create game objects run inside a device from a DeviceHarness. The tests share no state, only the
 * Marked component with its interface and the AssertClose comparison.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Logging;
using Lounge.Framework.Extensions;
using Lounge.TestSupport;

namespace Lounge.Tests.Framework;

public sealed class ExtensionsTests
{
    /// <summary>
    /// The lookups search by interface, so a component is needed that can be found only through
    /// this type. Marked itself serves as the type argument that must be refused because it is a
    /// class.
    /// </summary>
    public interface IMarker;

    private sealed class Marked : Behaviour, IMarker;

    /// <summary>
    /// Ordinal means that case counts and no culture rules apply. An empty prefix always matches,
    /// and a prefix longer than the text gives false instead of failing.
    /// </summary>
    [Theory]
    [InlineData("settings.volume", "settings.", true)]
    [InlineData("settings", "", true)]
    [InlineData("set", "settings", false)]
    [InlineData("Settings", "settings", false)]
    public void StartsWith_Fast_is_ordinal(string text, string prefix, bool expected) => Assert.Equal(expected, text.StartsWith_Fast(prefix));

    [Theory]
    [InlineData("Activity_GS", "_GS", true)]
    [InlineData("GS", "", true)]
    [InlineData("S", "_GS", false)]
    [InlineData("activity_gs", "_GS", false)]
    public void EndsWith_Fast_is_ordinal(string text, string suffix, bool expected) => Assert.Equal(expected, text.EndsWith_Fast(suffix));

    /// <summary>
    /// The expected values agree with the bit test x &amp; (x - 1) == 0. For 6 that is 6 &amp; 5 =
    /// 4, so false; 0 passes as well, and int.MinValue passes because only its top bit is set.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(1024, true)]
    [InlineData(6, false)]
    [InlineData(-2, false)]
    [InlineData(int.MinValue, true)]
    public void IsPowerOfTwo(int value, bool expected) => Assert.Equal(expected, value.IsPowerOfTwo());

    [Fact]
    public void Hex_colours_read_and_write()
    {
        using var harness = new DeviceHarness(seed: 140);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            Assert.Equal(new Color(0x12, 0xAB, 0xef), "#12ABef".ToColor());
            Assert.Equal("#12ABef".ToColor(), "12ABef".ToColor());
            // Eight digits, that is a colour with alpha, are not accepted. The result is magenta
            // and an error, whose text shows the value without its hash sign.
            Assert.Equal(ZelkExtensions.Magenta, "#12ABef80".ToColor());
            // One half of 255 is 127.5, which must round up to 128, or hex 80.
            Assert.Equal("FF8000", Color.FromFloats(1f, 0.5f, 0f).ColorToHex());
            Assert.Equal("000000", Color.Black.ColorToHex());
        });
        Assert.True(d.Log.Contains("Color not valid for hex string: 12ABef80. Falling back to magenta!", LogLevel.Error));
    }

    [Fact]
    public void Shuffle_keeps_the_items_and_leaves_one_item_alone()
    {
        using var harness = new DeviceHarness(seed: 141);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var one = new List<int> { 1 };
            one.Shuffle();
            Assert.Equal([1], one);
            // Each shuffle of two items should swap them about half the time, so 200 of 400 are
            // expected. The band of 60 either way is six standard deviations, wide enough for
            // chance but not for a biased shuffle.
            var swapped = 0;
            for (var i = 0; i < 400; i++)
            {
                var two = new List<int> { 1, 2 };
                two.Shuffle();
                if (two[0] == 2) swapped++;
            }
            Assert.InRange(swapped, 140, 260);
            var many = Enumerable.Range(0, 50).ToArray();
            many.Shuffle();
            // Sorting the result again shows that no item was lost or doubled.
            Assert.Equal(Enumerable.Range(0, 50), many.Order());
        });
    }

    [Fact]
    public void Paths_and_interface_lookups_follow_the_hierarchy()
    {
        using var harness = new DeviceHarness(seed: 142);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var root = new GameObject("Canvas");
            var child = new GameObject("Panel");
            child.Transform.SetParent(root.Transform);
            var leaf = new GameObject("Button");
            leaf.Transform.SetParent(child.Transform);
            var marked = leaf.AddComponent<Marked>();
            Assert.Equal("Canvas/Panel/Button", marked.GetTransformPath());
            // The search in children goes down two levels to the button, whereas GetInterface
            // looks only at the object itself and finds nothing on the root.
            Assert.Same(marked, root.GetInterfaceInChildren<IMarker>());
            Assert.Null(root.GetInterface<IMarker>());
            Assert.Equal([marked], ZelkExtensions.FindInterfacesOfType<IMarker>());
            Assert.Throws<ArgumentException>(() => root.GetInterfaces<Marked>());
        });
    }

    [Fact]
    public void Rays_poses_and_points_move_between_local_and_world_space()
    {
        using var harness = new DeviceHarness(seed: 143);
        var d = harness.AddDevice("d");
        d.Run(() =>
        {
            var parent = new GameObject("parent").Transform;
            parent.LocalPosition = new Vector3(10, 0, 0);
            parent.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
            var t = new GameObject("child").Transform;
            t.SetParent(parent);
            t.LocalScale = new Vector3(2, 2, 2);

            // The parent's quarter turn about Y takes X to -Z and Z to X. The origin (1, 0, 0) is
            // scaled to (2, 0, 0), turned to (0, 0, -2) and moved to (10, 0, -2). The direction
            // comes out with length 1 although 3 went in.
            var ray = t.TransformRay(new Ray(Vector3.UnitX, new Vector3(3, 0, 0)));
            AssertClose(new Vector3(10, 0, -2), ray.Origin);
            AssertClose(new Vector3(0, 0, -1), ray.Direction);
            var back = t.InverseTransformRay(ray);
            AssertClose(Vector3.UnitX, back.Origin);
            AssertClose(Vector3.UnitX, back.Direction);
            // A zero direction has no length to divide by and must stay zero instead of turning
            // into NaN.
            Assert.Equal(Vector3.Zero, t.TransformRay(new Ray(Vector3.Zero, Vector3.Zero)).Direction);

            var pose = t.InverseTransformPose(t.TransformPose(new Pose(Vector3.One, Quaternion.Identity)));
            AssertClose(Vector3.One, pose.Position);
            Assert.True(Quaternion.Dot(Quaternion.Identity, pose.Rotation) > 0.9999f);

            var points = new List<Vector3> { Vector3.Zero, Vector3.UnitZ };
            // The list is changed in place. The second point (0, 0, 1) becomes (0, 0, 2), then (2,
            // 0, 0), and ends at (12, 0, 0).
            t.TransformPointList(points);
            AssertClose(new Vector3(12, 0, 0), points[1]);
            t.InverseTransformPointList(points);
            AssertClose(Vector3.UnitZ, points[1]);
            Assert.Equal("parent/child", t.GetHierarchyString());
            Assert.Throws<ArgumentNullException>(() => t.TransformPointList(null!));
        });
    }

    /// <summary>
    /// Compares by distance, since the quarter turn leaves small rounding errors that an exact
    /// comparison would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void Approximately_equal_floats()
    {
        Assert.True(0f.Approximately(0f));
        Assert.True(1f.Approximately(1f + 1e-7f));
        Assert.False(1f.Approximately(1.001f));
        // The tolerance shrinks with the values compared, so next to zero even 1e-30 counts as
        // different.
        Assert.False(0f.Approximately(1e-30f));
        Assert.Equal(25f, 50f.PercentageOf(50f));
    }
}
