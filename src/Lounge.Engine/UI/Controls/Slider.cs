/*
 * Holds a value within a range and mirrors it in the anchors of a fill and a handle. Presses and
 * drags go through UpdateDrag, which turns the pointer position into a fraction of the handle's or
 * fill's parent, and moves along the axis add or subtract a step. Both end in Set, which clamps,
 * rounds, redraws and notifies, in that order, and does nothing when the value stays the same.
 * Changes to the range or direction therefore redraw on their own as well.
 */
using System.Numerics;
using Lounge.Engine.UI.Events;

namespace Lounge.Engine.UI.Controls;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle and a handle and set by pressing or dragging
/// along it, or by left/right (up/down) moves while selected.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private RectTransform? _fillRect;
    private RectTransform? _handleRect;
    private SliderDirection _direction;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private float _value;
    /// <summary>
    /// Where the press landed on the handle, in the handle's local space; zero when it landed
    /// elsewhere. UpdateDrag subtracts it so the handle does not jump to centre itself under the
    /// pointer.
    /// </summary>
    private Vector2 _offset;
    [CloneIgnore] private UiEvent<float>? _onValueChanged;

    /// <summary>Stretched from the start to the value (its anchors are set along the slider's axis).</summary>
    public RectTransform? FillRect
    {
        get => _fillRect;
        set { _fillRect = value; UpdateVisuals(); }
    }

    /// <summary>Placed at the value (its anchors meet there along the slider's axis).</summary>
    public RectTransform? HandleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float MinValue
    {
        get => _minValue;
        // Set may clamp the value and raise OnValueChanged. The redraw after it is needed even if
        // the value stays: 5 in a range of 0 to 10 sits at 0.5, but in 0 to 20 at 0.25.
        set { _minValue = value; Set(_value, true); UpdateVisuals(); }
    }

    public float MaxValue
    {
        get => _maxValue;
        set { _maxValue = value; Set(_value, true); UpdateVisuals(); }
    }

    /// <summary>Values are rounded to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set { _wholeNumbers = value; Set(_value, true); UpdateVisuals(); }
    }

    public float Value
    {
        get => _wholeNumbers ? MathF.Round(_value) : _value;
        set => Set(value, sendCallback: true);
    }

    /// <summary>The value as 0 to 1 of the range.</summary>
    public float NormalizedValue
    {
        // An empty range gives 0 instead of dividing by zero. A minimum above the maximum also
        // works: with 10 to 0, a value of 4 gives (4 - 10) / (0 - 10) = 0.6.
        get => UiMath.Approximately(_minValue, _maxValue) ? 0 : Math.Clamp((Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set => Value = _minValue + (_maxValue - _minValue) * Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Raised with the new value whenever it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public UiEvent<float> OnValueChanged
    {
        get => _onValueChanged ??= new UiEvent<float>();
        set => _onValueChanged = value;
    }

    public void SetValueWithoutNotify(float value) => Set(value, sendCallback: false);

    private int Axis => _direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;

    private bool Reversed => _direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>
    /// A tenth of the range, so 0 to 50 moves by 5 per step.
    /// </summary>
    private float StepSize => _wholeNumbers ? 1f : (_maxValue - _minValue) * 0.1f;

    private void Set(float input, bool sendCallback)
    {
        // The bounds are sorted first because Math.Clamp throws when the lower one is greater.
        var lo = MathF.Min(_minValue, _maxValue);
        var hi = MathF.Max(_minValue, _maxValue);
        // NaN is replaced by the lower bound, as it would pass through the clamp and never compare
        // equal to the stored value.
        var value = Math.Clamp(float.IsNaN(input) ? lo : input, lo, hi);
        // MathF.Round sends halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) value = MathF.Round(value);
        if (_value == value) return;
        _value = value;
        // The visuals are updated before the callback, so listeners find the handle and fill
        // already in place.
        UpdateVisuals();
        if (sendCallback) OnValueChanged.Invoke(value);
    }

    private void UpdateVisuals()
    {
        var n = NormalizedValue;
        var axis = Axis;
        if (_fillRect is not null)
        {
            var min = _fillRect.AnchorMin;
            var max = _fillRect.AnchorMax;
            if (Reversed)
            {
                // Reversed fills grow from the far end: at 0.25 the anchors run from 0.75 to 1,
                // otherwise from 0 to 0.25.
                min = UiMath.With(min, axis, 1 - n);
                max = UiMath.With(max, axis, 1);
            }
            else
            {
                min = UiMath.With(min, axis, 0);
                max = UiMath.With(max, axis, n);
            }
            // Position and size delta are passed back as they are, and the anchors across the axis
            // are kept, so the layout in that direction is untouched.
            _fillRect.Set(min, max, _fillRect.AnchoredPosition, _fillRect.SizeDelta);
        }
        if (_handleRect is not null)
        {
            var at = Reversed ? 1 - n : n;
            _handleRect.Set(UiMath.With(_handleRect.AnchorMin, axis, at), UiMath.With(_handleRect.AnchorMax, axis, at), _handleRect.AnchoredPosition, _handleRect.SizeDelta);
        }
    }

    private bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.Button == PointerButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // A press that may not drag is dropped before the base call, so it neither selects the
        // slider nor marks it as pressed.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Cleared before UpdateDrag can run, or the offset of an earlier grab would shift this
        // press.
        _offset = Vector2.Zero;
        if (_handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(_handleRect, eventData.PressPosition)
            && RectTransformUtility.ScreenPointToLocalPointInRectangle(_handleRect, eventData.PressPosition, out var local))
        {
            // Grabbing the handle leaves the value alone until the pointer moves.
            _offset = local;
        }
        else
        {
            UpdateDrag(eventData);
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (MayDrag(eventData)) UpdateDrag(eventData);
    }

    /// <summary>
    /// Without the threshold even a small movement adjusts the value.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    private void UpdateDrag(PointerEventData eventData)
    {
        // The parent is measured because the anchors set in UpdateVisuals are fractions of it. The
        // handle's parent takes precedence; with neither, dragging has no effect.
        var area = (_handleRect?.ParentField ?? _fillRect?.ParentField) as RectTransform;
        if (area is null) return;
        var size = UiMath.Size(area.Rect, Axis);
        if (size <= 0 || !RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, out var local)) return;
        // Makes the point relative to the area's lower left corner, wherever its pivot lies.
        local -= area.Rect.Position;
        // In an area 200 wide, a point at 60 with a grab offset of 10 gives 50 / 200 = 0.25, or
        // 0.75 when reversed. Past either end the result stays at 0 or 1.
        var t = Math.Clamp((UiMath.Get(local - _offset, Axis)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1 - t : t;
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (!IsActive() || !IsInteractable())
        {
            base.OnMove(eventData);
            return;
        }
        var horizontal = Axis == 0;
        switch (eventData.MoveDir)
        {
            // A move along the axis changes the value only if no neighbour is found that way;
            // otherwise the default case hands the selection on. In Automatic mode the overrides
            // below return null along the axis, so the value wins.
            case MoveDirection.Left when horizontal && FindSelectableOnLeft() is null:
                // At the end of the range Set finds no change, so the slider keeps the selection
                // and raises nothing.
                Set(Reversed ? Value + StepSize : Value - StepSize, true);
                break;
            case MoveDirection.Right when horizontal && FindSelectableOnRight() is null:
                Set(Reversed ? Value - StepSize : Value + StepSize, true);
                break;
            case MoveDirection.Up when !horizontal && FindSelectableOnUp() is null:
                Set(Reversed ? Value - StepSize : Value + StepSize, true);
                break;
            case MoveDirection.Down when !horizontal && FindSelectableOnDown() is null:
                Set(Reversed ? Value + StepSize : Value - StepSize, true);
                break;
            default:
                base.OnMove(eventData);
                break;
        }
    }

    // Along its own axis an automatically navigated slider keeps the moves for its value.
    public override Selectable? FindSelectableOnLeft() => Navigation.Mode == NavigationMode.Automatic && Axis == 0 ? null : base.FindSelectableOnLeft();

    public override Selectable? FindSelectableOnRight() => Navigation.Mode == NavigationMode.Automatic && Axis == 0 ? null : base.FindSelectableOnRight();

    public override Selectable? FindSelectableOnUp() => Navigation.Mode == NavigationMode.Automatic && Axis == 1 ? null : base.FindSelectableOnUp();

    public override Selectable? FindSelectableOnDown() => Navigation.Mode == NavigationMode.Automatic && Axis == 1 ? null : base.FindSelectableOnDown();

    protected override void OnEnable()
    {
        base.OnEnable();
        // Brings the stored value into the current range without notifying. Set redraws only on a
        // change, hence the separate update after it.
        Set(_value, false);
        UpdateVisuals();
    }
}
