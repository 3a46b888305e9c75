using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// Draws each shape kind as the strokes a player draws for it: thick white lines (the lane's colour tints them) over a
/// dark rim that keeps them readable on the sea, <see cref="WorldSize"/> units across so that four fit a lane.
/// </summary>
public static class ShapeArt
{
    public const int TextureSize = 128;
    public const float WorldSize = 0.54f;

    private static readonly Color Rim = new(0x10, 0x1A, 0x2A, 0xC0);
    private static readonly Color Ink = Color.White;
    private const float Stroke = 0.11f;
    private const float RimStroke = 0.19f;

    public static Sprite Sprite(ShapePicture picture)
    {
        var texture = new Texture2D(TextureSize, TextureSize) { Name = "Shape_" + picture };
        texture.SetPixels(Draw(picture));
        return Engine.UI.Sprite.Create(texture, pixelsPerUnit: TextureSize / WorldSize);
    }

    /// <summary>The picture's strokes as polylines in unit coordinates (y down); a circle is one closed loop of points.</summary>
    public static Vector2[][] Strokes(ShapePicture picture) => picture switch
    {
        ShapePicture.Circle => [Loop(new Vector2(0.5f, 0.5f), 0.34f, 32)],
        ShapePicture.Triangle => [[new(0.5f, 0.16f), new(0.86f, 0.82f), new(0.14f, 0.82f), new(0.5f, 0.16f)]],
        ShapePicture.Square => [[new(0.18f, 0.18f), new(0.82f, 0.18f), new(0.82f, 0.82f), new(0.18f, 0.82f), new(0.18f, 0.18f)]],
        ShapePicture.Star => [StarLine()],
        ShapePicture.Zigzag => [[new(0.14f, 0.3f), new(0.38f, 0.72f), new(0.62f, 0.3f), new(0.86f, 0.72f)]],
        ShapePicture.Cross => [[new(0.2f, 0.2f), new(0.8f, 0.8f)], [new(0.8f, 0.2f), new(0.2f, 0.8f)]],
        ShapePicture.Heart => [HeartLine()],
        ShapePicture.Arrow => [[new(0.5f, 0.86f), new(0.5f, 0.16f)], [new(0.22f, 0.42f), new(0.5f, 0.16f), new(0.78f, 0.42f)]],
        _ => [],
    };

    private static Color[] Draw(ShapePicture picture)
    {
        var canvas = new TutorialArt.Canvas(TextureSize);
        var strokes = Strokes(picture);
        foreach (var (width, color) in new[] { (RimStroke, Rim), (Stroke, Ink) })
            foreach (var line in strokes)
                for (var i = 1; i < line.Length; i++) canvas.Segment(line[i - 1], line[i], width, color);
        return canvas.Pixels();
    }

    private static Vector2[] Loop(Vector2 center, float radius, int points)
    {
        var line = new Vector2[points + 1];
        for (var i = 0; i <= points; i++)
        {
            var a = 2 * MathF.PI * i / points;
            line[i] = center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return line;
    }

    private static Vector2[] StarLine()
    {
        // The five-pointed star drawn in one line, point to every second point.
        var line = new Vector2[6];
        for (var i = 0; i < line.Length; i++)
        {
            var a = -MathF.PI / 2 + 4 * MathF.PI * i / 5;
            line[i] = new Vector2(0.5f, 0.53f) + 0.36f * new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
        return line;
    }

    private static Vector2[] HeartLine()
    {
        const int points = 40;
        var line = new Vector2[points + 1];
        for (var i = 0; i <= points; i++)
        {
            var t = 2 * MathF.PI * i / points;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            line[i] = new Vector2(0.5f + x / 48f, 0.48f - y / 48f);
        }
        return line;
    }
}
