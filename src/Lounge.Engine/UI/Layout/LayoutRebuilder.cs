namespace Lounge.Engine.UI.Layout;

/// <summary>Requests and runs layout rebuilds.</summary>
public static class LayoutRebuilder
{
    /// <summary>
    /// Rebuilds the layout this rectangle belongs to before this frame is drawn: from the topmost enabled layout group
    /// above it. Ignored while a rebuild runs, and when nothing lays the rectangle out.
    /// </summary>
    public static void MarkLayoutForRebuild(RectTransform? rect)
    {
        if (!EngineObject.IsAlive(rect)) return;
        var root = rect;
        for (var parent = rect.ParentField as RectTransform; parent is not null && HasLiveGroup(parent); parent = parent.ParentField as RectTransform)
            root = parent;
        if (ReferenceEquals(root, rect) && !HasLiveController(rect)) return;
        UiSystem.For(rect.Runtime).MarkLayoutRoot(root);
    }

    /// <summary>Runs the layout passes under this rectangle now, taking it as the root, and the nested layouts they move.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform? rect)
    {
        if (!EngineObject.IsAlive(rect)) return;
        UiSystem.For(rect.Runtime).RebuildNow(rect);
    }

    private static bool HasLiveGroup(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutGroup && UiSystem.IsLive(components[i])) return true;
        return false;
    }

    private static bool HasLiveController(RectTransform rect)
    {
        var components = rect.GameObject.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ILayoutController && UiSystem.IsLive(components[i])) return true;
        return false;
    }
}
