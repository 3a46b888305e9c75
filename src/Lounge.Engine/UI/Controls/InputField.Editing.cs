/*
 * Handles the keyboard while the field is focused, and owns the caret and selection as two indices
 * into the value, an anchor and a focus. Each update polls the input state and passes the pressed
 * or repeating keys to small helpers that change the text and indices directly. The helpers
 * neither redraw nor notify: the update method compares the result with its starting state, then
 * refreshes the display and raises the change event at most once. Both indices must stay within
 * the text, so code that replaces the text has to clamp or reset them.
 */
using Lounge.Engine.Input;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.UI.Controls;

public sealed partial class InputField
{
    private const double RepeatDelay = 0.5;
    private const double RepeatInterval = 0.05;
    private static readonly Key[] RepeatingKeys = [Key.Backspace, Key.Delete, Key.Left, Key.Right];

    private int _anchor;
    private int _focus;
    private int _activatedFrame = -1;
    /// <summary>
    /// Unscaled time that the caret's blink phase is counted from; updating it makes the caret show
    /// at once, for the first half of a period.
    /// </summary>
    private double _lastEdit;
    /// <summary>
    /// Next repeat time for each entry of RepeatingKeys, by the same index, so the two arrays must
    /// keep equal lengths.
    /// </summary>
    private readonly double[] _repeatAt = new double[4];

    /// <summary>The caret's place (0 to the length); setting it collapses the selection there.</summary>
    public int CaretPosition
    {
        get => _focus;
        set
        {
            _anchor = _focus = Math.Clamp(value, 0, _text.Length);
            _lastEdit = Runtime.Time.UnscaledTime;
        }
    }

    /// <summary>The end of the selection that stays put while shift moves the other.</summary>
    public int SelectionAnchorPosition
    {
        get => _anchor;
        set => _anchor = Math.Clamp(value, 0, _text.Length);
    }

    /// <summary>The end of the selection where the caret is.</summary>
    public int SelectionFocusPosition
    {
        get => _focus;
        set => _focus = Math.Clamp(value, 0, _text.Length);
    }

    public string SelectedText => _text.Substring(Math.Min(_anchor, _focus), Math.Abs(_focus - _anchor));

    private bool HasTextSelection => _anchor != _focus;

    private void SelectAll()
    {
        _anchor = 0;
        _focus = _text.Length;
    }

    /// <summary>
    /// Run after the value is replaced from code: a shorter text would otherwise leave indices past
    /// its end, and Substring or Remove would throw.
    /// </summary>
    private void ClampSelection()
    {
        _anchor = Math.Clamp(_anchor, 0, _text.Length);
        _focus = Math.Clamp(_focus, 0, _text.Length);
    }

    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsFocused) return;
        eventData.Use();
        // The key that focused the field (Enter as submit) is not read again as an edit.
        if (_activatedFrame == Runtime.Time.FrameCount) return;
        var input = Runtime.Input;
        if (input.WasKeyPressed(Key.Enter) || input.WasKeyPressed(Key.KeypadEnter))
        {
            OnSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (input.WasKeyPressed(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        var shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        var control = input.IsKeyDown(Key.LeftControl) || input.IsKeyDown(Key.RightControl);
        // Snapshots for the whole frame: several keys may act below, but listeners hear only of
        // the net result.
        var before = _text;
        var focusBefore = _focus;
        if (control && input.WasKeyPressed(Key.A)) SelectAll();
        if (Fires(input, 0)) Backspace();
        if (Fires(input, 1)) Delete();
        // Without shift, an arrow collapses a selection to its edge instead of stepping: with
        // anchor 2 and focus 5, Left goes to 2 and Right to 5.
        if (Fires(input, 2)) MoveCaret(HasTextSelection && !shift ? Math.Min(_anchor, _focus) : _focus - 1, shift);
        if (Fires(input, 3)) MoveCaret(HasTextSelection && !shift ? Math.Max(_anchor, _focus) : _focus + 1, shift);
        if (input.WasKeyPressed(Key.Home)) MoveCaret(0, shift);
        if (input.WasKeyPressed(Key.End)) MoveCaret(_text.Length, shift);
        if (!control && input.TypedText.Length > 0) Insert(input.TypedText);
        if (_text != before)
        {
            UpdateDisplay();
            OnValueChanged.Invoke(_text);
        }
        else if (_focus != focusBefore) UpdateDisplay();
    }

    /// <summary>Whether a repeating key acts this frame: when pressed, and while held after a delay at a steady rate.</summary>
    private bool Fires(InputState input, int slot)
    {
        var key = RepeatingKeys[slot];
        var now = Runtime.Time.UnscaledTime;
        if (input.WasKeyPressed(key))
        {
            _repeatAt[slot] = now + RepeatDelay;
            return true;
        }
        if (!input.IsKeyDown(key) || now < _repeatAt[slot]) return false;
        // Limits catching up after a slow frame: a repeat due at 10.5 but seen at 11.0 is next due
        // at 10.95, not 10.55, so one extra repeat follows rather than a burst.
        _repeatAt[slot] = Math.Max(_repeatAt[slot] + RepeatInterval, now - RepeatInterval);
        return true;
    }

    private void MoveCaret(int position, bool extend)
    {
        _focus = Math.Clamp(position, 0, _text.Length);
        if (!extend) _anchor = _focus;
        _lastEdit = Runtime.Time.UnscaledTime;
    }

    private void DeleteSelection()
    {
        var start = Math.Min(_anchor, _focus);
        _text = _text.Remove(start, Math.Abs(_focus - _anchor));
        _anchor = _focus = start;
    }

    private void Backspace()
    {
        if (HasTextSelection) DeleteSelection();
        else if (_focus > 0)
        {
            // A surrogate pair is removed whole, since deleting one half would leave an invalid
            // character.
            var n = _focus >= 2 && char.IsLowSurrogate(_text[_focus - 1]) && char.IsHighSurrogate(_text[_focus - 2]) ? 2 : 1;
            _text = _text.Remove(_focus - n, n);
            _anchor = _focus -= n;
        }
        _lastEdit = Runtime.Time.UnscaledTime;
    }

    private void Delete()
    {
        if (HasTextSelection) DeleteSelection();
        else if (_focus < _text.Length)
        {
            var n = _focus + 1 < _text.Length && char.IsHighSurrogate(_text[_focus]) && char.IsLowSurrogate(_text[_focus + 1]) ? 2 : 1;
            _text = _text.Remove(_focus, n);
        }
        _lastEdit = Runtime.Time.UnscaledTime;
    }

    /// <summary>Types characters at the caret, over the selection, as far as the content type and the limit allow.</summary>
    private void Insert(string typed)
    {
        var hadSelection = HasTextSelection;
        if (hadSelection) DeleteSelection();
        var sb = new System.Text.StringBuilder(_text);
        var position = _focus;
        foreach (var c in typed)
        {
            // Checked after the selection is removed, so replaced characters free their room: with
            // limit 5, typing "abcd" over "ell" in "hello" gives "habco".
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            // The minus is looked up again for each character, so typing "-12" into an empty
            // integer field works, while a digit typed before an existing minus is skipped.
            if (!Accepts(c, position, sb.Length > 0 && sb[0] == '-')) continue;
            sb.Insert(position++, c);
        }
        _text = sb.ToString();
        _anchor = _focus = position;
        _lastEdit = Runtime.Time.UnscaledTime;
    }
}
