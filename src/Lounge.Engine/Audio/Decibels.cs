namespace Lounge.Engine.Audio;

/// <summary>Conversions between mixer decibels and linear gain; -80 dB and below is silence.</summary>
public static class Decibels
{
    /// <summary>The quietest level: a gain of 0.</summary>
    public const float Silent = -80f;

    /// <summary>The loudest level a mixer group takes (a gain of 10).</summary>
    public const float Max = 20f;

    public static float ToLinear(float decibels)
    {
        if (float.IsNaN(decibels) || decibels <= Silent) return 0f;
        return MathF.Pow(10f, Math.Min(decibels, Max) / 20f);
    }

    /// <summary>Gains of 0.0001 (-80 dB) and below give <see cref="Silent"/>.</summary>
    public static float FromLinear(float linear)
    {
        if (float.IsNaN(linear) || linear <= 0.0001f) return Silent;
        return Math.Min(Max, 20f * MathF.Log10(linear));
    }
}
