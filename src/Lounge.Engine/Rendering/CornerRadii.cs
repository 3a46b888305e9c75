namespace Lounge.Engine.Rendering;

/// <summary>Corner radii of a rounded rectangle, named for the corners as they appear on the screen.</summary>
public readonly record struct CornerRadii(float TopLeft, float TopRight, float BottomRight, float BottomLeft)
{
    public static CornerRadii Uniform(float radius) => new(radius, radius, radius, radius);

    public bool IsZero => TopLeft <= 0 && TopRight <= 0 && BottomRight <= 0 && BottomLeft <= 0;

    public float Max => MathF.Max(MathF.Max(TopLeft, TopRight), MathF.Max(BottomRight, BottomLeft));

    /// <summary>The same corners seen in a space whose y axis points the other way.</summary>
    public CornerRadii FlipVertical() => new(BottomLeft, BottomRight, TopRight, TopLeft);

    public CornerRadii Scale(float factor) => new(TopLeft * factor, TopRight * factor, BottomRight * factor, BottomLeft * factor);

    /// <summary>Each radius made smaller by an amount, never below zero (the inner edge of an outline).</summary>
    public CornerRadii Shrink(float amount) =>
        new(MathF.Max(0, TopLeft - amount), MathF.Max(0, TopRight - amount), MathF.Max(0, BottomRight - amount), MathF.Max(0, BottomLeft - amount));
}
