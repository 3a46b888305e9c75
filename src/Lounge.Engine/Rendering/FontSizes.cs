namespace Lounge.Engine.Rendering;

/// <summary>
/// The pixel sizes glyphs are rasterised at. Up to <see cref="ExactUpTo"/> each size is its own (the raylib
/// renderer oversamples those and places them to a quarter pixel); above, sizes step by about 8 %, and text is
/// drawn from the step at or above its size, so it is never enlarged (soft) and shrunk by less than 8 % (sharp).
/// </summary>
public static class FontSizes
{
    public const int ExactUpTo = 32;

    /// <summary>The largest size rasterised; larger text is enlarged from it.</summary>
    public const int Largest = 320;

    private const float Step = 1.08f;

    private static readonly int[] Ladder = BuildLadder();

    /// <summary>The size to rasterise text of a drawn pixel size at; 0 when the text is too small to draw.</summary>
    public static int RasterSize(float drawnSize)
    {
        if (!(drawnSize >= 0.5f)) return 0;
        if (drawnSize <= ExactUpTo) return Math.Max(1, (int)MathF.Round(drawnSize));
        foreach (var size in Ladder)
            if (size >= drawnSize) return size;
        return Largest;
    }

    private static int[] BuildLadder()
    {
        var sizes = new List<int>();
        for (var s = (float)ExactUpTo; s < Largest; s *= Step)
        {
            var size = (int)MathF.Ceiling(s);
            if (sizes.Count == 0 || size > sizes[^1]) sizes.Add(size);
        }
        sizes.Add(Largest);
        return [.. sizes];
    }
}
