namespace Lounge.Screens.Phone.Controller;

/// <summary>When a controller button reports its action.</summary>
public enum ButtonInputType
{
    /// <summary>One report when the button goes down.</summary>
    OnDown = 0,

    /// <summary>One report when the button is let go (or the finger slides off it).</summary>
    OnUp = 1,

    /// <summary>A pressed report on press and a released report on release.</summary>
    WhilePressed = 2,
}
