using System.Numerics;
using Lounge.Engine;

namespace Lounge.App.Tests.Support;

/// <summary>Colour checks on screenshots, with a small tolerance for the rasteriser's rounding.</summary>
public static class Pixels
{
    public const int Tolerance = 6;

    public static bool Near(Color a, Color b, int tolerance = Tolerance) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public static void AssertColorAt(PngImage image, Vector2 at, Color expected, string what)
    {
        var actual = image[(int)at.X, (int)at.Y];
        Assert.True(Near(actual, expected), $"{what}: at ({(int)at.X}, {(int)at.Y}) expected {expected.ToHex()}, found {actual.ToHex()}.");
    }

    /// <summary>The smallest rectangle holding every pixel of the colour inside the area, or null when none is.</summary>
    public static Rect? Ink(PngImage image, Rect area, Color color, int tolerance = Tolerance)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
            for (var x = (int)area.X; x < (int)area.XMax; x++)
            {
                if (!Near(image[x, y], color, tolerance)) continue;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        return maxX < 0 ? null : new Rect(minX, minY, maxX - minX + 1, maxY - minY + 1);
    }

    /// <summary>The pixels of an area, top row first, as a frame for a decoder.</summary>
    public static Color[] Crop(PngImage image, Rect area)
    {
        var (x0, y0, width, height) = ((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
        var pixels = new Color[width * height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = image[x0 + x, y0 + y];
        return pixels;
    }

    public static int Count(PngImage image, Rect area, Color color, int tolerance = Tolerance)
    {
        var count = 0;
        for (var y = (int)area.Y; y < (int)area.YMax; y++)
            for (var x = (int)area.X; x < (int)area.XMax; x++)
                if (Near(image[x, y], color, tolerance)) count++;
        return count;
    }
}
