using System.Numerics;

namespace Lounge.Engine.Rendering;

/// <summary>
/// Turns shapes into triangles with smooth edges: every outline gets a one-pixel fringe that fades to transparent,
/// so edges are antialiased without multisampling. Shapes are given in the builder's space and placed on the
/// screen by <see cref="Transform"/>; the fringe is always one screen pixel wide. The buffers are kept between
/// shapes, so building allocates nothing once they have grown. One builder per drawing thread.
/// </summary>
public sealed partial class ShapeBuilder
{
    /// <summary>Width in screen pixels of the fade along every edge.</summary>
    public const float Fringe = 1f;

    /// <summary>How far, in screen pixels, a curve's chords may stray from the true curve.</summary>
    public const float CurveTolerance = 0.2f;

    private const int MaxSegmentsPerQuarter = 32;
    private const float MiterLimit = 4f;

    private Vertex2D[] _vertices = new Vertex2D[256];
    private int _vertexCount;

    // The loop being built, in screen pixels, with each point's paint.
    private Vector2[] _points = new Vector2[64];
    private Color[] _colors = new Color[64];
    private Vector2[] _uvs = new Vector2[64];
    private Vector2[] _miters = new Vector2[64];
    private int _pointCount;

    /// <summary>Places the builder's space on the screen (identity: the shapes are given in screen pixels).</summary>
    public Matrix3x2 Transform { get; set; } = Matrix3x2.Identity;

    /// <summary>The triangles built since the last <see cref="Clear"/>, three vertices each.</summary>
    public ReadOnlySpan<Vertex2D> Vertices => _vertices.AsSpan(0, _vertexCount);

    public void Clear() => _vertexCount = 0;

    private float ScreenScale => MathF.Sqrt(MathF.Abs(Transform.GetDeterminant()));

    /// <summary>A rectangle with a radius per corner (clamped so that neighbouring corners never overlap).</summary>
    public void FillRoundedRect(Rect rect, CornerRadii radii, in ShapePaint paint)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        radii = Clamp(rect, radii);
        Span<int> segments = stackalloc int[4];
        SegmentsFor(radii, segments);
        _pointCount = 0;
        AddRoundedRect(rect, radii, segments, paint);
        var center = Place(rect.Center);
        EmitFan(0, _pointCount, center, paint.ColorAt(rect.Center), paint.TexCoordAt(rect.Center));
    }

    /// <summary>
    /// An outline of a given width lying inside the rounded rectangle's edge; its inner corners are rounded by the
    /// outer radius less the width. A width of half the shorter side or more fills the shape.
    /// </summary>
    public void StrokeRoundedRect(Rect rect, CornerRadii radii, float width, in ShapePaint paint)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || width <= 0) return;
        if (width * 2 >= MathF.Min(rect.Width, rect.Height))
        {
            FillRoundedRect(rect, radii, paint);
            return;
        }
        radii = Clamp(rect, radii);
        Span<int> segments = stackalloc int[4];
        SegmentsFor(radii, segments);
        _pointCount = 0;
        AddRoundedRect(rect, radii, segments, paint);
        var outer = _pointCount;
        var inner = new Rect(rect.X + width, rect.Y + width, rect.Width - 2 * width, rect.Height - 2 * width);
        AddRoundedRect(inner, radii.Shrink(width), segments, paint);
        EmitRing(outer, width * ScreenScale);
    }

    /// <summary>A filled circle.</summary>
    public void FillCircle(Vector2 center, float radius, in ShapePaint paint)
    {
        if (radius <= 0) return;
        var n = 4 * Segments(radius * ScreenScale, MathF.PI / 2);
        _pointCount = 0;
        for (var i = 0; i < n; i++)
        {
            var a = i * MathF.Tau / n;
            AddPoint(center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a)), paint);
        }
        EmitFan(0, _pointCount, Place(center), paint.ColorAt(center), paint.TexCoordAt(center));
    }

    /// <summary>
    /// A band between two radii from one angle to another (radians, from the +x axis towards +y), with smooth ends:
    /// a spinner's arc or a ring's slice. A full turn gives a closed ring.
    /// </summary>
    public void FillArc(Vector2 center, float innerRadius, float outerRadius, float startAngle, float sweep, in ShapePaint paint)
    {
        innerRadius = MathF.Max(0, innerRadius);
        if (outerRadius <= innerRadius || sweep == 0) return;
        if (MathF.Abs(sweep) >= MathF.Tau)
        {
            FillRing(center, innerRadius, outerRadius, paint);
            return;
        }
        var n = Math.Max(2, (int)MathF.Ceiling(Segments(outerRadius * ScreenScale, MathF.PI / 2) * MathF.Abs(sweep) / (MathF.PI / 2)));
        _pointCount = 0;
        for (var i = 0; i <= n; i++) AddPoint(center + outerRadius * Direction(startAngle + sweep * i / n), paint);
        for (var i = n; i >= 0; i--) AddPoint(center + innerRadius * Direction(startAngle + sweep * i / n), paint);
        EmitBand(n + 1);
    }

    /// <summary>
    /// A pie slice whose outline is the centre followed by the given points (in order around the centre): a radial
    /// fill of an image, cut from its rectangle.
    /// </summary>
    public void FillPie(Vector2 center, ReadOnlySpan<Vector2> rim, in ShapePaint paint)
    {
        if (rim.Length < 2) return;
        _pointCount = 0;
        AddPoint(center, paint);
        foreach (var p in rim) AddPoint(p, paint);
        EmitFan(0, _pointCount, null, default, default);
    }

    /// <summary>A convex polygon (a triangle, a quad, a thick line).</summary>
    public void FillConvex(ReadOnlySpan<Vector2> corners, in ShapePaint paint)
    {
        if (corners.Length < 3) return;
        _pointCount = 0;
        foreach (var p in corners) AddPoint(p, paint);
        EmitFan(0, _pointCount, null, default, default);
    }

    /// <summary>A straight line of a given width with square ends flush with its end points.</summary>
    public void Line(Vector2 from, Vector2 to, float width, in ShapePaint paint)
    {
        var d = to - from;
        if (d.LengthSquared() < 1e-12f || width <= 0) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (width / 2);
        Span<Vector2> quad = [from + n, to + n, to - n, from - n];
        FillConvex(quad, paint);
    }

    private void FillRing(Vector2 center, float innerRadius, float outerRadius, in ShapePaint paint)
    {
        var n = 4 * Segments(outerRadius * ScreenScale, MathF.PI / 2);
        _pointCount = 0;
        for (var i = 0; i < n; i++) AddPoint(center + outerRadius * Direction(i * MathF.Tau / n), paint);
        for (var i = 0; i < n; i++) AddPoint(center + innerRadius * Direction(i * MathF.Tau / n), paint);
        EmitRing(n, (outerRadius - innerRadius) * ScreenScale);
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    private Vector2 Place(Vector2 p) => Vector2.Transform(p, Transform);

    private void AddPoint(Vector2 local, in ShapePaint paint)
    {
        if (_pointCount == _points.Length)
        {
            var size = _points.Length * 2;
            Array.Resize(ref _points, size);
            Array.Resize(ref _colors, size);
            Array.Resize(ref _uvs, size);
            Array.Resize(ref _miters, size);
        }
        _points[_pointCount] = Place(local);
        _colors[_pointCount] = paint.ColorAt(local);
        _uvs[_pointCount] = paint.TexCoordAt(local);
        _pointCount++;
    }

    /// <summary>Chords per arc so that none strays more than <see cref="CurveTolerance"/> from a circle of this screen radius.</summary>
    internal static int Segments(float screenRadius, float arc)
    {
        if (screenRadius <= CurveTolerance) return 1;
        var step = 2 * MathF.Acos(1 - CurveTolerance / screenRadius);
        return Math.Clamp((int)MathF.Ceiling(arc / step), 1, MaxSegmentsPerQuarter);
    }

    /// <summary>Scales all radii down together until neighbouring corners fit along every side.</summary>
    private static CornerRadii Clamp(Rect rect, CornerRadii r)
    {
        r = new CornerRadii(MathF.Max(0, r.TopLeft), MathF.Max(0, r.TopRight), MathF.Max(0, r.BottomRight), MathF.Max(0, r.BottomLeft));
        var f = 1f;
        f = Fit(f, rect.Width, r.TopLeft + r.TopRight);
        f = Fit(f, rect.Width, r.BottomLeft + r.BottomRight);
        f = Fit(f, rect.Height, r.TopLeft + r.BottomLeft);
        f = Fit(f, rect.Height, r.TopRight + r.BottomRight);
        return f < 1f ? r.Scale(f) : r;

        static float Fit(float f, float side, float sum) => sum > side ? MathF.Min(f, side / sum) : f;
    }

    private void SegmentsFor(CornerRadii radii, Span<int> segments)
    {
        var scale = ScreenScale;
        segments[0] = radii.TopLeft * scale > CurveTolerance ? Segments(radii.TopLeft * scale, MathF.PI / 2) : 0;
        segments[1] = radii.TopRight * scale > CurveTolerance ? Segments(radii.TopRight * scale, MathF.PI / 2) : 0;
        segments[2] = radii.BottomRight * scale > CurveTolerance ? Segments(radii.BottomRight * scale, MathF.PI / 2) : 0;
        segments[3] = radii.BottomLeft * scale > CurveTolerance ? Segments(radii.BottomLeft * scale, MathF.PI / 2) : 0;
    }

    /// <summary>
    /// The outline clockwise from the top-left corner (y down), each corner with its given number of chords; a
    /// corner with none is sharp. Two rectangles given the same counts have outlines of the same length.
    /// </summary>
    private void AddRoundedRect(Rect rect, CornerRadii radii, ReadOnlySpan<int> segments, in ShapePaint paint)
    {
        AddCorner(new Vector2(rect.X, rect.Y), radii.TopLeft, MathF.PI, new Vector2(1, 1), segments[0], paint);
        AddCorner(new Vector2(rect.XMax, rect.Y), radii.TopRight, MathF.PI * 1.5f, new Vector2(-1, 1), segments[1], paint);
        AddCorner(new Vector2(rect.XMax, rect.YMax), radii.BottomRight, 0, new Vector2(-1, -1), segments[2], paint);
        AddCorner(new Vector2(rect.X, rect.YMax), radii.BottomLeft, MathF.PI / 2, new Vector2(1, -1), segments[3], paint);
    }

    private void AddCorner(Vector2 corner, float radius, float startAngle, Vector2 inward, int segments, in ShapePaint paint)
    {
        if (segments == 0)
        {
            AddPoint(corner, paint);
            return;
        }
        var center = corner + inward * radius;
        for (var i = 0; i <= segments; i++)
            AddPoint(center + radius * Direction(startAngle + MathF.PI / 2 * i / segments), paint);
    }
}
