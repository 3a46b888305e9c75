namespace Lounge.Engine.Input;

/// <summary>A backend that writes what the device's keyboard, pointers and pads hold now into the input state.</summary>
public interface IInputSource
{
    void Poll(InputState state);
}
