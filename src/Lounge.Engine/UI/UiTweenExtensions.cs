/*
 * Builds each tween from a getter and a setter that capture the component, then ties it to that
 * component with SetTarget. The setters go through the component's own properties, so each step
 * acts like an ordinary assignment. The single-axis position tweens share AnchorPosAxis; the
 * others call Tween.To directly.
 */
using System.Numerics;
using Lounge.Engine.Tweens;

namespace Lounge.Engine.UI;

/// <summary>
/// Tweens of UI values, targeted at the component (so <c>DOKill</c> and its destruction stop them): fades, colours,
/// a rectangle's anchors, position and size, and an image's fill.
/// </summary>
public static class UiTweenExtensions
{
    /// <summary>Fades the group's alpha.</summary>
    public static Tweener<float> DOFade(this CanvasGroup group, float endValue, float duration) =>
        Tween.To(() => group.Alpha, v => group.Alpha = v, endValue, duration).SetTarget(group);

    /// <summary>Fades the alpha of a graphic's colour (an image's, a text's).</summary>
    public static Tweener<float> DOFade(this Graphic graphic, float endValue, float duration) =>
        Tween.To(() => graphic.Color.A / 255f, v => graphic.Color = graphic.Color.WithAlpha(v), endValue, duration).SetTarget(graphic);

    /// <summary>Tweens a graphic's colour, alpha included.</summary>
    public static Tweener<Color> DOColor(this Graphic graphic, Color endValue, float duration) =>
        Tween.To(() => graphic.Color, v => graphic.Color = v, endValue, duration).SetTarget(graphic);

    /// <summary>
    /// The end value is clamped before the tween is made, so asking for 1.5 runs to 1 over the full
    /// duration instead of reaching 1 early and waiting there.
    /// </summary>
    public static Tweener<float> DOFillAmount(this Image image, float endValue, float duration) =>
        Tween.To(() => image.FillAmount, v => image.FillAmount = v, Math.Clamp(endValue, 0f, 1f), duration).SetTarget(image);

    /// <summary>
    /// Writes both axes at each step, so it overwrites what a DOAnchorPosX or DOAnchorPosY running
    /// on the same rectangle sets.
    /// </summary>
    public static Tweener<Vector2> DOAnchorPos(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, endValue, duration).SetSnapping(snapping).SetTarget(rect);

    public static Tweener<float> DOAnchorPosX(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        AnchorPosAxis(rect, 0, endValue, duration, snapping);

    public static Tweener<float> DOAnchorPosY(this RectTransform rect, float endValue, float duration, bool snapping = false) =>
        AnchorPosAxis(rect, 1, endValue, duration, snapping);

    public static Tweener<Vector2> DOSizeDelta(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => rect.SizeDelta, v => rect.SizeDelta = v, endValue, duration).SetSnapping(snapping).SetTarget(rect);

    /// <summary>
    /// Moves only this corner of the anchors; AnchorMax needs its own tween. The end value is
    /// passed on as given, without the clamping DOFillAmount does.
    /// </summary>
    public static Tweener<Vector2> DOAnchorMin(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => rect.AnchorMin, v => rect.AnchorMin = v, endValue, duration).SetSnapping(snapping).SetTarget(rect);

    public static Tweener<Vector2> DOAnchorMax(this RectTransform rect, Vector2 endValue, float duration, bool snapping = false) =>
        Tween.To(() => rect.AnchorMax, v => rect.AnchorMax = v, endValue, duration).SetSnapping(snapping).SetTarget(rect);

    /// <summary>
    /// The setter reads the position afresh and replaces one component (axis 0 is X, 1 is Y), so an
    /// X and a Y tween can run on one rectangle together.
    /// </summary>
    private static Tweener<float> AnchorPosAxis(RectTransform rect, int axis, float endValue, float duration, bool snapping) =>
        Tween.To(() => UiMath.Get(rect.AnchoredPosition, axis), v => rect.AnchoredPosition = UiMath.With(rect.AnchoredPosition, axis, v), endValue, duration)
            .SetSnapping(snapping).SetTarget(rect);
}
