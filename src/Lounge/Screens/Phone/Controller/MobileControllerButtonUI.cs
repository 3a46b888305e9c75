/*
 * Pointer events and the keyboard key meet in Press and Release, which record the change in a few
 * flags; UpdateButtonState then turns the flags into OnInputChanged reports according to the
 * trigger kind. The flags must be set before that call, because it compares the previous state
 * with the present one. A one-shot report also makes the next state update pass silently, so the
 * event that follows it does not report again.
 */
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.Logging;
using Lounge.Engine.UI;
using Lounge.Party.Players;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.Screens.Phone.Controller;

/// <summary>
/// One on-screen controller button: reports presses and releases of its action by its trigger kind. Besides the
/// pointer, its <see cref="KeyboardKey"/> presses it, so a desktop with one pointer can hold several buttons.
/// </summary>
public class MobileControllerButtonUI : Selectable
{
    public const string AlphaThresholdError = "Could not set alpha hit test minimum threshold: {0}";

    private ButtonInputType _inputType = ButtonInputType.OnUp;
    private VirtualInputAction _inputAction;
    private bool _setAlphaHitTestThreshold;
    private float _alphaHitTestMinimumThreshold;
    private bool _buttonIsDown;
    private bool _buttonWasDown;
    /// <summary>
    /// Set by Press and cleared once WhilePressed has reported it, so one press gives one pressed
    /// report.
    /// </summary>
    private bool _buttonWasUp;
    /// <summary>
    /// Set by a one-shot report and used up by the next UpdateButtonState call, which then does
    /// nothing else.
    /// </summary>
    private bool _inputNotificationSent;
    private bool _keyHeld;

    /// <summary>The button's reports: action, pressed, one-shot.</summary>
    public event Action<VirtualInputAction, bool, bool>? OnInputChanged;

    public ButtonInputType InputType { get => _inputType; set => _inputType = value; }

    public VirtualInputAction InputAction { get => _inputAction; set => _inputAction = value; }

    public bool SetAlphaHitTestThreshold { get => _setAlphaHitTestThreshold; set => _setAlphaHitTestThreshold = value; }

    public float AlphaHitTestMinimumThreshold { get => _alphaHitTestMinimumThreshold; set => _alphaHitTestMinimumThreshold = value; }

    /// <summary>The keyboard key that presses this button while held; <see cref="Key.None"/> for none.</summary>
    public Key KeyboardKey { get; set; }

    public bool IsButtonDown => _buttonIsDown;

    // The control's press feedback, which its key drives as a finger would.
    private UIFeedbackInvoker? Feedback => GetComponent<UIFeedbackInvoker>() is { } f && IsAlive(f) ? f : null;

    /// <summary>
    /// The threshold is applied here once, so both alpha properties must be set before Start. If
    /// the image refuses the value, the error is logged and the button goes on working.
    /// </summary>
    protected override void Start()
    {
        base.Start();
        if (!_setAlphaHitTestThreshold || GetComponent<Image>() is not { } image) return;
        try
        {
            image.AlphaHitTestMinimumThreshold = _alphaHitTestMinimumThreshold;
        }
        catch (Exception e)
        {
            Log.Error(AlphaThresholdError, e);
        }
    }

    protected override void Update()
    {
        if (KeyboardKey == Key.None) return;
        var input = Runtime.Input;
        // _keyHeld pairs each press with one release. The else keeps the two in separate frames,
        // so a quick tap still gives a press and then a release.
        if (input.WasKeyPressed(KeyboardKey) && !_keyHeld)
        {
            _keyHeld = true;
            Press();
            if (IsInteractable()) Feedback?.Pressed();
        }
        else if (_keyHeld && !input.IsKeyDown(KeyboardKey))
        {
            _keyHeld = false;
            Release();
            if (IsInteractable()) Feedback?.Clicked();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Press();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Release();
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        // Sliding off ends the press like a release. A pointer that leaves without having pressed
        // finds _buttonIsDown false, so nothing is reported.
        _buttonWasDown = _buttonIsDown;
        _buttonIsDown = false;
        UpdateButtonState();
    }

    /// <summary>Reports the action as a one-shot press, for scene bindings.</summary>
    public void NotifyOneShotInputAction(VirtualInputAction inputAction)
    {
        OnInputChanged?.Invoke(inputAction, true, true);
        _inputNotificationSent = true;
    }

    private void Press()
    {
        // A button that is not interactable ignores the press and leaves its flags as they were.
        if (!IsInteractable()) return;
        _buttonWasUp = true;
        _buttonIsDown = true;
        _buttonWasDown = false;
        UpdateButtonState();
    }

    private void Release()
    {
        if (!IsInteractable()) return;
        // Takes the old state before it is cleared. After a slide-off it is already false, so
        // lifting the finger does not report a second release.
        _buttonWasDown = _buttonIsDown;
        _buttonIsDown = false;
        _buttonWasUp = false;
        UpdateButtonState();
    }

    private void UpdateButtonState()
    {
        // Example with OnUp: sliding off reports the action and sets the flag, and the finger's
        // later lift lands here and only clears it.
        if (_inputNotificationSent)
        {
            _inputNotificationSent = false;
            return;
        }
        switch (_inputType)
        {
            case ButtonInputType.WhilePressed:
                if (_buttonWasUp && _buttonIsDown)
                {
                    OnInputChanged?.Invoke(_inputAction, true, false);
                    // Cleared after the report, so that another update during the same hold does
                    // not repeat it.
                    _buttonWasUp = false;
                }
                if (_buttonWasDown && !_buttonIsDown)
                {
                    OnInputChanged?.Invoke(_inputAction, false, false);
                    _buttonWasDown = false;
                }
                break;
            case ButtonInputType.OnUp:
                // Press leaves _buttonWasDown false, so nothing is sent until a release or
                // slide-off moves the held state into it.
                if (_buttonWasDown && !_buttonIsDown) NotifyOneShotInputAction(_inputAction);
                _buttonWasDown = false;
                break;
            case ButtonInputType.OnDown:
                if (_buttonIsDown) NotifyOneShotInputAction(_inputAction);
                // Cleared at once, so the release that follows finds nothing held; IsButtonDown is
                // therefore true for this kind only while the report is being sent.
                _buttonIsDown = false;
                break;
        }
    }
}
