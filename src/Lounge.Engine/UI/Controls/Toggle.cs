using Lounge.Engine.UI.Events;

namespace Lounge.Engine.UI.Controls;

/// <summary>An on/off selectable; in a <see cref="ToggleGroup"/> at most one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    private const float FadeSeconds = 0.1f;

    private bool _isOn;
    private ToggleGroup? _group;
    private Graphic? _graphic;
    [CloneIgnore] private UiEvent<bool>? _onValueChanged;

    public ToggleTransition ToggleTransition { get; set; } = ToggleTransition.Fade;

    /// <summary>The check mark: shown while on.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            PlayEffect(instant: true);
        }
    }

    /// <summary>Raised with the new value whenever <see cref="IsOn"/> changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UiEvent<bool> OnValueChanged
    {
        get => _onValueChanged ??= new UiEvent<bool>();
        set => _onValueChanged = value;
    }

    public ToggleGroup? Group
    {
        get => _group;
        set => SetToggleGroup(value, setMemberValue: true);
    }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/> (the group still switches the others off, silently).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        _isOn = value;
        if (_group is not null && _group.IsActiveAndEnabled && IsActive())
        {
            // A group that must keep one toggle on refuses to switch off its last one.
            if (_isOn || (!_group.AnyTogglesOn() && !_group.AllowSwitchOff))
            {
                _isOn = true;
                _group.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(ToggleTransition == ToggleTransition.None);
        if (sendCallback && _isOn == value) OnValueChanged.Invoke(_isOn);
    }

    private void SetToggleGroup(ToggleGroup? group, bool setMemberValue)
    {
        _group?.UnregisterToggle(this);
        if (setMemberValue) _group = group;
        if (group is not null && IsActive())
        {
            group.RegisterToggle(this);
            if (_isOn) group.NotifyToggleOn(this);
        }
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        IsOn = !IsOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    private void PlayEffect(bool instant)
    {
        if (_graphic is null) return;
        _graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : FadeSeconds, ignoreTimeScale: true);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, setMemberValue: false);
        PlayEffect(instant: true);
    }

    protected override void OnDisable()
    {
        SetToggleGroup(null, setMemberValue: false);
        base.OnDisable();
    }
}
