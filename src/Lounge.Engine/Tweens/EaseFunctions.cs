namespace Lounge.Engine.Tweens;

/// <summary>The ease curves: progress 0..1 in, eased progress out (may leave 0..1 for back and elastic).</summary>
public static class EaseFunctions
{
    public const float DefaultOvershoot = 1.70158f;
    public const float DefaultElasticPeriod = 0.3f;
    public const int DefaultFlashSwings = 2;

    /// <summary>
    /// <paramref name="overshootOrAmplitude"/> is the overshoot of the back eases, the amplitude (at least 1) of
    /// the elastic one and the number of swings of <see cref="Ease.Flash"/> (odd ends at the end value, even at
    /// the start); <paramref name="period"/> is the elastic period. NaN takes the default.
    /// </summary>
    public static float Evaluate(Ease ease, float t, float overshootOrAmplitude = float.NaN, float period = float.NaN)
    {
        if (ease == Ease.Flash) return Flash(t, overshootOrAmplitude);
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        var s = float.IsNaN(overshootOrAmplitude) ? DefaultOvershoot : overshootOrAmplitude;
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { var u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: { if (t < 0.5f) return 4f * t * t * t; var u = 2f - 2f * t; return 1f - u * u * u / 2f; }
            case Ease.InExpo: return MathF.Pow(2f, 10f * t - 10f);
            case Ease.OutExpo: return 1f - MathF.Pow(2f, -10f * t);
            case Ease.InBack: return t * t * ((s + 1f) * t - s);
            case Ease.OutBack: { var u = t - 1f; return 1f + u * u * ((s + 1f) * u + s); }
            case Ease.InOutBack:
            {
                var k = s * 1.525f;
                if (t < 0.5f) { var a = 2f * t; return a * a * ((k + 1f) * a - k) / 2f; }
                var b = 2f * t - 2f;
                return (b * b * ((k + 1f) * b + k) + 2f) / 2f;
            }
            case Ease.OutElastic: return OutElastic(t, overshootOrAmplitude, period);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.OutCirc: { var u = t - 1f; return MathF.Sqrt(1f - u * u); }
            default: return t;
        }
    }

    private static float OutElastic(float t, float amplitude, float period)
    {
        var p = float.IsNaN(period) || period <= 0f ? DefaultElasticPeriod : period;
        var a = float.IsNaN(amplitude) || amplitude < 1f ? 1f : amplitude;
        // With an amplitude above 1 the phase shifts so the curve still starts at 0.
        var shift = a == 1f ? p / 4f : p / (2f * MathF.PI) * MathF.Asin(1f / a);
        return a * MathF.Pow(2f, -10f * t) * MathF.Sin((t - shift) * 2f * MathF.PI / p) + 1f;
    }

    private static float OutBounce(float t)
    {
        const float n = 7.5625f;
        const float d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    private static float Flash(float t, float swings)
    {
        var n = float.IsNaN(swings) ? DefaultFlashSwings : Math.Max(1, (int)MathF.Round(swings));
        if (t <= 0f) return 0f;
        if (t >= 1f) return n % 2 == 1 ? 1f : 0f;
        // Each swing is half a cosine wave, so the value rests smoothly at both ends of every swing.
        return (1f - MathF.Cos(MathF.PI * n * t)) / 2f;
    }
}
