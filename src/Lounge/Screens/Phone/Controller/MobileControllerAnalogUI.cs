using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.Screens.Phone.Controller;

/// <summary>
/// A floating joystick: the ring appears where the finger lands and the knob follows the finger inside a box of the
/// ring's size. Each frame it reports its value when that changed: a unit direction once the finger is more than one
/// screen unit from where it landed, the raw offset below that. While no finger holds it and
/// <see cref="KeyboardDriven"/> is set, the arrows and WASD drive it.
/// </summary>
public class MobileControllerAnalogUI : Selectable
{
    private const float ChangeEpsilon = 1e-10f;

    private bool _analogIsPressed;
    private int _analogTouchFingerId = -1;
    private Vector2 _analogCurrentPivotPos;
    private Vector2 _analogCurrentInputPos;
    private Vector2 _analogDelta;
    private Vector2 _lastAnalogDelta;

    public AnalogInputIndex AnalogIndex { get; set; }

    public Image? OuterRing { get; set; }

    public Image? InnerRing { get; set; }

    /// <summary>Where both rings rest while the stick is not held.</summary>
    public RectTransform? DefaultPivot { get; set; }

    /// <summary>Given to both rings when a finger presses the stick.</summary>
    public Color ColorIdle { get; set; } = Color.White;

    /// <summary>Given to both rings when that finger is lifted.</summary>
    public Color ColorActive { get; set; } = Color.White;

    /// <summary>The arrow keys and WASD move this stick while no finger holds it.</summary>
    public bool KeyboardDriven { get; set; }

    public bool IsHeld => _analogIsPressed;

    public Vector2 Value => _analogDelta;

    /// <summary>Raised with each changed value.</summary>
    public event Action<AnalogInputIndex, Vector2>? OnAnalogValueChanged;

    public override void OnPointerDown(PointerEventData eventData)
    {
        if (_analogIsPressed) return;
        SetRingColors(ColorIdle);
        base.OnPointerDown(eventData);
        _analogIsPressed = true;
        _analogTouchFingerId = eventData.PointerId;
        _analogCurrentPivotPos = eventData.PressPosition;
        _analogCurrentInputPos = eventData.PressPosition;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.PointerId != _analogTouchFingerId) return;
        SetRingColors(ColorActive);
        base.OnPointerUp(eventData);
        _analogTouchFingerId = -1;
        _analogIsPressed = false;
    }

    protected override void Update()
    {
        Vector2 value;
        if (_analogIsPressed)
        {
            Place(OuterRing, _analogCurrentPivotPos);
            if (FingerPosition() is { } position) _analogCurrentInputPos = position;
            var half = RingHalfSize();
            _analogCurrentInputPos = Vector2.Clamp(_analogCurrentInputPos, _analogCurrentPivotPos - half, _analogCurrentPivotPos + half);
            Place(InnerRing, _analogCurrentInputPos);
            value = StickValue(_analogCurrentPivotPos, _analogCurrentInputPos);
        }
        else
        {
            var rest = DefaultPivot is { } pivot && IsAlive(pivot) ? new Vector2(pivot.Position.X, pivot.Position.Y) : Vector2.Zero;
            value = KeyboardDriven ? KeyboardDirection(Runtime.Input) : Vector2.Zero;
            Place(OuterRing, rest);
            Place(InnerRing, rest + value * RingHalfSize());
        }
        _analogDelta = value;
        if (Vector2.DistanceSquared(value, _lastAnalogDelta) >= ChangeEpsilon) OnAnalogValueChanged?.Invoke(AnalogIndex, value);
        _lastAnalogDelta = _analogDelta;
    }

    /// <summary>The stick's value for a finger at <paramref name="input"/> that landed at <paramref name="pivot"/>.</summary>
    public static Vector2 StickValue(Vector2 pivot, Vector2 input)
    {
        var value = input - pivot;
        return value.LengthSquared() > 1f ? value / value.Length() : value;
    }

    /// <summary>The direction the held arrows or WASD keys point to (y up), of length 1 or 0.</summary>
    public static Vector2 KeyboardDirection(InputState input)
    {
        var x = Held(input, Key.Right, Key.D) - Held(input, Key.Left, Key.A);
        var y = Held(input, Key.Up, Key.W) - Held(input, Key.Down, Key.S);
        var v = new Vector2(x, y);
        return v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
    }

    private static int Held(InputState input, Key a, Key b) => input.IsKeyDown(a) || input.IsKeyDown(b) ? 1 : 0;

    /// <summary>The holding finger's screen position (y up), or the mouse's; none keeps the last one.</summary>
    private Vector2? FingerPosition()
    {
        var input = Runtime.Input;
        PointerState? mouse = null;
        foreach (var p in input.Pointers)
        {
            if (p.Id == _analogTouchFingerId) return ToScreen(p.Position);
            if (p.Id == InputState.MousePointerId) mouse = p;
        }
        return mouse is null ? null : ToScreen(mouse.Position);
    }

    private Vector2 ToScreen(Vector2 inputPosition) => RectTransformUtility.InputToScreenPoint(inputPosition, Runtime.Facts.ScreenHeight);

    private Vector2 RingHalfSize() => OuterRing is { } ring && IsAlive(ring) ? ring.RectTransform.Rect.Size * 0.5f : Vector2.Zero;

    private void SetRingColors(Color color)
    {
        if (InnerRing is { } knob && IsAlive(knob)) knob.Color = color;
        if (OuterRing is { } ring && IsAlive(ring)) ring.Color = color;
    }

    private static void Place(Image? image, Vector2 screenPosition)
    {
        if (image is not null && IsAlive(image)) image.Transform.Position = new Vector3(screenPosition, 0);
    }
}
