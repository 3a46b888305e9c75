namespace Lounge.UI.Controls;

/// <summary>What a <see cref="ToggleTransitionAdvanced"/> changes with its toggle's state.</summary>
[Flags]
public enum TransitionFlags
{
    None = 0,
    Color = 2,
    Scale = 4,
    Sprite = 8,
    SelectedSpriteObject = 16,
}
