using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;

namespace Lounge.Party.Content;

/// <summary>The pictures of the game-selection cards, each saying what its game is played with.</summary>
public enum GameThumbnail
{
    /// <summary>A hand of cards and a flash of speed.</summary>
    Cards,

    /// <summary>A word grid with one cell picked.</summary>
    WordGrid,

    /// <summary>A word grid filled in together, ticked.</summary>
    WordGridTogether,

    /// <summary>Two answers in speech bubbles, one voted for.</summary>
    SpeechBubbles,

    /// <summary>A round arena seen from above, one ball pushing another over its edge.</summary>
    ArenaBalls,
    /// <summary>A boat on a wave, drawn shapes rising towards it.</summary>
    ShapesAtSea,

    /// <summary>A blank card with a finger's tap mark on it: the smallest game, one button.</summary>
    TapCard,

    /// <summary>Three heroes back to back in a ring of enemies, shots flying out.</summary>
    CrowdAgainstWaves,

    /// <summary>A developer's list of stages, one lit, beside its countdown.</summary>
    StagesCountdown,

    /// <summary>A developer's lobby panel: a code's boxes over its two buttons.</summary>
    LobbyCodePanel,
}

/// <summary>
/// Draws a game's thumbnail from its description, {"picture", "size"}: flat shapes in the theme's panel, text and
/// accent colours (never a player's colour, so that no thumbnail reads as a player's icon) on a raised rounded tile.
/// The file of a thumbnail content item is its description.
/// </summary>
public static class ThumbnailArt
{
    public const int DefaultSize = 256;
    public const int MaxSize = 512;

    public sealed class Description
    {
        [JsonPropertyName("picture")]
        public GameThumbnail Picture { get; set; }

        [JsonPropertyName("size")]
        public int Size { get; set; } = DefaultSize;
    }

    private static readonly Color Tile = Palette.PanelRaised, Cell = Palette.BackgroundBottom, Paper = Palette.TextPrimary,
        Back = Palette.TextSecondary, Ink = Palette.TextMuted, Accent = Palette.Accent, OnAccent = Palette.TextOnAccent;

    /// <summary>Reads a description file and draws it; a malformed one throws (the content system reports it).</summary>
    public static Texture2D Parse(byte[] bytes)
    {
        var description = JsonSerializer.Deserialize<Description>(bytes, ContentJson.Options) ?? throw new JsonException("The thumbnail description is empty.");
        if (!Enum.IsDefined(description.Picture)) throw new JsonException($"Unknown thumbnail {(int)description.Picture}.");
        if (description.Size is < 32 or > MaxSize) throw new JsonException($"A thumbnail is 32 to {MaxSize} pixels, not {description.Size}.");
        return Draw(description.Picture, description.Size);
    }

    public static Texture2D Draw(GameThumbnail picture, int size = DefaultSize)
    {
        var canvas = new TutorialArt.Canvas(size);
        canvas.Box(new(0.5f, 0.5f), new(0.96f, 0.96f), 0.12f, Tile);
        switch (picture)
        {
            case GameThumbnail.Cards:
                // Fanned hand: two backs behind a face with its mark, and a bolt of speed.
                canvas.Box(new(0.3f, 0.44f), new(0.34f, 0.46f), 0.05f, Ink);
                canvas.Box(new(0.42f, 0.5f), new(0.34f, 0.46f), 0.05f, Back);
                canvas.Box(new(0.56f, 0.58f), new(0.36f, 0.48f), 0.05f, Paper);
                canvas.Ring(new(0.56f, 0.58f), 0.1f, 0.05f, Accent);
                canvas.Circle(new(0.56f, 0.58f), 0.035f, Accent);
                canvas.Triangle(new(0.86f, 0.14f), new(0.74f, 0.34f), new(0.83f, 0.33f), Accent);
                canvas.Triangle(new(0.79f, 0.31f), new(0.88f, 0.3f), new(0.77f, 0.5f), Accent);
                break;
            case GameThumbnail.WordGrid:
                WordGrid(canvas, lit: [(1, 2)]);
                break;
            case GameThumbnail.WordGridTogether:
                WordGrid(canvas, lit: [(0, 0), (0, 2), (1, 1), (2, 0), (2, 1)]);
                canvas.Circle(new(0.8f, 0.8f), 0.15f, Accent);
                canvas.Segment(new(0.73f, 0.8f), new(0.78f, 0.86f), 0.045f, OnAccent);
                canvas.Segment(new(0.78f, 0.86f), new(0.87f, 0.74f), 0.045f, OnAccent);
                break;
            case GameThumbnail.SpeechBubbles:
                // A written answer, and the other one on the accent with the vote's tick.
                canvas.Ellipse(new(0.38f, 0.32f), new(0.3f, 0.2f), Paper);
                canvas.Triangle(new(0.22f, 0.44f), new(0.34f, 0.48f), new(0.16f, 0.62f), Paper);
                canvas.Box(new(0.38f, 0.28f), new(0.32f, 0.05f), 0.025f, Ink);
                canvas.Box(new(0.35f, 0.37f), new(0.24f, 0.05f), 0.025f, Ink);
                canvas.Ellipse(new(0.62f, 0.68f), new(0.3f, 0.2f), Accent);
                canvas.Triangle(new(0.78f, 0.8f), new(0.66f, 0.84f), new(0.86f, 0.96f), Accent);
                canvas.Segment(new(0.5f, 0.68f), new(0.58f, 0.76f), 0.06f, OnAccent);
                canvas.Segment(new(0.58f, 0.76f), new(0.74f, 0.58f), 0.06f, OnAccent);
                break;
            case GameThumbnail.ArenaBalls:
                // The arena's disc and rim, a ball in the middle dashing at one that is going over the edge.
                canvas.Circle(new(0.48f, 0.54f), 0.36f, Back);
                canvas.Circle(new(0.48f, 0.54f), 0.32f, Cell);
                canvas.Circle(new(0.42f, 0.58f), 0.1f, Paper);
                canvas.Segment(new(0.2f, 0.7f), new(0.3f, 0.64f), 0.04f, Ink);
                canvas.Segment(new(0.22f, 0.54f), new(0.31f, 0.55f), 0.04f, Ink);
                canvas.Circle(new(0.76f, 0.34f), 0.1f, Accent);
                canvas.Ring(new(0.76f, 0.34f), 0.14f, 0.025f, Paper);
                break;
            case GameThumbnail.ShapesAtSea:
                // The hull and its cabin over the sea's band, a drawn ring and triangle rising, and the cannon's shot.
                canvas.Box(new(0.5f, 0.66f), new(0.9f, 0.5f), 0.06f, Cell);
                canvas.Triangle(new(0.16f, 0.3f), new(0.84f, 0.3f), new(0.72f, 0.44f), Paper);
                canvas.Triangle(new(0.16f, 0.3f), new(0.72f, 0.44f), new(0.28f, 0.44f), Paper);
                canvas.Box(new(0.42f, 0.23f), new(0.2f, 0.12f), 0.03f, Back);
                canvas.Ring(new(0.32f, 0.7f), 0.09f, 0.045f, Accent);
                canvas.Segment(new(0.6f, 0.86f), new(0.7f, 0.66f), 0.045f, Accent);
                canvas.Segment(new(0.7f, 0.66f), new(0.8f, 0.86f), 0.045f, Accent);
                canvas.Segment(new(0.8f, 0.86f), new(0.6f, 0.86f), 0.045f, Accent);
                canvas.Circle(new(0.6f, 0.52f), 0.035f, Ink);
                break;
            case GameThumbnail.TapCard:
                // A blank card, the tap's dot and its two rings spreading from it.
                canvas.Box(new(0.5f, 0.52f), new(0.5f, 0.66f), 0.06f, Paper);
                canvas.Ring(new(0.5f, 0.52f), 0.19f, 0.03f, Back);
                canvas.Ring(new(0.5f, 0.52f), 0.12f, 0.04f, Accent);
                canvas.Circle(new(0.5f, 0.52f), 0.06f, Accent);
                break;
            case GameThumbnail.CrowdAgainstWaves:
                WaveArt.Card(canvas);
                break;
            case GameThumbnail.StagesCountdown:
                // The stages' bars, the shown one lit, and the seconds it stays running out.
                for (var i = 0; i < 4; i++) canvas.Box(new(0.3f, 0.26f + i * 0.16f), new(0.34f, 0.1f), 0.04f, i == 1 ? Accent : Back);
                canvas.Circle(new(0.7f, 0.5f), 0.2f, Cell);
                canvas.Pie(new(0.7f, 0.5f), 0.17f, 0f, 0.6f, Accent);
                canvas.Circle(new(0.7f, 0.5f), 0.1f, Cell);
                canvas.Segment(new(0.7f, 0.5f), new(0.7f, 0.36f), 0.035f, Paper);
                break;
            case GameThumbnail.LobbyCodePanel:
                // The panel, the code's four boxes with their letters' dots, and its create and join buttons.
                canvas.Box(new(0.5f, 0.52f), new(0.76f, 0.66f), 0.06f, Cell);
                for (var i = 0; i < 4; i++)
                {
                    var box = new Vector2(0.26f + i * 0.16f, 0.4f);
                    canvas.Box(box, new(0.13f, 0.17f), 0.03f, Paper);
                    canvas.Circle(box, 0.03f, Ink);
                }
                canvas.Box(new(0.34f, 0.68f), new(0.26f, 0.12f), 0.05f, Accent);
                canvas.Box(new(0.66f, 0.68f), new(0.26f, 0.12f), 0.05f, Back);
                break;
        }
        var texture = new Texture2D(size, size) { Name = "Thumbnail_" + picture };
        texture.SetPixels(canvas.Pixels());
        return texture;
    }

    /// <summary>A 3×3 grid of word cells under its column-word bars and beside its row-word bars; the lit cells on the accent.</summary>
    private static void WordGrid(TutorialArt.Canvas canvas, (int Row, int Column)[] lit)
    {
        const float cell = 0.19f, pitch = 0.215f;
        var origin = new Vector2(0.3f, 0.3f);
        for (var i = 0; i < 3; i++)
        {
            canvas.Box(new(origin.X + (i + 0.5f) * pitch, origin.Y - 0.09f), new(cell * 0.85f, 0.06f), 0.03f, Back);
            canvas.Box(new(origin.X - 0.13f, origin.Y + (i + 0.5f) * pitch), new(0.13f, 0.06f), 0.03f, Back);
            for (var j = 0; j < 3; j++)
                canvas.Box(new(origin.X + (j + 0.5f) * pitch, origin.Y + (i + 0.5f) * pitch), new(cell, cell), 0.035f, lit.Contains((i, j)) ? Accent : Cell);
        }
    }
}
