/*
 * Blends a tween's start and end values at an eased progress, for the value types a tween accepts.
 * The constructor of `Tweener<T>` calls the type check first, and each later write goes through
 * the generic `Lerp`, which hands over to the overload for the actual type. No state is kept
 * between calls.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Lounge.Engine.Tweens;

/// <summary>Interpolation of the tweenable value types; the type tests fold away per instantiation, nothing boxes.</summary>
internal static class TweenValues
{
    /// <summary>
    /// Keep this list in step with the branches of the generic `Lerp`: a type added only here would
    /// pass construction and then throw on its first write.
    /// </summary>
    public static void EnsureSupported<T>()
    {
        if (typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3) || typeof(T) == typeof(Color)) return;
        throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported.");
    }

    public static T Lerp<T>(T a, T b, float t, bool snap) where T : struct
    {
        if (typeof(T) == typeof(float))
        {
            // `Unsafe.As` reinterprets the reference without any check, so it is valid only
            // because the test above proved that `T` is exactly this type.
            var r = Lerp(Unsafe.As<T, float>(ref a), Unsafe.As<T, float>(ref b), t, snap);
            return Unsafe.As<float, T>(ref r);
        }
        if (typeof(T) == typeof(Vector2))
        {
            var r = Lerp(Unsafe.As<T, Vector2>(ref a), Unsafe.As<T, Vector2>(ref b), t, snap);
            return Unsafe.As<Vector2, T>(ref r);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var r = Lerp(Unsafe.As<T, Vector3>(ref a), Unsafe.As<T, Vector3>(ref b), t, snap);
            return Unsafe.As<Vector3, T>(ref r);
        }
        if (typeof(T) == typeof(Color))
        {
            // `snap` is not passed on, since channels are rounded to whole bytes anyway.
            var r = Lerp(Unsafe.As<T, Color>(ref a), Unsafe.As<T, Color>(ref b), t);
            return Unsafe.As<Color, T>(ref r);
        }
        throw new NotSupportedException($"Tweens of {typeof(T).Name} are not supported.");
    }

    public static float Lerp(float a, float b, float t, bool snap)
    {
        // Progress may pass 1: from 0 to 10 at 1.1 gives 11. Snapping rounds halves to the even
        // number, so 2.5 becomes 2.
        var v = a + (b - a) * t;
        return snap ? MathF.Round(v) : v;
    }

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t, bool snap)
    {
        var v = a + (b - a) * t;
        return snap ? new Vector2(MathF.Round(v.X), MathF.Round(v.Y)) : v;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t, bool snap)
    {
        var v = a + (b - a) * t;
        return snap ? new Vector3(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z)) : v;
    }

    /// <summary>Channel by channel without clamping the progress, so overshooting eases still end in range.</summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(Channel(a.R, b.R, t), Channel(a.G, b.G, t), Channel(a.B, b.B, t), Channel(a.A, b.A, t));

    /// <summary>
    /// The bytes widen to int, so a falling channel gives a negative difference. Clamping comes
    /// before the cast: 200 to 250 at 1.2 gives 260, stored as 255.
    /// </summary>
    private static byte Channel(byte a, byte b, float t) => (byte)Math.Clamp(MathF.Round(a + (b - a) * t), 0f, 255f);
}
