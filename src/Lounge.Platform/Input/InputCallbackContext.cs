namespace Lounge.Platform.Input;

/// <summary>One action callback: the action's name, its phase and its value (1 or 0 for buttons, the axis for axes).</summary>
public readonly record struct InputCallbackContext(string ActionName, InputActionPhase Phase, float Value)
{
    public bool Performed => Phase == InputActionPhase.Performed;

    public float ReadValue() => Value;
}
