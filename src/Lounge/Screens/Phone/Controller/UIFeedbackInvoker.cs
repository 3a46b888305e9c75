using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Tweens;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.Engine.UI.Events;

namespace Lounge.Screens.Phone.Controller;

/// <summary>
/// Press feedback for a control: a scale punch with a tween back, a click sound and a haptic pulse. A control kept
/// small while pressed (<see cref="ButtonInputType.WhilePressed"/>) springs back on any release, also one that ends
/// off the control; a controller button's key presses it as a finger does.
/// </summary>
public class UIFeedbackInvoker : ZelkBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    private Vector3 _originalScale;

    public HapticFeedbackType HapticFeedbackType { get; set; } = HapticFeedbackType.ImpactLight;

    public AudioClip? ClickSound { get; set; }

    public AudioSource? AudioSource { get; set; }

    public ButtonInputType FeedbackTriggerType { get; set; } = ButtonInputType.OnUp;

    public float AnimationDuration { get; set; } = 0.3f;

    public float AnimationScaleMultiplier { get; set; } = 0.9f;

    public Ease AnimationEase { get; set; } = Ease.OutBack;

    public void OnPointerDown(PointerEventData eventData) => Pressed();

    // The click (when the release is over the control) follows the release and punches again.
    public void OnPointerUp(PointerEventData eventData) => SpringBack();

    public void OnPointerClick(PointerEventData eventData) => Clicked();

    /// <summary>The control was pressed (a finger or its key).</summary>
    public void Pressed()
    {
        if (FeedbackTriggerType != ButtonInputType.OnUp) TriggerFeedbackEffects(ButtonInputType.OnDown);
    }

    /// <summary>The press ended on the control (a click, or its key's release).</summary>
    public void Clicked()
    {
        if (FeedbackTriggerType != ButtonInputType.OnDown) TriggerFeedbackEffects(ButtonInputType.OnUp);
    }

    /// <summary>A control held small returns to its resting scale.</summary>
    public void SpringBack()
    {
        if (FeedbackTriggerType != ButtonInputType.WhilePressed || !IsAlive(GameObject) || _originalScale.LengthSquared() < 1e-10f) return;
        var t = Transform;
        if (t.LocalScale == _originalScale) return;
        t.DOKill();
        t.DOScale(_originalScale, AnimationDuration).SetEase(AnimationEase);
    }

    public void TriggerFeedbackEffects(ButtonInputType inputType)
    {
        if (!IsAlive(GameObject)) return;
        var t = Transform;
        if (_originalScale.LengthSquared() < 1e-10f) _originalScale = t.LocalScale;
        t.LocalScale = _originalScale * AnimationScaleMultiplier;
        t.DOKill();
        if (inputType == ButtonInputType.OnUp || FeedbackTriggerType != ButtonInputType.WhilePressed)
            t.DOScale(_originalScale, AnimationDuration).SetEase(AnimationEase);
        PlayClickSound();
        TriggerHapticFeedback();
    }

    public void PlayClickSound()
    {
        if (ClickSound is null || !IsAlive(AudioSource)) return;
        AudioSource.Clip = ClickSound;
        AudioSource.Play();
    }

    public void TriggerHapticFeedback() => HapticFeedbacksController.DoesInstanceExist()?.TriggerFeedback(HapticFeedbackType);

    protected override void OnDestroy()
    {
        if (IsAlive(GameObject)) Transform.DOKill();
        base.OnDestroy();
    }
}
