namespace Lounge.Engine.UI.Controls;

public enum ScrollMovementType
{
    /// <summary>The content can move anywhere.</summary>
    Unrestricted = 0,

    /// <summary>The content stays within the viewport's edges (or, when smaller, at its pivot's side).</summary>
    Clamped = 1,
}
