/*
 * Per-axis access to vectors and rectangles, 2D matrices from transforms, bounds, and colour
 * scaling that rounds and clamps to bytes.
 */
using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>Small vector helpers for code that works on one axis at a time (0 horizontal, 1 vertical).</summary>
internal static class UiMath
{
    public static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    public static Vector2 With(Vector2 v, int axis, float value) => axis == 0 ? new Vector2(value, v.Y) : new Vector2(v.X, value);

    public static float Size(Rect r, int axis) => axis == 0 ? r.Width : r.Height;

    /// <summary>
    /// The tolerance is relative: at 100 it is 0.0001, so 100 and 100.00005 match, while 0 and
    /// 0.000001 don't. The tiny floor lets two zeros match.
    /// </summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);

    /// <summary>The 2D part of a transform's local placement: scale, rotation about z, translation.</summary>
    public static Matrix3x2 LocalMatrix(Transform t)
    {
        var p = t.LocalPosition;
        var s = t.LocalScale;
        var q = t.LocalRotation;
        if (q == Quaternion.Identity)
            return new Matrix3x2(s.X, 0, 0, s.Y, p.X, p.Y);
        // Holds for turns about z: at 90 degrees z and w are equal, Atan2 gives 45, doubled 90.
        var angle = 2f * MathF.Atan2(q.Z, q.W);
        return Matrix3x2.CreateScale(s.X, s.Y) * Matrix3x2.CreateRotation(angle) * Matrix3x2.CreateTranslation(p.X, p.Y);
    }

    /// <summary>Local-to-world placement of a transform, composed up its parent chain.</summary>
    public static Matrix3x2 WorldMatrix(Transform t)
    {
        var m = LocalMatrix(t);
        // Vectors multiply from the left, so the transform's own matrix comes first and its
        // parents follow outwards.
        for (var p = t.ParentField; p is not null; p = p.ParentField) m *= LocalMatrix(p);
        return m;
    }

    public static Rect Bounds(ReadOnlySpan<Vector2> points)
    {
        // Needs at least one point; an empty span throws here.
        var min = points[0];
        var max = points[0];
        for (var i = 1; i < points.Length; i++)
        {
            min = Vector2.Min(min, points[i]);
            max = Vector2.Max(max, points[i]);
        }
        return Rect.FromMinMax(min, max);
    }

    public static Color Multiply(Color c, float factor) =>
        new(ToByte(c.R * factor), ToByte(c.G * factor), ToByte(c.B * factor), ToByte(c.A * factor));

    /// <summary>
    /// Alpha of 1 or more leaves the colour unchanged, so this only ever fades.
    /// </summary>
    public static Color ScaleAlpha(Color c, float alpha) => alpha >= 1f ? c : c with { A = ToByte(c.A * alpha) };

    /// <summary>
    /// Halves round to even, so 127.5 gives 128 and 126.5 gives 126; 300 is clamped to 255.
    /// </summary>
    public static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0f, 255f);
}
