namespace Lounge.UI.Dialogs;

/// <summary>The look of a dialog button; each style has its own button template in a dialog preset.</summary>
public enum ButtonStyle
{
    Contained = 0,
    Outlined = 1,
    Text = 2,
}
