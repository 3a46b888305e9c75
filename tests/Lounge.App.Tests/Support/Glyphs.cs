using Lounge.Engine;

namespace Lounge.App.Tests.Support;

/// <summary>
/// Reads a glyph off a screenshot by its shape: the ink inside its bounding box, sampled on a coarse grid, with the
/// box's proportions; one glyph drawn at two sizes compares as near, two different glyphs as far.
/// </summary>
public static class Glyphs
{
    private const int Columns = 8, Rows = 12;

    /// <summary>How much the box's width-to-height ratio counts beside the ink of the grid's cells.</summary>
    private const float AspectWeight = 24;

    /// <summary>The shape of the ink of that colour in the area; null when the area holds none.</summary>
    public static float[]? Shape(PngImage image, Rect area, Color ink, int tolerance)
    {
        if (Pixels.Ink(image, area, ink, tolerance) is not { } box) return null;
        var (x0, y0, width, height) = ((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height);
        var inked = new float[Columns * Rows];
        var total = new float[Columns * Rows];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
            {
                var cell = y * Rows / height * Columns + x * Columns / width;
                total[cell]++;
                if (Pixels.Near(image[x0 + x, y0 + y], ink, tolerance)) inked[cell]++;
            }
        var shape = new float[Columns * Rows + 1];
        for (var i = 0; i < inked.Length; i++) shape[i] = total[i] > 0 ? inked[i] / total[i] : 0;
        shape[^1] = AspectWeight * width / height;
        return shape;
    }

    public static float Distance(float[] a, float[] b)
    {
        var sum = 0f;
        for (var i = 0; i < a.Length; i++) sum += (a[i] - b[i]) * (a[i] - b[i]);
        return sum;
    }

    /// <summary>The index of the candidate nearest the glyph, and how much nearer it is than the runner-up (a ratio ≥ 1).</summary>
    public static (int Index, float Margin) Closest(float[] glyph, IReadOnlyList<float[]> candidates)
    {
        var distances = candidates.Select(c => Distance(glyph, c)).ToArray();
        var order = Enumerable.Range(0, distances.Length).OrderBy(i => distances[i]).ToArray();
        var margin = order.Length < 2 ? float.PositiveInfinity : distances[order[1]] / Math.Max(distances[order[0]], 1e-6f);
        return (order[0], margin);
    }
}
