using System.Text.Json.Serialization;
using Lounge.Engine.Timelines;

namespace Lounge.Games.Arena.DuvadOrizav;

/// <summary>
/// A keyed curve as data: {"keys": [[time, value] or [time, value, in slope, out slope], ...], "interpolation",
/// "preWrap", "postWrap"}; keys in ascending time.
/// </summary>
public sealed class CurveData
{
    public const int MaximumKeys = 64;

    [JsonPropertyName("keys")]
    public float[][] Keys { get; set; } = [];

    [JsonPropertyName("interpolation")]
    public CurveInterpolation Interpolation { get; set; } = CurveInterpolation.Linear;

    [JsonPropertyName("preWrap")]
    public CurveWrapMode PreWrap { get; set; }

    [JsonPropertyName("postWrap")]
    public CurveWrapMode PostWrap { get; set; }

    public static CurveData Line(params (float Time, float Value)[] keys) => new() { Keys = [.. keys.Select(k => new[] { k.Time, k.Value })] };

    /// <summary>Why the keys make no curve, or none: 1 to 64 keys of 2 or 4 finite numbers, in strictly ascending time.</summary>
    public string? Validate()
    {
        if (Keys is null || Keys.Length is 0 or > MaximumKeys) return $"a curve needs 1 to {MaximumKeys} keys";
        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            if (key is null || key.Length is not (2 or 4)) return $"key {i} must be [time, value] or [time, value, in slope, out slope]";
            if (!key.All(float.IsFinite)) return $"key {i} holds a number that is not finite";
            if (i > 0 && !(key[0] > Keys[i - 1][0])) return $"key {i} does not come after key {i - 1} in time";
        }
        if (!Enum.IsDefined(Interpolation) || !Enum.IsDefined(PreWrap) || !Enum.IsDefined(PostWrap)) return "the curve's interpolation or wrap mode is unknown";
        return null;
    }

    /// <summary>The curve; call <see cref="Validate"/> first.</summary>
    public AnimationCurve ToCurve()
    {
        var keys = new Keyframe[Keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var k = Keys[i];
            keys[i] = k.Length == 4 ? new Keyframe(k[0], k[1], k[2], k[3]) : new Keyframe(k[0], k[1]);
        }
        return new AnimationCurve(keys) { Interpolation = Interpolation, PreWrapMode = PreWrap, PostWrapMode = PostWrap };
    }
}
