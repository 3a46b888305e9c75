/*
 * Delivers UI events to components through the handler interfaces they implement. Each static
 * delegate ties one interface to its method, and callers pass it to Execute, which runs it on the
 * live matching components of a single object. ExecuteHierarchy first lets GetEventHandler climb
 * the parents to find that object. CanHandleEvent applies the same test as Execute, so an object
 * found by the climb is one that Execute would call.
 */
using System.Buffers;
using Lounge.Engine.Logging;

namespace Lounge.Engine.UI.Events;

/// <summary>Sends UI events to the enabled components of an object that implement a handler interface.</summary>
public static class ExecuteEvents
{
    /// <summary>
    /// The pointer delegates cast the data, so they need a PointerEventData; with another type the
    /// cast throws inside Execute, which logs it.
    /// </summary>
    public static readonly Action<IPointerEnterHandler, BaseEventData> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly Action<IPointerExitHandler, BaseEventData> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly Action<IPointerDownHandler, BaseEventData> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly Action<IPointerUpHandler, BaseEventData> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly Action<IPointerClickHandler, BaseEventData> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly Action<IInitializePotentialDragHandler, BaseEventData> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly Action<IBeginDragHandler, BaseEventData> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly Action<IDragHandler, BaseEventData> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly Action<IEndDragHandler, BaseEventData> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly Action<IDropHandler, BaseEventData> DropHandler = static (h, d) => h.OnDrop((PointerEventData)d);
    public static readonly Action<IScrollHandler, BaseEventData> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly Action<IUpdateSelectedHandler, BaseEventData> UpdateSelectedHandler = static (h, d) => h.OnUpdateSelected(d);
    public static readonly Action<ISelectHandler, BaseEventData> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly Action<IDeselectHandler, BaseEventData> DeselectHandler = static (h, d) => h.OnDeselect(d);
    /// <summary>
    /// Needs an AxisEventData, which both ProcessMove and SendMove create.
    /// </summary>
    public static readonly Action<IMoveHandler, BaseEventData> MoveHandler = static (h, d) => h.OnMove((AxisEventData)d);
    public static readonly Action<ISubmitHandler, BaseEventData> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly Action<ICancelHandler, BaseEventData> CancelHandler = static (h, d) => h.OnCancel(d);

    /// <summary>Calls every enabled handler of type T on the object; false when it has none. A handler that throws is logged.</summary>
    public static bool Execute<T>(GameObject? target, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // Callers pass null freely, such as an empty selection or no drag target, and get false.
        if (!EngineObject.IsAlive(target)) return false;
        var components = target.Components;
        // Counting first gives the size to rent and lets an object without handlers return before
        // renting.
        var count = 0;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && UiSystem.IsLive(components[i])) count++;
        if (count == 0) return false;
        // Handlers may add or remove components; call the ones present now.
        var handlers = ArrayPool<Component>.Shared.Rent(count);
        try
        {
            // The rented array may be longer than count, so n marks how many slots are filled.
            var n = 0;
            for (var i = 0; i < components.Count && n < count; i++)
                if (components[i] is T && UiSystem.IsLive(components[i])) handlers[n++] = components[i];
            for (var i = 0; i < n; i++)
            {
                // An earlier handler may have destroyed this one. Being disabled is not checked
                // again, so a component disabled during the loop still gets the call.
                if (handlers[i].IsDestroyed) continue;
                try
                {
                    // C# has no direct cast from Component to the type parameter T, so it goes
                    // through object.
                    functor((T)(object)handlers[i], data);
                }
                catch (Exception e)
                {
                    // The exception stops here, so the remaining handlers still run and the
                    // sender's own steps continue.
                    Log.Exception($"[ExecuteEvents.Execute] {typeof(T).Name} of {handlers[i].GetType().Name} on \"{target.Name}\" failed: {e.Message}", e);
                }
            }
        }
        finally
        {
            // Clearing keeps the shared pool from holding references to components after the call.
            ArrayPool<Component>.Shared.Return(handlers, clearArray: true);
        }
        // True means at least one handler was found, even if it threw; whether the event was used
        // is in data.Used.
        return true;
    }

    /// <summary>Sends the event to the first object from this one up its parents that handles it; that object, or null.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? root, BaseEventData data, Action<T, BaseEventData> functor) where T : class, IEventSystemHandler
    {
        // The event stops at the first object that handles it and goes no higher, even if the
        // handler leaves it unused.
        var handler = GetEventHandler<T>(root);
        if (handler is null) return null;
        Execute(handler, data, functor);
        return handler;
    }

    /// <summary>The first object from this one up its parents with an enabled handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? root) where T : class, IEventSystemHandler
    {
        if (!EngineObject.IsAlive(root)) return null;
        // Starts with the object itself: a label inside a button resolves to the button for
        // clicks, if the label has no click handler of its own.
        for (var t = root.Transform; t is not null; t = t.ParentField)
            if (CanHandleEvent<T>(t.GameObject)) return t.GameObject;
        return null;
    }

    public static bool CanHandleEvent<T>(GameObject go) where T : class, IEventSystemHandler
    {
        var components = go.Components;
        // A component that is not live does not count, so the climb in GetEventHandler passes over
        // an object whose handlers are all disabled.
        for (var i = 0; i < components.Count; i++)
            if (components[i] is T && UiSystem.IsLive(components[i])) return true;
        return false;
    }
}
