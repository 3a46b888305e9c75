namespace Lounge.Engine.UI.Controls;

[Flags]
public enum NavigationMode
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,

    /// <summary>The nearest selectable in each of the four directions, by position.</summary>
    Automatic = Horizontal | Vertical,

    /// <summary>The neighbours named in the navigation.</summary>
    Explicit = 4,
}
