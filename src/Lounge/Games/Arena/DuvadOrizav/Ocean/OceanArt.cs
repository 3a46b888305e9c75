using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;

namespace Lounge.Games.Arena.DuvadOrizav.Ocean;

/// <summary>
/// The sea's pictures, drawn in code once per device: the decals (a foam crest, a cluster of bubbles, a glint, a
/// ripple), white and half clear so they read as light on the water, and the surface's column and crest.
/// </summary>
public static class OceanArt
{
    public const int DecalPixels = 128;

    /// <summary>A decal's world width at scale 1: the decal sizes (a few hundredths) give one to two units.</summary>
    public const float DecalWorldWidth = 50f;

    private static readonly DeviceLocal<Dictionary<string, Sprite>> s_sprites = new(static () => []);
    private static readonly Color Foam = new(0xFF, 0xFF, 0xFF, 0x9C), FoamSoft = new(0xD8, 0xF0, 0xFF, 0x70);

    public static Sprite[] Decals =>
    [
        Get("Crest", DecalPixels, DecalWorldWidth, c =>
        {
            // Two humps of a wave (y down: the humps rise towards the top).
            for (var i = 0; i < 24; i++)
            {
                Vector2 At(int k) => new(0.1f + 0.8f * k / 24f, 0.55f - 0.14f * MathF.Abs(MathF.Sin(k / 24f * 2 * MathF.PI)));
                c.Segment(At(i), At(i + 1), 0.06f, Foam);
            }
        }),
        Get("Bubbles", DecalPixels, DecalWorldWidth, c =>
        {
            c.Ring(new Vector2(0.4f, 0.55f), 0.14f, 0.05f, FoamSoft);
            c.Ring(new Vector2(0.64f, 0.38f), 0.09f, 0.045f, FoamSoft);
            c.Ring(new Vector2(0.7f, 0.66f), 0.06f, 0.04f, FoamSoft);
        }),
        Get("Glint", DecalPixels, DecalWorldWidth, c => c.Segment(new Vector2(0.15f, 0.5f), new Vector2(0.85f, 0.5f), 0.07f, Foam)),
        Get("Ripple", DecalPixels, DecalWorldWidth, c =>
        {
            c.Segment(new Vector2(0.1f, 0.46f), new Vector2(0.5f, 0.46f), 0.05f, FoamSoft);
            c.Segment(new Vector2(0.35f, 0.58f), new Vector2(0.9f, 0.58f), 0.05f, FoamSoft);
        }),
    ];

    /// <summary>White, for the surface's columns (the water's colour tints it).</summary>
    public static Sprite Column => Get("Column", 8, 1f, c => c.Box(new Vector2(0.5f, 0.5f), new Vector2(1f, 1f), 0f, Color.White));

    private static Sprite Get(string name, int pixels, float worldWidth, Action<TutorialArt.Canvas> paint)
    {
        var sprites = s_sprites.Value;
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        var canvas = new TutorialArt.Canvas(pixels);
        paint(canvas);
        var texture = new Texture2D(pixels, pixels) { Name = "DuvadOrizav_Ocean_" + name };
        texture.SetPixels(canvas.Pixels());
        sprites[name] = sprite = Sprite.Create(texture, pixelsPerUnit: pixels / worldWidth);
        sprite.Name = name;
        return sprite;
    }
}
