using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// The host scene's pictures, drawn in code once per device: the hull and its cabin, a cannon, a ball, the platforms
/// (one plank pattern per player index), the avatar, the water's body, and the small effects. Sizes in world units.
/// </summary>
public static class DuvadOrizavArt
{
    public const int PlatformVariants = 8;

    private static readonly DeviceLocal<Dictionary<string, Sprite>> s_sprites = new(static () => []);

    private static readonly Color Wood = new(0x8A, 0x5A, 0x34), WoodDark = new(0x5C, 0x3A, 0x22), Rail = new(0xC9, 0x9A, 0x62),
        Iron = new(0x3A, 0x40, 0x4A), IronLight = new(0x6E, 0x78, 0x86), Cabin = new(0xE8, 0xDC, 0xC4), Window = new(0x2E, 0x4A, 0x6A);

    /// <summary>The hull seen from the side, 16 by 2 units, its deck along the top.</summary>
    public static Sprite Hull => Get("Hull", 512, 64, 16f, c =>
    {
        c.Triangle(new(0.0f, 0.1f), new(1.0f, 0.1f), new(0.93f, 0.92f), Wood);
        c.Triangle(new(0.0f, 0.1f), new(0.93f, 0.92f), new(0.07f, 0.92f), Wood);
        c.Box(new(0.5f, 0.14f), new(1f, 0.16f), 0.02f, Rail);
        c.Box(new(0.5f, 0.5f), new(0.9f, 0.05f), 0.02f, WoodDark);
        c.Box(new(0.5f, 0.72f), new(0.86f, 0.05f), 0.02f, WoodDark);
    });

    /// <summary>A cabin with two windows, 3 by 1.5 units.</summary>
    public static Sprite CabinHouse => Get("Cabin", 128, 64, 3f, c =>
    {
        c.Box(new(0.5f, 0.6f), new(0.9f, 0.8f), 0.06f, Cabin);
        c.Box(new(0.5f, 0.16f), new(1f, 0.16f), 0.04f, WoodDark);
        c.Box(new(0.3f, 0.55f), new(0.16f, 0.32f), 0.04f, Window);
        c.Box(new(0.7f, 0.55f), new(0.16f, 0.32f), 0.04f, Window);
    });

    /// <summary>A barrel pointing down from its top, 0.5 by 1 unit.</summary>
    public static Sprite Cannon => Get("Cannon", 32, 64, 0.5f, c =>
    {
        c.Box(new(0.5f, 0.5f), new(0.7f, 0.9f), 0.25f, Iron);
        c.Box(new(0.5f, 0.9f), new(0.9f, 0.14f), 0.06f, IronLight);
        c.Circle(new(0.5f, 0.18f), 0.3f, IronLight);
    });

    /// <summary>A ball, 0.3 units across; white so the shooter's colour tints it.</summary>
    public static Sprite Ball => Get("Ball", 32, 32, 0.3f, c =>
    {
        c.Circle(new(0.5f, 0.5f), 0.46f, new Color(0x20, 0x20, 0x28));
        c.Circle(new(0.5f, 0.5f), 0.36f, Color.White);
    });

    /// <summary>One plank of a lane's platform stack, 1.4 by 0.2 units; its pattern tells the player index apart.</summary>
    public static Sprite Platform(int playerIndex) => Get("Platform" + playerIndex, 128, 16, 1.4f, c =>
    {
        c.Box(new(0.5f, 0.5f), new(1f, 0.9f), 0.3f, Color.White);
        var grooves = 2 + playerIndex % PlatformVariants;
        for (var i = 1; i < grooves; i++) c.Box(new((float)i / grooves, 0.5f), new(0.012f, 0.6f), 0f, new Color(0, 0, 0, 0x50));
    });

    /// <summary>The avatar: a round head over a body, white so the player's colour tints it, 0.6 by 0.8 units.</summary>
    public static Sprite Avatar => Get("Avatar", 48, 64, 0.6f, c =>
    {
        c.Box(new(0.5f, 0.72f), new(0.8f, 0.5f), 0.2f, Color.White);
        c.Circle(new(0.5f, 0.28f), 0.22f, Color.White);
        c.Circle(new(0.42f, 0.26f), 0.04f, new Color(0x20, 0x20, 0x28));
        c.Circle(new(0.58f, 0.26f), 0.04f, new Color(0x20, 0x20, 0x28));
    });

    /// <summary>A soft round glow, 1 unit across.</summary>
    public static Sprite Glow => Get("Glow", 64, 64, 1f, c =>
    {
        for (var i = 0; i < 6; i++) c.Circle(new(0.5f, 0.5f), 0.48f - i * 0.07f, Color.White.WithAlpha((byte)(40 + i * 30)));
    });

    /// <summary>A puff of smoke, 1 unit across.</summary>
    public static Sprite Smoke => Get("Smoke", 64, 64, 1f, c =>
    {
        var grey = new Color(0x50, 0x50, 0x58, 0xB0);
        c.Circle(new(0.35f, 0.6f), 0.25f, grey);
        c.Circle(new(0.62f, 0.55f), 0.3f, grey);
        c.Circle(new(0.5f, 0.3f), 0.22f, grey);
    });

    /// <summary>A flat white block (the water's body, tinted by whatever draws it).</summary>
    public static Sprite Block => Get("Block", 8, 8, 1f, c => c.Box(new(0.5f, 0.5f), new(1f, 1f), 0f, Color.White));

    // Sprites are made at a pixel size whose width over pixels per unit is the world width.
    private static Sprite Get(string name, int width, int height, float worldWidth, Action<TutorialArt.Canvas> paint)
    {
        var sprites = s_sprites.Value;
        if (sprites.TryGetValue(name, out var sprite)) return sprite;
        var size = Math.Max(width, height);
        var canvas = new TutorialArt.Canvas(size);
        paint(canvas);
        var square = canvas.Pixels();
        var pixels = new Color[width * height];
        // The canvas is square: its unit coordinates are stretched over the picture's own proportions.
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                pixels[y * width + x] = square[(y * size / height) * size + x * size / width];
        var texture = new Texture2D(width, height) { Name = "DuvadOrizav_" + name };
        texture.SetPixels(pixels);
        sprites[name] = sprite = Sprite.Create(texture, pixelsPerUnit: width / worldWidth);
        sprite.Name = name;
        return sprite;
    }

    internal static Vector2 WorldSize(Sprite sprite) => sprite.Rect.Size / sprite.PixelsPerUnit;
}
