namespace Lounge.Engine.UI.Controls;

public enum ToggleTransition
{
    /// <summary>The check graphic shows or hides at once.</summary>
    None = 0,

    /// <summary>The check graphic fades in and out.</summary>
    Fade = 1,
}
