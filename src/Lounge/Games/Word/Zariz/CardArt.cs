using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.Party.Content;

namespace Lounge.Games.Word.Zariz;

/// <summary>The things a card's picture can show: none of them is a player's symbol.</summary>
public enum CardPicture
{
    Moon,
    Bolt,
    Drop,
    Arrow,
    Cloud,
    Sun,
    Leaf,
    House,
}

/// <summary>
/// Draws a card's picture: one to three copies of a thing in an ink colour on a clear ground, laid on the card's
/// light face. Cards are told apart by the thing and the count, so that colour never carries the difference alone.
/// </summary>
public static class CardArt
{
    public const int MaximumCount = 3;

    /// <summary>The light face every card is printed on, unlike any player colour.</summary>
    public static readonly Color Face = new(0xFF, 0xFD, 0xF7);

    private static readonly Vector2[] s_bolt = [new(0.2f, 0.9f), new(-0.5f, -0.08f), new(-0.05f, -0.08f), new(-0.22f, -0.9f), new(0.52f, 0.12f), new(0.06f, 0.12f)];
    private static readonly Vector2[] s_dropTip = [new(0f, 0.9f), new(0.5f, -0.1f), new(-0.5f, -0.1f)];
    private static readonly Vector2[] s_arrow = [new(-0.8f, 0.2f), new(0.1f, 0.2f), new(0.1f, 0.6f), new(0.85f, 0f), new(0.1f, -0.6f), new(0.1f, -0.2f), new(-0.8f, -0.2f)];
    private static readonly Vector2[] s_house = [new(0f, 0.85f), new(0.82f, 0.08f), new(0.56f, 0.08f), new(0.56f, -0.8f), new(-0.56f, -0.8f), new(-0.56f, 0.08f), new(-0.82f, 0.08f)];

    // Where the copies stand and how large each is, by count.
    private static readonly (Vector2 Centre, float Scale)[][] s_layouts =
    [
        [(Vector2.Zero, 0.82f)],
        [(new(-0.47f, 0f), 0.46f), (new(0.47f, 0f), 0.46f)],
        [(new(0f, 0.45f), 0.42f), (new(-0.47f, -0.42f), 0.42f), (new(0.47f, -0.42f), 0.42f)],
    ];

    public static Texture2D Draw(CardPicture picture, int count, Color ink, int size)
    {
        var layout = s_layouts[Math.Clamp(count, 1, MaximumCount) - 1];
        return IconArt.Paint("Card_" + picture + "x" + count, size, p =>
        {
            foreach (var (centre, scale) in layout)
                if (Inside(picture, (p - centre) / scale)) return ink;
            return Color.Clear;
        });
    }

    private static bool Inside(CardPicture picture, Vector2 p) => picture switch
    {
        CardPicture.Moon => p.Length() <= 0.8f && Vector2.Distance(p, new(0.38f, 0.22f)) > 0.62f,
        CardPicture.Bolt => IconArt.InPolygon(s_bolt, p),
        CardPicture.Drop => Vector2.Distance(p, new(0f, -0.3f)) <= 0.55f || IconArt.InPolygon(s_dropTip, p),
        CardPicture.Arrow => IconArt.InPolygon(s_arrow, p),
        CardPicture.Cloud => Vector2.Distance(p, new(-0.42f, -0.1f)) <= 0.34f || Vector2.Distance(p, new(0.05f, 0.16f)) <= 0.45f
            || Vector2.Distance(p, new(0.47f, -0.12f)) <= 0.32f || (p.X is >= -0.42f and <= 0.47f && p.Y is >= -0.44f and <= -0.1f),
        CardPicture.Sun => p.Length() <= 0.42f || Ray(p),
        CardPicture.Leaf => (Vector2.Distance(p, new(0.4f, -0.4f)) <= 0.85f && Vector2.Distance(p, new(-0.4f, 0.4f)) <= 0.85f) || Stem(p),
        CardPicture.House => IconArt.InPolygon(s_house, p) && !(MathF.Abs(p.X) <= 0.16f && p.Y <= -0.3f),
        _ => false,
    };

    // Eight rays round the sun's disc.
    private static bool Ray(Vector2 p)
    {
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            var along = p.X * MathF.Cos(a) + p.Y * MathF.Sin(a);
            var across = -p.X * MathF.Sin(a) + p.Y * MathF.Cos(a);
            if (along is >= 0.55f and <= 0.9f && MathF.Abs(across) <= 0.08f) return true;
        }
        return false;
    }

    // The leaf's stem, below its lower tip.
    private static bool Stem(Vector2 p)
    {
        var along = (p.X + p.Y) / MathF.Sqrt(2f);
        var across = (p.X - p.Y) / MathF.Sqrt(2f);
        return along is >= -0.95f and <= -0.5f && MathF.Abs(across) <= 0.05f;
    }
}
