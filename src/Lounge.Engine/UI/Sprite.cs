using System.Numerics;

namespace Lounge.Engine.UI;

/// <summary>A region of a texture with borders for nine-slice drawing.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector4 border, float pixelsPerUnit)
    {
        Texture = texture;
        Rect = rect;
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <param name="rect">The region in texture pixels, origin at the top left.</param>
    /// <param name="border">Nine-slice borders in pixels: left, bottom, right, top.</param>
    /// <param name="pixelsPerUnit">Texture pixels per UI unit at 100; the sprite's UI size is its pixel size × 100 / this.</param>
    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector4 border = default, float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var r = rect ?? new Rect(0, 0, texture.Width, texture.Height);
        if (r.X < 0 || r.Y < 0 || r.XMax > texture.Width || r.YMax > texture.Height || r.Width <= 0 || r.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(rect), $"The region {r} lies outside the {texture.Width}×{texture.Height} texture.");
        if (!(pixelsPerUnit > 0)) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be above 0.");
        return new Sprite(texture, r, border, pixelsPerUnit);
    }

    public Texture2D Texture { get; }

    public Rect Rect { get; }

    /// <summary>Left, bottom, right, top borders in pixels.</summary>
    public Vector4 Border { get; }

    public float PixelsPerUnit { get; }

    public string Name { get; set; } = "";

    /// <summary>The sprite's size in UI units.</summary>
    public Vector2 Size => Rect.Size * (100f / PixelsPerUnit);
}
