using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Party.Content;

/// <summary>
/// Draws icon pictures, smoothed by 4×4 samples a pixel. The file of an icon content item is its description,
/// {"symbol", "background", "foreground", "outline", "size"}: with a background, a round badge in that colour with a
/// darker rim and the symbol in the foreground colour; without one, the symbol alone on a clear ground, ringed by the
/// outline colour when one is given (a player's symbol, laid on the player's colour by whatever shows it).
/// </summary>
public static class IconArt
{
    public const int DefaultSize = 128;
    public const int MaxSize = 512;
    private const int Samples = 4;

    /// <summary>Width of a lone symbol's outline, in the symbol's unit coordinates.</summary>
    private const float OutlineWidth = 0.09f;

    /// <summary>A lone symbol is drawn this much larger than on a badge, so that it fills its picture.</summary>
    private const float LoneSymbolScale = 1.3f;

    public sealed class Description
    {
        [JsonPropertyName("symbol")]
        public IconSymbol Symbol { get; set; }

        [JsonPropertyName("background")]
        public string? Background { get; set; }

        [JsonPropertyName("foreground")]
        public string Foreground { get; set; } = "#FFFFFF";

        [JsonPropertyName("outline")]
        public string? Outline { get; set; }

        [JsonPropertyName("size")]
        public int Size { get; set; } = DefaultSize;
    }

    /// <summary>Reads a description file and draws it; a malformed one throws (the content system reports it).</summary>
    public static Texture2D Parse(byte[] bytes)
    {
        var description = JsonSerializer.Deserialize<Description>(bytes, ContentJson.Options) ?? throw new JsonException("The icon description is empty.");
        if (!Enum.IsDefined(description.Symbol)) throw new JsonException($"Unknown icon symbol {(int)description.Symbol}.");
        var foreground = ParseColour(description.Foreground);
        if (description.Size is < 16 or > MaxSize) throw new JsonException($"An icon is 16 to {MaxSize} pixels, not {description.Size}.");
        if (description.Background is null)
            return DrawSymbol(description.Symbol, foreground, description.Outline is null ? Color.Clear : ParseColour(description.Outline), description.Size);
        return Draw(description.Symbol, ParseColour(description.Background), foreground, description.Size);
    }

    private static Color ParseColour(string text) =>
        Color.TryParseHex(text, out var colour) ? colour : throw new JsonException($"\"{text}\" is not a colour.");

    /// <summary>The symbol on a round badge of the background colour with a darker rim.</summary>
    public static Texture2D Draw(IconSymbol symbol, Color background, Color foreground, int size = DefaultSize)
    {
        var rim = Color.Lerp(background, Color.Black, 0.35f);
        var shape = Outline(symbol);
        return Paint("Icon_" + symbol, size, p =>
        {
            var r = p.Length();
            if (r > 0.97f) return Color.Clear;
            if (r > 0.86f) return rim;
            return Distance(symbol, shape, p) <= 0f ? foreground : background;
        });
    }

    /// <summary>The symbol alone on a clear ground, ringed by the outline colour (none when it is clear).</summary>
    public static Texture2D DrawSymbol(IconSymbol symbol, Color foreground, Color outline, int size = DefaultSize)
    {
        var shape = Outline(symbol);
        var ringed = outline.A > 0;
        return Paint("Symbol_" + symbol, size, p =>
        {
            var d = Distance(symbol, shape, p / LoneSymbolScale) * LoneSymbolScale;
            if (d <= 0f) return foreground;
            return ringed && d <= OutlineWidth ? outline : Color.Clear;
        });
    }

    /// <summary>
    /// A square picture from a colour at each point of the unit square (−1..1, y up), smoothed by 4×4 samples a
    /// pixel: the samples' colours are averaged by their opacity, and the pixel's opacity is their mean.
    /// </summary>
    public static Texture2D Paint(string name, int size, Func<Vector2, Color> colourAt)
    {
        ArgumentNullException.ThrowIfNull(colourAt);
        var pixels = new Color[size * size];
        const float total = Samples * Samples;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var u = (x + (sx + 0.5f) / Samples) / size * 2f - 1f;
                        var v = 1f - (y + (sy + 0.5f) / Samples) / size * 2f;
                        var c = colourAt(new Vector2(u, v));
                        if (c.A == 0) continue;
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }
                pixels[y * size + x] = a == 0 ? Color.Clear
                    : new Color((byte)MathF.Round(r / a), (byte)MathF.Round(g / a), (byte)MathF.Round(b / a), (byte)MathF.Round(a / total));
            }
        }
        var texture = new Texture2D(size, size) { Name = name };
        texture.SetPixels(pixels);
        return texture;
    }

    // How far a point lies outside the symbol (0 inside), in unit coordinates.
    private static float Distance(IconSymbol symbol, Vector2[]? outline, Vector2 p) => symbol switch
    {
        // A ring, so that it never reads as the hexagon at small sizes.
        IconSymbol.Circle => MathF.Max(0f, MathF.Abs(p.Length() - 0.41f) - 0.11f),
        // Two lobes and the point below them.
        IconSymbol.Heart => MathF.Min(MathF.Min(Disc(p, new(-0.25f, 0.18f), 0.27f), Disc(p, new(0.25f, 0.18f), 0.27f)), ToPolygon(outline!, p)),
        // The shoulders count as inside or not; only the head gives a distance.
        IconSymbol.Bust => InShoulders(p) ? 0f : Disc(p, new(0f, 0.2f), 0.27f),
        IconSymbol.Shrink => MathF.Min(Disc(p, Vector2.Zero, 0.2f), MathF.Max(0f, MathF.Abs(p.Length() - 0.5f) - 0.07f)),
        IconSymbol.Bomb => MathF.Min(MathF.Min(Disc(p, new(-0.06f, -0.1f), 0.42f), ToPolygon(outline!, p)), Disc(p, new(0.4f, 0.56f), 0.09f)),
        IconSymbol.Ghost => MathF.Min(Disc(p, new(0f, 0.1f), 0.4f), ToPolygon(outline!, p)),
        IconSymbol.Snowflake => MathF.Min(MathF.Min(Bar(p, 90f), Bar(p, 30f)), Bar(p, -30f)),
        _ => ToPolygon(outline!, p),
    };

    private static bool InShoulders(Vector2 p) => p.Y < -0.12f && p.Y > -0.62f && (p.X * p.X) / 0.3f + ((p.Y + 0.62f) * (p.Y + 0.62f)) / 0.3f <= 1f;

    /// <summary>How far a point lies outside a disc (0 inside).</summary>
    public static float Disc(Vector2 p, Vector2 centre, float radius) => MathF.Max(0f, Vector2.Distance(p, centre) - radius);

    // A bar through the centre at the angle, 1.2 long and 0.15 thick.
    private static float Bar(Vector2 p, float degrees)
    {
        var d = new Vector2(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));
        var along = Math.Clamp(Vector2.Dot(p, d), -0.6f, 0.6f);
        return MathF.Max(0f, Vector2.Distance(p, d * along) - 0.075f);
    }

    /// <summary>How far a point lies outside a polygon (0 inside, by the even-odd rule).</summary>
    public static float ToPolygon(Vector2[] polygon, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(polygon);
        if (InPolygon(polygon, p)) return 0f;
        var best = float.MaxValue;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            var a = polygon[j];
            var ab = polygon[i] - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }

    private static Vector2[]? Outline(IconSymbol symbol) => symbol switch
    {
        IconSymbol.Triangle => [new(0f, 0.55f), new(0.52f, -0.38f), new(-0.52f, -0.38f)],
        IconSymbol.Square => [new(-0.42f, 0.42f), new(0.42f, 0.42f), new(0.42f, -0.42f), new(-0.42f, -0.42f)],
        IconSymbol.Diamond => [new(0f, 0.6f), new(0.45f, 0f), new(0f, -0.6f), new(-0.45f, 0f)],
        IconSymbol.Star => Star(0.6f, 0.25f, 5, -0.04f),
        IconSymbol.Hexagon => Regular(0.55f, 6, 0f),
        IconSymbol.Cross =>
        [
            new(-0.17f, 0.55f), new(0.17f, 0.55f), new(0.17f, 0.17f), new(0.55f, 0.17f), new(0.55f, -0.17f), new(0.17f, -0.17f),
            new(0.17f, -0.55f), new(-0.17f, -0.55f), new(-0.17f, -0.17f), new(-0.55f, -0.17f), new(-0.55f, 0.17f), new(-0.17f, 0.17f),
        ],
        IconSymbol.Heart => [new(-0.5f, 0.1f), new(0.5f, 0.1f), new(0f, -0.52f)],
        IconSymbol.Grow => Star(0.64f, 0.2f, 4),
        IconSymbol.Bomb => [new(0.1f, 0.22f), new(0.32f, 0.5f), new(0.42f, 0.42f), new(0.22f, 0.14f)],
        IconSymbol.Ghost =>
        [
            new(-0.4f, 0.1f), new(0.4f, 0.1f), new(0.4f, -0.52f), new(0.27f, -0.4f), new(0.13f, -0.52f), new(0f, -0.4f),
            new(-0.13f, -0.52f), new(-0.27f, -0.4f), new(-0.4f, -0.52f),
        ],
        _ => null,
    };

    /// <summary>The corners of a regular polygon round the origin, the first at the given angle.</summary>
    public static Vector2[] Regular(float radius, int corners, float startDegrees)
    {
        var points = new Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = (startDegrees + 360f * i / corners) * MathF.PI / 180f;
            points[i] = new Vector2(radius * MathF.Cos(a), radius * MathF.Sin(a));
        }
        return points;
    }

    /// <summary>A star's outline round the origin, a point upwards, moved up or down by <paramref name="rise"/>.</summary>
    public static Vector2[] Star(float outer, float inner, int points, float rise = 0f)
    {
        var outline = new Vector2[points * 2];
        for (var i = 0; i < outline.Length; i++)
        {
            var a = MathF.PI / 2f + MathF.PI * i / points;
            var r = i % 2 == 0 ? outer : inner;
            outline[i] = new Vector2(r * MathF.Cos(a), r * MathF.Sin(a) + rise);
        }
        return outline;
    }

    /// <summary>Whether a point lies inside a polygon, by the even-odd rule.</summary>
    public static bool InPolygon(Vector2[] polygon, Vector2 p)
    {
        ArgumentNullException.ThrowIfNull(polygon);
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
