/*
 * Picks the parent edge to inset from; Top and Right negate the position.
 */
namespace Lounge.Engine.UI;

public enum RectTransformEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
