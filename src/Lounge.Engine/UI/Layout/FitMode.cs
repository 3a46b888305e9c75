/*
 * Selects unconstrained, minimum or preferred sizing for layout.
 */
namespace Lounge.Engine.UI.Layout;

public enum FitMode
{
    /// <summary>
    /// Zero, so an unset field starts here.
    /// </summary>
    Unconstrained = 0,
    MinSize = 1,
    PreferredSize = 2,
}
