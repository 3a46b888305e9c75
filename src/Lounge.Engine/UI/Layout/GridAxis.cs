namespace Lounge.Engine.UI.Layout;

/// <summary>The axis a grid fills first.</summary>
public enum GridAxis
{
    Horizontal = 0,
    Vertical = 1,
}
