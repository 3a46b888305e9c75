using System.Numerics;

namespace Lounge.Platform.Gestures;

/// <summary>
/// The multi-stroke point-cloud comparison: a drawing is resampled to a fixed number of points spread evenly along
/// its strokes, centred on its centroid and scaled to a fixed mean radius; two such clouds are compared by greedily
/// pairing each point with the nearest unpaired point of the other, earlier pairings weighing more, from two starting
/// points and both ways. Stroke order and direction do not matter; the work is linear in the drawing's points and
/// quadratic only in the fixed cloud size.
/// </summary>
public static class PointCloud
{
    /// <summary>The fewest points a cloud may have.</summary>
    public const int MinimumPointCount = 8;

    /// <summary>The most points a cloud may have (the greedy pairing is quadratic in it).</summary>
    public const int MaximumPointCount = 128;

    /// <summary>
    /// Writes the normalised cloud of a drawing into <paramref name="cloud"/> (its length is the cloud size); false
    /// when the drawing has no length or no extent of at least <paramref name="minimumExtent"/> (input units), or
    /// holds a point that is not finite.
    /// </summary>
    public static bool TryNormalize(ReadOnlySpan<GesturePoint> points, Span<Vector2> cloud, float minimumExtent = 0f)
    {
        var n = cloud.Length;
        if (n is < MinimumPointCount or > MaximumPointCount || points.Length < 2) return false;
        var min = new Vector2(float.PositiveInfinity);
        var max = new Vector2(float.NegativeInfinity);
        var length = 0f;
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i].Position;
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            if (i > 0 && points[i].Stroke == points[i - 1].Stroke) length += Vector2.Distance(points[i - 1].Position, p);
        }
        var extent = MathF.Max(max.X - min.X, max.Y - min.Y);
        if (length <= 0f || extent <= 0f || extent < minimumExtent || !float.IsFinite(length)) return false;
        Resample(points, cloud, length / (n - 1));
        ScaleAndCenter(cloud);
        return true;
    }

    private static void Resample(ReadOnlySpan<GesturePoint> points, Span<Vector2> cloud, float interval)
    {
        var n = cloud.Length;
        var count = 0;
        cloud[count++] = points[0].Position;
        var walked = 0f;
        for (var i = 1; i < points.Length && count < n; i++)
        {
            if (points[i].Stroke != points[i - 1].Stroke) continue;
            var a = points[i - 1].Position;
            var b = points[i].Position;
            var d = Vector2.Distance(a, b);
            while (walked + d >= interval && count < n && d > 0f)
            {
                var q = a + (interval - walked) / d * (b - a);
                cloud[count++] = q;
                a = q;
                d = Vector2.Distance(a, b);
                walked = 0f;
            }
            walked += d;
        }
        // Rounding may leave the last point unplaced: it is the drawing's end.
        var last = points[^1].Position;
        while (count < n) cloud[count++] = last;
    }

    // Centred on the centroid and scaled to a fixed root-mean-square radius: unlike a bounding box, that size does
    // not change when the drawing is turned, so a turned drawing turned back is the drawing again.
    private static void ScaleAndCenter(Span<Vector2> cloud)
    {
        var centroid = Vector2.Zero;
        foreach (var p in cloud) centroid += p;
        centroid /= cloud.Length;
        var squares = 0f;
        for (var i = 0; i < cloud.Length; i++)
        {
            cloud[i] -= centroid;
            squares += cloud[i].LengthSquared();
        }
        var scale = Radius / MathF.Sqrt(squares / cloud.Length);
        for (var i = 0; i < cloud.Length; i++) cloud[i] *= scale;
    }

    /// <summary>The root-mean-square distance of a normalised cloud's points from its centroid.</summary>
    public const float Radius = 0.5f;

    /// <summary>
    /// The greedy cloud distance of two normalised clouds of the same size: the least over a few starting points and
    /// both directions of the weighted sum of pairing distances. Stops early once above <paramref name="bound"/>.
    /// </summary>
    public static float Distance(ReadOnlySpan<Vector2> a, ReadOnlySpan<Vector2> b, float bound = float.PositiveInfinity)
    {
        var n = a.Length;
        if (n != b.Length || n is < MinimumPointCount or > MaximumPointCount) return float.PositiveInfinity;
        var step = Math.Max(1, n / Starts);
        Span<Vector2> unmatched = stackalloc Vector2[n];
        var best = bound;
        for (var start = 0; start < n; start += step)
        {
            best = MathF.Min(best, Directed(a, b, start, best, unmatched));
            best = MathF.Min(best, Directed(b, a, start, best, unmatched));
        }
        return best;
    }

    /// <summary>
    /// Starting points tried per direction (the pairing is greedy, so where it starts matters): two, at opposite ends
    /// of the cloud, separate the shipped shapes and scribbles as well as more did, at half the cost.
    /// </summary>
    private const int Starts = 2;

    // The points of the other cloud not yet paired are kept packed at the front of a copy, so each search only
    // reads those; the arithmetic is written out as it is the recogniser's whole cost.
    private static float Directed(ReadOnlySpan<Vector2> from, ReadOnlySpan<Vector2> to, int start, float bound, Span<Vector2> unmatched)
    {
        var n = from.Length;
        to.CopyTo(unmatched);
        var left = n;
        var sum = 0f;
        var i = start;
        for (var k = 0; k < n; k++)
        {
            var nearest = 0;
            var nearestDistance = float.PositiveInfinity;
            var px = from[i].X;
            var py = from[i].Y;
            for (var u = 0; u < left; u++)
            {
                var dx = unmatched[u].X - px;
                var dy = unmatched[u].Y - py;
                var d = dx * dx + dy * dy;
                if (d < nearestDistance)
                {
                    nearestDistance = d;
                    nearest = u;
                }
            }
            unmatched[nearest] = unmatched[--left];
            sum += (1f - (float)k / n) * MathF.Sqrt(nearestDistance);
            if (sum >= bound) return sum;
            if (++i == n) i = 0;
        }
        return sum;
    }

    /// <summary>Turns a centred cloud about its centroid into <paramref name="turned"/>.</summary>
    public static void Turn(ReadOnlySpan<Vector2> cloud, Span<Vector2> turned, float radians)
    {
        var (sin, cos) = MathF.SinCos(radians);
        for (var i = 0; i < cloud.Length; i++) turned[i] = new Vector2(cloud[i].X * cos - cloud[i].Y * sin, cloud[i].X * sin + cloud[i].Y * cos);
    }
}
