using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;

namespace Lounge.Screens.Phone.Controller;

/// <summary>Press feedback for a control: a scale punch with a tween back, a click sound and a haptic pulse.</summary>
public class UIFeedbackInvoker : ZelkBehaviour, IPointerDownHandler, IPointerClickHandler
{
    private Vector3 _originalScale;

    public HapticFeedbackType HapticFeedbackType { get; set; } = HapticFeedbackType.ImpactLight;

    public AudioClip? ClickSound { get; set; }

    public AudioSource? AudioSource { get; set; }

    public ButtonInputType FeedbackTriggerType { get; set; } = ButtonInputType.OnUp;

    public float AnimationDuration { get; set; } = 0.3f;

    public float AnimationScaleMultiplier { get; set; } = 0.9f;

    public Ease AnimationEase { get; set; } = Ease.OutBack;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (FeedbackTriggerType != ButtonInputType.OnUp) TriggerFeedbackEffects(ButtonInputType.OnDown);
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (FeedbackTriggerType != ButtonInputType.OnDown) TriggerFeedbackEffects(ButtonInputType.OnUp);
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
