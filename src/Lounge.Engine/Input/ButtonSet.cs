namespace Lounge.Engine.Input;

/// <summary>Down/pressed/released bookkeeping for a small set of buttons indexed 0..N-1.</summary>
internal sealed class ButtonSet(int count)
{
    private readonly bool[] _raw = new bool[count];
    private readonly bool[] _rawPressed = new bool[count];
    private readonly bool[] _rawReleased = new bool[count];
    private readonly bool[] _down = new bool[count];
    private readonly bool[] _pressed = new bool[count];
    private readonly bool[] _released = new bool[count];

    public void Set(int index, bool down)
    {
        if (_raw[index] == down) return;
        _raw[index] = down;
        // A press and release between two polls still shows both in the next frame.
        if (down) _rawPressed[index] = true;
        else _rawReleased[index] = true;
    }

    public void Snapshot()
    {
        for (var i = 0; i < _raw.Length; i++)
        {
            _pressed[i] = _rawPressed[i];
            _released[i] = _rawReleased[i];
            _down[i] = _raw[i];
            _rawPressed[i] = _rawReleased[i] = false;
        }
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < _raw.Length; i++) Set(i, false);
    }

    public bool Down(int i) => _down[i];
    public bool Pressed(int i) => _pressed[i];
    public bool Released(int i) => _released[i];
    public bool AnyPressed() => Array.IndexOf(_pressed, true) >= 0;
}
