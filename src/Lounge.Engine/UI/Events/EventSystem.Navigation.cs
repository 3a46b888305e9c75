/*
 * Turns arrow keys, d-pads and left sticks into move events, and submit and cancel presses into
 * theirs, for the selected object. Process calls ProcessMove first and runs ProcessSubmitAndCancel
 * if that returns false, so a used move holds back submit and cancel for that frame. RawMoveVector
 * merges the devices, DirectionOf reduces the result to one direction, and the fields carry the
 * repeat timing between frames. When keyboard is false, keys are ignored while pads still count.
 */
using System.Numerics;
using Lounge.Engine.Input;

namespace Lounge.Engine.UI.Events;

public sealed partial class EventSystem
{
    /// <summary>
    /// Zero after neutral and 1 after the first move of a run; exactly 1 selects the longer
    /// RepeatDelay.
    /// </summary>
    private int _consecutiveMoves;
    private double _lastMoveTime;
    private Vector2 _lastMoveVector;

    private bool ProcessMove(InputState input, bool keyboard)
    {
        var move = RawMoveVector(input, keyboard, out var pressedNow);
        if (move == Vector2.Zero)
        {
            _consecutiveMoves = 0;
            return false;
        }
        var now = Runtime.Time.UnscaledTime;
        // Less than 90 degrees from the last sent move counts as the same direction; right (1,0)
        // then up (0,1) gives 0, a turn.
        var similar = Vector2.Dot(move, _lastMoveVector) > 0;
        if (!pressedNow)
        {
            // A held direction waits for the delay once, then repeats at the repeat rate.
            if (similar && _consecutiveMoves == 1)
            {
                // With the default settings, a key pressed at 0 s moves at once, then at about
                // 0.5, 0.6 and 0.7 s while held.
                if (now < _lastMoveTime + RepeatDelay) return false;
            }
            else if (now < _lastMoveTime + 1.0 / Math.Max(0.01f, InputActionsPerSecond))
            {
                // The 0.01 floor avoids a division by zero: a rate of 0 gives one repeat per 100
                // seconds.
                return false;
            }
        }
        var direction = DirectionOf(move, MoveDeadZone);
        if (direction == MoveDirection.None)
        {
            _consecutiveMoves = 0;
            return false;
        }
        var data = new AxisEventData(this) { MoveDir = direction, MoveVector = move };
        ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.MoveHandler);
        // A press or a turn restarts the run, so the count becomes 1 and the next repeat waits the
        // full delay.
        if (!similar || pressedNow) _consecutiveMoves = 0;
        _consecutiveMoves++;
        _lastMoveTime = now;
        _lastMoveVector = move;
        // Reports whether a handler used the move, not whether one received it.
        return data.Used;
    }

    private void ProcessSubmitAndCancel(InputState input, bool keyboard)
    {
        var selected = CurrentSelectedGameObject;
        if (selected is null) return;
        if (keyboard && (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter)) || AnyPadPressed(input, GamepadButton.South))
            ExecuteEvents.Execute(selected, new BaseEventData(this), ExecuteEvents.SubmitHandler);
        // The selection is read again because a submit handler may have changed it.
        if (keyboard && input.WasKeyPressed(Key.Escape) || AnyPadPressed(input, GamepadButton.East))
            ExecuteEvents.Execute(CurrentSelectedGameObject, new BaseEventData(this), ExecuteEvents.CancelHandler);
    }

    /// <summary>
    /// The arrows, the d-pads and the left sticks combined; a key or pad button pressed this frame gives a full step
    /// at once. Stick y is taken as pointing down (the pads' own convention), so pushing up moves up.
    /// </summary>
    private static Vector2 RawMoveVector(InputState input, bool keyboard, out bool pressedNow)
    {
        var x = 0f;
        var y = 0f;
        pressedNow = false;
        if (keyboard)
        {
            Digital(input.IsKeyDown(Key.Right), input.WasKeyPressed(Key.Right), 1, ref x, ref pressedNow);
            Digital(input.IsKeyDown(Key.Left), input.WasKeyPressed(Key.Left), -1, ref x, ref pressedNow);
            Digital(input.IsKeyDown(Key.Up), input.WasKeyPressed(Key.Up), 1, ref y, ref pressedNow);
            Digital(input.IsKeyDown(Key.Down), input.WasKeyPressed(Key.Down), -1, ref y, ref pressedNow);
        }
        var stick = Vector2.Zero;
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.GetGamepad(i);
            if (!pad.Connected) continue;
            Digital(pad.IsButtonDown(GamepadButton.DpadRight), pad.WasButtonPressed(GamepadButton.DpadRight), 1, ref x, ref pressedNow);
            Digital(pad.IsButtonDown(GamepadButton.DpadLeft), pad.WasButtonPressed(GamepadButton.DpadLeft), -1, ref x, ref pressedNow);
            Digital(pad.IsButtonDown(GamepadButton.DpadUp), pad.WasButtonPressed(GamepadButton.DpadUp), 1, ref y, ref pressedNow);
            Digital(pad.IsButtonDown(GamepadButton.DpadDown), pad.WasButtonPressed(GamepadButton.DpadDown), -1, ref y, ref pressedNow);
            var s = new Vector2(pad.GetAxis(GamepadAxis.LeftX), -pad.GetAxis(GamepadAxis.LeftY));
            if (s.LengthSquared() > stick.LengthSquared()) stick = s;
        }
        // Opposite inputs cancel out, and the right arrow plus a d-pad right sum to 2, so the
        // clamp brings them back to one step.
        var digital = new Vector2(Math.Clamp(x, -1, 1), Math.Clamp(y, -1, 1));
        return digital != Vector2.Zero ? digital : stick;
    }

    private static void Digital(bool down, bool pressed, float sign, ref float axis, ref bool pressedNow)
    {
        // A tap that began and ended within one frame is pressed but no longer down, and still
        // counts.
        if (!down && !pressed) return;
        axis += sign;
        pressedNow |= pressed;
    }

    private static MoveDirection DirectionOf(Vector2 move, float deadZone)
    {
        // The longer axis wins and a tie goes to the vertical one, so (1,1) is Up.
        if (MathF.Abs(move.X) > MathF.Abs(move.Y))
        {
            if (move.X > deadZone) return MoveDirection.Right;
            if (move.X < -deadZone) return MoveDirection.Left;
        }
        else
        {
            if (move.Y > deadZone) return MoveDirection.Up;
            if (move.Y < -deadZone) return MoveDirection.Down;
        }
        return MoveDirection.None;
    }

    private static bool AnyPadPressed(InputState input, GamepadButton button)
    {
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.GetGamepad(i);
            if (pad.Connected && pad.WasButtonPressed(button)) return true;
        }
        return false;
    }
}
