/*
 * Measures how well the shipped templates recognise drawings, what they refuse, and what a match
 * costs. Drawings provides the strokes, Recognise flattens and matches them, and each result is
 * written to the test output with its nearest template and distance, so a near miss can be judged.
 * Positive cases are altered copies of the samples and shapes drawn afresh; negative ones are
 * scribbles, degenerate input and floods. The last tests feed malformed template files to the
 * loader.
 */
using System.Diagnostics;
using System.Numerics;
using Lounge.Platform.Gestures;
using Xunit.Abstractions;

namespace Lounge.Platform.Tests.Gestures;

/// <summary>
/// Tests in one xunit collection do not run in parallel with each other, which keeps them from
/// disturbing the time and allocation figures below.
/// </summary>
[Collection(AllocationCollection.Name)]
public sealed class PointCloudMatcherTests(ITestOutputHelper output)
{
    private static GestureTemplateSet Set => Drawings.Shipped;

    /// <summary>
    /// Rows carry only a name and a number; Sample reads the file again to find the strokes, so
    /// each row is small and readable in the test list.
    /// </summary>
    public static TheoryData<string, int> Samples()
    {
        var data = new TheoryData<string, int>();
        foreach (var (name, sample, _) in Drawings.ShippedSamples()) data.Add(name, sample);
        return data;
    }

    private static List<Vector2[]> Sample(string name, int sample) => Drawings.ShippedSamples().First(s => s.Name == name && s.Sample == sample).Strokes;

    /// <summary>
    /// Template is null when nothing is accepted, yet Nearest and Distance still tell how close the
    /// best candidate came.
    /// </summary>
    private string? Recognise(List<Vector2[]> strokes, string what)
    {
        var match = Set.Match(Drawings.Points(strokes));
        output.WriteLine($"{what}: {match.Template?.Name ?? "none"} (nearest {match.Nearest} at {match.Distance:0.00})");
        return match.Template?.Name;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void A_sample_and_its_turned_scaled_noisy_and_reordered_copies_are_recognised_as_their_own_shape(string name, int sample)
    {
        var strokes = Sample(name, sample);
        (string How, List<Vector2[]> Strokes)[] variants =
        [
            ("as drawn", strokes),
            ("turned 10 degrees", Drawings.Vary(strokes, degrees: 10)),
            ("turned -10 degrees", Drawings.Vary(strokes, degrees: -10)),
            ("half size", Drawings.Vary(strokes, scale: 0.5f)),
            ("three times the size", Drawings.Vary(strokes, scale: 3f)),
            ("shaken by 3 %", Drawings.Vary(strokes, noise: 0.03f, seed: sample + 7)),
            ("strokes reversed", Drawings.Reversed(strokes)),
            ("all at once", Drawings.Reversed(Drawings.Vary(strokes, degrees: 7, scale: 1.8f, noise: 0.02f, seed: sample))),
        ];
        // The variant's name is part of both tuples, so a failure message says which copy was not
        // recognised.
        foreach (var (how, drawing) in variants) Assert.Equal((how, name), (how, Recognise(drawing, $"{name} {sample} {how}")));
    }

    [Fact]
    public void Fresh_drawings_of_every_shape_kind_are_recognised_and_the_rate_is_printed()
    {
        var tried = 0;
        var right = 0;
        var wrong = new List<string>();
        foreach (var (name, how, strokes) in Drawings.Fresh())
        {
            // Three variants of each of the 12 fresh drawings make 36 tries. The array is built
            // before its loop raises tried, so the noise seeds run 0, 3, 6 and so on, the same in
            // each run.
            foreach (var (variant, drawing) in new[] { ("", strokes), (", turned 8°", Drawings.Vary(strokes, 8)), (", shaken", Drawings.Vary(strokes, noise: 0.025f, seed: tried)) })
            {
                tried++;
                var got = Recognise(drawing, $"{name}, {how}{variant}");
                if (got == name) right++;
                else wrong.Add($"{name}, {how}{variant}: {got ?? "none"}");
            }
        }
        output.WriteLine($"Recognised {right} of {tried} fresh drawings ({100.0 * right / tried:0.0} %).");
        // Comparing the list rather than a count makes the failure show the drawings that went
        // wrong.
        Assert.Empty(wrong);
        // Both sides must name the same shapes, so adding a template to the shipped file requires
        // a fresh drawing of it too.
        Assert.Equal(Set.Templates.Select(t => t.Name).Order(), Drawings.Fresh().Select(f => f.Name).Distinct().Order());
    }

    public static TheoryData<string, GesturePoint[]> Refused()
    {
        // Each row is degenerate in its own way. One point per stroke spreads over 300 pixels but
        // has no stroke with any length. The 10,000 points trace a circle almost 16 times (0.01
        // radians a step), so they must be refused although their outline is a known shape.
        var data = new TheoryData<string, GesturePoint[]>
        {
            { "an empty drawing", [] },
            { "one point", [new(500, 500, 0)] },
            { "a dot: the same point many times", [.. Enumerable.Repeat(new GesturePoint(500, 500, 0), 40)] },
            { "one point per stroke", [.. Enumerable.Range(0, 4).Select(i => new GesturePoint(500 + 100 * i, 500, i))] },
            { "a point that is not a number", [new(500, 500, 0), new(float.NaN, 600, 0), new(700, 700, 0)] },
            { "10,000 points", [.. Enumerable.Range(0, 10_000).Select(i => new GesturePoint(500 + 100 * MathF.Cos(i * 0.01f), 500 + 100 * MathF.Sin(i * 0.01f), 0))] },
        };
        for (var seed = 1; seed <= 8; seed++) data.Add($"scribble {seed}", Drawings.Points(Drawings.Scribble(seed)));
        return data;
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Scribbles_dots_empty_drawings_and_floods_match_nothing(string what, GesturePoint[] points)
    {
        var match = Set.Match(points);
        output.WriteLine($"{what}: nearest {match.Nearest} at {match.Distance:0.00}");
        Assert.Null(match.Template);
    }

    [Fact]
    public void A_drawing_of_four_strokes_and_256_points_is_recognised_within_two_milliseconds_without_allocating()
    {
        var strokes = Drawings.Fresh().First(f => f.How == "four separate sides").Strokes;
        // Stretches each 17-point side to 64 points by integer division: i = 0 to 3 give index 0
        // and i = 63 gives 16. Points repeat, both ends are kept, and 4 * 64 makes 256.
        var points = Drawings.Points([.. strokes.Select(s => Enumerable.Range(0, 64).Select(i => s[i * (s.Length - 1) / 63]).ToArray())]);
        Assert.Equal(256, points.Length);
        Assert.Equal("square", Set.Match(points).Template?.Name);
        // Warmed up first (the runtime optimises code once it has run a while), then the fastest of several batches:
        // other work on the machine only ever slows a batch down.
        for (var i = 0; i < 200; i++) Set.Match(points);
        // Created before the allocation counter is read, so the stopwatch itself is not counted.
        var watch = new Stopwatch();
        var each = double.PositiveInfinity;
        const int Batches = 5, Runs = 20;
        // Counts this thread only, so other threads cannot add to it. Nothing that allocates may
        // be put between this reading and the second one.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var b = 0; b < Batches; b++)
        {
            watch.Restart();
            for (var i = 0; i < Runs; i++) Set.Match(points);
            // Averages 20 matches within a batch and keeps the lowest of the five averages.
            each = Math.Min(each, watch.Elapsed.TotalMilliseconds / Runs);
        }
        // Read before the line is written out, because formatting that text allocates.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        output.WriteLine($"{each:0.000} ms per drawing (fastest batch), {allocated} B allocated over {Batches * Runs}");
        Assert.Equal(0, allocated);
        Assert.InRange(each, 0, 2);
    }

    /// <summary>
    /// Each row pairs a file with a fragment of the message expected for it. Apart from the first,
    /// which is not JSON at all, a row breaks one rule: [5, 5, 5, 5] is two equal points and so has
    /// no length, and [0, 0, 10] lacks its last y.
    /// </summary>
    public static TheoryData<string, string> BadFiles() => new()
    {
        { "not json", "do not parse" },
        { """{"pointCount": 32, "maximumDistance": 3, "templates": []}""", "no templates" },
        { """{"pointCount": 4, "maximumDistance": 3, "templates": [{"name": "a", "samples": [[[0, 0, 10, 10]]]}]}""", "pointCount must be between" },
        { """{"pointCount": 32, "maximumDistance": -1, "templates": [{"name": "a", "samples": [[[0, 0, 10, 10]]]}]}""", "maximumDistance" },
        { """{"pointCount": 32, "maximumDistance": 3, "templates": [{"name": "a", "samples": [[[0, 0, 10, 10]]]}, {"name": "a", "samples": [[[0, 0, 10, 0]]]}]}""", "given twice" },
        { """{"pointCount": 32, "maximumDistance": 3, "templates": [{"name": "", "samples": [[[0, 0, 10, 10]]]}]}""", "a name of 1 to" },
        { """{"pointCount": 32, "maximumDistance": 3, "templates": [{"name": "a", "samples": [[[5, 5, 5, 5]]]}]}""", "no length" },
        { """{"pointCount": 32, "maximumDistance": 3, "templates": [{"name": "a", "samples": [[[0, 0, 10]]]}]}""", "odd number" },
        { """{"pointCount": 32, "maximumDistance": 3, "templates": [{"name": "a", "samples": []}]}""", "samples are needed" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_template_file_is_refused_saying_what_is_wrong(string json, string expected)
    {
        // Assert.Throws wants exactly FormatException, so the loader has to turn the parser's own
        // JsonException into one.
        var e = Assert.Throws<FormatException>(() => GestureTemplateSet.FromJson(json));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }
}
