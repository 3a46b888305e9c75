namespace Lounge.Engine.Input;

/// <summary>One gamepad slot of a device: connection, buttons and axes (sticks -1..1, triggers 0..1).</summary>
public sealed class GamepadState
{
    private static readonly int ButtonCount = Enum.GetValues<GamepadButton>().Length;
    private static readonly int AxisCount = Enum.GetValues<GamepadAxis>().Length;
    private readonly ButtonSet _buttons = new(ButtonCount);
    private readonly float[] _rawAxes = new float[AxisCount];
    private readonly float[] _axes = new float[AxisCount];
    private bool _rawConnected;

    internal GamepadState(int index) => Index = index;

    public int Index { get; }
    public bool Connected { get; private set; }
    public string Name { get; private set; } = "";

    public bool IsButtonDown(GamepadButton b) => _buttons.Down((int)b);
    public bool WasButtonPressed(GamepadButton b) => _buttons.Pressed((int)b);
    public bool WasButtonReleased(GamepadButton b) => _buttons.Released((int)b);
    public float GetAxis(GamepadAxis a) => _axes[(int)a];

    /// <summary>Backend or test side: the pad as it is now; seen by the game at the next input poll.</summary>
    public void SetConnected(bool connected, string name = "Gamepad")
    {
        _rawConnected = connected;
        Name = connected ? name : "";
        if (!connected)
        {
            _buttons.ReleaseAll();
            Array.Clear(_rawAxes);
        }
    }

    public void SetButton(GamepadButton b, bool down) => _buttons.Set((int)b, down);

    public void SetAxis(GamepadAxis a, float value) => _rawAxes[(int)a] = Math.Clamp(value, -1f, 1f);

    internal void Snapshot()
    {
        Connected = _rawConnected;
        _buttons.Snapshot();
        Array.Copy(_rawAxes, _axes, _axes.Length);
    }
}
