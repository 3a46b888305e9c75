using System.Numerics;
using Lounge.Engine;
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

    /// <summary>Kills the held tween without completing it and clears the reference.</summary>
    public static void KillTweenerIfItExists<T>(ref T? tweener) where T : Tween
    {
        tweener?.Kill();
        tweener = null;
    }

    /// <summary>Replaces the held tween by one of the image's colour to <paramref name="endValue"/>, on unscaled time.</summary>
    public static void DoImageColor(ref Tween? tweenerRef, Image image, Color endValue, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(image);
        KillTweenerIfItExists(ref tweenerRef);
        tweenerRef = image.DOColor(endValue, duration).SetSnapping(snapping).SetTarget(image).SetUpdate(true);
    }

    /// <summary>Replaces the held tween by one of the group's alpha to <paramref name="endValue"/>, on unscaled time.</summary>
    public static void DoCanvasGroupColor(ref Tween? tweenerRef, CanvasGroup group, float endValue, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(group);
        KillTweenerIfItExists(ref tweenerRef);
        tweenerRef = group.DOFade(endValue, duration).SetSnapping(snapping).SetTarget(group).SetUpdate(true);
    }
}
