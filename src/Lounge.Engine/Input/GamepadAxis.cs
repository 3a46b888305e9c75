/*
 * Indexes GamepadState's axis arrays, so values must run gapless from 0.
 */
namespace Lounge.Engine.Input;

public enum GamepadAxis
{
    LeftX, LeftY, RightX, RightY, LeftTrigger, RightTrigger,
}
