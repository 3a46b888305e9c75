using System.Numerics;
using Lounge.Engine.UI.Controls;

namespace Lounge.Engine.UI.Events;

/// <summary>
/// One pointer (the mouse, id 0, or a touch) as the event system tracks it. Positions are screen pixels with y up.
/// </summary>
public sealed class PointerEventData(EventSystem eventSystem) : BaseEventData(eventSystem)
{
    public int PointerId { get; set; }
    public PointerButton Button { get; set; }
    public Vector2 Position { get; set; }
    public Vector2 Delta { get; set; }
    public Vector2 PressPosition { get; set; }
    public Vector2 ScrollDelta { get; set; }

    /// <summary>The object the pointer is over (the graphic's object).</summary>
    public GameObject? PointerEnter { get; set; }

    /// <summary>The object that took the press (handled pointer down, or will take the click).</summary>
    public GameObject? PointerPress { get; set; }

    /// <summary>The object under the pointer when it was pressed, handler or not.</summary>
    public GameObject? RawPointerPress { get; set; }

    /// <summary>The object that will receive the click when the pointer is released over it.</summary>
    public GameObject? PointerClick { get; set; }

    public GameObject? PointerDrag { get; set; }
    public GameObject? LastPress { get; set; }
    public RaycastResult PointerCurrentRaycast { get; set; }
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is inside: the one under it and its ancestors that received enter.</summary>
    public List<GameObject> Hovered { get; } = [];

    public bool EligibleForClick { get; set; }
    public int ClickCount { get; set; }
    public double ClickTime { get; set; }
    public bool Dragging { get; set; }

    /// <summary>Drags start only after the pointer moved the event system's threshold (a slider turns this off).</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsPointerMoving() => Delta.LengthSquared() > 0;

    public bool IsScrolling() => ScrollDelta.LengthSquared() > 0;
}
