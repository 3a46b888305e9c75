using Lounge.Engine.UI.Layout;

namespace Lounge.Engine.UI;

public sealed partial class UiSystem
{
    private readonly List<RectTransform> _dirtyLayouts = [];
    private readonly HashSet<RectTransform> _dirtySet = [];
    private readonly List<RectTransform> _deferredLayouts = [];
    private readonly List<RectTransform> _rebuildScratch = [];
    private readonly List<LayoutGroup> _layoutGroups = [];

    /// <summary>True while a layout rebuild runs; rebuild requests made meanwhile are ignored.</summary>
    public bool IsRebuildingLayout { get; private set; }

    internal void AddLayoutGroup(LayoutGroup group)
    {
        if (!_layoutGroups.Contains(group)) _layoutGroups.Add(group);
    }

    internal void RemoveLayoutGroup(LayoutGroup group) => _layoutGroups.Remove(group);

    internal void MarkLayoutRoot(RectTransform root)
    {
        if (IsRebuildingLayout) return;
        if (_dirtySet.Add(root)) _dirtyLayouts.Add(root);
    }

    /// <summary>
    /// Rounds of rebuilds one frame runs: a group inside a plain wrapper that another group sizes asks for its
    /// rebuild while the outer one runs, and each level of such nesting takes one more round.
    /// </summary>
    internal const int LayoutRoundsPerFrame = 16;

    /// <summary>A request made during a rebuild, carried out in a later round of the same frame's layout.</summary>
    internal void DeferLayout(RectTransform rect)
    {
        if (!_deferredLayouts.Contains(rect)) _deferredLayouts.Add(rect);
    }

    private void RunLayout()
    {
        // A child that has no component of its own (so no enable or destroy step) still changes its group's layout.
        for (var i = 0; i < _layoutGroups.Count; i++)
        {
            var group = _layoutGroups[i];
            if (group.IsActiveAndEnabled && group.ActiveChildCount() != group.LastChildCount) group.SetDirty();
        }
        RunLayoutRounds();
    }

    /// <summary>Rebuilds a root now, and then whatever nested layouts that asks for.</summary>
    internal void RebuildNow(RectTransform root)
    {
        Rebuild(root);
        if (!IsRebuildingLayout) RunLayoutRounds();
    }

    private void RunLayoutRounds()
    {
        // What is still asked for after the last round (a layout that never settles) waits for the next frame.
        for (var round = 0; round < LayoutRoundsPerFrame; round++)
        {
            TakeDeferredLayouts();
            if (_dirtyLayouts.Count == 0) return;
            _rebuildScratch.Clear();
            _rebuildScratch.AddRange(_dirtyLayouts);
            _dirtyLayouts.Clear();
            _dirtySet.Clear();
            _rebuildScratch.Sort(static (a, b) => Depth(a).CompareTo(Depth(b)));
            foreach (var root in _rebuildScratch)
                if (root && root.GameObject.ActiveInHierarchyField) Rebuild(root);
            _rebuildScratch.Clear();
        }
    }

    private void TakeDeferredLayouts()
    {
        if (_deferredLayouts.Count == 0) return;
        _rebuildScratch.Clear();
        _rebuildScratch.AddRange(_deferredLayouts);
        _deferredLayouts.Clear();
        foreach (var rect in _rebuildScratch)
            if (rect) LayoutRebuilder.MarkLayoutForRebuild(rect);
        _rebuildScratch.Clear();
    }

    private static int Depth(Transform t)
    {
        var d = 0;
        for (var p = t.ParentField; p is not null; p = p.ParentField) d++;
        return d;
    }

    /// <summary>The four layout passes under a root: horizontal sizes, horizontal placement, then the same vertically.</summary>
    internal void Rebuild(RectTransform root)
    {
        var was = IsRebuildingLayout;
        IsRebuildingLayout = true;
        try
        {
            Calculate(root, horizontal: true);
            Control(root, horizontal: true);
            Calculate(root, horizontal: false);
            Control(root, horizontal: false);
        }
        finally
        {
            IsRebuildingLayout = was;
        }
    }

    // Children before parents: a group's sizes come from its children's.
    private static void Calculate(RectTransform rect, bool horizontal)
    {
        var components = rect.GameObject.Components;
        var any = false;
        for (var i = 0; i < components.Count && !any; i++)
            any = components[i] is ILayoutGroup || components[i] is ILayoutElement && IsLive(components[i]);
        if (!any) return;
        var children = rect.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Calculate(child, horizontal);
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement e || !IsLive(components[i])) continue;
            try
            {
                if (horizontal) e.CalculateLayoutInputHorizontal();
                else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex)
            {
                Logging.Log.Exception($"[LayoutRebuilder] {components[i].GetType().Name} on \"{rect.Name}\" failed: {ex.Message}", ex);
            }
        }
    }

    // Parents before children: a group places its children inside its own, already final, rectangle.
    private static void Control(RectTransform rect, bool horizontal)
    {
        var components = rect.GameObject.Components;
        var any = false;
        for (var i = 0; i < components.Count && !any; i++) any = components[i] is ILayoutController && IsLive(components[i]);
        if (!any) return;
        for (var pass = 0; pass < 2; pass++)
        {
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController c || !IsLive(components[i])) continue;
                if (c is ILayoutSelfController != (pass == 0)) continue;
                try
                {
                    if (horizontal) c.SetLayoutHorizontal();
                    else c.SetLayoutVertical();
                }
                catch (Exception ex)
                {
                    Logging.Log.Exception($"[LayoutRebuilder] {components[i].GetType().Name} on \"{rect.Name}\" failed: {ex.Message}", ex);
                }
            }
        }
        var children = rect.ChildList;
        for (var i = 0; i < children.Count; i++)
            if (children[i] is RectTransform child) Control(child, horizontal);
    }

    internal static bool IsLive(Component c) => c is not Behaviour b || b.IsActiveAndEnabled;
}
