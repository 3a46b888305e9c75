namespace Lounge.Engine.UI;

/// <summary>How a canvas scaled with the screen size matches a screen whose aspect differs from its reference resolution.</summary>
public enum CanvasScreenMatch
{
    /// <summary>Follows the screen's width, its height or a blend of the two (<see cref="CanvasScaler.MatchWidthOrHeight"/>).</summary>
    MatchWidthOrHeight = 0,

    /// <summary>
    /// Scales by the smaller of the width and height ratios, so that the whole reference resolution stays on screen and
    /// the canvas grows along the screen's longer axis.
    /// </summary>
    Expand = 1,
}
