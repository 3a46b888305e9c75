/*
 * Draws an image in one of three ways: nine slices that keep the sprite's borders, a partial fill,
 * or the whole picture. OnDraw resolves colour, texture and source region, then hands over to
 * DrawSliced or DrawFilled, or draws the plain picture itself. DrawFilled crops straight fills and
 * passes partial radial ones to DrawPie, which builds a rim of points with RimPoint, ToEdge and
 * Wrap. Destinations are local units with y up, while source regions count rows from the top, so
 * vertical positions are flipped between the two.
 */
using System.Numerics;
using Lounge.Engine.Rendering;

namespace Lounge.Engine.UI;

public sealed partial class Image
{
    protected internal override void OnDraw(UiDrawContext context)
    {
        var color = DrawColor;
        var texture = _sprite?.Texture ?? _texture;
        var native = texture?.GetNative(context.Renderer);
        // Without a sprite the source is the whole texture; with neither it stays empty and the
        // shape is filled with plain colour.
        var source = _sprite?.Rect ?? (texture is null ? default : new Rect(0, 0, texture.Width, texture.Height));
        var rect = DrawRect();
        var gradient = Gradient;
        switch (_type)
        {
            // A sliced image lacking a sprite, a border or a native texture leaves the switch and
            // is drawn as a plain picture. The cases that do match return, so the outline stroke
            // at the end belongs to the plain path.
            case ImageType.Sliced when _sprite is not null && _sprite.Border != Vector4.Zero && native is not null:
                DrawSliced(context, native, RectTransform.Rect, color);
                return;
            case ImageType.Filled:
                DrawFilled(context, native, source, rect, color, gradient);
                return;
        }
        if (gradient is not null || !CornerRadii.IsZero) context.FillShape(rect, CornerRadii, color, gradient, native, source);
        else if (native is null) context.FillRect(rect, color);
        else context.DrawTexture(native, source, rect, color);
        // DrawColor already contains the cross-fade tint, but OutlineColor does not, so it is
        // multiplied here to fade along with the fill.
        if (OutlineWidth > 0) context.StrokeShape(rect, CornerRadii, OutlineWidth, OutlineColor * CanvasTint);
    }

    /// <summary>The rectangle the picture covers: the whole rectangle, or its aspect-kept centre part.</summary>
    private Rect DrawRect()
    {
        var rect = RectTransform.Rect;
        var size = PictureSize;
        // Zero or negative sizes leave here, before the ratios below divide by them.
        if (!PreserveAspect || _type == ImageType.Sliced || size.X <= 0 || size.Y <= 0 || rect.Width <= 0 || rect.Height <= 0) return rect;
        var pictureRatio = size.X / size.Y;
        var rectRatio = rect.Width / rect.Height;
        if (pictureRatio > rectRatio)
        {
            // A 200×100 picture in a 100×100 rectangle gets height 50. The spare 50 is split by
            // the pivot, so the picture is centred only at pivot 0.5; at 0 it sits at the bottom.
            var h = rect.Width / pictureRatio;
            return new Rect(rect.X, rect.Y + (rect.Height - h) * RectTransform.Pivot.Y, rect.Width, h);
        }
        var w = rect.Height * pictureRatio;
        return new Rect(rect.X + (rect.Width - w) * RectTransform.Pivot.X, rect.Y, w, rect.Height);
    }

    private void DrawSliced(UiDrawContext context, ITexture native, Rect rect, Color color)
    {
        var sprite = _sprite!;
        var src = sprite.Rect;
        var b = sprite.Border;
        var scale = BorderScale;
        float left = b.X * scale, bottom = b.Y * scale, right = b.Z * scale, top = b.W * scale;
        // A rectangle smaller than its borders shrinks the borders in proportion.
        if (left + right > rect.Width && left + right > 0)
        {
            // With width 30 and borders 20 and 40, f is 0.5 and they become 10 and 20. The middle
            // column is then empty and is skipped in the loop.
            var f = rect.Width / (left + right);
            left *= f;
            right *= f;
        }
        if (bottom + top > rect.Height && bottom + top > 0)
        {
            var f = rect.Height / (bottom + top);
            bottom *= f;
            top *= f;
        }
        // Four edges per axis bound three slices. Destination borders are scaled and perhaps
        // shrunk; source borders stay in the sprite's own units, so corners are resized rather
        // than cropped.
        Span<float> dx = [rect.X, rect.X + left, rect.XMax - right, rect.XMax];
        Span<float> dy = [rect.Y, rect.Y + bottom, rect.YMax - top, rect.YMax];
        Span<float> sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        // Texture rows run from the top, so the bottom slice is the last rows of the region.
        Span<float> sy = [src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y];
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 3; col++)
            {
                if (row == 1 && col == 1 && !FillCenter) continue;
                var dest = new Rect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                // The sy values fall as row rises, so sy[row + 1] is the upper edge of the slice.
                // For a region from 0 to 64 with bottom border 16, row 0 reads from 48 with height
                // 16.
                var source = new Rect(sx[col], sy[row + 1], sx[col + 1] - sx[col], sy[row] - sy[row + 1]);
                if (dest.Width <= 0 || dest.Height <= 0 || source.Width <= 0 || source.Height <= 0) continue;
                context.DrawTexture(native, source, dest, color);
            }
        }
    }

    private void DrawFilled(UiDrawContext context, ITexture? native, Rect source, Rect rect, Color color, IGraphicGradient? gradient)
    {
        var amount = _fillAmount;
        if (amount <= 0) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
            {
                var fromRight = FillOrigin == 1;
                var w = rect.Width * amount;
                var dest = new Rect(fromRight ? rect.XMax - w : rect.X, rect.Y, w, rect.Height);
                // Source and destination are cut by the same fraction and from the same side, so
                // the picture is uncovered rather than squeezed.
                var sw = source.Width * amount;
                var src = new Rect(fromRight ? source.XMax - sw : source.X, source.Y, sw, source.Height);
                Draw(context, native, src, dest, color, gradient);
                return;
            }
            case FillMethod.Vertical:
            {
                var fromTop = FillOrigin == 1;
                var h = rect.Height * amount;
                var dest = new Rect(rect.X, fromTop ? rect.YMax - h : rect.Y, rect.Width, h);
                var sh = source.Height * amount;
                // A fill from the bottom needs the last texture rows: at amount 0.25 of a 64-high
                // region, the 16 rows starting at YMax - 16.
                var src = new Rect(source.X, fromTop ? source.Y : source.YMax - sh, source.Width, sh);
                Draw(context, native, src, dest, color, gradient);
                return;
            }
            default:
                // A full turn is simply the whole rectangle. Leaving here also keeps the amount
                // below 1 for DrawPie, whose sample buffer relies on it.
                if (amount >= 1f)
                {
                    Draw(context, native, source, rect, color, gradient);
                    return;
                }
                DrawPie(context, native, source, rect, color, gradient, amount);
                return;
        }
    }

    /// <summary>
    /// For straight fills dest is already cropped, so the corner radii and gradient are passed with
    /// the filled part, not the whole rectangle.
    /// </summary>
    private void Draw(UiDrawContext context, ITexture? native, Rect source, Rect dest, Color color, IGraphicGradient? gradient)
    {
        if (gradient is not null || !CornerRadii.IsZero) context.FillShape(dest, CornerRadii, color, gradient, native, source);
        else if (native is null) context.FillRect(dest, color);
        else context.DrawTexture(native, source, dest, color);
    }

    /// <summary>
    /// A radial fill: the slice of the rectangle swept from the origin side, textured when the image has a picture.
    /// With rounded corners the slice's rim follows them, so a round image fills as a round wedge.
    /// </summary>
    private void DrawPie(UiDrawContext context, ITexture? native, Rect source, Rect rect, Color color, IGraphicGradient? gradient, float amount)
    {
        var center = rect.Center;
        var half = rect.Size / 2;
        if (half.X <= 0 || half.Y <= 0) return;
        var start = (FillOrigin & 3) switch
        {
            0 => -MathF.PI / 2,
            1 => 0f,
            2 => MathF.PI / 2,
            _ => MathF.PI,
        };
        // Angles grow counter-clockwise because y points up, so a clockwise fill has a negative
        // sweep.
        var sweep = amount * MathF.Tau * (FillClockwise ? -1 : 1);
        var rounded = !CornerRadii.IsZero;
        // Rounded rims are sampled along the sweep; the rectangle's corners are added either way.
        var steps = rounded ? Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweep) / RimStep)) : 1;
        Span<float> corners = [MathF.Atan2(half.Y, half.X), MathF.Atan2(half.Y, -half.X), MathF.Atan2(-half.Y, -half.X), MathF.Atan2(-half.Y, half.X)];
        // The sweep is under one turn, so there are at most 95 inner samples plus four corners,
        // which fits.
        Span<float> offsets = stackalloc float[MaxRimSamples + 4];
        var m = 0;
        foreach (var c in corners)
        {
            // Measures how far the sweep travels before reaching the corner. On a square filled a
            // quarter counter-clockwise from the bottom, the bottom-right corner lies at 45° and
            // is kept; the top-right, at 135°, is not. Without these points the rim would cut
            // straight across corners.
            var d = FillClockwise ? Wrap(start - c) : Wrap(c - start);
            if (d > 0 && d < MathF.Abs(sweep)) offsets[m++] = d;
        }
        for (var i = 1; i < steps; i++) offsets[m++] = MathF.Abs(sweep) * i / steps;
        // Corners were stored ahead of the samples and in fixed order; the rim has to follow the
        // sweep.
        offsets[..m].Sort();
        Span<Vector2> rim = stackalloc Vector2[m + 2];
        var n = 0;
        rim[n++] = center + RimPoint(start, half, rounded);
        for (var i = 0; i < m; i++) rim[n++] = center + RimPoint(start + (FillClockwise ? -offsets[i] : offsets[i]), half, rounded);
        rim[n++] = center + RimPoint(start + sweep, half, rounded);
        context.FillPie(center, rim[..n], rect, color, gradient, native, source);
    }

    private const int MaxRimSamples = 96;
    private const float RimStep = MathF.Tau / MaxRimSamples;

    /// <summary>Where a ray from the centre at the angle leaves the rectangle, or its rounded outline.</summary>
    private Vector2 RimPoint(float angle, Vector2 half, bool rounded)
    {
        var p = ToEdge(angle, half);
        if (!rounded) return p;
        var r = p.Y >= 0 ? (p.X < 0 ? CornerRadii.TopLeft : CornerRadii.TopRight) : (p.X < 0 ? CornerRadii.BottomLeft : CornerRadii.BottomRight);
        // A radius above half the shorter side is limited to it, so neighbouring corner circles
        // cannot overlap.
        r = Math.Clamp(r, 0f, MathF.Min(half.X, half.Y));
        if (r <= 0 || MathF.Abs(p.X) <= half.X - r || MathF.Abs(p.Y) <= half.Y - r) return p;
        // The ray meets the corner's circle: the far root of |t·dir − c|² = r².
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var c = new Vector2(MathF.CopySign(half.X - r, p.X), MathF.CopySign(half.Y - r, p.Y));
        var b = Vector2.Dot(dir, c);
        // With half size 50×50, radius 20 and 45°, c is (30, 30), b about 42.4 and the root 20, so
        // t is about 62.4 instead of 70.7 at the square corner. Max stops rounding from producing
        // the root of a negative number.
        var t = b + MathF.Sqrt(MathF.Max(0, b * b - c.LengthSquared() + r * r));
        return dir * t;
    }

    private static float Wrap(float angle)
    {
        // The remainder keeps the sign of the angle in C#, so -90° stays negative here and becomes
        // 270° in the next step.
        angle %= MathF.Tau;
        return angle < 0 ? angle + MathF.Tau : angle;
    }

    private static Vector2 ToEdge(float angle, Vector2 half)
    {
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        // Distance along the ray to the vertical sides; the line after does the same for the
        // horizontal ones, and the nearer side is hit first. A nearly parallel ray gets MaxValue
        // instead of a division by almost zero.
        var tx = MathF.Abs(dir.X) > 1e-6f ? half.X / MathF.Abs(dir.X) : float.MaxValue;
        var ty = MathF.Abs(dir.Y) > 1e-6f ? half.Y / MathF.Abs(dir.Y) : float.MaxValue;
        return dir * MathF.Min(tx, ty);
    }
}
