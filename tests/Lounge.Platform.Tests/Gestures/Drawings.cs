/*
 * Supplies stroke data to the gesture tests, in pixels with y pointing down. Drawings come from
 * the shipped template file, from formulas for each shape, or from a seeded random walk. Vary and
 * Reversed turn a drawing into a harder copy of itself, and Points flattens strokes into the form
 * the matcher takes. Randomness is seeded by the caller, so a failing case can be repeated
 * exactly.
 */
using System.Numerics;
using Lounge.Platform.Gestures;

namespace Lounge.Platform.Tests.Gestures;

/// <summary>Drawings for the recogniser's tests: the shipped templates, fresh drawings of each shape, their variants and scribbles.</summary>
internal static class Drawings
{
    public const string TemplatesFile = "data/games/duvadorizav/gesture-templates.json";

    /// <summary>
    /// Parsed once, on first use, and then shared by all callers. A failure to load is kept too and
    /// thrown again at each access.
    /// </summary>
    private static readonly Lazy<GestureTemplateSet> s_shipped = new(() => GestureTemplateSet.FromJson(File.ReadAllText(FindInRepository(TemplatesFile))));

    public static GestureTemplateSet Shipped => s_shipped.Value;

    /// <summary>
    /// Climbs from the folder of the test binaries towards the root and takes the first folder that
    /// holds the relative path, so tests do not depend on the working directory.
    /// </summary>
    public static string FindInRepository(string relative)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException("Not found above the test's folder.", relative);
    }

    /// <summary>The shipped file's samples as drawn, stroke by stroke (pixels, y down).</summary>
    public static IEnumerable<(string Name, int Sample, List<Vector2[]> Strokes)> ShippedSamples()
    {
        // The document stays open while the caller enumerates. Strokes are copied into arrays
        // before each yield, so they remain valid after it is disposed.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(FindInRepository(TemplatesFile)));
        foreach (var t in doc.RootElement.GetProperty("templates").EnumerateArray())
        {
            // Numbering restarts at 0 for each template, so a sample is identified by name and
            // number together.
            var s = 0;
            foreach (var sample in t.GetProperty("samples").EnumerateArray())
            {
                var strokes = sample.EnumerateArray().Select(stroke =>
                {
                    var v = stroke.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    // A stroke is stored as a flat run of x and y: [0, 0, 10, 10] becomes (0, 0)
                    // and (10, 10).
                    return Enumerable.Range(0, v.Length / 2).Select(i => new Vector2(v[2 * i], v[2 * i + 1])).ToArray();
                }).ToList();
                yield return (t.GetProperty("name").GetString()!, s++, strokes);
            }
        }
    }

    /// <summary>
    /// Each shape drawn afresh, not from the shipped samples: other starting corners, other directions and stroke
    /// splits, other proportions, in a 300-pixel box at (400, 600).
    /// </summary>
    public static IEnumerable<(string Name, string How, List<Vector2[]> Strokes)> Fresh()
    {
        var o = new Vector2(400, 600);
        // Maps a 200-unit grid onto the 300-pixel box: P(100, 20) is (400 + 150, 600 + 30) = (550,
        // 630).
        Vector2 P(float x, float y) => o + new Vector2(x, y) * 1.5f;
        yield return ("circle", "from the bottom, clockwise", [Arc(o + new Vector2(150, 150), 140, 150, MathF.PI / 2, -MathF.Tau, 60)]);
        yield return ("circle", "an oval in two halves", [Arc(o + new Vector2(150, 150), 150, 120, 0, MathF.PI, 30), Arc(o + new Vector2(150, 150), 150, 120, MathF.PI, MathF.PI, 30)]);
        yield return ("triangle", "from the right corner, counter-clockwise", [Polyline(true, P(190, 190), P(100, 5), P(10, 190))]);
        yield return ("triangle", "wide, in two strokes", [Polyline(false, P(0, 170), P(100, 20), P(200, 170)), Polyline(false, P(200, 170), P(0, 170))]);
        yield return ("square", "from the bottom-right corner", [Polyline(true, P(190, 190), P(10, 190), P(10, 10), P(190, 10))]);
        yield return ("square", "four separate sides", [Polyline(false, P(10, 10), P(190, 10)), Polyline(false, P(190, 10), P(190, 190)), Polyline(false, P(10, 190), P(190, 190)), Polyline(false, P(10, 10), P(10, 190))]);
        yield return ("star", "from the right point", [Polyline(true, Star(o + new Vector2(150, 155), 140, 1))]);
        // The star's five corners are split at the third. [..3] gives two edges, and [2..]
        // followed by corner 0 gives the other three, so the strokes share their end points and
        // leave no gap.
        yield return ("star", "as two strokes", [Polyline(false, Star(o + new Vector2(150, 155), 140, 3)[..3]), Polyline(false, [.. Star(o + new Vector2(150, 155), 140, 3)[2..], Star(o + new Vector2(150, 155), 140, 3)[0]])]);
        // Heart runs from the notch down to the point, so reversing the right half makes it start
        // at the point and go up.
        yield return ("heart", "right half first, upward", [[.. Heart(o + new Vector2(150, 140), 8f, 1).Reverse()], Heart(o + new Vector2(150, 140), 8f, -1)]);
        yield return ("heart", "one stroke from the point", [[.. Heart(o + new Vector2(150, 140), 8f, 1).Reverse(), .. Heart(o + new Vector2(150, 140), 8f, -1)]]);
        yield return ("zigzag", "from the right", [Polyline(false, P(190, 130), P(130, 40), P(75, 130), P(10, 40))]);
        yield return ("zigzag", "a little taller, in two strokes", [Polyline(false, P(20, 40), P(70, 160), P(115, 40)), Polyline(false, P(115, 40), P(170, 160))]);
    }

    /// <summary>
    /// Gives n + 1 points, so a full turn ends where it began. Angle 0 is the rightmost point, and
    /// because y points down a positive sweep goes from there through the bottom.
    /// </summary>
    public static Vector2[] Arc(Vector2 center, float rx, float ry, float start, float sweep, int n) =>
        [.. Enumerable.Range(0, n + 1).Select(i => center + new Vector2(rx * MathF.Cos(start + sweep * i / n), ry * MathF.Sin(start + sweep * i / n)))];

    /// <summary>
    /// Needs at least one corner. A closed line repeats the first corner at the end.
    /// </summary>
    public static Vector2[] Polyline(bool closed, params Vector2[] corners)
    {
        var list = new List<Vector2>();
        var all = closed ? [.. corners, corners[0]] : corners;
        // Each edge gives 16 points, from its start up to but not including its end, so shared
        // corners are not doubled; the last corner is added after the loop. An open line of two
        // corners has 17 points, a closed square 4 * 16 + 1 = 65.
        for (var i = 0; i + 1 < all.Length; i++)
            for (var k = 0; k < 16; k++) list.Add(Vector2.Lerp(all[i], all[i + 1], k / 16f));
        list.Add(all[^1]);
        return [.. list];
    }

    /// <summary>
    /// Steps two fifths of a turn at a time, which visits the tips in the order that draws the
    /// crossing star. Tip 0 is at the top, so start 1 begins at -90 + 72 = -18 degrees, the right
    /// tip. The outline is not closed here; callers do that.
    /// </summary>
    private static Vector2[] Star(Vector2 center, float r, int start) =>
        [.. Enumerable.Range(0, 5).Select(k => center + r * new Vector2(MathF.Cos(-MathF.PI / 2 + (start + 2 * k) * MathF.Tau / 5), MathF.Sin(-MathF.PI / 2 + (start + 2 * k) * MathF.Tau / 5)))];

    /// <summary>
    /// One half of the heart curve in 31 points, with side 1 for the right and -1 for the left. At
    /// t = 0 it is at the notch, 5 units above the centre, and at t = pi at the lower point, 17
    /// below. The sign of y is flipped because the formula has y pointing up.
    /// </summary>
    private static Vector2[] Heart(Vector2 center, float scale, int side) =>
        [.. Enumerable.Range(0, 31).Select(i =>
        {
            var t = i / 30f * MathF.PI;
            var x = 16 * MathF.Pow(MathF.Sin(t), 3);
            var y = 13 * MathF.Cos(t) - 5 * MathF.Cos(2 * t) - 2 * MathF.Cos(3 * t) - MathF.Cos(4 * t);
            return center + new Vector2(side * x, -y) * scale;
        })];

    /// <summary>A drawing turned about its centre (degrees), scaled and shaken by seeded noise of a share of its size.</summary>
    public static List<Vector2[]> Vary(List<Vector2[]> strokes, float degrees = 0, float scale = 1, float noise = 0, int seed = 1)
    {
        var all = strokes.SelectMany(s => s).ToArray();
        // The mean of all points, not the middle of the box, so densely sampled parts pull the
        // centre towards them. The drawing must hold at least one point.
        var center = all.Aggregate(Vector2.Zero, (a, b) => a + b) / all.Length;
        var size = MathF.Max(all.Max(p => p.X) - all.Min(p => p.X), all.Max(p => p.Y) - all.Min(p => p.Y));
        var turn = Matrix3x2.CreateRotation(degrees * MathF.PI / 180f);
        var random = new Random(seed);
        // Noise moves each axis by up to noise * size * scale either way: 0.03 on a 300-pixel
        // drawing at scale 1 is at most 9 pixels. Including scale keeps the shaking in proportion
        // to the resized drawing.
        return [.. strokes.Select(s => s.Select(p => center + Vector2.Transform(p - center, turn) * scale
            + new Vector2((float)random.NextDouble() - 0.5f, (float)random.NextDouble() - 0.5f) * 2 * noise * size * scale).ToArray())];
    }

    /// <summary>The strokes in the other order, each drawn the other way.</summary>
    public static List<Vector2[]> Reversed(List<Vector2[]> strokes) => [.. strokes.AsEnumerable().Reverse().Select(s => s.Reverse().ToArray())];

    /// <summary>A seeded random scribble: a jagged walk of straight dashes turning at random.</summary>
    public static List<Vector2[]> Scribble(int seed, int dashes = 14)
    {
        var random = new Random(seed);
        var p = new Vector2(500, 700);
        var points = new List<Vector2> { p };
        for (var i = 0; i < dashes; i++)
        {
            var next = new Vector2(400 + (float)random.NextDouble() * 300, 600 + (float)random.NextDouble() * 300);
            // Starts at k = 1 because the dash's first point is already in the list. Fourteen
            // dashes give 1 + 14 * 8 = 113 points in a single stroke.
            for (var k = 1; k <= 8; k++) points.Add(Vector2.Lerp(p, next, k / 8f));
            p = next;
        }
        return [[.. points]];
    }

    /// <summary>
    /// The stroke's index goes with each point, so the matcher can tell where one stroke ends and
    /// the next begins.
    /// </summary>
    public static GesturePoint[] Points(List<Vector2[]> strokes) =>
        [.. strokes.SelectMany((s, i) => s.Select(p => new GesturePoint(p, i)))];
}
