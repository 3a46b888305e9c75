using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Engine.UI.Events;

namespace Lounge.UI.Theme;

/// <summary>
/// The theme's focus on a selectable's object: while selected (keyboard, pad or the leader's phone), an accent
/// outline stands round it and it grows by <see cref="Motion.FocusScale"/>; a click or submit pops it.
/// </summary>
public sealed class FocusHighlight : UIBehaviour, ISelectHandler, IDeselectHandler, IPointerClickHandler, ISubmitHandler
{
    private Image? _outline;

    /// <summary>True while the outline shows.</summary>
    public bool IsFocused { get; private set; }

    /// <summary>The outline's rectangle, made on first use; its corners follow the control's.</summary>
    public Image Outline => _outline ??= CreateOutline();

    protected override void Awake() => Outline.Enabled = false;

    public void OnSelect(BaseEventData eventData) => SetFocused(true);

    public void OnDeselect(BaseEventData eventData) => SetFocused(false);

    public void OnPointerClick(PointerEventData eventData) => Pop();

    public void OnSubmit(BaseEventData eventData) => Pop();

    protected override void OnDisable()
    {
        Transform.DOKill();
        Transform.LocalScale = Vector3.One;
        IsFocused = false;
        if (_outline is not null) _outline.Enabled = false;
    }

    private void SetFocused(bool focused)
    {
        IsFocused = focused;
        Outline.Enabled = focused;
        Transform.DOKill();
        Transform.DOScale(focused ? Motion.FocusScale : 1f, Motion.FocusDuration).SetEase(Motion.TransitionEase).SetUpdate(true);
    }

    private void Pop()
    {
        var rest = IsFocused ? Motion.FocusScale : 1f;
        Transform.DOKill();
        Transform.LocalScale = new Vector3(rest);
        Transform.DOPunchScale(new Vector3(Motion.PressScale - 1f), Motion.PressDuration, 1, 0f).SetUpdate(true);
    }

    private Image CreateOutline()
    {
        var rt = new GameObject("FocusOutline").AddComponent<RectTransform>();
        rt.SetParent(Transform);
        // The stroke is drawn inside the outline's rectangle: its inner edge stands the gap off the control's, so a
        // ring of the background parts it from a face of the same colour.
        var reach = FocusStyle.OutlineGap + FocusStyle.OutlineWidth;
        rt.Set(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(2 * reach));
        var image = rt.GameObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = false;
        image.OutlineWidth = FocusStyle.OutlineWidth;
        image.OutlineColor = FocusStyle.OutlineColor;
        var own = GetComponent<Image>();
        image.CornerRadii = (own?.CornerRadii ?? default).Shrink(-reach);
        return image;
    }
}
