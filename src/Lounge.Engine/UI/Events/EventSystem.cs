using System.Numerics;
using Lounge.Engine.Logging;

namespace Lounge.Engine.UI.Events;

/// <summary>
/// Routes input to the UI of its device: pointers (the mouse, touches) to the top-most graphic under them, and the
/// keyboard, gamepads and callers' moves, submits and cancels to the selected object. The first enabled event system
/// of a device is its <see cref="Current"/> and is run once per frame before Update.
/// </summary>
public sealed partial class EventSystem : UIBehaviour
{
    internal const string AlreadySelectingText = "[EventSystem.SetSelectedGameObject] Attempting to select {0} while already selecting an object.";

    private GameObject? _selected;
    private bool _selecting;
    private int _pixelDragThreshold = 10;
    private float _dragThresholdReferenceDpi = 96f;

    /// <summary>The current device's event system, or null. Setting it makes another one current.</summary>
    public static EventSystem? Current
    {
        get
        {
            var systems = UiSystem.Current.EventSystems;
            return systems.Count > 0 ? systems[0] : null;
        }
        set
        {
            if (value is not null && value.IsActiveAndEnabled) UiSystem.For(value.Runtime).MakeCurrent(value);
        }
    }

    /// <summary>Selected when the event system starts, if nothing is selected by then.</summary>
    public GameObject? FirstSelectedGameObject { get; set; }

    /// <summary>The selected object (keyboard and gamepad focus), or null; a destroyed one reads as null.</summary>
    public GameObject? CurrentSelectedGameObject => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>True while a selection change is running its deselect and select calls.</summary>
    public bool AlreadySelecting => _selecting;

    /// <summary>Whether keyboard and gamepad moves, submits and cancels are sent (callers' ones always are).</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>How far a pointer moves before a press becomes a drag, in pixels at <see cref="DragThresholdReferenceDpi"/>.</summary>
    public int PixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>The screen density at which <see cref="PixelDragThreshold"/> holds as it stands; 0 or less turns the scaling off.</summary>
    public float DragThresholdReferenceDpi
    {
        get => _dragThresholdReferenceDpi;
        set => _dragThresholdReferenceDpi = value;
    }

    /// <summary>The drag threshold in pixels on this screen: the base scaled by the screen density, at least 1.</summary>
    public int DragThreshold
    {
        get
        {
            var dpi = Runtime.Facts.Dpi;
            if (_dragThresholdReferenceDpi <= 0 || dpi <= 0) return Math.Max(1, _pixelDragThreshold);
            return Math.Max(1, (int)MathF.Round(_pixelDragThreshold * dpi / _dragThresholdReferenceDpi, MidpointRounding.ToEven));
        }
    }

    /// <summary>Seconds a held direction waits before it repeats.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Repeats per second of a held direction after the delay.</summary>
    public float InputActionsPerSecond { get; set; } = 10f;

    /// <summary>How far a stick must lean (0 to 1) to count as a move.</summary>
    public float MoveDeadZone { get; set; } = 0.6f;

    /// <summary>Raised after the selected object changed, with the new one (or null).</summary>
    public event Action<GameObject?>? SelectionChanged;

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, null);

    /// <summary>Makes an object the selected one now: the old one gets deselect, the new one select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? data)
    {
        if (_selecting)
        {
            Log.Error(AlreadySelectingText, selected?.Name ?? "null");
            return;
        }
        if (!EngineObject.IsAlive(selected)) selected = null;
        if (ReferenceEquals(selected, CurrentSelectedGameObject)) return;
        _selecting = true;
        try
        {
            data ??= new BaseEventData(this);
            var old = CurrentSelectedGameObject;
            ExecuteEvents.Execute(old, data, ExecuteEvents.DeselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.SelectHandler);
        }
        finally
        {
            _selecting = false;
        }
        try
        {
            SelectionChanged?.Invoke(CurrentSelectedGameObject);
        }
        catch (Exception e)
        {
            Log.Exception("[EventSystem.SelectionChanged] " + e.Message, e);
        }
    }

    /// <summary>Selects an object (or clears the selection) at the end of this frame, after the updates.</summary>
    public void SetSelectedGameObjectAtEndOfFrame(GameObject? selected) => UiSystem.For(Runtime).SetSelectionAtEndOfFrame(selected);

    /// <summary>The selection the end of this frame will make, when one was asked for (a later request replaces it).</summary>
    public bool TryGetSelectionAtEndOfFrame(out GameObject? selected) => UiSystem.For(Runtime).TryGetPendingSelection(out selected);

    /// <summary>Sends a navigation move to the selected object now (the leader's phone drives menus this way).</summary>
    public bool SendMove(MoveDirection direction)
    {
        if (direction == MoveDirection.None) return false;
        var data = new AxisEventData(this) { MoveDir = direction, MoveVector = DirectionVector(direction) };
        return ExecuteEvents.Execute(CurrentSelectedGameObject, data, ExecuteEvents.MoveHandler);
    }

    /// <summary>Sends submit to the selected object now; false when nothing handles it.</summary>
    public bool SendSubmit() => ExecuteEvents.Execute(CurrentSelectedGameObject, new BaseEventData(this), ExecuteEvents.SubmitHandler);

    /// <summary>Sends cancel to the selected object now; false when nothing handles it.</summary>
    public bool SendCancel() => ExecuteEvents.Execute(CurrentSelectedGameObject, new BaseEventData(this), ExecuteEvents.CancelHandler);

    /// <summary>The pointer-target graphics under the event's position, top-most first.</summary>
    public void RaycastAll(PointerEventData data, List<RaycastResult> results) => UiSystem.For(Runtime).RaycastAll(data.Position, results);

    /// <summary>Whether the pointer with this id is over a UI graphic this frame.</summary>
    public bool IsPointerOverGameObject(int pointerId = Input.InputState.MousePointerId) =>
        TrackedPointers.TryGetValue(pointerId, out var data) && data.PointerEnter != null;

    internal static Vector2 DirectionVector(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new Vector2(-1, 0),
        MoveDirection.Right => new Vector2(1, 0),
        MoveDirection.Up => new Vector2(0, 1),
        MoveDirection.Down => new Vector2(0, -1),
        _ => Vector2.Zero,
    };

    /// <summary>One frame of input: the selected object's update, navigation, then pointers.</summary>
    internal void Process()
    {
        var input = Runtime.Input;
        // A selected object that used the update (a focused input field) keeps the keyboard; pads still navigate.
        var keyboard = !SendUpdateSelected();
        if (SendNavigationEvents && !ProcessMove(input, keyboard)) ProcessSubmitAndCancel(input, keyboard);
        ProcessPointers(input);
    }

    private bool SendUpdateSelected()
    {
        var selected = CurrentSelectedGameObject;
        if (selected is null) return false;
        // One event object for the per-frame update, so a frame with a selection allocates nothing.
        var data = _updateSelectedData ??= new BaseEventData(this);
        data.Reset();
        ExecuteEvents.Execute(selected, data, ExecuteEvents.UpdateSelectedHandler);
        return data.Used;
    }

    private BaseEventData? _updateSelectedData;

    protected override void OnEnable() => UiSystem.For(Runtime).AddEventSystem(this);

    protected override void Start()
    {
        if (CurrentSelectedGameObject is null && EngineObject.IsAlive(FirstSelectedGameObject)) SetSelectedGameObject(FirstSelectedGameObject);
    }

    protected override void OnDisable()
    {
        UiSystem.For(Runtime).RemoveEventSystem(this);
        ReleaseAllPointers();
    }
}
