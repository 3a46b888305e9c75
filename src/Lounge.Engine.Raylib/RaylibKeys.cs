/*
 * Translates between raylib's input codes and the engine's, using fixed tables of pairs that
 * RaylibInput reads at each poll. Keys go from raylib to the engine: the pair list is turned once
 * into an array indexed by raylib code, and TryGetKey looks up in it each code taken from the
 * pressed-key queue. Gamepad buttons and axes go the other way: the poll walks their pairs, asks
 * raylib for each right-hand value and stores it under the left-hand one. Nothing here changes
 * after the type is initialised, so the lookups hold no state between frames.
 */
using Lounge.Engine.Input;
using Raylib_cs;

namespace Lounge.Engine.Raylib;

/// <summary>The engine's keys and gamepad buttons as raylib names them.</summary>
internal static class RaylibKeys
{
    /// <summary>
    /// A key missing from this list is ignored by the input poll, since TryGetKey fails for its
    /// code. Each raylib code should appear once, because the lookup table has a single slot per
    /// code.
    /// </summary>
    public static readonly (Key Key, KeyboardKey Raylib)[] Keyboard =
    [
        (Key.A, KeyboardKey.A), (Key.B, KeyboardKey.B), (Key.C, KeyboardKey.C), (Key.D, KeyboardKey.D),
        (Key.E, KeyboardKey.E), (Key.F, KeyboardKey.F), (Key.G, KeyboardKey.G), (Key.H, KeyboardKey.H),
        (Key.I, KeyboardKey.I), (Key.J, KeyboardKey.J), (Key.K, KeyboardKey.K), (Key.L, KeyboardKey.L),
        (Key.M, KeyboardKey.M), (Key.N, KeyboardKey.N), (Key.O, KeyboardKey.O), (Key.P, KeyboardKey.P),
        (Key.Q, KeyboardKey.Q), (Key.R, KeyboardKey.R), (Key.S, KeyboardKey.S), (Key.T, KeyboardKey.T),
        (Key.U, KeyboardKey.U), (Key.V, KeyboardKey.V), (Key.W, KeyboardKey.W), (Key.X, KeyboardKey.X),
        (Key.Y, KeyboardKey.Y), (Key.Z, KeyboardKey.Z),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab), (Key.Delete, KeyboardKey.Delete),
        (Key.Insert, KeyboardKey.Insert),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
        (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
        (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
        (Key.F1, KeyboardKey.F1), (Key.F2, KeyboardKey.F2), (Key.F3, KeyboardKey.F3), (Key.F4, KeyboardKey.F4),
        (Key.F5, KeyboardKey.F5), (Key.F6, KeyboardKey.F6), (Key.F7, KeyboardKey.F7), (Key.F8, KeyboardKey.F8),
        (Key.F9, KeyboardKey.F9), (Key.F10, KeyboardKey.F10), (Key.F11, KeyboardKey.F11), (Key.F12, KeyboardKey.F12),
        (Key.KeypadEnter, KeyboardKey.KpEnter), (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal),
        (Key.Comma, KeyboardKey.Comma), (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash),
        (Key.Semicolon, KeyboardKey.Semicolon), (Key.Apostrophe, KeyboardKey.Apostrophe),
        (Key.LeftBracket, KeyboardKey.LeftBracket), (Key.RightBracket, KeyboardKey.RightBracket),
        (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
    ];

    /// <summary>
    /// Must stay below Keyboard: static initialisers run in textual order, and ByCode would find
    /// Keyboard still null if this ran first.
    /// </summary>
    private static readonly Key[] s_byCode = ByCode();

    /// <summary>The engine's key for a raylib key code (as its pressed-key queue gives them).</summary>
    public static bool TryGetKey(int code, out Key key)
    {
        // The range check covers codes past the last mapped key: with RightAlt (346) the highest,
        // the table has 347 slots, and the menu key's 348 gives Key.None instead of an exception.
        key = code >= 0 && code < s_byCode.Length ? s_byCode[code] : Key.None;
        // Unmapped codes inside the range hold the enum's zero value, so this test relies on
        // Key.None being zero.
        return key != Key.None;
    }

    /// <summary>
    /// Trades a little memory for a lookup without a search: the slots between mapped codes stay at
    /// their default.
    /// </summary>
    private static Key[] ByCode()
    {
        // One more than the highest code, so that code itself is a valid index.
        var table = new Key[Keyboard.Max(k => (int)k.Raylib) + 1];
        // Key.A lands in slot 65, raylib's code for A; if two pairs shared a code, the later would
        // win.
        foreach (var (key, raylib) in Keyboard) table[(int)raylib] = key;
        return table;
    }

    // Raylib names buttons by position: the right face's bottom button is South whatever its label says.
    public static readonly (Input.GamepadButton Button, Raylib_cs.GamepadButton Raylib)[] Gamepad =
    [
        (Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Input.GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (Input.GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (Input.GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Input.GamepadButton.Home, Raylib_cs.GamepadButton.Middle),
        (Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (Input.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Input.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    ];

    /// <summary>
    /// Triggers are listed here as well as among the buttons, so a pull reaches the engine both as
    /// a pressed button and as an analogue value.
    /// </summary>
    public static readonly (Input.GamepadAxis Axis, Raylib_cs.GamepadAxis Raylib)[] Axes =
    [
        (Input.GamepadAxis.LeftX, Raylib_cs.GamepadAxis.LeftX),
        (Input.GamepadAxis.LeftY, Raylib_cs.GamepadAxis.LeftY),
        (Input.GamepadAxis.RightX, Raylib_cs.GamepadAxis.RightX),
        (Input.GamepadAxis.RightY, Raylib_cs.GamepadAxis.RightY),
        (Input.GamepadAxis.LeftTrigger, Raylib_cs.GamepadAxis.LeftTrigger),
        (Input.GamepadAxis.RightTrigger, Raylib_cs.GamepadAxis.RightTrigger),
    ];

    /// <summary>
    /// Takes the engine's axis, not raylib's. The poll rescales the axes named here by (value + 1)
    /// / 2, so -1 becomes 0, 0 becomes 0.5 and 1 stays 1; sticks pass through unchanged.
    /// </summary>
    public static bool IsTrigger(Input.GamepadAxis axis) => axis is Input.GamepadAxis.LeftTrigger or Input.GamepadAxis.RightTrigger;
}
