using System.Text.Json.Serialization;
using Lounge.Engine.Timelines;

namespace Lounge.Games.Arena.ZovoVuvaroru;

/// <summary>
/// A keyed curve kept as data: [time, value] keys joined by straight segments (the slopes of the neighbouring
/// segments become the keys' tangents), held flat before the first key, and after the last key either held or, with
/// <see cref="Repeat"/>, started again from the first key's time.
/// </summary>
public sealed class WaveCurve
{
    private AnimationCurve? _curve;

    [JsonPropertyName("keys")]
    public float[][] Keys { get; init; } = [];

    [JsonPropertyName("repeat")]
    public bool Repeat { get; init; }

    /// <summary>A curve of one constant value.</summary>
    public static WaveCurve Constant(float value) => new() { Keys = [[0f, value]] };

    public float Evaluate(float time)
    {
        var curve = _curve ??= Build();
        if (curve.Keys.Count == 0 || float.IsNaN(time)) return curve.Keys.Count == 0 ? 0f : curve.Keys[0].Value;
        var first = curve.Keys[0].Time;
        var period = curve.Keys[^1].Time - first;
        if (Repeat && period > 0 && time > curve.Keys[^1].Time) time = first + (time - first) % period;
        return curve.Evaluate(time);
    }

    private AnimationCurve Build()
    {
        var keys = Keys.Where(k => k is { Length: >= 2 } && float.IsFinite(k[0]) && float.IsFinite(k[1])).OrderBy(k => k[0]).ToArray();
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            var outSlope = i + 1 < keys.Length ? Slope(keys[i], keys[i + 1]) : 0f;
            frames[i] = new Keyframe(keys[i][0], keys[i][1], inSlope, outSlope);
        }
        return new AnimationCurve(frames);
    }

    private static float Slope(float[] a, float[] b) => b[0] == a[0] ? 0f : (b[1] - a[1]) / (b[0] - a[0]);
}
