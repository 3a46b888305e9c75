using System.Numerics;
using Lounge.Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Reads the raylib window's keyboard, typed text, mouse (pointer 0), wheel, touches and gamepads into a device's
/// input state at its input poll, and keeps the device's screen size in step with the window first. Touches take
/// pointer ids one above raylib's, since 0 is the mouse.
/// </summary>
public sealed class RaylibInput(RaylibWindow window) : IInputSource
{
    private readonly HashSet<int> _touches = [];
    private readonly HashSet<int> _touchesNow = [];
    private readonly bool[] _padConnected = new bool[InputState.MaxGamepads];

    public void Poll(InputState state)
    {
        window.SyncScreenSize();
        foreach (var (key, raylib) in RaylibKeys.Keyboard) state.SetKey(key, RL.IsKeyDown(raylib));
        PollTyping(state);
        state.SetPointer(InputState.MousePointerId, RL.GetMousePosition(), RL.IsMouseButtonDown(MouseButton.Left));
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);
        PollTouches(state);
        for (var pad = 0; pad < InputState.MaxGamepads; pad++) PollGamepad(state.GetGamepad(pad));
    }

    private static void PollTyping(InputState state)
    {
        for (var c = RL.GetCharPressed(); c != 0; c = RL.GetCharPressed())
        {
            if (c is < 0 or > 0x10FFFF || (c is >= 0xD800 and <= 0xDFFF)) continue;
            state.TypeText(char.ConvertFromUtf32(c));
        }
    }

    private void PollTouches(InputState state)
    {
        // On desktops raylib reports no touch points; the mouse is pointer 0 already.
        _touchesNow.Clear();
        var count = RL.GetTouchPointCount();
        for (var i = 0; i < count; i++)
        {
            var id = RL.GetTouchPointId(i) + 1;
            _touchesNow.Add(id);
            state.SetPointer(id, RL.GetTouchPosition(i), true);
        }
        foreach (var id in _touches)
            if (!_touchesNow.Contains(id)) state.RemovePointer(id);
        _touches.Clear();
        _touches.UnionWith(_touchesNow);
    }

    private void PollGamepad(GamepadState pad)
    {
        var index = pad.Index;
        if (!RL.IsGamepadAvailable(index))
        {
            if (_padConnected[index]) pad.SetConnected(false);
            _padConnected[index] = false;
            return;
        }
        if (!_padConnected[index]) pad.SetConnected(true, RL.GetGamepadName_(index));
        _padConnected[index] = true;
        foreach (var (button, raylib) in RaylibKeys.Gamepad) pad.SetButton(button, RL.IsGamepadButtonDown(index, raylib));
        foreach (var (axis, raylib) in RaylibKeys.Axes)
        {
            var value = RL.GetGamepadAxisMovement(index, raylib);
            // Raylib's triggers rest at -1; the engine's at 0.
            pad.SetAxis(axis, RaylibKeys.IsTrigger(axis) ? (value + 1f) / 2f : value);
        }
    }
}
