namespace Lounge.Engine.UI;

/// <summary>
/// An outline of the graphic on the same object: four copies of it in one colour, drawn behind it at
/// (±x, ±y) of <see cref="EffectDistance"/> (local units, y up). A copy's alpha is the effect colour's times the drawn one's.
/// </summary>
public interface IGraphicOutline
{
    System.Numerics.Vector2 EffectDistance { get; }
    Color EffectColor { get; }
}
