namespace Lounge.Engine.Input;

/// <summary>The mouse's buttons; Side to Back are the extra thumb buttons some mice have.</summary>
public enum MouseButton
{
    Left, Right, Middle, Side, Extra, Forward, Back,
}
