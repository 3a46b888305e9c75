using System.Numerics;
using Jitter2.LinearMath;

namespace Lounge.Engine.Physics;

/// <summary>Conversions between the engine's vectors and the physics library's.</summary>
internal static class JitterMath
{
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static JMatrix ToJ3x3(in Matrix4x4 m) =>
        // Numerics matrices act on row vectors (v * M); the physics library's on column vectors (M * v).
        new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, m.M13, m.M23, m.M33);

    /// <summary>A transform's world rotation (the product of its chain's local rotations).</summary>
    public static Quaternion WorldRotation(Transform t)
    {
        var q = t.LocalRotation;
        for (var p = t.Parent; p is not null; p = p.Parent) q = Quaternion.Concatenate(q, p.LocalRotation);
        return Quaternion.Normalize(q);
    }

    /// <summary>Sets a transform's world rotation through its parent chain.</summary>
    public static void SetWorldRotation(Transform t, Quaternion world)
    {
        if (t.Parent is null)
        {
            t.LocalRotation = world;
            return;
        }
        var parent = WorldRotation(t.Parent);
        t.LocalRotation = Quaternion.Normalize(Quaternion.Concatenate(world, Quaternion.Inverse(parent)));
    }

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
