namespace Lounge.Engine.UI.Controls;

/// <summary>The tint of each selection state, a multiplier applied to all, and the fade time between them.</summary>
public record struct ColorBlock(
    Color NormalColor, Color HighlightedColor, Color PressedColor, Color SelectedColor, Color DisabledColor,
    float ColorMultiplier, float FadeDuration)
{
    public static readonly ColorBlock DefaultColorBlock = new(
        Color.White, new Color(245, 245, 245), new Color(200, 200, 200), new Color(245, 245, 245), new Color(200, 200, 200, 128),
        1f, 0.1f);

    public readonly Color ColorFor(SelectionState state) => state switch
    {
        SelectionState.Normal => NormalColor,
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => Color.Black,
    };
}
