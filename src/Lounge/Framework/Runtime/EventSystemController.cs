using Lounge.Engine;
using Lounge.Framework.Core;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;
namespace Lounge.Framework.Runtime;

/// <summary>
/// Owns the interface's event system (keyboard, gamepad and pointer navigation) and tracks its selection once per
/// frame: <see cref="OnSelectionChanged"/> fires in each frame whose selection differs from the last one seen, and
/// <see cref="LastValidSelectedObject"/> keeps the last selection that was not empty. It also selects at the end of
/// a frame, brings a lost selection back and sends navigation moves (the leader's menu input).
/// </summary>
public sealed class EventSystemController : SingletonBehaviour<EventSystemController>
{
    /// <summary>The event system served (set by the scene's builder); the device's current one when unset.</summary>
    internal EventSystem? _eventSystem;

    private GameObject? _lastSelected;
    private GameObject? _lastValidSelected;

    /// <summary>Raised with the new selection (or null) in a frame in which it differs from the previous frame's.</summary>
    public event Action<GameObject?>? OnSelectionChanged;

    public EventSystem? EventSystem => EngineObject.IsAlive(_eventSystem) ? _eventSystem : EventSystem.Current;

    /// <summary>The most recent non-empty selection seen; null once that object is destroyed.</summary>
    public GameObject? LastValidSelectedObject => EngineObject.IsAlive(_lastValidSelected) ? _lastValidSelected : null;

    /// <summary>
    /// What a modal opening now should give the focus back to: the selection asked for at the end of this frame,
    /// else the current one, else the last valid one. (The last valid selection alone lags a frame behind, so a
    /// modal opened right after a screen asked for its focus would miss it.)
    /// </summary>
    public GameObject? SelectionToRestore
    {
        get
        {
            var system = EventSystem;
            if (system is not null && system.TryGetSelectionAtEndOfFrame(out var pending) && EngineObject.IsAlive(pending)) return pending;
            return system?.CurrentSelectedGameObject ?? LastValidSelectedObject;
        }
    }

    /// <summary>The selection seen at the last check (possibly none).</summary>
    public GameObject? LastSelectedObject => EngineObject.IsAlive(_lastSelected) ? _lastSelected : null;

    /// <summary>At the end of this frame makes the object the selection (keyboard and gamepad focus); null clears it.</summary>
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

    protected override void LateUpdate()
    {
        if (!IsRegisteredInstance) return;
        var current = EventSystem?.CurrentSelectedGameObject;
        if (ReferenceEquals(current, _lastSelected)) return;
        _lastSelected = current;
        if (current is not null) _lastValidSelected = current;
        OnSelectionChanged?.Invoke(current);
    }
}
