using System.Numerics;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;

namespace Lounge.UI.Controls;

/// <summary>Tween helpers of the interface components.</summary>
public static class TweenUtils
{
    /// <summary>
    /// Kills the tweens held in the two slots, then tweens the rectangle's minimum and maximum anchors to their targets
    /// over the duration (0 completes at once) on unscaled time, and stores the new tweens in the slots.
    /// </summary>
    public static void DoMoveAnchoredRectTransform(ref Tween? minTweener, ref Tween? maxTweener, RectTransform rect, Vector2 targetMin, Vector2 targetMax, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(rect);
        minTweener?.Kill();
        maxTweener?.Kill();
        minTweener = rect.DOAnchorMin(targetMin, duration, snapping).SetUpdate(true);
        maxTweener = rect.DOAnchorMax(targetMax, duration, snapping).SetUpdate(true);
    }
}
