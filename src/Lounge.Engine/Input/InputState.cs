using System.Numerics;
using System.Text;

namespace Lounge.Engine.Input;

/// <summary>
/// A device's input. The backend (or a test) writes the raw state at any time through the Set methods; the
/// runtime takes a snapshot at the input poll that starts each frame, and the game reads only that snapshot.
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;
    public const int MousePointerId = 0;

    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int MouseButtonCount = Enum.GetValues<MouseButton>().Length;
    private readonly ButtonSet _keys = new(KeyCount);
    private readonly ButtonSet _mouseButtons = new(MouseButtonCount);
    private readonly StringBuilder _rawTyped = new();
    private readonly Dictionary<int, PointerState> _pointers = [];
    private readonly List<PointerState> _pointerList = [];
    private readonly GamepadState[] _gamepads;
    private Vector2 _rawScroll;

    public InputState()
    {
        _gamepads = new GamepadState[MaxGamepads];
        for (var i = 0; i < MaxGamepads; i++) _gamepads[i] = new GamepadState(i);
    }

    public bool IsKeyDown(Key key) => _keys.Down((int)key);
    public bool WasKeyPressed(Key key) => _keys.Pressed((int)key);
    public bool WasKeyReleased(Key key) => _keys.Released((int)key);
    public bool AnyKeyPressed => _keys.AnyPressed();

    /// <summary>The mouse's buttons; the left one is also pointer 0's press.</summary>
    public bool IsMouseButtonDown(MouseButton button) => _mouseButtons.Down((int)button);
    public bool WasMouseButtonPressed(MouseButton button) => _mouseButtons.Pressed((int)button);
    public bool WasMouseButtonReleased(MouseButton button) => _mouseButtons.Released((int)button);

    /// <summary>Characters typed during the last frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>Wheel movement during the last frame (y positive away from the user).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Pointers present this frame, mouse first, then touches by id.</summary>
    public IReadOnlyList<PointerState> Pointers => _pointerList;

    public PointerState? GetPointer(int id) => _pointers.TryGetValue(id, out var p) && p.RawPresent ? p : null;

    public GamepadState GetGamepad(int index) => _gamepads[index];

    // Raw side -------------------------------------------------------------------------------------------

    public void SetKey(Key key, bool down) => _keys.Set((int)key, down);

    public void TypeText(string text) => _rawTyped.Append(text);

    public void AddScroll(Vector2 delta) => _rawScroll += delta;

    /// <summary>A touch, or the mouse (id 0) with its left button.</summary>
    public void SetPointer(int id, Vector2 position, bool down)
    {
        var p = Pointer(id, position);
        p.RawPosition = position;
        SetDown(p, down);
        if (id == MousePointerId) _mouseButtons.Set((int)MouseButton.Left, down);
    }

    /// <summary>Moves the mouse pointer without changing its buttons.</summary>
    public void SetMousePosition(Vector2 position) => Pointer(MousePointerId, position).RawPosition = position;

    public void SetMouseButton(MouseButton button, bool down)
    {
        _mouseButtons.Set((int)button, down);
        // A mouse not seen yet starts at the origin; one already there keeps its position.
        if (button == MouseButton.Left) SetDown(Pointer(MousePointerId, Vector2.Zero), down);
    }

    /// <summary>The pointer, made at the position when it is new.</summary>
    private PointerState Pointer(int id, Vector2 position)
    {
        if (!_pointers.TryGetValue(id, out var p))
        {
            p = new PointerState(id) { RawPosition = position };
            p.Position = position;
            _pointers.Add(id, p);
        }
        p.RawPresent = true;
        return p;
    }

    private static void SetDown(PointerState p, bool down)
    {
        if (p.RawDown == down) return;
        if (down) p.RawPressed = true;
        else p.RawReleased = true;
        p.RawDown = down;
    }

    /// <summary>A touch lifted and gone; the mouse pointer is never removed this way.</summary>
    public void RemovePointer(int id)
    {
        if (!_pointers.TryGetValue(id, out var p)) return;
        if (p.RawDown) { p.RawDown = false; p.RawReleased = true; }
        p.RawPresent = false;
    }

    internal void Snapshot()
    {
        _keys.Snapshot();
        _mouseButtons.Snapshot();
        if (_rawTyped.Length > 0 || TypedText.Length > 0)
        {
            TypedText = _rawTyped.ToString();
            _rawTyped.Clear();
        }
        ScrollDelta = _rawScroll;
        _rawScroll = Vector2.Zero;

        _pointerList.Clear();
        List<int>? gone = null;
        foreach (var (id, p) in _pointers)
        {
            var releasedNow = p.RawReleased;
            p.Snapshot();
            // A removed touch is still listed for the frame that shows its release.
            if (p.RawPresent || releasedNow) _pointerList.Add(p);
            if (!p.RawPresent) (gone ??= []).Add(id);
        }
        if (gone is not null) foreach (var id in gone) _pointers.Remove(id);
        _pointerList.Sort((a, b) => a.Id.CompareTo(b.Id));

        foreach (var pad in _gamepads) pad.Snapshot();
    }
}
