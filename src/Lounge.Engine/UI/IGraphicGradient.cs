namespace Lounge.Engine.UI;

/// <summary>
/// A two-colour gradient on the graphic of the same object: the graphic's colour is multiplied by the gradient,
/// colour 1 at one side and colour 2 at the other, along an angle (degrees, counter-clockwise, 0 from left to
/// right). With <see cref="IgnoreRatio"/> the angle is taken in the rectangle stretched to a square (45° runs
/// corner to corner); without it the angle is taken in the rectangle's own units.
/// </summary>
public interface IGraphicGradient
{
    Color Color1 { get; }
    Color Color2 { get; }
    float Angle { get; }
    bool IgnoreRatio { get; }
}
