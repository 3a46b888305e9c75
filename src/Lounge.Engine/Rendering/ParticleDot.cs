/*
 * Builds a 32 by 32 RGBA picture on the processor, white everywhere with only alpha varying, and
 * hands it out through a device-local value.
 */
namespace Lounge.Engine.Rendering;

/// <summary>The default particle picture: a white dot fading out to its edge.</summary>
internal static class ParticleDot
{
    private const int Size = 32;

    private static readonly DeviceLocal<UI.Texture2D> s_texture = new(static () =>
    {
        var texture = new UI.Texture2D(Size, Size) { Name = "ParticleDot" };
        var pixels = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Samples pixel centres, mapped to -1..1: column 0 gives -0.96875 and column 31
                // gives 0.96875.
                var dx = (x + 0.5f) / Size * 2 - 1;
                var dy = (y + 0.5f) / Size * 2 - 1;
                var falloff = Math.Clamp(1 - MathF.Sqrt(dx * dx + dy * dy), 0, 1);
                var i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                // Smoothstep flattens the fade at centre and rim; a falloff of 0.5 gives alpha
                // 127.
                pixels[i + 3] = (byte)(255 * falloff * falloff * (3 - 2 * falloff));
            }
        }
        texture.SetPixels(pixels);
        return texture;
    });

    public static UI.Texture2D Texture => s_texture.Value;
}
