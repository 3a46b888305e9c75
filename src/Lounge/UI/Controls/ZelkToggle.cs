using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.UI;
using Lounge.Framework.Runtime;
using Lounge.Services.Analytics;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Controls;

/// <summary>
/// The system's toggle: a change raises <see cref="OnToggleImmediate"/> and either applies at once or after a toggle
/// animation (<see cref="IAnimatable"/>); switching on also reports to analytics, pulses and plays the toggle sound.
/// Switching off reports nothing and plays nothing.
/// </summary>
public class ZelkToggle : Toggle
{
    /// <summary>A toggle animation: it plays and then calls the toggle's <see cref="TriggerClickAction"/>.</summary>
    public interface IAnimatable
    {
        void OnToggle(ZelkToggle toggle);
    }

    // Set by the builder of the object.
    internal bool _trackAnalyticsEvents;
    internal HapticFeedbackType _hapticFeedbackType = HapticFeedbackType.ImpactLight;
    internal AudioClip? _toggleSound;
    internal AudioSource? _audioSource;

    [CloneIgnore] private UiEvent<bool>? _onToggleImmediate;
    private IAnimatable? _animatable;
    private bool _isTransitioning;

    public UiEvent<bool> OnToggleImmediate => _onToggleImmediate ??= new UiEvent<bool>();

    public IAnimatable? Animatable => _animatable ??= GetComponent<IAnimatable>();

    public bool IsTransitioning => _isTransitioning;

    public void AssignAnimatable(IAnimatable? animatable) => _animatable = animatable;

    public void OnToggleValueChanged(bool value)
    {
        if (_isTransitioning) return;
        TriggerToggleAction(value);
        if (value) PlayToggleSound();
    }

    public virtual void TriggerToggleAction(bool value)
    {
        _isTransitioning = true;
        if (value)
        {
            if (_trackAnalyticsEvents) SendToggleAnalyticsEvent();
            TriggerHapticFeedback();
        }
        OnToggleImmediate.Invoke(value);
        if (Animatable is Component animation && EngineObject.IsAlive(animation)) Animatable.OnToggle(this);
        else TriggerClickAction(value);
    }

    /// <summary>Ends the change and, while active and interactable, sets the value without raising the change again.</summary>
    public void TriggerClickAction(bool value)
    {
        _isTransitioning = false;
        if (IsActive() && IsInteractable()) SetIsOnWithoutNotify(value);
    }

    public void PlayToggleSound() => ControlFeedback.PlaySound(_toggleSound, _audioSource);

    public void SendToggleAnalyticsEvent() => AnalyticsController.DoesInstanceExist()?.TrackClick(ClickableObjectKind.Toggle, this);

    public void TriggerHapticFeedback() => ControlFeedback.Pulse(_hapticFeedbackType);

    protected override void OnEnable()
    {
        base.OnEnable();
        OnValueChanged.AddListener(OnToggleValueChanged);
        _isTransitioning = false;
    }

    protected override void OnDisable()
    {
        OnValueChanged.RemoveListener(OnToggleValueChanged);
        _isTransitioning = false;
        base.OnDisable();
    }
}
