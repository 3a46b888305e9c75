namespace Lounge.Engine.UI.Controls;

public enum SelectableTransition
{
    None = 0,

    /// <summary>The target graphic is tinted with the colour of the state.</summary>
    ColorTint = 1,
}
