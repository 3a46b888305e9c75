using Lounge.Engine;
using Lounge.Engine.Audio;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Framework.Extensions;
using Lounge.Framework.Runtime;
using Lounge.Services.Analytics;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.UI.Controls;

/// <summary>
/// The system's button: a left click reports to analytics, plays a haptic pulse, raises
/// <see cref="OnClickImmediate"/>, and then either runs the click at once or hands it to a click animation
/// (<see cref="IAnimatable"/>) that calls <see cref="TriggerClickAction"/> when it is done; clicks are ignored
/// meanwhile. The click sound plays after. Keyboard and gamepad submits keep the toolkit's plain click.
/// </summary>
public class ZelkButton : Button
{
    /// <summary>A click animation: it plays on <see cref="OnClick"/> and then calls the button's <see cref="TriggerClickAction"/>.</summary>
    public interface IAnimatable
    {
        void OnDown(ZelkButton button);
        void OnUp(ZelkButton button);
        void OnOver(ZelkButton button);
        void OnOut(ZelkButton button);
        void OnClick(ZelkButton button);
    }

    public const string ClickFailedPathError = "[ZelkButton.OnPointerClick] Error on button: {0}";
    public const string ClickFailedError = "[ZelkButton.OnPointerClick] {0}";

    // Set by the builder of the object.
    internal bool _trackAnalyticsEvents;
    internal HapticFeedbackType _hapticFeedbackType = HapticFeedbackType.ImpactLight;
    internal AudioClip? _clickSound;
    internal AudioSource? _audioSource;
    internal string _buttonName = "";

    [CloneIgnore] private UiEvent? _onClickImmediate;
    private IAnimatable? _animatable;
    private bool _isTransitioning;

    /// <summary>Raised at the press, before any animation.</summary>
    public UiEvent OnClickImmediate => _onClickImmediate ??= new UiEvent();

    /// <summary>The click animation; looked up on the same object on first read when none was assigned.</summary>
    public IAnimatable? Animatable => _animatable ??= GetComponent<IAnimatable>();

    public PointerEventData? LastEventData { get; private set; }

    /// <summary>A press is being handled.</summary>
    public bool IsTransitioning => _isTransitioning;

    public void AssignAnimatable(IAnimatable? animatable) => _animatable = animatable;

    public override void OnPointerClick(PointerEventData eventData)
    {
        LastEventData = eventData;
        if (_isTransitioning || !IsActive() || !IsInteractable() || eventData.Button != PointerButton.Left) return;
        try
        {
            TriggerPointerClickAction();
            PlayClickSound();
        }
        catch (Exception e)
        {
            Log.Error(ClickFailedPathError, this.GetTransformPath());
            Log.Error(ClickFailedError, e);
        }
    }

    public virtual void TriggerPointerClickAction()
    {
        _isTransitioning = true;
        if (_trackAnalyticsEvents) AnalyticsController.DoesInstanceExist()?.TrackClick(ClickableObjectKind.Button, this);
        TriggerHapticFeedback();
        OnClickImmediate.Invoke();
        if (Animatable is Component animation && EngineObject.IsAlive(animation)) Animatable.OnClick(this);
        else TriggerClickAction();
    }

    /// <summary>Ends the press and, while active and interactable, runs the button's click actions.</summary>
    public void TriggerClickAction()
    {
        _isTransitioning = false;
        if (IsActive() && IsInteractable()) OnClick.Invoke();
    }

    public void PlayClickSound() => ControlFeedback.PlaySound(_clickSound, _audioSource);

    public void SendButtonClickAnalyticsEvent() => AnalyticsController.DoesInstanceExist()?.TrackClick(ClickableObjectKind.Button, this);

    public void TriggerHapticFeedback() => ControlFeedback.Pulse(_hapticFeedbackType);

    protected override void OnEnable()
    {
        base.OnEnable();
        _isTransitioning = false;
    }
}
