/*
 * Chooses whether KeepAspectLayoutGroup divides its width or its height among the cells.
 */
namespace Lounge.UI.Layout;

public enum LayoutAxis
{
    Horizontal = 0,
    Vertical = 1,
}
