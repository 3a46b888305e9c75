/*
 * Turns the state of the mouse and touches into enter, exit, down, up, click, drag, drop and
 * scroll events. ProcessPointers runs once per Process and keeps one PointerEventData per pointer
 * across frames, so a press can be matched with its later drag and release. Within a frame the
 * order is raycast, press, hover, drag, scroll, release, and the steps share the object found by
 * that raycast. The mouse's right and middle buttons follow with data copied from the left one.
 * ReleasePointer ends pointers that vanish, and all of them when the event system is disabled.
 */
using System.Numerics;
using Lounge.Engine.Input;
using Lounge.Engine.UI.Controls;

namespace Lounge.Engine.UI.Events;

public sealed partial class EventSystem
{
    /// <summary>
    /// Measured from press to press, and a gap of exactly this length starts a new count.
    /// </summary>
    private const double DoubleClickSeconds = 0.3;

    // A copy of an event system tracks its own pointers.
    [CloneIgnore] private Dictionary<int, PointerEventData>? _pointerData;
    [CloneIgnore] private List<RaycastResult>? _raycastBuffer;
    /// <summary>
    /// Ids to forget are collected first, so the handlers that ReleasePointer calls run outside the
    /// enumeration of the dictionary's keys.
    /// </summary>
    [CloneIgnore] private List<int>? _goneBuffer;

    private Dictionary<int, PointerEventData> TrackedPointers => _pointerData ??= [];
    private List<RaycastResult> RaycastBuffer => _raycastBuffer ??= [];
    private List<int> GoneBuffer => _goneBuffer ??= [];

    private void ProcessPointers(InputState input)
    {
        var height = Runtime.Facts.ScreenHeight;
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            if (!TrackedPointers.TryGetValue(p.Id, out var data))
            {
                data = new PointerEventData(this) { PointerId = p.Id, Button = PointerButton.Left };
                TrackedPointers.Add(p.Id, data);
            }
            // The data object lives across frames, so the used mark from the last one has to be
            // cleared.
            data.Reset();
            // Flips y between the input's and the UI's direction: on a 1080 pixel high screen,
            // input y 100 becomes 980. The delta needs just the sign change.
            data.Position = new Vector2(p.Position.X, height - p.Position.Y);
            data.Delta = new Vector2(p.Delta.X, -p.Delta.Y);
            data.ScrollDelta = p.Id == InputState.MousePointerId ? input.ScrollDelta : Vector2.Zero;
            data.Button = PointerButton.Left;
            data.PointerCurrentRaycast = RaycastTop(data);
            var over = data.PointerCurrentRaycast.GameObject;
            var isMouse = p.Id == InputState.MousePointerId;

            if (p.WasPressed) ProcessPress(data, over);
            // Touches are only over something while they are down; the mouse hovers.
            if (isMouse || p.IsDown || p.WasPressed) ProcessMoveOver(data, over);
            // Runs before the release step, so movement in the frame of the release still reaches
            // the drag handler.
            ProcessDrag(data);
            if (data.IsScrolling() && over is not null)
            {
                var scrollHandler = ExecuteEvents.GetEventHandler<IScrollHandler>(over);
                ExecuteEvents.Execute(scrollHandler, data, ExecuteEvents.ScrollHandler);
            }
            if (p.WasReleased) ProcessRelease(data, over, isMouse);
            if (isMouse)
            {
                // Must come after the left button's steps, because position, raycast and hover are
                // copied from its data.
                ProcessMouseButton(input, data, MouseButton.Right, PointerButton.Right);
                ProcessMouseButton(input, data, MouseButton.Middle, PointerButton.Middle);
            }
        }

        // Pointers the input no longer lists (a touch that lifted last frame) are forgotten.
        GoneBuffer.Clear();
        // Negative keys are the mouse's extra buttons, so they are looked up under the mouse's id
        // and stay while the mouse is listed.
        foreach (var id in TrackedPointers.Keys)
            if (!Listed(pointers, id < 0 ? InputState.MousePointerId : id)) GoneBuffer.Add(id);
        foreach (var id in GoneBuffer)
        {
            ReleasePointer(TrackedPointers[id]);
            TrackedPointers.Remove(id);
        }
    }

    /// <summary>
    /// The mouse's right and middle buttons press, drag, release and click with their own event data (kept under
    /// negative keys); hover and the wheel belong to the left button's data alone.
    /// </summary>
    private void ProcessMouseButton(InputState input, PointerEventData left, MouseButton button, PointerButton which)
    {
        var key = -(int)which;
        var pressed = input.WasMouseButtonPressed(button);
        if (!TrackedPointers.TryGetValue(key, out var data))
        {
            // Nothing to track until the button is first pressed.
            if (!pressed) return;
            data = new PointerEventData(this) { PointerId = InputState.MousePointerId, Button = which };
            TrackedPointers.Add(key, data);
        }
        data.Reset();
        data.Position = left.Position;
        data.Delta = left.Delta;
        data.ScrollDelta = Vector2.Zero;
        data.PointerCurrentRaycast = left.PointerCurrentRaycast;
        // Copied for handlers to read. With hover off, nothing here fills this data's Hovered
        // list, so ReleasePointer sends no second round of exits for it.
        data.PointerEnter = left.PointerEnter;
        var over = data.PointerCurrentRaycast.GameObject;
        if (pressed) ProcessPress(data, over, hover: false);
        ProcessDrag(data);
        if (input.WasMouseButtonReleased(button)) ProcessRelease(data, over, isMouse: true, hover: false);
    }

    private static bool Listed(IReadOnlyList<PointerState> pointers, int id)
    {
        for (var i = 0; i < pointers.Count; i++)
            if (pointers[i].Id == id) return true;
        return false;
    }

    private RaycastResult RaycastTop(PointerEventData data)
    {
        UiSystem.For(Runtime).RaycastAll(data.Position, RaycastBuffer);
        // Relies on the results being ordered top-most first; with no hit, the default result
        // stands for nothing under the pointer.
        return RaycastBuffer.Count > 0 ? RaycastBuffer[0] : default;
    }

    private void ProcessPress(PointerEventData data, GameObject? over, bool hover = true)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        // Restored at each press and read in ProcessDrag, where false lets the first movement
        // begin the drag.
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        // Pressing outside the selected object's handler takes the selection away.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        // Pressing a child of the selected object resolves to that same object and keeps the
        // selection; pressing empty space gives null and clears it. A new selection is not made
        // here.
        if (!ReferenceEquals(selectHandler, CurrentSelectedGameObject)) SetSelectedGameObject(null, data);

        // Sends enter before down, which matters for a touch that had no hover. The later hover
        // step then finds the same target and sends nothing.
        if (hover) ProcessMoveOver(data, over);
        var pressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.PointerDownHandler);
        var click = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // When no object up the hierarchy takes pointer down, the click handler stands in as the
        // pressed object, so it gets the up event and its clicks are counted.
        pressed ??= click;
        var now = Runtime.Time.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, data.LastPress))
        {
            // Presses on one object at 0.0, 0.2 and 0.6 s give counts 1, 2 and 1, since the last
            // gap is 0.4 s.
            data.ClickCount = now - data.ClickTime < DoubleClickSeconds ? data.ClickCount + 1 : 1;
        }
        else
        {
            data.ClickCount = 1;
        }
        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerClick = click;
        data.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void ProcessRelease(PointerEventData data, GameObject? over, bool isMouse, bool hover = true)
    {
        ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        // A click needs the same click handler at press and release, not the same graphic:
        // pressing a button's label and releasing on its icon still clicks.
        if (data.PointerClick is not null && ReferenceEquals(data.PointerClick, clickHandler) && data.EligibleForClick)
            ExecuteEvents.Execute(data.PointerClick, data, ExecuteEvents.PointerClickHandler);
        // Drop goes out before end drag and before PointerDrag is cleared, so the receiver can
        // still read what is being dragged.
        if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.DropHandler);
        data.EligibleForClick = false;
        // A drag may have cleared PointerPress already; then the earlier LastPress is kept for
        // click counting.
        data.LastPress = data.PointerPress ?? data.LastPress;
        data.PointerPress = null;
        data.RawPointerPress = null;
        data.PointerClick = null;
        if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.Dragging = false;
        data.PointerDrag = null;
        if (!hover) return;
        // A lifted touch is over nothing, so it exits everything, while the mouse goes on
        // hovering.
        if (!isMouse) HandleEnterAndExit(data, null);
        else if (!ReferenceEquals(over, data.PointerEnter)) HandleEnterAndExit(data, over);
    }

    private void ProcessMoveOver(PointerEventData data, GameObject? over) => HandleEnterAndExit(data, over);

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving()) return;
        if (!data.Dragging)
        {
            var threshold = DragThreshold;
            // Compares squared lengths: with a threshold of 10, a move of (6,8) gives 100 >= 100
            // and starts the drag.
            if (!data.UseDragThreshold || (data.PressPosition - data.Position).LengthSquared() >= threshold * threshold)
            {
                ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.BeginDragHandler);
                data.Dragging = true;
            }
        }
        if (!data.Dragging) return;
        // A drag takes the press away from what was pressed (a button inside a scroll view): no click follows.
        if (data.PointerPress is not null && !ReferenceEquals(data.PointerPress, data.PointerDrag))
        {
            ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
            // ProcessRelease checks this flag. When the pressed object is also the dragged one,
            // this block is skipped and a click can still follow.
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }
        ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.DragHandler);
    }

    /// <summary>Exit for what the pointer left and enter for what it came over, up to the ancestor they share.</summary>
    private static void HandleEnterAndExit(PointerEventData data, GameObject? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            // Iterates over a copy because handlers may cause the list to change.
            foreach (var hovered in data.Hovered.ToArray()) ExecuteEvents.Execute(hovered, data, ExecuteEvents.PointerExitHandler);
            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }
        if (ReferenceEquals(data.PointerEnter, target)) return;
        // Objects from the shared ancestor upwards get neither event: moving between two buttons
        // of one panel exits the first and enters the second, and the panel hears nothing.
        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null; t = t.ParentField)
            {
                if (common is not null && ReferenceEquals(common.Transform, t)) break;
                ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerExitHandler);
                data.Hovered.Remove(t.GameObject);
            }
        }
        data.PointerEnter = target;
        // Enters from the target upwards; without a shared ancestor this runs up to the root.
        for (var t = target.Transform; t is not null && !ReferenceEquals(t.GameObject, common); t = t.ParentField)
        {
            ExecuteEvents.Execute(t.GameObject, data, ExecuteEvents.PointerEnterHandler);
            data.Hovered.Add(t.GameObject);
        }
    }

    private static GameObject? CommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        // Walks up from a, so the first match is the nearest shared ancestor, which may be a or b
        // itself. Separate trees give null.
        for (var t1 = a.Transform; t1 is not null; t1 = t1.ParentField)
            for (var t2 = b.Transform; t2 is not null; t2 = t2.ParentField)
                if (ReferenceEquals(t1, t2)) return t1.GameObject;
        return null;
    }

    /// <summary>Ends a pointer's press, drag and hover (it went away, or the event system was disabled).</summary>
    private void ReleasePointer(PointerEventData data)
    {
        // An aborted pointer gets up and end drag but no click or drop. Both are sent before the
        // fields are cleared, so handlers still see the press and drag state.
        if (data.PointerPress is not null) ExecuteEvents.Execute(data.PointerPress, data, ExecuteEvents.PointerUpHandler);
        if (data.PointerDrag is not null && data.Dragging) ExecuteEvents.Execute(data.PointerDrag, data, ExecuteEvents.EndDragHandler);
        data.PointerPress = null;
        data.PointerDrag = null;
        data.Dragging = false;
        data.EligibleForClick = false;
        HandleEnterAndExit(data, null);
    }

    private void ReleaseAllPointers()
    {
        // Copied first, as the handlers called during release may change the dictionary.
        foreach (var data in TrackedPointers.Values.ToArray()) ReleasePointer(data);
        TrackedPointers.Clear();
    }
}
