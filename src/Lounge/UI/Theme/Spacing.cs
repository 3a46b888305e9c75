using Lounge.Engine.Rendering;

namespace Lounge.UI.Theme;

/// <summary>The spacing unit and corner radii, in canvas units.</summary>
public static class Spacing
{
    /// <summary>Gaps and paddings are multiples of this.</summary>
    public const float Unit = 8;

    /// <summary>Panels: about 2 % of the screen height.</summary>
    public const float PanelRadius = 22;

    public const float ButtonRadius = 18;
    public const float SmallRadius = 10;

    public static float Of(float units) => units * Unit;

    public static CornerRadii Panel => CornerRadii.Uniform(PanelRadius);
    public static CornerRadii Button => CornerRadii.Uniform(ButtonRadius);
    public static CornerRadii Small => CornerRadii.Uniform(SmallRadius);
}
