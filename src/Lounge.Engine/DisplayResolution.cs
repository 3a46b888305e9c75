namespace Lounge.Engine;

/// <summary>A display mode: width and height in pixels and the refresh rate as a ratio.</summary>
public readonly record struct DisplayResolution(int Width, int Height, uint RefreshRateNumerator, uint RefreshRateDenominator)
{
    public DisplayResolution(int width, int height, uint refreshRate) : this(width, height, refreshRate, 1) { }

    /// <summary>Hertz; 0 for a ratio without a denominator.</summary>
    public double RefreshRate => RefreshRateDenominator == 0 ? 0 : (double)RefreshRateNumerator / RefreshRateDenominator;

    public override string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{Width}x{Height} @ {RefreshRate:0.##}Hz");
}
