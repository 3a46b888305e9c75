namespace Lounge.Screens.Host.Settings;

/// <summary>A refresh rate as a ratio: 60/1 and 120/2 are different rates.</summary>
public readonly record struct RefreshRate(uint numerator, uint denominator)
{
    /// <summary>Hertz; 0 for a ratio without a denominator.</summary>
    public double Value => denominator == 0 ? 0 : (double)numerator / denominator;
}
