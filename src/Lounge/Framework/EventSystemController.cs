using Lounge.Engine;
using Lounge.Engine.UI;

namespace Lounge.Framework;

/// <summary>
/// Owns the interface's event system (keyboard, gamepad and pointer navigation) and tracks its selection once per
/// frame: <see cref="OnSelectionChanged"/> fires in each frame whose selection differs from the last one seen, and
/// <see cref="LastValidSelectedObject"/> keeps the last selection that was not empty.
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

    /// <summary>At the end of this frame makes the object the selection (keyboard and gamepad focus); null clears it.</summary>
    public void SetSelectedObjectOnFrameEnd(GameObject? selected) => EventSystem?.SetSelectedGameObjectAtEndOfFrame(selected);

    protected override void LateUpdate()
    {
        var current = EventSystem?.CurrentSelectedGameObject;
        if (ReferenceEquals(current, _lastSelected)) return;
        _lastSelected = current;
        if (current is not null) _lastValidSelected = current;
        OnSelectionChanged?.Invoke(current);
    }
}
