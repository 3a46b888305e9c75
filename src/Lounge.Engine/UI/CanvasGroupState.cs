namespace Lounge.Engine.UI;

/// <summary>What the canvas groups above an object add up to.</summary>
public readonly record struct CanvasGroupState(float Alpha, bool Interactable, bool BlocksRaycasts)
{
    public static readonly CanvasGroupState Default = new(1f, true, true);

    internal CanvasGroupState Combine(CanvasGroup group) =>
        new(Alpha * group.Alpha, Interactable && group.Interactable, BlocksRaycasts && group.BlocksRaycasts);
}
