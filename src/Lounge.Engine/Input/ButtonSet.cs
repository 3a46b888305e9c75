namespace Lounge.Engine.Input;

/// <summary>
/// Down/pressed/released bookkeeping for a small set of buttons indexed 0..N-1. A snapshot touches only the buttons
/// that changed since the last one and those it showed as pressed or released, so an idle frame costs nothing.
/// </summary>
internal sealed class ButtonSet(int count)
{
    private readonly bool[] _raw = new bool[count];
    private readonly bool[] _rawPressed = new bool[count];
    private readonly bool[] _rawReleased = new bool[count];
    private readonly bool[] _down = new bool[count];
    private readonly bool[] _pressed = new bool[count];
    private readonly bool[] _released = new bool[count];
    private readonly bool[] _changed = new bool[count];
    // Both hold each index at most once, so neither grows past the button count.
    private readonly List<int> _changedList = new(count);
    private readonly List<int> _shown = new(count);

    public void Set(int index, bool down)
    {
        if (_raw[index] == down) return;
        _raw[index] = down;
        // A press and release between two polls still shows both in the next frame.
        if (down) _rawPressed[index] = true;
        else _rawReleased[index] = true;
        if (_changed[index]) return;
        _changed[index] = true;
        _changedList.Add(index);
    }

    public void Snapshot()
    {
        foreach (var i in _shown) _pressed[i] = _released[i] = false;
        _shown.Clear();
        foreach (var i in _changedList)
        {
            _pressed[i] = _rawPressed[i];
            _released[i] = _rawReleased[i];
            _down[i] = _raw[i];
            _rawPressed[i] = _rawReleased[i] = _changed[i] = false;
            _shown.Add(i);
        }
        _changedList.Clear();
    }

    public void ReleaseAll()
    {
        for (var i = 0; i < _raw.Length; i++) Set(i, false);
    }

    public bool Down(int i) => _down[i];
    public bool Pressed(int i) => _pressed[i];
    public bool Released(int i) => _released[i];

    public bool AnyPressed()
    {
        foreach (var i in _shown)
            if (_pressed[i]) return true;
        return false;
    }
}
