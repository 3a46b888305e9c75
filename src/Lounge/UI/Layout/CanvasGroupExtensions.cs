using Lounge.Engine.Tweens;
using Lounge.Engine.UI;

namespace Lounge.UI.Layout;

public static class CanvasGroupExtensions
{
    /// <summary>Sets interactivity and pointer blocking to <paramref name="fadeIn"/> at once and tweens the alpha to 1 or 0.</summary>
    public static Tweener<float> DOFadeAndSetInteractable(this CanvasGroup group, bool fadeIn, float duration)
    {
        ArgumentNullException.ThrowIfNull(group);
        group.Interactable = fadeIn;
        group.BlocksRaycasts = fadeIn;
        return group.DOFade(fadeIn ? 1f : 0f, duration);
    }
}
