namespace Lounge.Engine.UI;

/// <summary>Pictures drawn in code, with smooth (antialiased) edges, to tint and fill like any other.</summary>
public static class ProceduralTextures
{
    /// <summary>A white ring filling a square texture, <paramref name="thickness"/> pixels wide, transparent elsewhere.</summary>
    public static Texture2D Ring(int size, float thickness)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        var outer = size / 2f;
        var inner = MathF.Max(0, outer - thickness);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                var dx = x + 0.5f - outer;
                var dy = y + 0.5f - outer;
                var d = MathF.Sqrt(dx * dx + dy * dy);
                // Coverage of a pixel by the band, from its centre's distance to either edge.
                var coverage = Math.Clamp(outer - d + 0.5f, 0f, 1f) * Math.Clamp(d - inner + 0.5f, 0f, 1f);
                var i = (y * size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)MathF.Round(coverage * 255);
            }
        var texture = new Texture2D(size, size) { Name = "Ring" };
        texture.SetPixels(pixels);
        return texture;
    }
}
