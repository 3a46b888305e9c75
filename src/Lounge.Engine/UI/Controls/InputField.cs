using System.Numerics;
using Lounge.Engine.UI.Events;
using Lounge.Engine.UI.Layout;
using Lounge.Engine.UI.Typography;

namespace Lounge.Engine.UI.Controls;

/// <summary>
/// A single-line text box. Selecting it (click, navigation or submit) focuses it and selects its text; while focused
/// it takes the typed characters (accents included), the caret keys (shift extends the selection), Backspace and
/// Delete, Enter (submit, then end of editing) and Escape (end of editing), and keeps those keys from navigation.
/// Its text component never reads markup, since the text is a player's.
/// </summary>
public sealed partial class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler, IDragHandler
{
    private const float CaretBlinkRate = 0.85f;

    private string _text = "";
    private Text? _textComponent;
    private int _drawStart;
    private Graphic? _placeholder;
    private InputContentType _contentType;
    private int _characterLimit;
    private char _asteriskChar = '*';
    private InputCaret? _caret;
    [CloneIgnore] private UiEvent<string>? _onValueChanged;
    [CloneIgnore] private UiEvent<string>? _onSubmit;
    [CloneIgnore] private UiEvent<string>? _onEndEdit;

    /// <summary>The value (not the mask characters of a password).</summary>
    public string Text
    {
        get => _text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>Shows the value (or its mask); markup is turned off on it.</summary>
    public Text? TextComponent
    {
        get => _textComponent;
        set
        {
            _textComponent = value;
            if (value is not null) value.RichText = false;
            EnsureCaret();
            UpdateDisplay();
        }
    }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder
    {
        get => _placeholder;
        set
        {
            _placeholder = value;
            UpdateDisplay();
        }
    }

    public InputContentType ContentType
    {
        get => _contentType;
        set
        {
            if (_contentType == value) return;
            _contentType = value;
            SetText(_text, sendCallback: true);
            UpdateDisplay();
        }
    }

    /// <summary>The most characters the value may hold; 0 for no limit.</summary>
    public int CharacterLimit
    {
        get => _characterLimit;
        set
        {
            _characterLimit = Math.Max(0, value);
            SetText(_text, sendCallback: true);
        }
    }

    /// <summary>The mask character of a password.</summary>
    public char AsteriskChar
    {
        get => _asteriskChar;
        set
        {
            _asteriskChar = value;
            UpdateDisplay();
        }
    }

    public Color CaretColor { get; set; } = new(50, 50, 50);

    public Color SelectionColor { get; set; } = new(168, 206, 255, 192);

    /// <summary>The font size of the text component and of a text placeholder.</summary>
    public float PointSize
    {
        get => _textComponent?.FontSize ?? 0;
        set
        {
            if (_textComponent is not null) _textComponent.FontSize = value;
            if (_placeholder is Text placeholder) placeholder.FontSize = value;
        }
    }

    public bool IsFocused { get; private set; }

    /// <summary>Raised with the value after every change by typing or by <see cref="Text"/>.</summary>
    public UiEvent<string> OnValueChanged
    {
        get => _onValueChanged ??= new UiEvent<string>();
        set => _onValueChanged = value;
    }

    /// <summary>Raised with the value when Enter is pressed in the focused field (before <see cref="OnEndEdit"/>).</summary>
    public UiEvent<string> OnSubmit
    {
        get => _onSubmit ??= new UiEvent<string>();
        set => _onSubmit = value;
    }

    /// <summary>Raised with the value when the field loses focus (Enter, Escape, deselection, disabling).</summary>
    public UiEvent<string> OnEndEdit
    {
        get => _onEndEdit ??= new UiEvent<string>();
        set => _onEndEdit = value;
    }

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>; the limit and content type still apply.</summary>
    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>What the text component shows: the value, or as many mask characters.</summary>
    public string DisplayText => _contentType == InputContentType.Password ? new string(_asteriskChar, _text.Length) : _text;

    private void SetText(string? value, bool sendCallback)
    {
        value ??= "";
        var filtered = Filter(value);
        var changed = filtered != _text;
        _text = filtered;
        ClampSelection();
        UpdateDisplay();
        if (changed && sendCallback) OnValueChanged.Invoke(_text);
    }

    /// <summary>The value with the characters the content type refuses taken out and the limit applied.</summary>
    private string Filter(string value)
    {
        var sb = new System.Text.StringBuilder(value.Length);
        foreach (var c in value)
        {
            if (_characterLimit > 0 && sb.Length >= _characterLimit) break;
            if (Accepts(c, sb.Length, sb)) sb.Append(c);
        }
        return sb.ToString();
    }

    private bool Accepts(char c, int position, System.Text.StringBuilder textSoFar) => Accepts(c, position, textSoFar.Length > 0 && textSoFar[0] == '-');

    private bool Accepts(char c, int position, bool hasMinus)
    {
        if (char.IsControl(c)) return false;
        return _contentType switch
        {
            InputContentType.IntegerNumber => c is >= '0' and <= '9' ? !(hasMinus && position == 0) : c == '-' && position == 0 && !hasMinus,
            _ => true,
        };
    }

    /// <summary>Focuses the field: it takes the keyboard from the next frame and its text is selected.</summary>
    public void ActivateInputField()
    {
        if (!IsActive() || !IsInteractable() || _textComponent is null) return;
        if (!IsFocused)
        {
            IsFocused = true;
            _activatedFrame = Runtime.Time.FrameCount;
            SelectAll();
            _lastEdit = Runtime.Time.UnscaledTime;
        }
        var system = UiSystem.For(Runtime).EventSystems;
        if (system.Count > 0 && !ReferenceEquals(system[0].CurrentSelectedGameObject, GameObject) && !system[0].AlreadySelecting)
            system[0].SetSelectedGameObject(GameObject);
    }

    /// <summary>Ends editing: the field lets the keyboard go and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused) return;
        IsFocused = false;
        _anchor = _focus;
        OnEndEdit.Invoke(_text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        if (!IsFocused) ActivateInputField();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) ActivateInputField();
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        var hadFocus = IsFocused;
        base.OnPointerDown(eventData);
        if (!hadFocus || !IsFocused || _textComponent is null) return;
        _anchor = _focus = IndexAt(eventData.Position);
        _lastEdit = Runtime.Time.UnscaledTime;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!IsFocused || _textComponent is null || eventData.Button != PointerButton.Left) return;
        _focus = IndexAt(eventData.Position);
    }

    private int IndexAt(Vector2 screenPoint) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle(_textComponent!.RectTransform, screenPoint, out var local)
            ? Math.Clamp(_textComponent.GetCharacterIndexAt(local) + _drawStart, 0, _text.Length)
            : _focus;

    private void UpdateDisplay()
    {
        if (_textComponent is not null)
        {
            _textComponent.RichText = false;
            // One line that scrolls sideways (the caret and selection are drawn on one line), at one size and
            // uncut: a text that shrank or ended in "..." would hide the caret instead of scrolling to it.
            _textComponent.WrappingEnabled = false;
            _textComponent.EnableAutoSizing = false;
            _textComponent.OverflowMode = TextOverflowMode.Overflow;
            var display = DisplayText;
            _textComponent.Content = display;
            ScrollToCaret(display);
        }
        if (_placeholder is not null) _placeholder.Enabled = _text.Length == 0;
    }

    /// <summary>The first character shown: a single-line text wider than its box shows the window that holds the caret.</summary>
    internal int DrawStart => _drawStart;

    /// <summary>Where a caret position of the value falls in the characters shown.</summary>
    internal int ToDisplayIndex(int position) => Math.Clamp(position - _drawStart, 0, _textComponent?.Content.Length ?? 0);

    /// <summary>
    /// Shows only the part of a single-line text that fits its box, moving the window no more than needed to keep
    /// the caret in it (the previous start while the caret still fits).
    /// </summary>
    private void ScrollToCaret(string display)
    {
        var text = _textComponent!;
        var previousStart = _drawStart;
        _drawStart = 0;
        var width = text.RectTransform.Rect.Width;
        if (display.Length == 0 || !(width > 0)) return;
        text.ForceUpdate();
        if (X(text, display.Length) - X(text, 0) <= width) return;
        var caret = Math.Clamp(_focus, 0, display.Length);
        var start = Math.Clamp(previousStart, 0, caret);
        while (start < caret && X(text, caret) - X(text, start) > width) start++;
        var end = start;
        while (end < display.Length && X(text, end + 1) - X(text, start) <= width) end++;
        // A window that reaches the end takes in as much as fits before it (after a deletion, say).
        while (end == display.Length && start > 0 && X(text, end) - X(text, start - 1) <= width) start--;
        _drawStart = start;
        text.Content = display[start..end];
    }

    private static float X(Text text, int index) => text.GetCaretRect(index).X;

    private void EnsureCaret()
    {
        if (_textComponent is null || !IsAlive(_textComponent)) return;
        if (IsAlive(_caret) && ReferenceEquals(_caret.Transform.ParentField, _textComponent.Transform))
        {
            _caret.Owner = this;
            return;
        }
        var go = new GameObject("Caret");
        var rt = go.AddComponent<RectTransform>();
        rt.SetParent(_textComponent.Transform);
        rt.Pivot = _textComponent.RectTransform.Pivot;
        rt.Stretch();
        go.AddComponent<LayoutElement>().IgnoreLayout = true;
        _caret = go.AddComponent<InputCaret>();
        _caret.RaycastTarget = false;
        _caret.Owner = this;
    }

    /// <summary>Whether the caret shows now (it blinks, and shows steadily right after an edit).</summary>
    internal bool CaretVisible
    {
        get
        {
            var elapsed = Runtime.Time.UnscaledTime - _lastEdit;
            var period = 1.0 / CaretBlinkRate;
            return elapsed % period < period / 2;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (_textComponent is not null) _textComponent.RichText = false;
        EnsureCaret();
        UpdateDisplay();
    }

    protected override void OnDisable()
    {
        DeactivateInputField();
        base.OnDisable();
    }
}
