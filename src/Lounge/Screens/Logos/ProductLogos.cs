using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;
namespace Lounge.Screens.Logos;

/// <summary>
/// The product's logos, drawn once per device: a rounded badge in the accent colour's gradient with a couch-shaped
/// mark; the full logo adds the eight player colours as a row of seats, the lite one keeps the badge alone.
/// </summary>
public static class ProductLogos
{
    public const int Size = 256;

    private static readonly DeviceLocal<KumbaraLogosAsset> s_asset = new(static () =>
    {
        var asset = DataAsset.Create<KumbaraLogosAsset>();
        asset._liteLogo = Draw(full: false);
        asset._fullLogo = Draw(full: true);
        return asset;
    });

    public static KumbaraLogosAsset Asset => s_asset.Value;

    private static Texture2D Draw(bool full)
    {
        var pixels = new Color[Size * Size];
        var top = Palette.Accent;
        var bottom = Palette.AccentPressed;
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var colour = Color.Clear;
                // The badge: a rounded square, its gradient running down.
                var badge = Coverage(RoundedBox(p, new Vector2(Size / 2f), new Vector2(Size / 2f - 4), 48));
                if (badge > 0) colour = Over(colour, Lerp(top, bottom, y / (float)Size), badge);
                // The couch: a back, two arms and a seat, dark on the badge.
                var couch = MathF.Min(MathF.Min(RoundedBox(p, new Vector2(128, 112), new Vector2(72, 30), 16), RoundedBox(p, new Vector2(128, 160), new Vector2(88, 22), 12)),
                    MathF.Min(RoundedBox(p, new Vector2(48, 148), new Vector2(16, 38), 12), RoundedBox(p, new Vector2(208, 148), new Vector2(16, 38), 12)));
                var ink = Coverage(couch);
                if (ink > 0) colour = Over(colour, Palette.TextOnAccent, ink);
                if (full)
                {
                    for (var i = 0; i < 8; i++)
                    {
                        var seat = Coverage(Vector2.Distance(p, new Vector2(44 + i * 24, 214)) - 9);
                        if (seat > 0) colour = Over(colour, PlayerColors.Get(i), seat);
                    }
                }
                pixels[y * Size + x] = colour;
            }
        var texture = new Texture2D(Size, Size) { Name = full ? "FullLogo" : "LiteLogo" };
        texture.SetPixels(pixels);
        return texture;
    }

    /// <summary>Signed distance to a box with rounded corners (negative inside).</summary>
    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - radius;
    }

    /// <summary>One pixel's share inside a shape from its signed distance.</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    private static Color Over(Color under, Color over, float share)
    {
        var a = share * over.A / 255f;
        var keep = 1 - a;
        var outA = a + under.A / 255f * keep;
        if (outA <= 0) return Color.Clear;
        byte Mix(byte o, byte u) => (byte)Math.Clamp((o * a + u * (under.A / 255f) * keep) / outA, 0, 255);
        return new Color(Mix(over.R, under.R), Mix(over.G, under.G), Mix(over.B, under.B), (byte)(outA * 255));
    }
}
