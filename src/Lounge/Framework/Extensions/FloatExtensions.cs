namespace Lounge.Framework.Extensions;

public static class FloatExtensions
{
    private const float SmallestPositive = float.Epsilon;

    /// <summary>Equal within |a − b| &lt; max(1e-6 · max(|a|, |b|), 8 × the smallest positive float).</summary>
    public static bool Approximately(this float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), SmallestPositive * 8);

    public static float PercentageOf(this float baseValue, float percentage) => baseValue * percentage / 100f;
}
