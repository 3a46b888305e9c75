using System.Numerics;
using Lounge.Engine;
using Lounge.Engine.Input;
using Lounge.Engine.UI;
using Lounge.Framework.Core;
using Lounge.Framework.Runtime;
using Lounge.Engine.UI.Controls;
using Lounge.Engine.UI.Events;

namespace Lounge.UI.Helpers;

/// <summary>
/// Answers where the mouse is on the interface (over any of it, over a UI-layer object, over given objects or a kind
/// of component) and whether the keyboard focus is in a text field. The interface's raycasters are the root canvases
/// of the loaded scenes when the utility starts; canvases made later are not asked.
/// </summary>
public sealed class EventSystemUtils : SingletonBehaviour<EventSystemUtils>
{
    private sealed class State
    {
        public EventSystem? EventSystem;
        public List<Canvas> GraphicRaycasters = [];
        public PointerEventData? PointerData;
        public readonly List<RaycastResult> RaycastList = [];
        public readonly List<RaycastResult> CanvasHits = [];
    }

    private static readonly DeviceLocal<State> s_state = new(static () => new State());

    protected override void Start()
    {
        base.Start();
        var state = s_state.Value;
        state.EventSystem = EventSystemController.DoesInstanceExist()?.EventSystem ?? EventSystem.Current;
        state.PointerData = state.EventSystem is null ? null : new PointerEventData(state.EventSystem);
        state.GraphicRaycasters = [.. FindObjectsByType<Canvas>().Where(c => c.IsRootCanvas)];
    }

    public void SetSelectedObject(GameObject? obj) => s_state.Value.EventSystem?.SetSelectedGameObject(obj);

    /// <summary>The event system's own answer: the mouse is over an interface graphic.</summary>
    public static bool IsPointerOverGraphic() => s_state.Value.EventSystem is { } system && EngineObject.IsAlive(system) && system.IsPointerOverGameObject();

    public static bool IsPointerOverUI()
    {
        foreach (var hit in Raycast())
            if (hit.GameObject.Layer == LayerMask.UI) return true;
        return false;
    }

    public static bool IsPointerOverComponentInParent<T>() where T : class
    {
        foreach (var hit in Raycast())
            if (hit.GameObject.GetComponentInParent<T>() is not null) return true;
        return false;
    }

    public static bool IsPointerOverObject(GameObject[] targets)
    {
        ArgumentNullException.ThrowIfNull(targets);
        if (targets.Length == 0) return false;
        var hits = Raycast();
        foreach (var target in targets)
            foreach (var hit in hits)
                if (ReferenceEquals(hit.GameObject, target)) return true;
        return false;
    }

    /// <summary>The selected object is active and is a text input field.</summary>
    public static bool IsFocusOnField()
    {
        var selected = s_state.Value.EventSystem?.CurrentSelectedGameObject;
        return selected is not null && selected.ActiveInHierarchy && selected.GetComponent<InputField>() is not null;
    }

    /// <summary>What the cached raycasters find under the mouse, each raycaster's hits in turn; empty when the event system sees no graphic there.</summary>
    private static List<RaycastResult> Raycast()
    {
        var state = s_state.Value;
        state.RaycastList.Clear();
        if (!IsPointerOverGraphic() || state.PointerData is null) return state.RaycastList;
        var runtime = DeviceRuntime.CurrentOrThrow;
        if (runtime.Input.GetPointer(InputState.MousePointerId) is not { } mouse) return state.RaycastList;
        state.PointerData.Position = new Vector2(mouse.Position.X, runtime.Facts.ScreenHeight - mouse.Position.Y);
        state.EventSystem!.RaycastAll(state.PointerData, state.CanvasHits);
        foreach (var canvas in state.GraphicRaycasters)
        {
            if (!EngineObject.IsAlive(canvas)) continue;
            foreach (var hit in state.CanvasHits)
                if (ReferenceEquals(hit.Canvas.RootCanvas, canvas)) state.RaycastList.Add(hit);
        }
        return state.RaycastList;
    }
}
