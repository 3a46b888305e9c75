using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>World rotations and look rotations, with the engine's camera convention: an object looks along its −z.</summary>
public static class TransformMath
{
    /// <summary>The transform's rotation in world space: its own under each ancestor's.</summary>
    public static Quaternion WorldRotation(Transform transform)
    {
        var rotation = transform.LocalRotation;
        for (var p = transform.Parent; p is not null; p = p.Parent) rotation = p.LocalRotation * rotation;
        return rotation;
    }

    /// <summary>Sets the local rotation so that the world rotation becomes <paramref name="world"/>.</summary>
    public static void SetWorldRotation(Transform transform, Quaternion world) =>
        transform.LocalRotation = transform.Parent is null ? world : Quaternion.Normalize(Quaternion.Inverse(WorldRotation(transform.Parent)) * world);

    /// <summary>The rotation that turns −z to <paramref name="forward"/> with +y as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
        var f = Vector3.Normalize(forward);
        if (MathF.Abs(Vector3.Dot(f, Vector3.Normalize(up))) > 0.9999f) up = MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
        var right = Vector3.Normalize(Vector3.Cross(f, up));
        var trueUp = Vector3.Cross(right, f);
        // Columns of the rotation as rows (System.Numerics row vectors): x = right, y = up, z = −forward.
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            trueUp.X, trueUp.Y, trueUp.Z, 0,
            -f.X, -f.Y, -f.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>The way an object with this rotation looks (its −z).</summary>
    public static Vector3 Forward(Quaternion rotation) => Vector3.Transform(-Vector3.UnitZ, rotation);
}
