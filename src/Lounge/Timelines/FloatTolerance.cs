namespace Lounge.Timelines;

/// <summary>The engine's approximate comparison of floats: equal within a millionth of the larger, or a few smallest steps.</summary>
internal static class FloatTolerance
{
    private const float Floor = 8f * float.Epsilon;

    public static bool Approximately(float a, float b) => MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), Floor);

    public static bool IsZero(float value) => Approximately(value, 0f);
}
