/*
 * Checks the tweens that move, scale, rotate, punch, shake and jump a transform, and the
 * conversion between Euler angles and quaternions they are measured with. The tween tests create
 * objects and start tweens inside d.Run, step the harness to a chosen moment and compare the
 * transform with a value worked out by hand, often once midway and once after the end. They run
 * slightly past the duration in most cases, so the final check sees the resting value. The two
 * Euler tests at the end call the conversion directly and need no harness.
 */
using System.Numerics;
using Lounge.Engine.Tweens;
using Lounge.TestSupport;

namespace Lounge.Engine.Tests.Tweens;

public sealed class TransformTweenTests
{
    /// <summary>
    /// Compares by distance, so the tolerance covers the error of all three axes together. Tests
    /// that demand an accurate return to the start pass a tighter one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}.");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, so the sign of the dot product is
    /// dropped. The bound of 0.9999 lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"Expected {expected}, got {actual}.");

    [Fact]
    public void Move_reaches_the_world_position_under_a_moved_parent_and_local_move_the_local_one()
    {
        using var harness = new DeviceHarness(seed: 260, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var (world, local) = d.Run(() =>
        {
            var parent = new GameObject("parent").Transform;
            parent.LocalPosition = new Vector3(10, 0, 0);
            parent.LocalScale = new Vector3(2);
            var w = new GameObject("w").Transform;
            var l = new GameObject("l").Transform;
            w.SetParent(parent);
            l.SetParent(parent);
            // The parent sits at x 10 with scale 2, so the world target (14, 2, 0) is local (2, 1,
            // 0). The tween has to convert, because writing the target as a local position would
            // end somewhere else.
            w.DOMove(new Vector3(14, 2, 0), 1).SetEase(Ease.Linear);
            l.DOLocalMoveY(3, 1).SetEase(Ease.Linear);
            return (w, l);
        });
        harness.RunFrames(5);
        // Halfway between (10, 0, 0) and the target. The child therefore began at the parent's
        // origin: SetParent left its local position at zero.
        AssertNear(new Vector3(12, 1, 0), world.Position);
        harness.RunFrames(6);
        AssertNear(new Vector3(14, 2, 0), world.Position);
        AssertNear(new Vector3(2, 1, 0), world.LocalPosition);
        // The local move ignores the parent's offset and scale and changes y alone.
        AssertNear(new Vector3(0, 3, 0), local.LocalPosition);
    }

    [Fact]
    public void Scale_to_a_number_scales_all_three_axes_and_the_axis_forms_one()
    {
        using var harness = new DeviceHarness(seed: 261, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var (all, one) = d.Run(() =>
        {
            var a = new GameObject("a").Transform;
            var o = new GameObject("o").Transform;
            a.DOScale(3f, 1).SetEase(Ease.Linear);
            o.DOScaleY(0f, 1).SetEase(Ease.Linear);
            // Runs beside the scale tween on the same transform; the two change different
            // properties and must not disturb each other.
            o.DOMoveZ(-4f, 1).SetEase(Ease.Linear);
            return (a, o);
        });
        harness.RunFrames(5);
        // Halfway, the scale from 1 to 3 is 2 on each axis, y from 1 to 0 is 0.5, and z from 0 to
        // -4 is -2.
        AssertNear(new Vector3(2), all.LocalScale);
        AssertNear(new Vector3(1, 0.5f, 1), one.LocalScale);
        AssertNear(new Vector3(0, 0, -2), one.Position);
    }

    [Fact]
    public void Rotation_beyond_360_makes_a_full_turn_and_the_fast_mode_takes_the_short_way()
    {
        using var harness = new DeviceHarness(seed: 262, frameSeconds: 0.05f);
        var d = harness.AddDevice("d");
        var (turn, fast) = d.Run(() =>
        {
            var a = new GameObject("a").Transform;
            var b = new GameObject("b").Transform;
            // Start and end are the same orientation, so a tween that took the short way would not
            // move at all. The check at half time is what proves the full turn.
            a.DOLocalRotate(new Vector3(0, 0, -360), 1, RotateMode.FastBeyond360).SetEase(Ease.Linear);
            b.DOLocalRotate(new Vector3(0, 0, 270), 1).SetEase(Ease.Linear); // = -90: turns back through 315
            return (a, b);
        });
        harness.AdvanceSeconds(0.5);
        // Half of -360 is -180, which is the same orientation as 180.
        AssertSameRotation(EulerAngles.ToQuaternion(new Vector3(0, 0, 180)), turn.LocalRotation);
        // 270 is reached as -90, so half time gives -45. Going the long way would give 135
        // instead.
        AssertSameRotation(EulerAngles.ToQuaternion(new Vector3(0, 0, -45)), fast.LocalRotation);
        harness.AdvanceSeconds(0.6);
        AssertSameRotation(Quaternion.Identity, turn.LocalRotation);
        AssertSameRotation(EulerAngles.ToQuaternion(new Vector3(0, 0, 270)), fast.LocalRotation);
    }

    [Fact]
    public void World_rotation_under_a_turned_parent_ends_at_the_world_angles()
    {
        using var harness = new DeviceHarness(seed: 263, frameSeconds: 0.1f);
        var d = harness.AddDevice("d");
        var child = d.Run(() =>
        {
            var parent = new GameObject("parent").Transform;
            parent.LocalRotation = EulerAngles.ToQuaternion(new Vector3(0, 0, 90));
            var c = new GameObject("c").Transform;
            c.SetParent(parent);
            c.DORotate(new Vector3(0, 0, 180), 0.5f);
            return c;
        });
        harness.RunFrames(6);
        // The parent already contributes 90 of the 180 world degrees, which leaves 90 for the
        // child's local rotation.
        AssertSameRotation(EulerAngles.ToQuaternion(new Vector3(0, 0, 90)), child.LocalRotation);
    }

    [Fact]
    public void A_punch_swings_out_and_comes_back_to_where_it_started()
    {
        using var harness = new DeviceHarness(seed: 264, frameSeconds: 0.05f);
        var d = harness.AddDevice("d");
        var t = d.Run(() =>
        {
            var tr = new GameObject("p").Transform;
            tr.LocalScale = new Vector3(0.8f);
            // No vibration: one swing out, peaking half-way.
            tr.DOPunchScale(new Vector3(0.2f, 0.2f, 0), 1, vibrato: 0, elasticity: 0);
            return tr;
        });
        harness.AdvanceSeconds(0.5);
        // The peak adds the whole punch to the start: 0.8 + 0.2 = 1 on x and y, while z has no
        // punch and stays at 0.8.
        AssertNear(new Vector3(1f, 1f, 0.8f), t.LocalScale);
        harness.AdvanceSeconds(0.6);
        // The tight tolerance makes sure the punch leaves no lasting offset, which would build up
        // when an object is punched repeatedly.
        AssertNear(new Vector3(0.8f), t.LocalScale, 1e-5f);
    }

    [Fact]
    public void A_punch_with_elasticity_swings_past_the_start_and_without_it_does_not()
    {
        using var harness = new DeviceHarness(seed: 265, frameSeconds: 0.01f);
        var d = harness.AddDevice("d");
        var (elastic, stiff) = d.Run(() =>
        {
            var a = new GameObject("a").Transform;
            var b = new GameObject("b").Transform;
            a.DOPunchPosition(Vector3.UnitX, 1, vibrato: 5, elasticity: 1);
            b.DOPunchPosition(Vector3.UnitX, 1, vibrato: 5, elasticity: 0);
            return (a, b);
        });
        // Both transforms start at the origin and are punched towards positive x, so a minimum
        // below zero means the swing went past the start. Sampling 100 frames of 0.01 seconds
        // covers the whole punch.
        float minElastic = 0, minStiff = 0;
        for (var i = 0; i < 100; i++)
        {
            harness.Frame();
            minElastic = MathF.Min(minElastic, elastic.LocalPosition.X);
            minStiff = MathF.Min(minStiff, stiff.LocalPosition.X);
        }
        Assert.True(minElastic < -0.3f, $"elastic reached {minElastic}");
        Assert.True(minStiff >= 0f, $"stiff reached {minStiff}");
        AssertNear(Vector3.Zero, elastic.LocalPosition, 1e-5f);
    }

    [Fact]
    public void A_shake_stays_within_its_strength_ends_at_the_start_and_repeats_with_the_seed()
    {
        // Builds a fresh harness for each call, so two runs share nothing but the seed and can be
        // compared frame by frame.
        static List<Vector3> Run(int seed)
        {
            using var harness = new DeviceHarness(seed: seed, frameSeconds: 0.02f);
            var d = harness.AddDevice("d");
            var t = d.Run(() =>
            {
                var tr = new GameObject("s").Transform;
                tr.LocalPosition = new Vector3(5, 5, 5);
                tr.DOShakePosition(1, new Vector3(2, 1, 0), vibrato: 20);
                return tr;
            });
            var path = new List<Vector3>();
            // 55 frames of 0.02 seconds last 1.1 seconds, so the closing samples are taken after
            // the shake and hold the resting position.
            for (var i = 0; i < 55; i++)
            {
                harness.Frame();
                path.Add(t.LocalPosition);
            }
            return path;
        }

        var path = Run(266);
        foreach (var p in path)
        {
            // The strength of 2, 1 and 0 bounds the offset per axis around 5: x stays within 3 to
            // 7, y within 4 to 6, and z must not change at all.
            Assert.InRange(p.X, 3f - 1e-4f, 7f + 1e-4f);
            Assert.InRange(p.Y, 4f - 1e-4f, 6f + 1e-4f);
            Assert.Equal(5f, p.Z);
        }
        // Without this, a shake that never moved would pass the range checks.
        Assert.Contains(path, p => Vector3.Distance(p, new Vector3(5, 5, 5)) > 0.5f);
        AssertNear(new Vector3(5, 5, 5), path[^1], 1e-5f);
        // Compares the positions exactly, without a tolerance, since the same seed must give the
        // same path.
        Assert.Equal(path, Run(266));
    }

    [Fact]
    public void A_jump_hops_above_the_straight_path_and_lands_on_the_end()
    {
        using var harness = new DeviceHarness(seed: 267, frameSeconds: 0.05f);
        var d = harness.AddDevice("d");
        var t = d.Run(() =>
        {
            var tr = new GameObject("j").Transform;
            tr.DOJump(new Vector3(4, 0, 0), jumpPower: 2, numJumps: 2, duration: 1);
            return tr;
        });
        harness.AdvanceSeconds(0.25); // top of the first hop
        // Two hops share one second, so each lasts 0.5 and peaks at 0.25. There y equals the jump
        // power of 2 and x has covered a quarter of its 4 units.
        AssertNear(new Vector3(1, 2, 0), t.Position);
        harness.AdvanceSeconds(0.25); // between the hops, on the ground
        AssertNear(new Vector3(2, 0, 0), t.Position);
        harness.AdvanceSeconds(0.6);
        AssertNear(new Vector3(4, 0, 0), t.Position, 1e-5f);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(-20, 200, 10)]
    [InlineData(89, 10, 20)]
    [InlineData(0, 0, 270)]
    public void Euler_angles_read_back_as_the_same_rotation(float x, float y, float z)
    {
        var q = EulerAngles.ToQuaternion(new Vector3(x, y, z));
        var back = EulerAngles.FromQuaternion(q);
        // Angles read back lie within 0 to 360, so an input such as -20 cannot return unchanged.
        // That is why the rotations are compared below and not the angles.
        foreach (var a in new[] { back.X, back.Y, back.Z }) Assert.InRange(a, 0f, 360f);
        AssertSameRotation(q, EulerAngles.ToQuaternion(back));
    }

    [Fact]
    public void Euler_angles_read_the_z_turn_of_a_flat_rotation_directly()
    {
        var back = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(0, 0, -90)));
        // Here the angles themselves are compared: -90 about z must read as 270 on z, with x and y
        // at zero, and not as some equivalent mix of three angles.
        AssertNear(new Vector3(0, 0, 270), back, 1e-3f);
        var up = EulerAngles.FromQuaternion(EulerAngles.ToQuaternion(new Vector3(90, 30, 0)));
        // With x at 90 the test asks for the same rotation and leaves open which y and z are read
        // back.
        AssertSameRotation(EulerAngles.ToQuaternion(new Vector3(90, 30, 0)), EulerAngles.ToQuaternion(up));
    }
}
