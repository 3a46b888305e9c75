/*
 * Indexes a pad's ButtonSet, sized by member count, so values must run gapless from 0.
 */
namespace Lounge.Engine.Input;

public enum GamepadButton
{
    South, East, West, North,
    LeftShoulder, RightShoulder, LeftTrigger, RightTrigger,
    Select, Start, Home,
    DpadUp, DpadDown, DpadLeft, DpadRight,
    LeftStick, RightStick,
}
