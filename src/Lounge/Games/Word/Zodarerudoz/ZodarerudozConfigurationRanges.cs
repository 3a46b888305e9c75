using Lounge.Framework.Collections;

namespace Lounge.Games.Word.Zodarerudoz;

/// <summary>The clamping of the configurations' ranged values.</summary>
internal static class ZodarerudozConfigurationRanges
{
    /// <summary>The value within the range; a range whose maximum is below its minimum throws.</summary>
    public static int Clamp(int value, MinMaxInt? range, string name)
    {
        var r = range ?? throw new ArgumentException($"The range of {name} is missing.", name);
        if (r.Max < r.Min) throw new ArgumentException($"The range {r} of {name} has its maximum below its minimum.", name);
        return Math.Clamp(value, r.Min, r.Max);
    }
}
