/*
 * Holds two settable integers that convert implicitly to and from an int tuple and a Vector2, so
 * callers can pass whichever form is at hand.
 */
using System.Numerics;

namespace Lounge.Framework.Collections;

/// <summary>An integer range of configuration assets; nothing enforces Min ≤ Max.</summary>
public sealed class MinMaxInt
{
    public MinMaxInt() { }

    public MinMaxInt(int min, int max)
    {
        Min = min;
        Max = max;
    }

    public int Min { get; set; }
    public int Max { get; set; }

    public static implicit operator (int Min, int Max)(MinMaxInt range) => (range.Min, range.Max);

    public static implicit operator MinMaxInt((int Min, int Max) range) => new(range.Min, range.Max);

    /// <summary>
    /// A float holds integers exactly only up to 16777216 in magnitude, so a larger bound can
    /// change here: 16777217 becomes 16777216.
    /// </summary>
    public static implicit operator Vector2(MinMaxInt range) => new(range.Min, range.Max);

    /// <summary>Each part rounded down.</summary>
    public static implicit operator MinMaxInt(Vector2 range) => new((int)MathF.Floor(range.X), (int)MathF.Floor(range.Y));

    public override string ToString() => $"[{Min}, {Max}]";
}
