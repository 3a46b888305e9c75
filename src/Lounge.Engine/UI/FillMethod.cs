namespace Lounge.Engine.UI;

public enum FillMethod
{
    /// <summary>Origin 0 fills from the left, 1 from the right.</summary>
    Horizontal = 0,

    /// <summary>Origin 0 fills from the bottom, 1 from the top.</summary>
    Vertical = 1,

    /// <summary>A pie around the centre; origin 0 starts at the bottom, 1 right, 2 top, 3 left.</summary>
    Radial360 = 2,
}
