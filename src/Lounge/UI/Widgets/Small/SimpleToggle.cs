/*
 * Draws the on or off state of a Toggle by moving a knob, tinting a background and cross-fading
 * two icon groups. Changes arrive through OnToggleValueChanged or SetIsOnWithoutNotify, and
 * UpdateSkin then either starts tweens or hands over to PlaceAtOnce. Start and changes of size
 * call PlaceAtOnce directly. Both ways first run ComputeHandlePositions, and both read the state
 * from the Toggle, so it must hold its new value before the skin is updated.
 */
using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Tweens;
using Lounge.Engine.UI;
using Lounge.UI.Controls;
using Lounge.Engine.UI.Controls;

namespace Lounge.UI.Widgets.Small;

/// <summary>
/// The skin of a sliding on/off switch: a background of the state's colour, a knob at the state's side and the
/// state's icon shown. The first update places it at once; later ones animate over the duration on unscaled time.
/// </summary>
public sealed class SimpleToggle : UIBehaviour
{
    /// <summary>
    /// The control that holds the state. The similarly named toggle field below is the rectangle
    /// whose width bounds the knob's travel.
    /// </summary>
    internal Toggle? _toggle;
    public Color onColorBg;
    public Color offColorBg;
    public Image? toggleBgImage;
    public RectTransform? toggle;
    public RectTransform? handle;
    public GameObject? onIcon;
    public GameObject? offIcon;
    /// <summary>The icons' groups; taken from the icons when not set.</summary>
    public CanvasGroup? onIconGroup;
    public CanvasGroup? offIconGroup;
    internal RectTransform? _onHandlePositionRectTransform;
    internal RectTransform? _offHandlePositionRectTransform;
    /// <summary>
    /// Moves both resting points this far from the edges towards the centre; unused for a side that
    /// has its own marker.
    /// </summary>
    public float handleOffset;
    internal float _duration = 0.5f;

    private float _onX;
    private float _offX;
    /// <summary>
    /// Set only by UpdateSkin, not by Start, so the first UpdateSkin call places the skin at once
    /// even after Start has run.
    /// </summary>
    private bool _initialized;
    private Tween? _handleTween;
    private Tween? _backgroundTween;
    private Tween? _onIconTween;
    private Tween? _offIconTween;

    public Toggle? Toggle { get => _toggle; set => _toggle = value; }
    public RectTransform? OnHandlePosition { get => _onHandlePositionRectTransform; set => _onHandlePositionRectTransform = value; }
    public RectTransform? OffHandlePosition { get => _offHandlePositionRectTransform; set => _offHandlePositionRectTransform = value; }
    public float Duration { get => _duration; set => _duration = value; }

    public bool IsOn => _toggle is not null && _toggle.IsOn;

    public bool Initialized => _initialized;

    /// <summary>Where the knob sits when on and when off (local x).</summary>
    public (float On, float Off) HandlePositions => (_onX, _offX);

    protected override void Awake()
    {
        base.Awake();
        // Both icons stay active, because the state is shown through their groups' alpha and not
        // by switching objects.
        onIcon?.SetActive(true);
        offIcon?.SetActive(true);
        onIconGroup ??= onIcon?.GetComponent<CanvasGroup>();
        offIconGroup ??= offIcon?.GetComponent<CanvasGroup>();
    }

    protected override void Start()
    {
        base.Start();
        PlaceAtOnce();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        // The resting points depend on the widths, so a resize computes them again; it also cuts
        // short a running animation.
        if (IsActiveAndEnabled) PlaceAtOnce();
    }

    public void SetIsOnWithoutNotify(bool isOn, bool immediate)
    {
        // The toggle raises no change event here, so OnToggleValueChanged is not triggered and the
        // skin has to be updated explicitly.
        _toggle?.SetIsOnWithoutNotify(isOn);
        UpdateSkin(immediate);
    }

    /// <summary>
    /// Nothing in this class subscribes it; the toggle's change event has to be connected to it
    /// from outside.
    /// </summary>
    public void OnToggleValueChanged() => UpdateSkin(false);

    private void UpdateSkin(bool immediate)
    {
        if (immediate || !_initialized)
        {
            PlaceAtOnce();
            _initialized = true;
            return;
        }
        ComputeHandlePositions();
        // The knob's tween is created directly below, so the previous one is stopped here. The
        // other three pass their fields to the helpers by reference.
        TweenUtils.KillTweenerIfItExists(ref _handleTween);
        var on = IsOn;
        if (toggleBgImage is not null) TweenUtils.DoImageColor(ref _backgroundTween, toggleBgImage, on ? onColorBg : offColorBg, _duration, false);
        if (onIconGroup is not null) TweenUtils.DoCanvasGroupColor(ref _onIconTween, onIconGroup, on ? 1 : 0, _duration, false);
        if (offIconGroup is not null) TweenUtils.DoCanvasGroupColor(ref _offIconTween, offIconGroup, on ? 0 : 1, _duration, false);
        if (handle is not null) _handleTween = handle.DOLocalMoveX(on ? _onX : _offX, _duration).SetUpdate(true);
    }

    private void ComputeHandlePositions()
    {
        var knobWidth = handle?.Rect.Width ?? 0;
        var width = toggle?.Rect.Width ?? RectTransform.Rect.Width;
        // Without a marker the knob rests against the edge, measured from the centre. Width 100,
        // knob 40 and offset 5 give (100 - 40) / 2 - 5 = 25 when on and -25 when off.
        _onX = _onHandlePositionRectTransform is { } onMarker ? onMarker.LocalPosition.X : (width - knobWidth) / 2 - handleOffset;
        _offX = _offHandlePositionRectTransform is { } offMarker ? offMarker.LocalPosition.X : -_onX;
    }

    private void PlaceAtOnce()
    {
        ComputeHandlePositions();
        var on = IsOn;
        // Tweens still running would overwrite the values set below on their next step.
        foreach (var tween in new[] { _handleTween, _backgroundTween, _onIconTween, _offIconTween }) tween?.Kill();
        if (toggleBgImage is not null) toggleBgImage.Color = on ? onColorBg : offColorBg;
        if (handle is not null)
        {
            var marker = on ? _onHandlePositionRectTransform : _offHandlePositionRectTransform;
            // A marker supplies its whole position here, y and z included, whereas the animated
            // path moves x only.
            handle.LocalPosition = marker?.LocalPosition ?? new Vector3(on ? _onX : _offX, 0, 0);
        }
        if (onIconGroup is not null) onIconGroup.Alpha = on ? 1 : 0;
        if (offIconGroup is not null) offIconGroup.Alpha = on ? 0 : 1;
    }
}
