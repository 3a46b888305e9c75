using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.UI.Effects;

/// <summary>
/// What the click effects share: they follow a control (a <see cref="ZelkButton"/>, whose animatable they become,
/// a toggle's value change, or the selection leaving any other selectable), play one animation per trigger and run
/// the button's click action at its end, or at once when asked. A new trigger kills the running animation without
/// completing it, so an interrupted animation never runs its held-back action.
/// </summary>
public abstract class ClickFeedbackEffect : UIBehaviour, ZelkButton.IAnimatable
{
    internal Selectable? _targetClickableSelectable;
    internal RectTransform? _tweenTarget;
    internal bool _triggerButtonClickActionImmediately;

    protected Vector3 _initialScale = Vector3.One;
    protected Tween? _tween;
    private bool _isRegularSelectable;
    private bool _isSelected;
    private Toggle? _toggle;

    /// <summary>The running animation, if any.</summary>
    public Tween? RunningTween => _tween is { IsActive: true } ? _tween : null;

    /// <summary>
    /// Finds the control (its own selectable unless one is set) and hooks the effect to it; the animated transform
    /// is the given one unless one is set, and its scale now is the resting scale.
    /// </summary>
    protected void FollowClickable(RectTransform defaultTweenTarget)
    {
        _targetClickableSelectable ??= GetComponent<Selectable>();
        switch (_targetClickableSelectable)
        {
            case Toggle toggle:
                _toggle = toggle;
                toggle.OnValueChanged.AddListener(OnToggleValueChanged);
                break;
            case ZelkButton button:
                button.AssignAnimatable(this);
                break;
            case Button:
                break;
            default:
                _isRegularSelectable = _targetClickableSelectable is not null;
                break;
        }
        _tweenTarget ??= defaultTweenTarget;
        _initialScale = _tweenTarget.LocalScale;
    }

    /// <summary>Triggers the effect when the selection leaves a plain selectable.</summary>
    protected void WatchSelection()
    {
        if (!_isRegularSelectable) return;
        var isSelected = !ReferenceEquals(EventSystem.Current?.CurrentSelectedGameObject, _targetClickableSelectable!.GameObject);
        if (isSelected == _isSelected) return;
        _isSelected = isSelected;
        if (isSelected) TriggerEffect();
    }

    protected override void OnDestroy()
    {
        _toggle?.OnValueChanged.RemoveListener(OnToggleValueChanged);
        _tween?.Kill();
        base.OnDestroy();
    }

    public void OnDown(ZelkButton button) { }
    public void OnUp(ZelkButton button) { }
    public void OnOver(ZelkButton button) { }
    public void OnOut(ZelkButton button) { }
    public void OnClick(ZelkButton button) => TriggerEffect();

    private void OnToggleValueChanged(bool value) => TriggerEffect();

    public abstract void TriggerEffect();

    /// <summary>Puts the effect back to its resting look.</summary>
    public abstract void ResetEffect();

    /// <summary>True when a followed toggle is not the selected object: its change came from elsewhere and shows no effect.</summary>
    protected bool IsUnselectedToggle() =>
        _toggle is not null && EventSystem.Current is { } events && !ReferenceEquals(events.CurrentSelectedGameObject, _toggle.GameObject);

    /// <summary>Runs the click action now when it is not held back to the animation's end.</summary>
    protected void ClickActionIfImmediate()
    {
        if (_triggerButtonClickActionImmediately) ClickAction();
    }

    /// <summary>Kills the running animation without completing it and resets the effect; gives the transform to animate.</summary>
    protected RectTransform Restart()
    {
        _tween?.Kill();
        ResetEffect();
        return _tweenTarget ?? RectTransform;
    }

    /// <summary>Plays the trigger's animation unscaled after the frame's updates; its end resets the effect and runs a held-back click action.</summary>
    protected void Play(Sequence sequence)
    {
        sequence.SetUpdate(TweenUpdateType.Late, unscaled: true);
        sequence.OnComplete(() =>
        {
            ResetEffect();
            if (!_triggerButtonClickActionImmediately) ClickAction();
        });
        sequence.Play();
        _tween = sequence;
    }

    private void ClickAction()
    {
        if (_targetClickableSelectable is ZelkButton button) button.TriggerClickAction();
    }
}
