namespace Lounge.Engine.UI.Controls;

/// <summary>How a selectable hands the selection on: by position, to named neighbours, or not at all.</summary>
public record struct Navigation(NavigationMode Mode, bool WrapAround = false,
    Selectable? SelectOnUp = null, Selectable? SelectOnDown = null, Selectable? SelectOnLeft = null, Selectable? SelectOnRight = null)
{
    public static Navigation DefaultNavigation => new(NavigationMode.Automatic);
}
