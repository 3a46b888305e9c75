using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Lounge.Platform.Gestures;

/// <summary>
/// The shapes a drawing may be: named templates made from drawn samples, the cloud size they are compared at and
/// the largest cloud distance still counted as a match. Read from a JSON file:
/// <c>{"pointCount": 32, "maximumDistance": 3.5, "templates": [{"name": "circle", "samples": [[[x, y, x, y, …], …], …]}]}</c>
/// where each sample is a list of strokes and each stroke a flat list of pixel coordinates (y down).
/// </summary>
public sealed class GestureTemplateSet
{
    /// <summary>A drawing of more points than this is refused rather than compared.</summary>
    public const int MaximumInputPoints = 4096;

    public const int MaximumTemplates = 64;
    public const int MaximumSamplesPerTemplate = 16;
    public const int MaximumNameLength = 32;

    private readonly GestureTemplate[] _templates;

    private GestureTemplateSet(int pointCount, float maximumDistance, GestureTemplate[] templates)
    {
        PointCount = pointCount;
        MaximumDistance = maximumDistance;
        _templates = templates;
    }

    /// <summary>Points per cloud.</summary>
    public int PointCount { get; }

    /// <summary>The largest cloud distance that still counts as a match.</summary>
    public float MaximumDistance { get; }

    public IReadOnlyList<GestureTemplate> Templates => _templates;

    public GestureTemplate? Find(string? name)
    {
        foreach (var t in _templates)
            if (string.Equals(t.Name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    /// <summary>
    /// Builds a set from named samples (each a list of strokes of points); throws <see cref="FormatException"/> naming
    /// what is wrong: no templates, a duplicate or bad name, a sample with no length, too many of anything.
    /// </summary>
    public static GestureTemplateSet Create(int pointCount, float maximumDistance, IEnumerable<(string Name, IReadOnlyList<IReadOnlyList<IReadOnlyList<Vector2>>> Samples)> templates)
    {
        if (pointCount is < PointCloud.MinimumPointCount or > PointCloud.MaximumPointCount)
            throw new FormatException($"pointCount must be between {PointCloud.MinimumPointCount} and {PointCloud.MaximumPointCount}, not {pointCount}.");
        if (!float.IsFinite(maximumDistance) || maximumDistance <= 0) throw new FormatException("maximumDistance must be a positive number.");
        var built = new List<GestureTemplate>();
        foreach (var (name, samples) in templates)
        {
            if (built.Count == MaximumTemplates) throw new FormatException($"More than {MaximumTemplates} templates.");
            if (string.IsNullOrWhiteSpace(name) || name.Length > MaximumNameLength) throw new FormatException($"Template {built.Count}: a name of 1 to {MaximumNameLength} characters is needed.");
            if (built.Exists(t => t.Name == name)) throw new FormatException($"Template \"{name}\" is given twice.");
            if (samples.Count is 0 or > MaximumSamplesPerTemplate) throw new FormatException($"Template \"{name}\": 1 to {MaximumSamplesPerTemplate} samples are needed.");
            var clouds = new Vector2[samples.Count][];
            for (var s = 0; s < samples.Count; s++)
            {
                var points = Flatten(samples[s]);
                if (points.Length > MaximumInputPoints) throw new FormatException($"Template \"{name}\", sample {s}: more than {MaximumInputPoints} points.");
                clouds[s] = new Vector2[pointCount];
                if (!PointCloud.TryNormalize(points, clouds[s])) throw new FormatException($"Template \"{name}\", sample {s}: the strokes have no length.");
            }
            built.Add(new GestureTemplate(name, clouds));
        }
        if (built.Count == 0) throw new FormatException("The set holds no templates.");
        return new GestureTemplateSet(pointCount, maximumDistance, [.. built]);
    }

    private static GesturePoint[] Flatten(IReadOnlyList<IReadOnlyList<Vector2>> strokes)
    {
        var list = new List<GesturePoint>();
        for (var s = 0; s < strokes.Count; s++)
            foreach (var p in strokes[s]) list.Add(new GesturePoint(p, s));
        return [.. list];
    }

    /// <summary>Reads a set from its JSON text; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static GestureTemplateSet FromJson(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
            var root = doc.RootElement;
            var pointCount = root.GetProperty("pointCount").GetInt32();
            var maximumDistance = root.GetProperty("maximumDistance").GetSingle();
            var templates = new List<(string, IReadOnlyList<IReadOnlyList<IReadOnlyList<Vector2>>>)>();
            foreach (var t in root.GetProperty("templates").EnumerateArray())
            {
                var name = t.GetProperty("name").GetString() ?? "";
                var samples = new List<IReadOnlyList<IReadOnlyList<Vector2>>>();
                foreach (var sample in t.GetProperty("samples").EnumerateArray())
                {
                    var strokes = new List<IReadOnlyList<Vector2>>();
                    foreach (var stroke in sample.EnumerateArray())
                    {
                        var values = stroke.EnumerateArray().Select(v => v.GetSingle()).ToArray();
                        if (values.Length % 2 != 0) throw new FormatException($"Template \"{name}\": a stroke has an odd number of coordinates.");
                        var points = new Vector2[values.Length / 2];
                        for (var i = 0; i < points.Length; i++) points[i] = new Vector2(values[2 * i], values[2 * i + 1]);
                        strokes.Add(points);
                    }
                    samples.Add(strokes);
                }
                templates.Add((name, samples));
            }
            return Create(pointCount, maximumDistance, templates);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new FormatException("The gesture templates do not parse: " + e.Message, e);
        }
    }

    /// <summary>
    /// The template nearest to a drawing (also tried turned a little either way), or none when the nearest is farther
    /// than <see cref="MaximumDistance"/>, the
    /// drawing is refused (no length, smaller than <paramref name="minimumExtent"/>, more than
    /// <see cref="MaximumInputPoints"/> points) or the set is empty. Allocates nothing.
    /// </summary>
    public GestureMatch Match(ReadOnlySpan<GesturePoint> points, float minimumExtent = 0f)
    {
        if (points.Length > MaximumInputPoints) return GestureMatch.None;
        var n = PointCount;
        Span<Vector2> clouds = stackalloc Vector2[n * Turns.Length];
        if (!PointCloud.TryNormalize(points, clouds[..n], minimumExtent)) return GestureMatch.None;
        for (var r = 1; r < Turns.Length; r++) PointCloud.Turn(clouds[..n], clouds.Slice(r * n, n), Turns[r] * (MathF.PI / 180f));
        GestureTemplate? nearest = null;
        var best = float.PositiveInfinity;
        // Unturned first: the best distance found then bounds the turned tries, which mostly stop early.
        for (var r = 0; r < Turns.Length; r++)
        {
            var cloud = clouds.Slice(r * n, n);
            foreach (var template in _templates)
            {
                foreach (var sample in template.CloudArray)
                {
                    var d = PointCloud.Distance(cloud, sample, best);
                    if (d >= best) continue;
                    best = d;
                    nearest = template;
                }
            }
        }
        return new GestureMatch(best <= MaximumDistance ? nearest : null, best, nearest?.Name);
    }

    /// <summary>The turns (degrees) a drawing is also tried at: a shape drawn a little askew is still that shape.</summary>
    private static readonly float[] Turns = [0f, -12f, 12f];

    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{_templates.Length} gesture templates at {PointCount} points, within {MaximumDistance}");
}
