using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.UI.Controls;

/// <summary>
/// A two-colour gradient effect on the graphic of its object: two colours, an angle and whether to ignore the
/// graphic's aspect ratio. The graphic reads the current values each time it draws, multiplying its colour by them.
/// </summary>
public class UIGradient : UIBehaviour, IGraphicGradient
{
    public Color Color1 { get; set; } = Color.White;
    public Color Color2 { get; set; } = Color.White;

    /// <summary>Degrees; 0 runs from left (first colour) to right.</summary>
    public float Angle { get; set; }

    public bool IgnoreRatio { get; set; } = true;

    /// <summary>The graphic the gradient applies to: the one on the same object.</summary>
    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>Asks for the graphic to be drawn again; the toolkit draws every frame from the current values, so nothing is pending.</summary>
    public void SetVerticesDirty() { }
}
