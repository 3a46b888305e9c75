namespace Lounge.Platform.Input;

/// <summary>Phase of an action callback: performed when a button is pressed or an axis moves, canceled when it is released or back at rest.</summary>
public enum InputActionPhase
{
    Performed,
    Canceled,
}
