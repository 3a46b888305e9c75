/*
 * Tells a layout's horizontal direction, 0, from its vertical one, 1.
 */
namespace Lounge.UI;

public enum LayoutAxis
{
    Horizontal = 0,
    Vertical = 1,
}
