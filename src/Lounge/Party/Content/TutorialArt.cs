/*
 * Turns a small JSON description into the square picture of a tutorial step. Parse validates the
 * description and hands it to Draw, which lays a rounded tile, paints one picture's shapes over it
 * and copies the result into a texture. The shapes go through the nested Canvas, where each one
 * supplies a distance function and a shared Fill blends its colour into one pixel buffer. Later
 * calls cover earlier ones, so the order of the calls within a picture is part of the drawing.
 * Thumbnails are painted on the same Canvas, so a change to its shapes alters them too.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using Lounge.Engine;
using Lounge.Engine.UI;
using Lounge.UI.Theme;

namespace Lounge.Party.Content;

/// <summary>The pictures of the games' "How to play" steps, each drawn by <see cref="TutorialArt"/>.</summary>
public enum TutorialPicture
{
    /// <summary>
    /// Has the value 0, so a description that leaves out "picture" draws this one.
    /// </summary>
    ScreenAndPhoneCards,
    MatchingCards,
    Stopwatch,
    WordGrid,
    NarratorClue,
    PickCell,
    AgreeCell,
    PhoneWrite,
    FaceOff,
    Vote,
    StickRollsBall,
    DashCharge,
    LastBallStanding,
    StickWalksHero,
    FiresAtNearest,
    KillsScore,
}

/// <summary>
/// Draws a tutorial step's picture from its description, {"picture", "size"}: flat shapes in the player colours on a
/// dark rounded tile, edges smoothed from each shape's distance. The file of a tutorial picture content item is its
/// description.
/// </summary>
public static class TutorialArt
{
    public const int DefaultSize = 192;

    /// <summary>
    /// In unit coordinates, like the origin below. The pitch is 0.15 + 0.02 = 0.17, so four cells
    /// run from 0.25 to 0.91 and stay inside the tile, which ends at 0.98.
    /// </summary>
    private const float GridCell = 0.15f, GridGap = 0.02f;
    private static readonly Vector2 GridOrigin = new(0.24f, 0.24f);
    public const int MaxSize = 512;

    public sealed class Description
    {
        [JsonPropertyName("picture")]
        public TutorialPicture Picture { get; set; }

        /// <summary>
        /// Keeps its default when the JSON has no "size", so such a description gives a 192-pixel
        /// picture.
        /// </summary>
        [JsonPropertyName("size")]
        public int Size { get; set; } = DefaultSize;
    }

    // The player hues, the panel's tones and the accent, from the theme (the tile is a shade of its own).
    private static readonly Color Orange = PlayerColors.Get(0), Sky = PlayerColors.Get(1), Green = PlayerColors.Get(2),
        Yellow = PlayerColors.Get(3), Vermilion = PlayerColors.Get(5), Pink = PlayerColors.Get(6),
        Tile = new(0x1A, 0x1D, 0x3D), Device = Palette.BackgroundBottom, Rim = Palette.TextSecondary, Screen = Palette.PanelRaised,
        Accent = Palette.Accent, White = Palette.TextPrimary, Muted = Palette.TextMuted;

    /// <summary>Reads a description file and draws it; a malformed one throws (the content system reports it).</summary>
    public static Texture2D Parse(byte[] bytes)
    {
        // The JSON literal null deserializes to a null object without an exception, hence the
        // explicit throw.
        var description = JsonSerializer.Deserialize<Description>(bytes, ContentJson.Options) ?? throw new JsonException("The tutorial picture description is empty.");
        // An enum can hold a number that has no member, and Draw's switch would then paint nothing
        // but the tile.
        if (!Enum.IsDefined(description.Picture)) throw new JsonException($"Unknown tutorial picture {(int)description.Picture}.");
        // Both limits are allowed: 32 and 512 pass, 31 and 513 throw.
        if (description.Size is < 32 or > MaxSize) throw new JsonException($"A tutorial picture is 32 to {MaxSize} pixels, not {description.Size}.");
        return Draw(description.Picture, description.Size);
    }

    /// <summary>
    /// Parse has checked the size range by the time it calls this; a direct caller's size goes to
    /// the canvas as given. The switch has no default case, so a value without a member leaves the
    /// bare tile.
    /// </summary>
    public static Texture2D Draw(TutorialPicture picture, int size = DefaultSize)
    {
        var canvas = new Canvas(size);
        canvas.Box(new(0.5f, 0.5f), new(0.96f, 0.96f), 0.1f, Tile);
        switch (picture)
        {
            case TutorialPicture.ScreenAndPhoneCards:
                // The screen's frame is the larger box showing 0.02 on each side of the one
                // painted over it.
                canvas.Box(new(0.36f, 0.42f), new(0.62f, 0.46f), 0.04f, Rim);
                canvas.Box(new(0.36f, 0.42f), new(0.58f, 0.42f), 0.03f, Screen);
                canvas.Box(new(0.36f, 0.7f), new(0.2f, 0.05f), 0.02f, Rim);
                // Index 4 is the middle card here; index 6 on the phone below is the first card of
                // the last row.
                Cards(canvas, new(0.36f, 0.42f), 0.11f, 0.12f, highlight: 4);
                Phone(canvas, new(0.78f, 0.62f), new(0.26f, 0.5f));
                Cards(canvas, new(0.78f, 0.62f), 0.07f, 0.075f, highlight: 6);
                break;
            case TutorialPicture.MatchingCards:
                Card(canvas, new(0.3f, 0.46f), 0.3f, Orange);
                Card(canvas, new(0.7f, 0.46f), 0.3f, Orange);
                // The ring's inner edge, 0.27 - 0.015 = 0.255, clears the card's corners, which
                // lie about 0.24 from its centre.
                canvas.Ring(new(0.7f, 0.46f), 0.27f, 0.03f, Accent);
                Tap(canvas, new(0.78f, 0.62f));
                break;
            case TutorialPicture.Stopwatch:
                canvas.Box(new(0.42f, 0.16f), new(0.12f, 0.08f), 0.02f, Rim);
                canvas.Circle(new(0.42f, 0.55f), 0.32f, Rim);
                canvas.Circle(new(0.42f, 0.55f), 0.27f, Device);
                // 0.3 of a turn is 108 degrees clockwise from twelve, where the hand drawn next
                // points.
                canvas.Pie(new(0.42f, 0.55f), 0.24f, 0f, 0.3f, Accent);
                canvas.Segment(new(0.42f, 0.55f), new(0.42f, 0.33f), 0.035f, White);
                canvas.Star(new(0.8f, 0.3f), 0.15f, 0.065f, Yellow);
                break;
            case TutorialPicture.WordGrid:
                Grid(canvas, GridOrigin, 4, GridCell, (2, 1));
                break;
            case TutorialPicture.NarratorClue:
                Phone(canvas, new(0.3f, 0.56f), new(0.36f, 0.68f));
                canvas.Box(new(0.3f, 0.56f), new(0.24f, 0.24f), 0.03f, Accent);
                canvas.Box(new(0.3f, 0.32f), new(0.22f, 0.05f), 0.02f, White);
                canvas.Box(new(0.3f, 0.8f), new(0.22f, 0.05f), 0.02f, White);
                canvas.Ellipse(new(0.72f, 0.3f), new(0.22f, 0.15f), White);
                canvas.Triangle(new(0.6f, 0.38f), new(0.7f, 0.42f), new(0.54f, 0.52f), White);
                canvas.Box(new(0.72f, 0.26f), new(0.24f, 0.04f), 0.02f, Muted);
                canvas.Box(new(0.7f, 0.34f), new(0.18f, 0.04f), 0.02f, Muted);
                break;
            case TutorialPicture.PickCell:
                Phone(canvas, new(0.5f, 0.5f), new(0.66f, 0.88f));
                // The lit cell, row 1 and column 2, is centred on (0.68, 0.5); the tap below is
                // placed by hand on its lower right, so the two have to move together.
                for (var r = 0; r < 3; r++)
                    for (var c = 0; c < 3; c++)
                        canvas.Box(new(0.32f + c * 0.18f, 0.32f + r * 0.18f), new(0.16f, 0.16f), 0.025f, r == 1 && c == 2 ? Accent : Screen);
                Tap(canvas, new(0.74f, 0.58f));
                break;
            case TutorialPicture.AgreeCell:
                Grid(canvas, GridOrigin, 4, GridCell, (1, 2));
                // Centre of the cell marked above: column 2 gives 0.24 + 2.5 × 0.17 = 0.665 and
                // row 1 gives 0.24 + 1.5 × 0.17 = 0.495. The vector takes the column first, the
                // tuple the row first, and both must name the same cell.
                var cell = GridOrigin + new Vector2(2.5f, 1.5f) * (GridCell + GridGap);
                canvas.Circle(cell + new Vector2(-0.045f, -0.04f), 0.032f, Orange);
                canvas.Circle(cell + new Vector2(0.045f, -0.04f), 0.035f, Sky);
                canvas.Circle(cell + new Vector2(0f, 0.045f), 0.035f, Pink);
                // Wider than the cell: the inner edge at 0.1125 passes outside its corners, about
                // 0.106 from the centre, so the ring lies over the neighbouring cells and must
                // come after the grid.
                canvas.Ring(cell, 0.125f, 0.025f, Yellow);
                break;
            case TutorialPicture.PhoneWrite:
                Phone(canvas, new(0.42f, 0.5f), new(0.5f, 0.84f));
                canvas.Box(new(0.42f, 0.26f), new(0.4f, 0.12f), 0.03f, Yellow);
                // Each line is 0.05 shorter and its centre 0.02 further left, which keeps the left
                // ends nearly flush at 0.24, 0.245 and 0.25.
                for (var i = 0; i < 3; i++) canvas.Box(new(0.4f - i * 0.02f, 0.48f + i * 0.1f), new(0.32f - i * 0.05f, 0.04f), 0.02f, White);
                canvas.Segment(new(0.86f, 0.36f), new(0.66f, 0.72f), 0.07f, Orange);
                canvas.Triangle(new(0.63f, 0.69f), new(0.7f, 0.73f), new(0.62f, 0.8f), Rim);
                break;
            case TutorialPicture.FaceOff:
                Answer(canvas, new(0.26f, 0.56f), Sky);
                Answer(canvas, new(0.74f, 0.56f), Vermilion);
                // The two overlapping triangles form one bolt from x 0.44 to 0.56, exactly the gap
                // between the two answer cards.
                canvas.Triangle(new(0.52f, 0.3f), new(0.44f, 0.52f), new(0.53f, 0.5f), Yellow);
                canvas.Triangle(new(0.47f, 0.5f), new(0.56f, 0.48f), new(0.48f, 0.72f), Yellow);
                break;
            case TutorialPicture.Vote:
                Answer(canvas, new(0.26f, 0.48f), Sky);
                Answer(canvas, new(0.74f, 0.48f), Vermilion);
                canvas.Ring(new(0.26f, 0.48f), 0.25f, 0.03f, Accent);
                canvas.Segment(new(0.16f, 0.5f), new(0.23f, 0.58f), 0.05f, Accent);
                canvas.Segment(new(0.23f, 0.58f), new(0.37f, 0.4f), 0.05f, Accent);
                Color[] voters = [Orange, Green, Pink];
                // The dots land at x 0.14, 0.26 and 0.38, centred under the ticked answer; the
                // single dot after them sits under the other one.
                for (var i = 0; i < voters.Length; i++) canvas.Circle(new(0.14f + i * 0.12f, 0.86f), 0.045f, voters[i]);
                canvas.Circle(new(0.74f, 0.86f), 0.045f, Yellow);
                break;
            case TutorialPicture.StickRollsBall:
                // The phone's stick pushed up and right, and the ball rolling that way on the arena.
                Phone(canvas, new(0.3f, 0.55f), new(0.36f, 0.7f));
                canvas.Ring(new(0.3f, 0.62f), 0.1f, 0.025f, Rim);
                canvas.Circle(new(0.35f, 0.57f), 0.05f, Accent);
                canvas.Ellipse(new(0.72f, 0.62f), new(0.24f, 0.14f), Screen);
                canvas.Circle(new(0.68f, 0.6f), 0.07f, Sky);
                canvas.Segment(new(0.72f, 0.55f), new(0.84f, 0.44f), 0.035f, White);
                canvas.Triangle(new(0.88f, 0.4f), new(0.8f, 0.42f), new(0.86f, 0.49f), White);
                break;
            case TutorialPicture.DashCharge:
                // The dash button filling as it is held, and the ball shooting off with a streak behind it.
                canvas.Circle(new(0.3f, 0.6f), 0.17f, Device);
                // As wide as the disc beneath it; the smaller circle painted next hides the
                // middle, leaving a progress band from 0.11 to 0.17.
                canvas.Pie(new(0.3f, 0.6f), 0.17f, 0f, 0.7f, Accent);
                canvas.Circle(new(0.3f, 0.6f), 0.11f, Screen);
                Tap(canvas, new(0.36f, 0.68f));
                canvas.Circle(new(0.78f, 0.36f), 0.09f, Orange);
                canvas.Segment(new(0.5f, 0.46f), new(0.67f, 0.4f), 0.05f, White);
                canvas.Segment(new(0.54f, 0.36f), new(0.66f, 0.33f), 0.03f, Muted);
                break;
            case TutorialPicture.LastBallStanding:
                // One ball left in the middle of the arena, crowned; another falling off its edge.
                canvas.Ellipse(new(0.46f, 0.62f), new(0.36f, 0.2f), Screen);
                canvas.Circle(new(0.44f, 0.55f), 0.08f, Green);
                canvas.Star(new(0.44f, 0.36f), 0.08f, 0.035f, Yellow);
                canvas.Circle(new(0.86f, 0.8f), 0.06f, Vermilion);
                canvas.Segment(new(0.8f, 0.64f), new(0.84f, 0.72f), 0.025f, Muted);
                break;
            case TutorialPicture.StickWalksHero:
                // The wave pictures paint on this same canvas, over the tile already laid.
                WaveArt.StickWalksHero(canvas);
                break;
            case TutorialPicture.FiresAtNearest:
                WaveArt.FiresAtNearest(canvas);
                break;
            case TutorialPicture.KillsScore:
                WaveArt.KillsScore(canvas);
                break;
        }
        var texture = new Texture2D(size, size) { Name = "Tutorial_" + picture };
        texture.SetPixels(canvas.Pixels());
        return texture;
    }

    /// <summary>
    /// Paints the body, then a smaller face over it, so a rim of 0.015 shows all round. What the
    /// screen displays has to be drawn after this call.
    /// </summary>
    private static void Phone(Canvas canvas, Vector2 center, Vector2 size)
    {
        canvas.Box(center, size, 0.06f, Rim);
        canvas.Box(center, size - new Vector2(0.03f, 0.03f), 0.05f, Device);
    }

    /// <summary>A 3×3 hand of cards around the centre; the highlighted one carries the shared star.</summary>
    private static void Cards(Canvas canvas, Vector2 center, float pitch, float side, int highlight)
    {
        // One colour per card in reading order, so nine are needed. The entry at the highlighted
        // index is not used, because the star replaces it.
        Color[] marks = [Sky, Green, Pink, Vermilion, Orange, Sky, Orange, Green, Pink];
        for (var i = 0; i < 9; i++)
        {
            // Column is i % 3 and row is i / 3, each shifted to -1..1 around the centre: card 6 is
            // one step left and one down. Columns are spaced 1.25 times wider than rows because
            // the cards are wider than tall.
            var at = center + new Vector2((i % 3 - 1) * pitch * 1.25f, (i / 3 - 1) * pitch);
            canvas.Box(at, new(side, side * 0.8f), side * 0.15f, White);
            if (i == highlight) canvas.Star(at, side * 0.38f, side * 0.17f, Orange);
            else canvas.Circle(at, side * 0.22f, marks[i]);
        }
    }

    private static void Card(Canvas canvas, Vector2 center, float side, Color mark)
    {
        canvas.Box(center, new(side, side * 1.25f), side * 0.12f, White);
        canvas.Star(center, side * 0.36f, side * 0.16f, mark);
    }

    /// <summary>A grid of word cells with a header row and column of word bars; the marked cell and its headers lit.</summary>
    private static void Grid(Canvas canvas, Vector2 origin, int cells, float cell, (int Row, int Column) marked)
    {
        var pitch = cell + GridGap;
        for (var i = 0; i < cells; i++)
        {
            // Here i is a column, on the next line a row: for the mark (2, 1) the second bar along
            // the top and the third down the side light up.
            canvas.Box(new(origin.X + (i + 0.5f) * pitch, origin.Y - 0.08f), new(cell * 0.8f, 0.05f), 0.02f, i == marked.Column ? Accent : White);
            canvas.Box(new(origin.X - 0.1f, origin.Y + (i + 0.5f) * pitch), new(0.1f, 0.05f), 0.02f, i == marked.Row ? Accent : White);
            for (var j = 0; j < cells; j++)
            {
                var lit = i == marked.Row && j == marked.Column;
                canvas.Box(new(origin.X + (j + 0.5f) * pitch, origin.Y + (i + 0.5f) * pitch), new(cell, cell), 0.025f, lit ? Accent : Screen);
            }
        }
    }

    /// <summary>An answer card: its author's colour dot above two lines of text.</summary>
    private static void Answer(Canvas canvas, Vector2 center, Color author)
    {
        canvas.Box(center, new(0.36f, 0.34f), 0.04f, White);
        // The card's top edge is 0.17 above its centre, so a dot of radius 0.06 at 0.2 straddles
        // that edge.
        canvas.Circle(center + new Vector2(0f, -0.2f), 0.06f, author);
        canvas.Box(center + new Vector2(0f, 0.01f), new(0.24f, 0.04f), 0.02f, Muted);
        canvas.Box(center + new Vector2(-0.03f, 0.08f), new(0.18f, 0.04f), 0.02f, Muted);
    }

    /// <summary>A fingertip's tap: a dot in two widening rings.</summary>
    private static void Tap(Canvas canvas, Vector2 at)
    {
        // The alpha falls outwards, from opaque at the dot through about 0.78 to about 0.56 here,
        // so what lies beneath shows through the rings.
        canvas.Ring(at, 0.1f, 0.02f, White with { A = 0x90 });
        canvas.Ring(at, 0.06f, 0.02f, White with { A = 0xC8 });
        canvas.Circle(at, 0.035f, White);
    }

    /// <summary>
    /// Paints shapes one over another in unit coordinates (0..1, y down); each covers a pixel by its distance to the
    /// pixel's centre, so edges are smooth at any size.
    /// </summary>
    internal sealed class Canvas(int size)
    {
        /// <summary>
        /// Row by row from the top, each pixel red, green, blue and alpha in 0..1 with the colour
        /// already multiplied by alpha. It starts transparent, and Fill is what writes to it.
        /// </summary>
        private readonly Vector4[] _pixels = new Vector4[size * size];
        /// <summary>
        /// One pixel's width in unit coordinates, about 0.0052 at 192 pixels; it turns distances
        /// into pixels for the smoothing.
        /// </summary>
        private readonly float _pixel = 1f / size;

        /// <summary>
        /// Divides the alpha back out to give straight colours: a half-covered white edge on an
        /// empty canvas is stored as 0.5 in all four parts and comes out as 255, 255, 255 with
        /// alpha 128. Empty pixels are handled apart, as they would divide zero by zero.
        /// </summary>
        public Color[] Pixels()
        {
            var colors = new Color[_pixels.Length];
            for (var i = 0; i < colors.Length; i++)
            {
                var p = _pixels[i];
                colors[i] = p.W <= 0f ? Color.Clear : new Color(Byte(p.X / p.W), Byte(p.Y / p.W), Byte(p.Z / p.W), Byte(p.W));
            }
            return colors;
        }

        private static byte Byte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

        /// <summary>
        /// Takes the full width and height, not half extents; this size hides the canvas's own
        /// inside the method. The distance is measured to a box shrunk by the radius and then
        /// reduced by that radius, which rounds the corners. Keep the radius within half the
        /// shorter side, where a bar gets fully round ends.
        /// </summary>
        public void Box(Vector2 center, Vector2 size, float radius, Color color) => Fill(color, p =>
        {
            var q = Vector2.Abs(p - center) - size / 2 + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });

        public void Circle(Vector2 center, float radius, Color color) => Fill(color, p => Vector2.Distance(p, center) - radius);

        public void Ellipse(Vector2 center, Vector2 radii, Color color) => Fill(color, p =>
        {
            // Scaled-circle distance: close enough for the smoothing at these proportions.
            var q = (p - center) / radii;
            return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
        });

        /// <summary>
        /// The radius runs to the middle of the line: 0.27 with width 0.03 covers 0.255 to 0.285.
        /// </summary>
        public void Ring(Vector2 center, float radius, float width, Color color) => Fill(color, p => MathF.Abs(Vector2.Distance(p, center) - radius) - width / 2);

        /// <summary>
        /// Clamping the projection to the two ends makes the caps round, so the line reaches half
        /// its width beyond each point. The points must differ, as the projection divides by the
        /// squared length.
        /// </summary>
        public void Segment(Vector2 a, Vector2 b, float width, Color color) => Fill(color, p =>
        {
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            return Vector2.Distance(p, a + t * ab) - width / 2;
        });

        /// <summary>A clock's sector from <paramref name="from"/> to <paramref name="to"/> turns, clockwise from twelve.</summary>
        public void Pie(Vector2 center, float radius, float from, float to, Color color) => Fill(color, p =>
        {
            var d = p - center;
            // Up gives 0, right 0.25, down 0.5 and left 0.75. Atan2 returns negative angles on the
            // left half, so a turn is added and the remainder taken.
            var turn = (MathF.Atan2(d.X, -d.Y) / (2 * MathF.PI) + 1f) % 1f;
            var inside = turn >= from && turn <= to;
            // Outside the angles the distance is at least a whole pixel, which Fill counts as no
            // coverage. The arc is therefore smoothed while the straight sides are cut pixel by
            // pixel. The sector cannot cross twelve, since from must not exceed to.
            return inside ? d.Length() - radius : MathF.Max(d.Length() - radius, _pixel);
        });

        public void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color) => Polygon([a, b, c], color);

        public void Star(Vector2 center, float outer, float inner, Color color)
        {
            var points = new Vector2[10];
            for (var i = 0; i < points.Length; i++)
            {
                // Ten corners, 36 degrees apart, alternate between the outer and inner radius.
                // Starting at minus a quarter turn puts the first tip at the top, because y points
                // down.
                var angle = -MathF.PI / 2 + MathF.PI * i / 5;
                var r = i % 2 == 0 ? outer : inner;
                points[i] = center + new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
            }
            Polygon(points, color);
        }

        /// <summary>
        /// The size of the distance comes from the nearest edge, the sign from counting how many
        /// edges a ray to the right crosses: odd means inside. Corners may be listed in either
        /// direction, but neighbours must differ.
        /// </summary>
        private void Polygon(Vector2[] points, Color color) => Fill(color, p =>
        {
            var distance = float.MaxValue;
            var inside = false;
            // j trails i by one and starts at the last corner, so the first edge closes the
            // outline.
            for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
            {
                var (a, b) = (points[j], points[i]);
                var ab = b - a;
                var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
                distance = MathF.Min(distance, Vector2.Distance(p, a + t * ab));
                // The first test passes only when the edge's ends lie on different sides of the
                // pixel's row, which rules out level edges and so a zero divisor, and counts a
                // corner shared by two edges once.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            return inside ? -distance : distance;
        });

        /// <summary>
        /// The distance must be in unit coordinates, negative inside and zero on the outline. It is
        /// evaluated for every pixel whatever the shape's size, 36,864 times at 192 pixels, so the
        /// cost grows with the number of shapes and the square of the size.
        /// </summary>
        private void Fill(Color color, Func<Vector2, float> distance)
        {
            var source = new Vector4(color.R / 255f, color.G / 255f, color.B / 255f, 1f) * (color.A / 255f);
            for (var y = 0; y < size; y++)
            {
                for (var x = 0; x < size; x++)
                {
                    var p = new Vector2((x + 0.5f) * _pixel, (y + 0.5f) * _pixel);
                    // An outline through the pixel's centre gives 0.5; half a pixel inside gives 1
                    // and half a pixel outside 0, so the blend is one pixel wide at any picture
                    // size.
                    var coverage = Math.Clamp(0.5f - distance(p) / _pixel, 0f, 1f);
                    if (coverage <= 0f) continue;
                    // Premultiplied "over".
                    ref var target = ref _pixels[y * size + x];
                    var src = source * coverage;
                    // An opaque shape covering half a pixel of the opaque tile leaves alpha at 0.5
                    // + 1 × 0.5 = 1 and an even mix of the two colours.
                    target = src + target * (1f - src.W);
                }
            }
        }
    }
}
