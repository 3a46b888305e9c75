using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Typography;

namespace Lounge.Party.Content;

/// <summary>
/// Draws an icon picture from its description: a round badge in the background colour with a darker rim and the
/// symbol in the foreground colour, smoothed by 4×4 samples a pixel. The file of an icon content item is its
/// description, {"symbol", "background", "foreground", "size"}.
/// </summary>
public static class IconArt
{
    public const int DefaultSize = 128;
    public const int MaxSize = 512;
    private const int Samples = 4;

    public sealed class Description
    {
        [JsonPropertyName("symbol")]
        public IconSymbol Symbol { get; set; }

        [JsonPropertyName("background")]
        public string Background { get; set; } = "#808080";

        [JsonPropertyName("foreground")]
        public string Foreground { get; set; } = "#FFFFFF";

        [JsonPropertyName("size")]
        public int Size { get; set; } = DefaultSize;
    }

    private static readonly JsonSerializerOptions s_json = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Reads a description file and draws it; a malformed one throws (the content system reports it).</summary>
    public static Texture2D Parse(byte[] bytes)
    {
        var description = JsonSerializer.Deserialize<Description>(bytes, s_json) ?? throw new JsonException("The icon description is empty.");
        if (!Enum.IsDefined(description.Symbol)) throw new JsonException($"Unknown icon symbol {(int)description.Symbol}.");
        if (!Color.TryParseHex(description.Background, out var background)) throw new JsonException($"\"{description.Background}\" is not a colour.");
        if (!Color.TryParseHex(description.Foreground, out var foreground)) throw new JsonException($"\"{description.Foreground}\" is not a colour.");
        if (description.Size is < 16 or > MaxSize) throw new JsonException($"An icon is 16 to {MaxSize} pixels, not {description.Size}.");
        return Draw(description.Symbol, background, foreground, description.Size);
    }

    public static Texture2D Draw(IconSymbol symbol, Color background, Color foreground, int size = DefaultSize)
    {
        var rim = Color.Lerp(background, Color.Black, 0.35f);
        var shape = Outline(symbol);
        var pixels = new Color[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                int inBadge = 0, inRim = 0, inSymbol = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        // Unit coordinates: -1..1, y up.
                        var u = (x + (sx + 0.5f) / Samples) / size * 2f - 1f;
                        var v = 1f - (y + (sy + 0.5f) / Samples) / size * 2f;
                        var r = MathF.Sqrt(u * u + v * v);
                        if (r > 0.97f) continue;
                        inBadge++;
                        if (r > 0.86f) inRim++;
                        else if (Inside(symbol, shape, new Vector2(u, v))) inSymbol++;
                    }
                }
                pixels[y * size + x] = Mix(inBadge, inRim, inSymbol, background, rim, foreground);
            }
        }
        var texture = new Texture2D(size, size) { Name = "Icon_" + symbol };
        texture.SetPixels(pixels);
        return texture;
    }

    private static Color Mix(int badge, int rim, int symbol, Color background, Color rimColor, Color foreground)
    {
        if (badge == 0) return Color.Clear;
        float total = Samples * Samples;
        var fill = badge - rim - symbol;
        float r = (background.R * fill + rimColor.R * rim + foreground.R * symbol) / (float)badge;
        float g = (background.G * fill + rimColor.G * rim + foreground.G * symbol) / (float)badge;
        float b = (background.B * fill + rimColor.B * rim + foreground.B * symbol) / (float)badge;
        return new Color((byte)MathF.Round(r), (byte)MathF.Round(g), (byte)MathF.Round(b), (byte)MathF.Round(255f * badge / total));
    }

    private static bool Inside(IconSymbol symbol, Vector2[]? outline, Vector2 p) => symbol switch
    {
        // A ring, so that it never reads as the hexagon at small sizes.
        IconSymbol.Circle => p.Length() is <= 0.52f and >= 0.3f,
        // Two lobes and the point below them.
        IconSymbol.Heart => Vector2.Distance(p, new(-0.25f, 0.18f)) <= 0.27f || Vector2.Distance(p, new(0.25f, 0.18f)) <= 0.27f || InPolygon(outline!, p),
        IconSymbol.Bust => Vector2.Distance(p, new(0f, 0.2f)) <= 0.27f || (p.Y < -0.12f && p.Y > -0.62f && (p.X * p.X) / 0.3f + ((p.Y + 0.62f) * (p.Y + 0.62f)) / 0.3f <= 1f),
        _ => InPolygon(outline!, p),
    };

    private static Vector2[]? Outline(IconSymbol symbol) => symbol switch
    {
        IconSymbol.Triangle => [new(0f, 0.55f), new(0.52f, -0.38f), new(-0.52f, -0.38f)],
        IconSymbol.Square => [new(-0.42f, 0.42f), new(0.42f, 0.42f), new(0.42f, -0.42f), new(-0.42f, -0.42f)],
        IconSymbol.Diamond => [new(0f, 0.6f), new(0.45f, 0f), new(0f, -0.6f), new(-0.45f, 0f)],
        IconSymbol.Star => Star(0.6f, 0.25f, 5),
        IconSymbol.Hexagon => Regular(0.55f, 6, 0f),
        IconSymbol.Cross =>
        [
            new(-0.17f, 0.55f), new(0.17f, 0.55f), new(0.17f, 0.17f), new(0.55f, 0.17f), new(0.55f, -0.17f), new(0.17f, -0.17f),
            new(0.17f, -0.55f), new(-0.17f, -0.55f), new(-0.17f, -0.17f), new(-0.55f, -0.17f), new(-0.55f, 0.17f), new(-0.17f, 0.17f),
        ],
        IconSymbol.Heart => [new(-0.5f, 0.1f), new(0.5f, 0.1f), new(0f, -0.52f)],
        _ => null,
    };

    private static Vector2[] Regular(float radius, int corners, float startDegrees)
    {
        var points = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = (startDegrees + 360f * i / corners) * MathF.PI / 180f;
            points[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return points;
    }

    private static Vector2[] Star(float outer, float inner, int points)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = MathF.PI / 2f + MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) - 0.04f);
        }
        return outline;
    }

    // Even-odd rule.
    private static bool InPolygon(Vector2[] polygon, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
