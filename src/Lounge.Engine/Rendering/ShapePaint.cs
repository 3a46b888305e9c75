using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// How a shape is coloured: one colour, or a linear gradient between two, and optionally a texture mapped onto a
/// rectangle. Positions are in the space the shape is built in, before the builder's transform.
/// </summary>
public readonly struct ShapePaint
{
    private readonly Vector2 _gradientAxis;
    private readonly float _gradientOffset;
    private readonly Rect _textureArea;
    private readonly Rect _textureSource;

    private ShapePaint(Color color1, Color color2, bool gradient, Vector2 axis, float offset, bool textured, Rect area, Rect source)
    {
        Color1 = color1;
        Color2 = color2;
        HasGradient = gradient;
        _gradientAxis = axis;
        _gradientOffset = offset;
        IsTextured = textured;
        _textureArea = area;
        _textureSource = source;
    }

    public Color Color1 { get; }
    public Color Color2 { get; }
    public bool HasGradient { get; }
    public bool IsTextured { get; }

    public static ShapePaint Solid(Color color) => new(color, color, false, default, 0, false, default, default);

    /// <summary>Colour 1 at <paramref name="from"/>, colour 2 at <paramref name="to"/>, constant across the axis and beyond its ends.</summary>
    public static ShapePaint Linear(Color color1, Color color2, Vector2 from, Vector2 to)
    {
        var axis = to - from;
        var length2 = axis.LengthSquared();
        if (length2 < 1e-12f) return Solid(color1);
        axis /= length2;
        return new(color1, color2, true, axis, -Vector2.Dot(from, axis), false, default, default);
    }

    /// <summary>Colour 1 where dot(point, axis) + offset is 0, colour 2 where it is 1, clamped beyond.</summary>
    public static ShapePaint Affine(Color color1, Color color2, Vector2 axis, float offset) =>
        new(color1, color2, true, axis, offset, false, default, default);

    /// <summary>
    /// The same colours with a texture: the texture's <paramref name="source"/> part (0..1 coordinates, top left
    /// origin) covers <paramref name="area"/>, its top edge at the area's <see cref="Rect.Y"/> unless
    /// <paramref name="yUp"/>, where it lies at <see cref="Rect.YMax"/>.
    /// </summary>
    public ShapePaint WithTexture(Rect area, Rect source, bool yUp = false)
    {
        if (yUp) source = new Rect(source.X, source.YMax, source.Width, -source.Height);
        return new(Color1, Color2, HasGradient, _gradientAxis, _gradientOffset, true, area, source);
    }

    public Color ColorAt(Vector2 point)
    {
        if (!HasGradient) return Color1;
        var t = Math.Clamp(Vector2.Dot(point, _gradientAxis) + _gradientOffset, 0f, 1f);
        return Color.Lerp(Color1, Color2, t);
    }

    public Vector2 TexCoordAt(Vector2 point)
    {
        if (!IsTextured || _textureArea.Width == 0 || _textureArea.Height == 0) return Vector2.Zero;
        var u = (point.X - _textureArea.X) / _textureArea.Width;
        var v = (point.Y - _textureArea.Y) / _textureArea.Height;
        return new Vector2(_textureSource.X + u * _textureSource.Width, _textureSource.Y + v * _textureSource.Height);
    }
}
