using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Framework.Runtime;

/// <summary>
/// Keyboard and pad selection for the UI: tracks the event system's selection (and the last one that was not
/// empty), selects at the end of a frame, brings a lost selection back and sends navigation moves.
/// </summary>
public sealed class EventSystemController : SingletonBehaviour<EventSystemController>
{
    /// <summary>The UI event system (set by the scene's builder); without one the device's current one is used.</summary>
    public EventSystem? eventSystem;

    private GameObject? _lastSelectedObject;
    private GameObject? _lastValidSelectedObject;

    /// <summary>Called with the new selection (possibly none) whenever it changes.</summary>
    public Action<GameObject?>? OnSelectionChanged;

    public EventSystem? EventSystem => EngineObject.IsAlive(eventSystem) ? eventSystem : EventSystem.Current;

    /// <summary>The last selection that was not empty; a destroyed one reads as none.</summary>
    public GameObject? LastValidSelectedObject => EngineObject.IsAlive(_lastValidSelectedObject) ? _lastValidSelectedObject : null;

    public GameObject? LastSelectedObject => EngineObject.IsAlive(_lastSelectedObject) ? _lastSelectedObject : null;

    /// <summary>Makes the object the selection at the end of this frame.</summary>
    public void SetSelectedObjectOnFrameEnd(GameObject? selected) => EventSystem?.SetSelectedGameObjectAtEndOfFrame(selected);

    /// <summary>When any selectable control exists, selects the last valid selection, else the first selectable.</summary>
    public void TryReEnableSelection()
    {
        var system = EventSystem;
        var selectables = Selectable.AllSelectables;
        if (system is null || selectables.Count == 0) return;
        system.SetSelectedGameObject(LastValidSelectedObject ?? selectables[0].GameObject);
    }

    /// <summary>Sends a move in the direction to the last selected object, as a direction key would.</summary>
    public void ExecuteNavigationMovement(MoveDirection direction)
    {
        var system = EventSystem;
        var target = LastSelectedObject ?? system?.CurrentSelectedGameObject;
        if (system is null || target is null || direction == MoveDirection.None) return;
        var data = new AxisEventData(system) { MoveDir = direction, MoveVector = MoveVector(direction) };
        ExecuteEvents.Execute(target, data, ExecuteEvents.MoveHandler);
    }

    private static System.Numerics.Vector2 MoveVector(MoveDirection direction) => direction switch
    {
        MoveDirection.Left => new(-1, 0),
        MoveDirection.Right => new(1, 0),
        MoveDirection.Up => new(0, 1),
        _ => new(0, -1),
    };

    protected override void Update()
    {
        if (!IsRegisteredInstance) return;
        var current = EventSystem?.CurrentSelectedGameObject;
        if (ReferenceEquals(current, LastSelectedObject)) return;
        _lastSelectedObject = current;
        if (current is not null) _lastValidSelectedObject = current;
        OnSelectionChanged?.Invoke(current);
    }
}
