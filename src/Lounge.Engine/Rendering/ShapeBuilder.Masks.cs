using System.Numerics;

namespace Lounge.Engine.Rendering;

public sealed partial class ShapeBuilder
{
    private Vector2[] _maskLoop = new Vector2[64];
    private Vector2[] _clipIn = new Vector2[128];
    private Vector2[] _clipOut = new Vector2[128];

    /// <summary>
    /// A filled circle cut to a rounded rectangle (a ripple inside its button): only the part of the circle that lies
    /// inside the mask is drawn, with the same smooth edge along the circle's arc and along the mask's outline.
    /// </summary>
    public void FillCircleInRoundedRect(Vector2 center, float radius, Rect mask, CornerRadii maskRadii, in ShapePaint paint)
    {
        if (radius <= 0 || mask.Width <= 0 || mask.Height <= 0) return;
        if (!Matrix3x2.Invert(Transform, out var toLocal)) return;
        maskRadii = Clamp(mask, maskRadii);
        Span<int> segments = stackalloc int[4];
        SegmentsFor(maskRadii, segments);
        _pointCount = 0;
        AddRoundedRect(mask, maskRadii, segments, paint);
        var maskCount = _pointCount;
        Fit(ref _maskLoop, maskCount);
        _points.AsSpan(0, maskCount).CopyTo(_maskLoop);

        var n = 4 * Segments(radius * ScreenScale, MathF.PI / 2);
        Fit(ref _clipIn, n + maskCount);
        for (var i = 0; i < n; i++) _clipIn[i] = Place(center + radius * Direction(i * MathF.Tau / n));
        var count = ClipConvex(n, maskCount);
        if (count < 3) return;

        _pointCount = 0;
        for (var i = 0; i < count; i++) AddPoint(Vector2.Transform(_clipIn[i], toLocal), paint);
        EmitFan(0, _pointCount, null, default, default);
    }

    /// <summary>
    /// Cuts the convex loop in <see cref="_clipIn"/> by the convex mask loop (Sutherland–Hodgman, in screen pixels);
    /// the result is left in <see cref="_clipIn"/>, without repeated points.
    /// </summary>
    private int ClipConvex(int count, int maskCount)
    {
        var area = 0f;
        for (var i = 0; i < maskCount; i++)
        {
            var p = _maskLoop[i];
            var q = _maskLoop[(i + 1) % maskCount];
            area += p.X * q.Y - q.X * p.Y;
        }
        var side = area >= 0 ? 1f : -1f;
        for (var e = 0; e < maskCount && count > 0; e++)
        {
            var a = _maskLoop[e];
            var b = _maskLoop[(e + 1) % maskCount];
            var edge = b - a;
            if (edge.LengthSquared() < 1e-8f) continue;
            Fit(ref _clipOut, count * 2);
            var kept = 0;
            for (var i = 0; i < count; i++)
            {
                var p = _clipIn[i];
                var q = _clipIn[(i + 1) % count];
                var dp = side * Cross(edge, p - a);
                var dq = side * Cross(edge, q - a);
                if (dp >= 0) _clipOut[kept++] = p;
                if ((dp >= 0) != (dq >= 0)) _clipOut[kept++] = p + (q - p) * (dp / (dp - dq));
            }
            (_clipIn, _clipOut) = (_clipOut, _clipIn);
            count = kept;
        }
        // Points closer than a hundredth of a pixel would give the fringe edges of no direction.
        var distinct = 0;
        for (var i = 0; i < count; i++)
        {
            if (distinct > 0 && Vector2.DistanceSquared(_clipIn[i], _clipIn[distinct - 1]) < 1e-4f) continue;
            _clipIn[distinct++] = _clipIn[i];
        }
        while (distinct > 1 && Vector2.DistanceSquared(_clipIn[0], _clipIn[distinct - 1]) < 1e-4f) distinct--;
        return distinct;
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    private static void Fit(ref Vector2[] buffer, int size)
    {
        if (buffer.Length < size) Array.Resize(ref buffer, Math.Max(size, buffer.Length * 2));
    }
}
