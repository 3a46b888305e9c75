using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI;

/// <summary>
/// Draws one graphic: takes rectangles and points in the graphic's local UI space (y up) and hands them to the
/// renderer in screen pixels (y down), with the canvas groups' alpha applied to every colour.
/// </summary>
public sealed class UiDrawContext
{
    private readonly ShapeBuilder _shapes = new();

    internal UiDrawContext(IRenderer renderer, float screenHeight)
    {
        Renderer = renderer;
        ScreenHeight = screenHeight;
    }

    public IRenderer Renderer { get; private set; }

    /// <summary>The screen height the UI is laid out for; screen y = height − world y.</summary>
    public float ScreenHeight { get; private set; }

    /// <summary>Readies the context for another frame (the draw pass keeps one, so drawing allocates nothing).</summary>
    internal UiDrawContext Reset(IRenderer renderer, float screenHeight)
    {
        Renderer = renderer;
        ScreenHeight = screenHeight;
        World = Matrix3x2.Identity;
        Alpha = 1f;
        CopyColor = null;
        return this;
    }

    /// <summary>Local-to-world placement of the graphic being drawn.</summary>
    public Matrix3x2 World { get; internal set; }

    /// <summary>The combined alpha of the canvas groups above the graphic.</summary>
    public float Alpha { get; internal set; } = 1f;

    /// <summary>How many pixels one local unit is, vertically (for font sizes and radii).</summary>
    public float Scale => MathF.Sqrt(World.M21 * World.M21 + World.M22 * World.M22);

    /// <summary>The graphic's angle on screen in degrees, counter-clockwise.</summary>
    public float RotationDegrees => MathF.Atan2(World.M12, World.M11) * (180f / MathF.PI);

    public bool IsAxisAligned => World.M12 == 0 && World.M21 == 0;

    public Vector2 ToScreen(Vector2 local)
    {
        var p = Vector2.Transform(local, World);
        return new Vector2(p.X, ScreenHeight - p.Y);
    }

    /// <summary>The screen-pixel bounds of a local rectangle.</summary>
    public Rect ToScreenRect(Rect local)
    {
        Span<Vector2> points = [ToScreen(new(local.X, local.Y)), ToScreen(new(local.X, local.YMax)), ToScreen(new(local.XMax, local.YMax)), ToScreen(new(local.XMax, local.Y))];
        return UiMath.Bounds(points);
    }

    /// <summary>
    /// While set, everything drawn takes this colour, its alpha times the drawn colour's (an outline's copies); a
    /// gradient is left out, a texture kept.
    /// </summary>
    public Color? CopyColor { get; internal set; }

    public Color WithAlpha(Color color)
    {
        if (CopyColor is { } copy) color = copy with { A = UiMath.ToByte(copy.A * (color.A / 255f)) };
        return UiMath.ScaleAlpha(color, Alpha);
    }

    public void FillRect(Rect local, Color color)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        color = WithAlpha(color);
        if (color.A == 0) return;
        if (IsAxisAligned)
        {
            Renderer.DrawRectangle(ToScreenRect(local), color);
            return;
        }
        var a = new Vector2(local.X, local.Y);
        var b = new Vector2(local.XMax, local.Y);
        var c = new Vector2(local.XMax, local.YMax);
        var d = new Vector2(local.X, local.YMax);
        FillTriangleRaw(a, b, c, color);
        FillTriangleRaw(a, c, d, color);
    }

    public void FillRoundedRect(Rect local, float radius, Color color)
    {
        color = WithAlpha(color);
        if (color.A == 0 || local.Width <= 0 || local.Height <= 0) return;
        Renderer.DrawRectangleRounded(ToScreenRect(local), radius * Scale, color);
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        color = WithAlpha(color);
        if (color.A != 0) FillTriangleRaw(a, b, c, color);
    }

    private void FillTriangleRaw(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var sa = ToScreen(a);
        var sb = ToScreen(b);
        var sc = ToScreen(c);
        // The renderer fills triangles given counter-clockwise as seen on screen.
        var cross = (sb.X - sa.X) * (sc.Y - sa.Y) - (sb.Y - sa.Y) * (sc.X - sa.X);
        if (cross > 0) (sb, sc) = (sc, sb);
        Renderer.DrawTriangle(sa, sb, sc, color);
    }

    /// <summary>
    /// Fills a local rectangle with rounded corners (radii in local units, named as seen on the screen), smooth
    /// edges, the colour times a gradient when one is given, and a texture's <paramref name="source"/> part (texture
    /// pixels) over it when one is given.
    /// </summary>
    public void FillShape(Rect local, CornerRadii radii, Color color, IGraphicGradient? gradient = null, ITexture? texture = null, Rect source = default)
    {
        if (local.Width <= 0 || local.Height <= 0) return;
        color = WithAlpha(color);
        if (color.A == 0) return;
        var paint = Paint(local, color, gradient, texture, source);
        BeginShape().FillRoundedRect(local, radii.FlipVertical(), paint);
        Renderer.DrawTriangles(_shapes.Vertices, texture);
    }

    /// <summary>
    /// A circle (centre and radius in local units) cut to a rounded local rectangle: the part of the circle outside the
    /// mask is not drawn.
    /// </summary>
    public void FillCircleInShape(Vector2 localCenter, float localRadius, Rect mask, CornerRadii maskRadii, Color color)
    {
        if (localRadius <= 0 || mask.Width <= 0 || mask.Height <= 0) return;
        color = WithAlpha(color);
        if (color.A == 0) return;
        BeginShape().FillCircleInRoundedRect(localCenter, localRadius, mask, maskRadii.FlipVertical(), ShapePaint.Solid(color));
        Renderer.DrawTriangles(_shapes.Vertices);
    }

    /// <summary>An outline of a width (local units) inside the edge of a rounded local rectangle.</summary>
    public void StrokeShape(Rect local, CornerRadii radii, float width, Color color, IGraphicGradient? gradient = null)
    {
        if (local.Width <= 0 || local.Height <= 0 || width <= 0) return;
        color = WithAlpha(color);
        if (color.A == 0) return;
        BeginShape().StrokeRoundedRect(local, radii.FlipVertical(), width, Paint(local, color, gradient, null, default));
        Renderer.DrawTriangles(_shapes.Vertices);
    }

    /// <summary>
    /// A pie slice: the centre, then the rim points in order, with smooth edges; painted as <see cref="FillShape"/>
    /// paints <paramref name="area"/> (the texture covers the area).
    /// </summary>
    public void FillPie(Vector2 center, ReadOnlySpan<Vector2> rim, Rect area, Color color, IGraphicGradient? gradient = null, ITexture? texture = null, Rect source = default)
    {
        color = WithAlpha(color);
        if (color.A == 0 || rim.Length < 2) return;
        BeginShape().FillPie(center, rim, Paint(area, color, gradient, texture, source));
        Renderer.DrawTriangles(_shapes.Vertices, texture);
    }

    private ShapeBuilder BeginShape()
    {
        _shapes.Clear();
        // Local (y up) to screen pixels (y down).
        _shapes.Transform = World * new Matrix3x2(1, 0, 0, -1, 0, ScreenHeight);
        return _shapes;
    }

    private ShapePaint Paint(Rect area, Color color, IGraphicGradient? gradient, ITexture? texture, Rect source)
    {
        if (CopyColor is not null) gradient = null;
        var paint = gradient is null ? ShapePaint.Solid(color) : GradientPaint(area, color, gradient);
        if (texture is null || texture.Width <= 0 || texture.Height <= 0) return paint;
        if (source.Width == 0 || source.Height == 0) source = new Rect(0, 0, texture.Width, texture.Height);
        var uv = new Rect(source.X / texture.Width, source.Y / texture.Height, source.Width / texture.Width, source.Height / texture.Height);
        return paint.WithTexture(area, uv, yUp: true);
    }

    private static ShapePaint GradientPaint(Rect area, Color color, IGraphicGradient gradient)
    {
        var radians = gradient.Angle * (MathF.PI / 180f);
        var direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        // The gradient spans the rectangle: 0 at the corner furthest back along the direction, 1 at the furthest ahead.
        Vector2 axis;
        if (gradient.IgnoreRatio)
        {
            var reach = MathF.Abs(direction.X) + MathF.Abs(direction.Y);
            axis = new Vector2(direction.X / (area.Width * reach), direction.Y / (area.Height * reach));
        }
        else
        {
            axis = direction / (MathF.Abs(direction.X) * area.Width + MathF.Abs(direction.Y) * area.Height);
        }
        if (!float.IsFinite(axis.X) || !float.IsFinite(axis.Y)) return ShapePaint.Solid(color * gradient.Color1);
        return ShapePaint.Affine(color * gradient.Color1, color * gradient.Color2, axis, 0.5f - Vector2.Dot(axis, area.Center));
    }

    /// <summary>Draws part of a texture (source in texture pixels, top-left origin) into a local rectangle.</summary>
    public void DrawTexture(ITexture texture, Rect source, Rect localDestination, Color color)
    {
        if (localDestination.Width <= 0 || localDestination.Height <= 0 || source.Width == 0 || source.Height == 0) return;
        color = WithAlpha(color);
        if (color.A == 0) return;
        if (IsAxisAligned)
        {
            Renderer.DrawTexture(texture, source, ToScreenRect(localDestination), color);
            return;
        }
        // Rotated: the unrotated destination around the rotated centre, turned about its centre.
        var center = ToScreen(localDestination.Center);
        var sx = MathF.Sqrt(World.M11 * World.M11 + World.M12 * World.M12);
        var size = new Vector2(localDestination.Width * sx, localDestination.Height * Scale);
        Renderer.DrawTexture(texture, source, new Rect(center.X - size.X / 2, center.Y - size.Y / 2, size.X, size.Y), color, -RotationDegrees);
    }

    /// <summary>Draws one line of text whose top-left corner is at a local point; the size is in local units.</summary>
    public void DrawText(IFont font, string text, Vector2 localTopLeft, float fontSize, Color color)
    {
        color = WithAlpha(color);
        if (color.A == 0 || text.Length == 0) return;
        Renderer.DrawText(font, text, ToScreen(localTopLeft), fontSize * Scale, 0, color);
    }

    /// <summary>Draws one line of text with a colour per character (UTF-16 unit) of <paramref name="text"/>.</summary>
    public void DrawText(IFont font, string text, Vector2 localTopLeft, float fontSize, ReadOnlySpan<Color> colors)
    {
        if (text.Length == 0) return;
        var rented = colors.Length > 256 ? System.Buffers.ArrayPool<Color>.Shared.Rent(colors.Length) : null;
        var faded = rented is null ? stackalloc Color[colors.Length] : rented.AsSpan(0, colors.Length);
        var visible = false;
        for (var i = 0; i < colors.Length; i++)
        {
            faded[i] = WithAlpha(colors[i]);
            visible |= faded[i].A != 0;
        }
        if (visible) Renderer.DrawText(font, text, ToScreen(localTopLeft), fontSize * Scale, 0, faded);
        if (rented is not null) System.Buffers.ArrayPool<Color>.Shared.Return(rented);
    }

    /// <summary>Clips further drawing to the screen bounds of a local rectangle until <see cref="PopClip"/>.</summary>
    public void PushClip(Rect local) => Renderer.PushClip(ToScreenRect(local));

    public void PopClip() => Renderer.PopClip();
}
