/*
 * Values double as the component index that SetSizeWithCurrentAnchors casts to.
 */
namespace Lounge.Engine.UI;

public enum RectTransformAxis
{
    Horizontal = 0,
    Vertical = 1,
}
