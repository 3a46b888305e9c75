namespace Lounge.Engine.UI.Layout;

public enum GridConstraint
{
    /// <summary>As many columns and rows as fit the grid's rectangle.</summary>
    Flexible = 0,
    FixedColumnCount = 1,
    FixedRowCount = 2,
}
