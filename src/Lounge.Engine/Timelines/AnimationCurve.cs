namespace Lounge.Engine.Timelines;

/// <summary>One key of a curve: a time, a value and the slopes in and out of it.</summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent = 0f, float OutTangent = 0f);

/// <summary>What a curve gives outside its keys' times: the end key's value, the keyed span repeated, or repeated back and forth.</summary>
public enum CurveWrapMode
{
    Clamp,
    Loop,
    PingPong,
}

/// <summary>How a curve goes from one key to the next: cubic Hermite by the keys' slopes, a straight line, or a step holding each key's value.</summary>
public enum CurveInterpolation
{
    Smooth,
    Linear,
    Constant,
}

/// <summary>
/// A keyed curve from float to float: cubic Hermite between keys by default, held flat before the first key and after
/// the last unless its wrap modes repeat the keyed span.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <summary>Before the first key.</summary>
    public CurveWrapMode PreWrapMode { get; set; }

    /// <summary>After the last key.</summary>
    public CurveWrapMode PostWrapMode { get; set; }

    public CurveInterpolation Interpolation { get; set; }

    public AnimationCurve(params Keyframe[] keys)
    {
        _keys = [.. keys.OrderBy(k => k.Time)];
    }

    public IReadOnlyList<Keyframe> Keys => _keys;

    /// <summary>From (t0, v0) to (t1, v1) with flat ends: a smooth start and stop.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) => new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, slope, slope), new Keyframe(t1, v1, slope, slope));
    }

    public float Evaluate(float time)
    {
        if (_keys.Length == 0) return 0f;
        if (float.IsNaN(time)) return _keys[0].Value;
        time = Wrap(time);
        if (time <= _keys[0].Time) return _keys[0].Value;
        if (time >= _keys[^1].Time) return _keys[^1].Value;
        var i = 1;
        while (_keys[i].Time < time) i++;
        var a = _keys[i - 1];
        var b = _keys[i];
        var span = b.Time - a.Time;
        if (span <= 0f) return b.Value;
        var t = (time - a.Time) / span;
        if (Interpolation == CurveInterpolation.Constant) return t >= 1f ? b.Value : a.Value;
        if (Interpolation == CurveInterpolation.Linear) return a.Value + (b.Value - a.Value) * t;
        var t2 = t * t;
        var t3 = t2 * t;
        return (2 * t3 - 3 * t2 + 1) * a.Value + (t3 - 2 * t2 + t) * span * a.OutTangent + (-2 * t3 + 3 * t2) * b.Value + (t3 - t2) * span * b.InTangent;
    }

    // The time brought into the keyed span by the wrap mode of its side; an infinite time stays at its end.
    private float Wrap(float time)
    {
        var first = _keys[0].Time;
        var last = _keys[^1].Time;
        var span = last - first;
        var mode = time < first ? PreWrapMode : time > last ? PostWrapMode : CurveWrapMode.Clamp;
        if (mode == CurveWrapMode.Clamp || !(span > 0f) || !float.IsFinite(time)) return time;
        var offset = time - first;
        if (mode == CurveWrapMode.Loop)
        {
            var r = offset % span;
            return first + (r < 0f ? r + span : r);
        }
        var period = 2f * span;
        var p = offset % period;
        if (p < 0f) p += period;
        return first + (p <= span ? p : period - p);
    }
}
