using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using RL = Raylib_cs.Raylib;

namespace Lounge.Engine.Raylib;

/// <summary>
/// Reads the raylib window's keyboard, typed text, mouse (pointer 0 and every button), wheel, touches and gamepads
/// into a device's input state at its input poll, and keeps the device's screen size in step with the window first.
/// Presses come from raylib's queues (keys, characters) and the window's button hook (mouse), so a press released
/// before the next frame still counts once; only keys held down are asked about, so an idle frame asks raylib
/// nothing per key. Touches take pointer ids one above raylib's, since 0 is the mouse.
/// </summary>
public sealed class RaylibInput(RaylibWindow window) : IInputSource
{
    private static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    private readonly HashSet<int> _touches = [];
    private readonly HashSet<int> _touchesNow = [];
    private readonly bool[] _padConnected = new bool[InputState.MaxGamepads];
    private readonly List<(Key Key, Raylib_cs.KeyboardKey Raylib)> _held = [];
    private bool _warned;

    public void Poll(InputState state)
    {
        window.SyncScreenSize();
        PollKeys(state);
        PollTyping(state);
        state.SetMousePosition(RL.GetMousePosition());
        PollMouseButtons(state);
        var wheel = RL.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero) state.AddScroll(wheel);
        PollTouches(state);
        for (var pad = 0; pad < InputState.MaxGamepads; pad++) PollGamepad(state.GetGamepad(pad));
    }

    private void PollKeys(InputState state)
    {
        for (var code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (!RaylibKeys.TryGetKey(code, out var key)) continue;
            state.SetKey(key, true);
            if (!_held.Exists(h => h.Key == key)) _held.Add((key, (Raylib_cs.KeyboardKey)code));
        }
        // A key pressed and released since the last frame is in the queue but no longer down: it shows both.
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            if (RL.IsKeyDown(_held[i].Raylib)) continue;
            state.SetKey(_held[i].Key, false);
            _held.RemoveAt(i);
        }
    }

    private void PollMouseButtons(InputState state)
    {
        if (window.HasButtonHook)
        {
            foreach (var (button, down) in MouseButtonHook.TakeEvents())
                if (button >= 0 && button < MouseButtonCount) state.SetMouseButton((MouseButton)button, down);
            if (!MouseButtonHook.Overflowed) return;
        }
        else if (!_warned)
        {
            _warned = true;
            Log.Warning($"[RaylibInput] Mouse buttons are read once per frame, so a click shorter than a frame may be missed: {window.ButtonHookProblem}");
        }
        for (var button = 0; button < MouseButtonCount; button++)
            state.SetMouseButton((MouseButton)button, RL.IsMouseButtonDown((Raylib_cs.MouseButton)button));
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
